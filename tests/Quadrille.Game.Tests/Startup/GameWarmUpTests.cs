using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Startup;

public class GameWarmUpTests
{
    [Fact]
    public async Task The_hidden_game_clears_a_line_in_a_world_of_its_own_and_leaves_nothing_behind()
    {
        // A real game in the same process, as the program has while the hidden one plays.
        using var h = GameHarness.BootGame(seed: 3);
        var coins = SaveData.Instance.Money;
        var logLines = h.Log.Entries.Count;
        string? folder = null;
        ISaveStore? store = null;
        var analytics = 0;
        World? hidden = null;
        var shown = 0;

        var result = await Task.Run(() => GameWarmUp.Play(show: (world, last) =>
        {
            hidden = world;
            shown++;
            Assert.Equal(shown == 4, last);
            folder = world.Platform.PersistentDataPath;
            store = world.Platform.SaveStore;
            analytics = world.Platform.Analytics is DesktopAnalytics desktop ? desktop.Events.Count : -1;
        }));

        // Its board is two shapes short of a row.
        Assert.True(result.Placements is > 0 and <= 2 && result.BoxesClosed >= 3 && result.LinesCleared > 0, result.ToString());
        Assert.NotSame(h.World, hidden);
        // The menu, the tutorial, a shape held over the board, the end.
        Assert.Equal(4, shown);
        Assert.False(Directory.Exists(folder), "the hidden game made a data folder");
        Assert.IsType<MemorySaveStore>(store);
        Assert.Equal(-1, analytics);
        // The real game saw none of it: not a line in its log, the same save, still its own world.
        Assert.Equal(logLines, h.Log.Entries.Count);
        h.Frame();
        Assert.Same(h.World, World.Current);
        Assert.Equal(coins, SaveData.Instance.Money);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
