using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Soak;

/// <summary>
/// A long session of a simple player: it drops the first offered shape that fits at the first node where it fits,
/// goes on to the next level after a win (through the level screen) and retries after a loss. Whatever happens, nothing may log an error.
/// </summary>
public class AutoPlayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_long_session_of_simple_play_wins_levels_and_logs_no_error(int seed)
    {
        using var h = GameHarness.BootGame(seed: seed);
        var placements = 0;
        for (var step = 0; step < 300 && h.Signals.Count<OnWin>() < 3; step++)
        {
            if (h.World.Scenes.ActiveScene?.Name != SceneController.GameSceneName) { h.Frame(); continue; }
            if (h.IsLevelEndShown())
            {
                h.PlayOn();
                continue;
            }
            if (h.Resolve<GameManager>().GameState != GameStates.GamePlay) { h.Seconds(0.3f); continue; }
            if (!TryPlace(h)) { h.Seconds(0.5f); continue; }
            placements++;
            h.Seconds(1.1f);
        }
        Assert.True(h.Signals.Count<OnWin>() >= 2, $"{h.Signals.Count<OnWin>()} wins in {placements} placements");
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    private static bool TryPlace(GameHarness h)
    {
        var grids = h.Resolve<GridController>();
        var grid = grids.Grid!;
        foreach (var shape in h.Find<MovableSpawner>().CurrentMovables.ToList())
        {
            if (!shape.IsAvailable) continue;
            for (var y = 0; y < grid.height; y++)
            for (var x = 0; x < grid.width; x++)
            {
                if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is not { } node) continue;
                shape.Transform.Position = new Vector3(node.XPos, node.YPos, 0);
                shape.GoBack(grids, h.Bus);
                return true;
            }
        }
        return false;
    }
}
