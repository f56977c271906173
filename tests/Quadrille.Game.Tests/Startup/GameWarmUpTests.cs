using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.GridSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Startup;

public class GameWarmUpTests
{
    /// <summary>Every file of a data folder with its bytes.</summary>
    private static SortedDictionary<string, string> Files(string folder)
        => new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToBase64String(File.ReadAllBytes(f))), StringComparer.Ordinal);

    /// <summary>The half-edges of the board, node by node.</summary>
    private static string Board(GameHarness h)
    {
        var grid = h.Resolve<GridController>().Grid!;
        var nodes = new List<string>();
        for (var y = 0; y < grid.height; y++)
        for (var x = 0; x < grid.width; x++)
            nodes.Add(string.Join("", grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList.Select(d => d.ToString()[0])));
        return string.Join("|", nodes);
    }

    [Fact]
    public async Task The_hidden_game_clears_a_line_in_a_world_of_its_own_and_leaves_the_played_game_as_it_would_have_been()
    {
        // A real game in the same process, as the program has while the hidden one plays, and its twin that has none.
        using var h = GameHarness.BootGame(seed: 3);
        using var twin = GameHarness.BootGame(seed: 3);
        foreach (var game in new[] { twin, h })
        {
            game.World.MakeCurrent();
            Assert.True(SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10)), "the boot's save writes did not end");
        }
        var files = Files(h.DataDirectory);
        var coins = SaveData.Instance.Money;
        var logLines = h.Log.Written;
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

        // The real game saw none of it: not a line in its log, not a byte of its data folder, still its own world.
        Assert.Equal(logLines, h.Log.Written);
        Assert.Equal(files, Files(h.DataDirectory));
        h.Frame();
        Assert.Same(h.World, World.Current);
        Assert.Equal(coins, SaveData.Instance.Money);
        // And it goes on exactly as its twin: the same board, the same save, the same next random draws.
        twin.Frame();
        Assert.Equal(Board(twin), Board(h));
        h.Seconds(1f);
        twin.Seconds(1f);
        // Each world's save writer is done before its folder is read.
        foreach (var game in new[] { twin, h })
        {
            game.World.MakeCurrent();
            Assert.True(SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10)), "the save writes did not end");
        }
        Assert.NotEmpty(Files(h.DataDirectory));
        Assert.Equal(Files(twin.DataDirectory), Files(h.DataDirectory));
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => twin.World.Random.Range(0, 1 << 30)), Enumerable.Range(0, 8).Select(_ => h.World.Random.Range(0, 1 << 30)));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
