using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes;

/// <summary>
/// The game scene as far as the board goes: a 6 × 6 board with its pins and roads, a few shapes snapped onto it
/// and three shapes dealt into the slots under it. It stands in for the full game scene until the supply and
/// dragging arrive, and shows that the board draws what its model holds. Registered under "GameScene", the
/// loading scene opens it when no menu exists yet.
/// </summary>
public sealed class BoardPreviewSceneBuilder : ISceneBuilder
{
    public const int BoardSize = 6;
    public const int GroundPoolSize = 64;
    public const int PlacedPoolSize = 12;
    public const int BombPoolSize = 8;

    public const float CameraSize = 6.4f;
    public const float SlotGap = 2.5f;

    /// <summary>How far below the board's last row the slots sit.</summary>
    public const float SlotDrop = 2.3f;

    public const float CameraLift = 1.2f;
    public const float PanelMargin = 0.55f;
    public const int BackgroundSortingOrder = -40;
    public const int PanelSortingOrder = -30;

    public static readonly Color PanelColor = Color.FromBytes(0x1D, 0x22, 0x36);
    public static readonly Color BackgroundColor = Color.FromBytes(0x14, 0x17, 0x26);

    /// <summary>Shapes already on the board, with their anchors.</summary>
    public static readonly IReadOnlyList<(string Name, int X, int Y)> Snapped =
    [
        ("Square", 0, 0), ("RectangleH2X1", 2, 0), ("LShapeTR", 4, 0), ("UShapeB", 0, 2),
        ("IIShapeV2X1", 3, 2), ("RectangleH", 1, 5), ("QShapeR2x1", 2, 4),
    ];

    public static readonly IReadOnlyList<string> Dealt = ["LShapeL2X1", "UShapeT", "QShapeB2X1"];

    public string Name => SceneController.GameSceneName;

    public void Build(SceneBuildContext context)
    {
        if (ThemeColorController.CurrentOrNull is null) new GameObject(nameof(ThemeColorController)).AddComponent<ThemeColorController>();

        // The board's origin puts its middle at x = −0.5 and y = −(size − 1) / 2 − size / 2.
        var half = BoardSize / 2;
        var centre = new Vector3(-half + (BoardSize - 1) / 2f, -half - (BoardSize - 1) / 2f, 0f);
        var slotsY = -half - (BoardSize - 1) - SlotDrop;

        var cameraObject = new GameObject("Main Camera");
        // Framed on the board and the slots together, leaving room for a header above and boosters below.
        cameraObject.Transform.Position = new Vector3(centre.X, (centre.Y + slotsY) / 2f + CameraLift, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = BackgroundColor;

        var background = new GameObject("Background").AddComponent<SpriteRenderer>();
        background.Transform.Position = cameraObject.Transform.Position with { Z = 5f };
        background.Sprite = new Sprite(ThemeContent.BackgroundSpriteId, 2f * CameraSize, 2f * CameraSize * 1.2f);
        background.Color = BackgroundColor;
        background.SortingOrder = BackgroundSortingOrder;

        var panel = new GameObject("BoardPanel").AddComponent<SpriteRenderer>();
        panel.Transform.Position = centre with { Z = 4f };
        var panelSide = BoardSize - 1 + 2f * PanelMargin;
        panel.Sprite = new Sprite("panel", panelSide, panelSide);
        panel.Color = PanelColor;
        panel.SortingOrder = PanelSortingOrder;

        var pooler = new GameObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = GroundPoolSize, MaxSize = GroundPoolSize });
        pooler.pools.Add(new Pool { Tag = Movable.PlacedPoolTag, Prefab = BoardPrefabs.PlacedParticle, InitialSize = PlacedPoolSize, MaxSize = PlacedPoolSize });
        pooler.pools.Add(new Pool { Tag = Piece.BombStickPoolTag, Prefab = BoardPrefabs.BombStickParticle, InitialSize = BombPoolSize, MaxSize = BombPoolSize });

        new GameObject(nameof(LineChecker), active: false).AddComponent<LineChecker>();

        var slots = new List<Transform>();
        for (var i = 0; i < Dealt.Count; i++)
        {
            var slot = new GameObject($"Slot{i}");
            slot.Transform.Position = new Vector3(centre.X + (i - 1) * SlotGap, slotsY, 0f);
            slots.Add(slot.Transform);
        }

        var preview = new GameObject("BoardPreview").AddComponent<BoardPreview>();
        preview.slots = slots;
        context.Install(new GameSceneInstaller { scene = context.Scene });
    }
}

/// <summary>Builds the preview's board when the scene starts: snapped shapes on it, three dealt under it.</summary>
public sealed class BoardPreview : Component, IInjectable
{
    public List<Transform> slots = [];

    private GridController? _gridController;
    private SignalBus? _signalBus;

    public void Inject(IServiceProvider services)
    {
        _gridController = services.GetRequiredService<GridController>();
        _signalBus = services.GetRequiredService<SignalBus>();
    }

    protected override void Start()
    {
        if (_gridController is null || _signalBus is null) return;
        var size = BoardPreviewSceneBuilder.BoardSize;
        _gridController.CreateGrid(size, size, 1f, false);
        var grid = _gridController.Grid!;
        var color = ThemeColorController.instance.CurrentColor;

        foreach (var (name, x, y) in BoardPreviewSceneBuilder.Snapped)
        {
            var movable = Make(name, null);
            var anchor = grid.GetNodeWithoutCoord(x, y);
            if (movable is null || anchor is null || movable.CanBePlaced(anchor, grid) is null)
            {
                if (movable is not null) GameObject.Destroy(movable.GameObject);
                continue;
            }
            movable.Transform.Position = new Vector3(anchor.XPos, anchor.YPos, 0f);
            movable.Snap(_gridController, _signalBus, color);
        }

        for (var i = 0; i < slots.Count && i < BoardPreviewSceneBuilder.Dealt.Count; i++)
            Make(BoardPreviewSceneBuilder.Dealt[i], slots[i])?.Spawned(i, color);
    }

    private Movable? Make(string name, Transform? parent)
        => World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))?.Instantiate<Movable>(parent);
}
