using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Content;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The offered shapes: the slots under the board and the shapes waiting in them. Deals a new set whenever the
/// last one has been placed, keeps the offer in the save record, hands it to the out-of-moves check, and serves
/// shuffle, undo, recolouring, the win fade and the placement hint. The endless and tutorial supplies derive from it.
/// </summary>
public partial class MovableSpawner : Component, IInjectable
{
    /// <summary>How long the slot layout waits after the background announced the board.</summary>
    public const float SetSpawnerDelay = 0.2f;

    /// <summary>The camera size at which the slots keep their own scale.</summary>
    public const float BaseCameraSize = 5f;

    /// <summary>How much the slots grow per unit of camera size above <see cref="BaseCameraSize"/>.</summary>
    public const float ScalePerCameraSize = 0.06f;

    /// <summary>The developer aid that throws the offer away and deals again.</summary>
    public const Key RedealKey = Key.Y;

    /// <summary>How long every shape takes to fade when the level is won.</summary>
    public const float WinFadeDuration = 1f;

    /// <summary>The slots, indexed 0, 1, 2; shapes are dealt into them in index order (set in the scene).</summary>
    public List<Transform> positions = [];

    /// <summary>The cards behind the slots (set by the scene), shown once the slots stand under the board.</summary>
    public List<GameObject> slotCards = [];

    /// <summary>Effects switched on during a shuffle (set in the scene).</summary>
    public GameObject[] spawnShapesParticlesForShuffle = [];

    /// <summary>
    /// Shapes whose every stick has gone come back for later deals instead of new ones being built (set in the scene;
    /// off, every deal builds its shapes from their templates).
    /// </summary>
    public bool reuseShapes = true;

    /// <summary>A scripted sequence of whole deals of three names, used while <see cref="isSpawnSet"/> is on.</summary>
    public bool isSpawnSet;
    public List<string> spawnTags = [];

    protected readonly List<Movable> _currentMovables = [];
    protected readonly List<Movable> _allMovables = [];

    protected LevelDataContainer? _levelDataContainer;
    protected LevelManager? _levelManager;
    protected SignalBus? _signalBus;
    protected GridController? _gridController;
    protected SizeController? _sizeController;
    protected GameManager? _gameManager;
    protected SceneController? _sceneController;
    protected LineChecker? _lineChecker;

    /// <summary>The offered shapes still waiting, in dealing order.</summary>
    public IReadOnlyList<Movable> CurrentMovables => _currentMovables;

    /// <summary>Every shape dealt in this scene plus those announced with <see cref="SaveMovable"/>.</summary>
    public IReadOnlyList<Movable> AllMovables => _allMovables;

    public virtual void Inject(IServiceProvider services)
    {
        _levelDataContainer = services.GetService<LevelDataContainer>();
        // The level manager is a scene object; a scene that does not bind it still has it among its objects.
        _levelManager = services.GetService<LevelManager>()
                        ?? GameObject.Scene?.FindObjectOfType<LevelManager>(includeInactive: true);
        _signalBus = services.GetRequiredService<SignalBus>();
        _gridController = services.GetRequiredService<GridController>();
        _sizeController = services.GetService<SizeController>();
        _gameManager = services.GetService<GameManager>();
        _sceneController = services.GetService<SceneController>();
        _lineChecker = services.GetService<LineChecker>();
        // The refill runs before the hint, so the hint sees the offer as it stands after the placement.
        Listen<OnMovablePlaced>(_signalBus, OnLinePlaced);
        Listen<OnMovablePlaced>(_signalBus, TutorialHand);
        Listen<SetSpawner>(_signalBus, OnSetSpawner);
        Listen<OnWin>(_signalBus, OnWin);
        Listen<PlacementDone>(_signalBus, PlacementDone);
        Listen<SaveMovable>(_signalBus, SaveMovable);
        Listen<UpdateColors>(_signalBus, UpdateColors);
        Listen<UndoSignal>(_signalBus, UndoSignal);
        Listen<ShuffleSignal>(_signalBus, ShuffleSignal);
        Listen<PowerUpButtonClicked>(_signalBus, CancelTutorial);
        Listen<ShapeClicked>(_signalBus, CancelTutorial);
    }

    protected Grid? Board => _gridController?.Grid;

