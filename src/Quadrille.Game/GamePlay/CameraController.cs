using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>Fits the scene's camera to the board once a level is on it.</summary>
public sealed class CameraController : Component, IInjectable
{
    /// <summary>
    /// The board is centred on x = 0 by whole cells, which leaves a board of even width half a cell to the left.
    /// </summary>
    public const float EvenWidthCameraX = -0.5f;

    /// <summary>The scene's camera (set by the scene).</summary>
    public Camera? cam;

    private GridController? _gridController;
    private SizeController? _sizeController;

    public void Inject(IServiceProvider services)
    {
        Listen<OnLevelLoad>(services.GetRequiredService<SignalBus>(), ScreenFix);
        _gridController = services.GetRequiredService<GridController>();
        _sizeController = services.GetRequiredService<SizeController>();
    }

    public void ScreenFix()
    {
        var grid = _gridController?.Grid;
        var camera = cam ?? World.Rendering.MainCamera;
        if (grid is null || camera is null || _sizeController is null) return;
        var depth = camera.Transform.Position.Z;
        var x = grid.width % 2 == 0 ? EvenWidthCameraX : 0f;
        camera.Transform.Position = new Vector3(x, _sizeController.GetCameraYPosition(grid), depth);
        camera.OrthographicSize = _sizeController.GetCameraSize(grid);
    }
}
