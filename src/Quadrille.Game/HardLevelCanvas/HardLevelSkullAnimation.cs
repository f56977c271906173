using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.HardLevelCanvas;

/// <summary>
/// The wallpaper of a level the hard-level table marks: skulls behind the board, tiled twice each way and sliding
/// diagonally for as long as the level lasts. Other levels switch it off.
/// </summary>
public sealed class HardLevelSkullAnimation : Component, IInjectable
{
    public const string SkullSpriteId = "hard_skulls";

    /// <summary>The texture across the picture, each way.</summary>
    public const float Tiles = 2f;

    public float speed = 0.3f;

    private LevelDataContainer? _levelData;
    private LevelManager? _levelManager;
    private RawImage? _rawImage;
    private float _timer;

    /// <summary>How far the pattern has slid, in texture widths.</summary>
    public float Timer => _timer;

    public bool IsShowing => _rawImage is { IsActiveAndEnabled: true };

    public void Inject(IServiceProvider services)
    {
        _levelData = services.GetService<LevelDataContainer>();
        _levelManager = services.GetService<LevelManager>();
        // The level is chosen when it loads, after this wakes: until then the wallpaper waits unseen.
        Listen<OnLevelLoad>(services.GetRequiredService<SignalBus>(), OnLevelLoad);
    }

    protected override void Awake()
    {
        _rawImage = GetComponent<RawImage>();
        if (_rawImage is not null) _rawImage.Enabled = false;
    }

    private void OnLevelLoad()
    {
        if (!HardLevelCanvasController.IsMarkedHard(_levelData, _levelManager) || _rawImage is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _rawImage.Enabled = true;
    }

    protected override void Update()
    {
        if (_rawImage is not { Enabled: true } image) return;
        CoverCanvas(image);
        image.UvRect = new Rect(_timer, _timer, Tiles, Tiles);
        _timer += World.Clock.DeltaTime * speed;
    }

    // A square over the whole canvas, so the skulls keep their shape in a window of any shape.
    private static void CoverCanvas(RawImage image)
    {
        if (image.Canvas is not { } canvas) return;
        var side = MathF.Max(canvas.Size.X, canvas.Size.Y);
        var rect = image.RectTransform;
        if (rect.SizeDelta.X != side || rect.SizeDelta.Y != side) rect.SizeDelta = new Vector2(side);
    }
}