    /// <summary>The row of the level being played; the endless scene keeps index 0 and so reads the first level.</summary>
    protected LevelData? CurrentLevel
    {
        get
        {
            var list = _levelDataContainer?.DataList;
            if (list is null || list.Count == 0) return null;
            var index = _levelManager?.CurrentLevelIndex ?? 0;
            return index >= 0 && index < list.Count ? list[index] : null;
        }
    }

    /// <summary>Occupied edges over all edges of the board.</summary>
    public float Fill()
    {
        if (_gridController is null || _gridController.LineCount == 0) return 0f;
        return _gridController.FilledLineCount / (float)_gridController.LineCount;
    }

    /// <summary>The snapshot of the mode being played, whose offer a shuffle or the re-deal key clears.</summary>
    protected LevelSaveStruct CurrentModeSave
        => _sceneController?.LevelMode == LevelMode.Infinite ? SaveData.Instance.InfiniteModeSave : SaveData.Instance.MissionModeSave;

    /// <summary>The snapshot this spawner keeps its offer in: the mission's; the endless spawner keeps its own.</summary>
    protected virtual LevelSaveStruct OfferSnapshot => SaveData.Instance.MissionModeSave;

    // ---- lifecycle ----

    /// <summary>The wake-up step; the base has nothing to do (the tutorial subscribes its own handlers here).</summary>
    protected override void Awake()
    {
    }

    /// <summary>The destroy step: a pending hint must not fire into a scene that is going.</summary>
    protected override void OnDestroy() => CancelTutorial();

    protected override void Update()
    {
        if (World.Input.WasKeyPressedThisFrame(RedealKey)) Redeal();
    }

    // ---- slot layout ----

    /// <summary>Lays the slots out under the board, sized to the camera, and deals the first offer.</summary>
    public void OnSetSpawner(SetSpawner setSpawner) => StartCoroutine(async token =>
    {
        await Wait.Seconds(SetSpawnerDelay, token);
        var camera = World.Rendering.MainCamera;
        var offset = Board is { } grid && _sizeController is not null ? _sizeController.GetMovableOffset(grid) : 0f;
        Transform.Position = new Vector3(camera?.Transform.Position.X ?? 0f, setSpawner.BackgroundYPosition - offset, 0f);
        Transform.LocalScale = Vector3.One;
        if (camera is not null) Transform.LocalScale *= (camera.OrthographicSize - BaseCameraSize) * ScalePerCameraSize + 1f;
        foreach (var card in slotCards) card.SetActive(true);
        _currentMovables.Clear();
        SpawnTest();
        // A resumed run may come back on a board where nothing offered fits; find that now, not after a placement
        // that can never happen.
        PlacementDone();
    }, nameof(OnSetSpawner));

    // ---- dealing one shape ----

    /// <summary>A weighted pick of a name (nothing removed) made into a shape in the slot; none if nothing can be picked.</summary>
    public Movable? SpawnRandom(List<string> tags, Transform pos, int delay, List<int> prob)
    {
        var name = tags.GetRandom(prob, false);
        if (name is null)
        {
            Log.Warning("No shape could be drawn: every weight is 0");
            return null;
        }
        return SpawnWithTag(name, pos, delay);
    }

    public Movable? SpawnWithTag(string tag, Transform pos, int delay)
    {
        if (Instantiate(tag, pos) is not { } movable) return null;
        SetSpawned(movable, delay);
        return movable;
    }

    /// <summary>Starts the entry animation (later for a later slot) and adds the shape to the offer.</summary>
    public void SetSpawned(Movable spawned, int delay)
    {
        spawned.Spawned(delay, ThemeColorController.instance.CurrentColor);
        _currentMovables.Add(spawned);
        _allMovables.Add(spawned);
    }

