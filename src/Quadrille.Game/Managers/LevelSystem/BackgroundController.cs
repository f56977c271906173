using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>The panel behind the board: sized to the board, and the line under which the shape slots sit.</summary>
public sealed class BackgroundController : Component, IInjectable
{
    /// <summary>The board's background, sized to the board (set by the scene).</summary>
    public SpriteRenderer? bgRenderer;

    /// <summary>A second layer, only moved with the board.</summary>
    public SpriteRenderer? bgRenderer2;

    private SignalBus? _signalBus;
    private GridController? _gridController;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _gridController = services.GetRequiredService<GridController>();
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
        Listen<ShowGameAreaMask>(_signalBus, ShowGameAreaMask);
    }

    protected override void OnEnable()
    {
        var theme = ThemeColorController.instance;
        if (theme.CurrentSprites is not { } sprites) return;
        if (bgRenderer is not null) bgRenderer.Sprite = sprites.bgSprite;
        if (bgRenderer2 is not null) bgRenderer2.Sprite = sprites.bgSprite2;
        // The alternative theme's backgrounds carry their own colours, like its sticks and boxes.
        if (theme.currentTheme == Theme.Normal) return;
        if (bgRenderer is not null) bgRenderer.Color = Color.White;
        if (bgRenderer2 is not null) bgRenderer2.Color = Color.White;
    }

    private void OnLevelLoad() => StartCoroutine(async token =>
    {
        await Wait.NextFrame(token);
        // Without a grid after the wait, nothing moves and SetSpawner is not fired.
        if (_gridController?.Grid is not { } grid) return;
        var first = grid.GetNodeWithoutCoord(0, 0)!;
        var last = grid.GetNodeWithoutCoord(grid.width - 1, grid.height - 1)!;
        var middle = new Vector3((first.XPos + last.XPos) / 2f, (first.YPos + last.YPos) / 2f, 0f);
        if (bgRenderer is not null)
        {
            bgRenderer.Transform.Position = middle;
            // Size counts nodes, not gaps: at cell size 1, six nodes span 5 units, so the panel
            // reaches 0.5 past the outer nodes.
            bgRenderer.Size = new Vector2(grid.width, grid.height);
        }
        if (bgRenderer2 is not null) bgRenderer2.Transform.Position = middle;
        // Fired even without renderers, since it needs only the grid; a middle of 2.5 and height 6
        // give -0.5.
        _signalBus!.Fire(new SetSpawner { BackgroundYPosition = middle.Y - grid.height / 2f });
    }, nameof(BackgroundController));

    private void ShowGameAreaMask()
    {
        if (bgRenderer is not null) _signalBus!.Fire(new ShowMaskOnRenderer { Renderer = bgRenderer });
    }
}