    /// <summary>
    /// A shape of the name under the slot: one parked in the pool, put back as new, or else a new one from its
    /// template; none (with a warning) for a name without one.
    /// </summary>
    protected Movable? Instantiate(string name, Transform parent)
    {
        var pool = reuseShapes ? Pool : null;
        if (pool?.Take(name, parent) is { } parked) return parked;
        var template = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name));
        if (template?.Instantiate(parent).GetComponent<Movable>() is { } movable)
        {
            pool?.Adopt(movable);
            return movable;
        }
        Log.Warning($"There is no shape template \"{name}\"");
        return null;
    }

    /// <summary>
    /// The shapes this spawner dealt that have come back, for later deals, up to one per slot of each name; made with
    /// the first deal.
    /// </summary>
    public ShapePool Pool => _pool ??= new ShapePool(new GameObject("ShapePool", Transform, active: false).Transform, positions.Count, Forget);

    private ShapePool? _pool;

    // A shape gone back to the pool is no longer one of the scene's shapes.
    private void Forget(Movable movable)
    {
        _currentMovables.Remove(movable);
        _allMovables.Remove(movable);
    }

    // ---- after a placement ----

    public virtual void OnLinePlaced(OnMovablePlaced placed)
    {
        _currentMovables.Remove(placed.Movable);
        RecordOffer(OfferSnapshot);
        // The offer reaches the file with the snapshot that holds the placed shape (written after SaveMovable):
        // writing it alone now would lose the shape from both board and offer if the program closed in between.
        HoldingOfferWrite(_refillAfterPlacement ??= RefillAfterPlacement);
    }

    // Made once: every placement runs it.
    private Action? _refillAfterPlacement;

    private void RefillAfterPlacement()
    {
        if (_currentMovables.Count == 0 && _gameManager?.GameState == GameStates.GamePlay) SpawnTest();
    }

    /// <summary>After the last shape of a set the new deal has happened already, so the check runs on the new set.</summary>
    public void PlacementDone()
    {
        if (_currentMovables.Count > 0) _signalBus!.Fire(new CheckForFail { Movables = _currentMovables });
    }

    public void SaveMovable(SaveMovable saveMovable)
    {
        // Shapes whose every stick has fallen are gone; a long run must not keep a list of them.
        _allMovables.RemoveAll(movable => movable.IsDestroyed);
        // Every placement announces its shape again; one entry per shape is enough to recolour and fade it.
        if (!_allMovables.Contains(saveMovable.Movable)) _allMovables.Add(saveMovable.Movable);
    }

    /// <summary>
    /// The shape taken back returns to the offer. A fresh set dealt after its placement goes, its shapes destroyed
    /// rather than parked: only shapes whose sticks have all gone go back to the pool.
    /// </summary>
    public virtual void UndoSignal(UndoSignal undo)
    {
        if (_currentMovables.Count == positions.Count)
        {
            foreach (var movable in _currentMovables)
            {
                _allMovables.Remove(movable);
                GameObject.Destroy(movable.GameObject);
            }
            _currentMovables.Clear();
        }
        _currentMovables.Add(undo.Movable);
        RecordOffer(OfferSnapshot);
    }

    // ---- looks ----

    public void OnWin() => StartCoroutine(async token =>
    {
        await Wait.NextFrame(token);
        foreach (var movable in _allMovables)
            if (!movable.IsDestroyed)
                movable.FadeOut(WinFadeDuration);
        if (Board is not { } grid) return;
        foreach (var node in grid.AllNodes())
        {
            node.FadeOut();
            node.InBox?.FadeOut();
        }
    }, nameof(OnWin));

    public void UpdateColors()
    {
        var color = ThemeColorController.instance.CurrentColor;
        foreach (var movable in _allMovables)
            if (!movable.IsDestroyed)
                movable.SetColor(color);
        if (Board is not { } grid) return;
        foreach (var node in grid.AllNodes())
        {
            node.InBox?.SetColor(color);
            node.DeleteColor();
        }
    }

    // ---- developer aid ----

    /// <summary>Throws the offer away (the shapes are only switched off) and deals again.</summary>
    public void Redeal()
    {
        CurrentModeSave.SpawnTags.Clear();
        CurrentModeSave.SpawnSlots.Clear();
        foreach (var movable in _currentMovables) movable.GameObject.SetActive(false);
        _currentMovables.Clear();
        SpawnTest();
    }

    // ---- helpers ----

    private bool _holdOfferWrite;

    protected void SaveRecord()
    {
        if (!_holdOfferWrite) SaveController.RequestSave();
    }

    /// <summary>
    /// Runs a step of a placement whose offer reaches the file with the snapshot that holds the placed shape (written
    /// after SaveMovable): writing the offer alone now would lose the shape from both board and offer if the program
    /// closed in between.
    /// </summary>
    protected void HoldingOfferWrite(Action step)
    {
        _holdOfferWrite = true;
        try
        {
            step();
        }
        finally
        {
            _holdOfferWrite = false;
        }
    }

    /// <summary>A light tap, unless the player switched haptics off.</summary>
    protected static void LightHaptic() => Taptic.Play(HapticFeedback.LightImpact);
}
