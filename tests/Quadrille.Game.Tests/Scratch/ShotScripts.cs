/*
 * Records headless play sessions and turns them into timed script files that repeat the same
 * inputs and take screenshots on the way. Both classes work alike: boot at a window size, start
 * recording, drive the game while noting named shots, then merge the recorded inputs and the shots
 * by time and append a quit command. The first class walks through the screens in one long
 * session, while the second prepares a save so that it can start at a chosen level. Both write
 * only into the folder named by the SHOT_DIR environment variable.
 */
using System.Globalization;
using System.Text;
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.Scratch;

/// <summary>Writes --script files that walk every screen with screenshots, recorded from a headless run at a window size.</summary>
public class ShotScripts(ITestOutputHelper output)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    [InlineData(1080, 1920)]
    [InlineData(450, 1000)]
    public void Write(int w, int hgt)
    {
        var dir = Environment.GetEnvironmentVariable("SHOT_DIR");
        // Without the folder the test ends here and passes, so an ordinary test run writes no
        // files.
        if (string.IsNullOrEmpty(dir)) return;
        var seed = 7;
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, seed, screenWidth: w, screenHeight: hgt);
        h.StartRecording();
        var shots = new List<(double, string)>();
        var tag = $"{w}x{hgt}";
        // The shot is dated slightly before the current time, so that it sorts ahead of any input
        // sent right after it. With equal times the stable sort would put the input first, since
        // shots are appended after the recording.
        void Shot(string name) => shots.Add((h.World.Clock.Time - 0.02, $"screenshot {dir}/{tag}-{name}.png"));

        h.Seconds(0.3f);
        Shot("loading");
        Assert.True(h.ReachLevelScreen());
        h.Seconds(0.6f);
        Shot("level");
        h.PressKey(Key.Escape);
        h.Seconds(0.5f);
        Shot("main");
        h.TapButton(h.Find<MainScreen>().challengeButton!);
        // The button may exist before it can be tapped, for instance while something covers it, so
        // reachability is awaited first.
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(h.PlayButton())));
        h.Seconds(0.3f);
        h.TapButton(h.PlayButton());
        Assert.True(h.RunUntil(h.IsInPlay));
        h.Seconds(0.7f);
        Shot("target-popup");
        h.Seconds(1.5f);
        Shot("game");
        h.PressKey(Key.Escape);
        h.Seconds(0.3f);
        Shot("settings");
        h.TapButton(h.Find<SettingsPanel>().music!);
        h.Seconds(0.3f);
        Shot("settings-music-off");
        // The second tap undoes the first, so the rest of the session runs with the music setting
        // it began with.
        h.TapButton(h.Find<SettingsPanel>().music!);
        h.PressKey(Key.Escape);
        h.Seconds(0.3f);
        // Coins first, to see them fly.
        h.PressKey(Key.D);
        h.Seconds(0.5f);
        Shot("coins-flying");
        h.Seconds(1.5f);
        h.PressKey(Key.A);
        h.Seconds(1f);
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));
        // The move is made inside this message. Its parts are evaluated from left to right, so the
        // state and score are read after the placement; dropping the line would also drop the
        // move.
        output.WriteLine($"place {player.Place(shape, node)} state {h.Resolve<Quadrille.Game.Managers.GameManager>().GameState} score {h.Resolve<WinController>().CurrentScore}");
        // This single placement must win the level within 4 s, since the screens after it depend
        // on the win.
        var won = h.RunUntil(() => h.Signals.Count<OnWin>() == 1, 4f);
        output.WriteLine($"won {won} placed {h.Signals.Count<OnMovablePlaced>()} pds {h.Signals.Count<PlacementDoneScore>()} score {h.Resolve<WinController>().CurrentScore} target {h.Resolve<WinController>()}");
        // Printed before the assertion, so that a failed run still shows what the game logged.
        foreach (var e in h.Log.Entries.TakeLast(12)) output.WriteLine($"  {e.Level} {e.Message}");
        Assert.True(won);
        h.Seconds(0.9f);
        Shot("win-coins");
        h.Seconds(2.8f);
        Shot("win");
        h.TapButton(h.Find<WinScreen>().button!);
        Assert.True(h.ReachLevelScreen());
        h.Seconds(0.5f);
        Shot("level2");
        h.TapButton(h.PlayButton());
        Assert.True(h.RunUntil(h.IsInPlay));
        h.Seconds(1.5f);
        h.PressKey(Key.F);
        h.Seconds(2.2f);
        Shot("lost");
        h.TapButton(h.Find<LostScreen>().loseButton!);
        h.Seconds(2f);
        Shot("restarted");

        // The first line of the recording is skipped. Every other line is cut at its first space
        // into a time and a command, so "1.250 a b" becomes 1.25 and "a b". The invariant culture
        // keeps the decimal point readable on machines that use a comma.
        var lines = h.Recording.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => (double.Parse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture), l[(l.IndexOf(' ') + 1)..]))
            .Concat(shots).OrderBy(e => e.Item1).ToList();
        var sb = new StringBuilder();
        foreach (var (t, c) in lines) sb.Append(t.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(c).Append('\n');
        // Quits 0.2 s after the last recorded moment, later than every input and shot, so nothing
        // is cut off.
        sb.Append((h.World.Clock.Time + 0.2).ToString("0.000", CultureInfo.InvariantCulture)).Append(" quit\n");
        File.WriteAllText(Path.Combine(dir, $"script-{tag}.txt"), sb.ToString());
        output.WriteLine($"frames {h.World.Clock.FrameCount}");
    }
}

/// <summary>
/// The label in the last column goes into the file names, which keeps cases of equal window size
/// apart, and it also selects the extra steps after the level has started. The "hard" case has none
/// and stops at the game screenshot.
/// </summary>
public class ShotScriptsLevels(ITestOutputHelper output)
{
    [Theory]
    [InlineData(540, 960, 4, "gem")]
    [InlineData(1280, 720, 4, "gem")]
    [InlineData(400, 700, 4, "gem")]
    [InlineData(540, 960, 13, "hard")]
    [InlineData(540, 960, 2, "combo")]
    [InlineData(1280, 720, 2, "combo")]
    [InlineData(400, 700, 2, "combo")]
    public void Write(int w, int hgt, int level, string what)
    {
        var dir = Environment.GetEnvironmentVariable("SHOT_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        var tag = $"{w}x{hgt}-{what}";
        var data = Path.Combine(dir, "data-" + tag);
        // An earlier run's save would otherwise be loaded and carry its state into this one.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        // This first session exists only to write the save. It is disposed before the recording
        // session opens the same folder.
        using (var prep = GameHarness.Boot(GameBootstrap.LoadingSceneName, 7, dataDirectory: data))
        {
            // The values below are set once loading has ended, so that they go on top of the
            // loaded data.
            prep.RunUntil(() => Quadrille.Game.SaveSystem.SaveController.instance.LoadingDone);
            Quadrille.Game.SaveSystem.SaveData.Instance.Level = level;
            Quadrille.Game.SaveSystem.SaveData.Instance.IsFirstTime = false;
            Quadrille.Game.SaveSystem.SaveData.Instance.Money = 1250;
            Quadrille.Game.SaveSystem.SaveController.instance.Save(System.Numerics.Vector2.Zero, false);
            // Waits up to 3 s for the write to finish, because the file is copied right
            // afterwards.
            Quadrille.Game.SaveSystem.SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(3));
        }
        // The desktop run gets a copy, so the recording run here does not change its save.
        var replay = Path.Combine(dir, "replay-" + tag);
        if (Directory.Exists(replay)) Directory.Delete(replay, true);
        Directory.CreateDirectory(Path.Combine(replay, "saves"));
        File.Copy(Path.Combine(data, "saves", "save.save"), Path.Combine(replay, "saves", "save.save"));

        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, 7, dataDirectory: data, screenWidth: w, screenHeight: hgt);
        h.StartRecording();
        var shots = new List<(double, string)>();
        void Shot(string name) => shots.Add((h.World.Clock.Time - 0.02, $"screenshot {dir}/{tag}-{name}.png"));
        Assert.True(h.ReachLevelScreen());
        h.Seconds(0.6f);
        Shot("level");
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(h.PlayButton())));
        h.TapButton(h.PlayButton());
        Assert.True(h.RunUntil(h.IsInPlay));
        h.Seconds(2.5f);
        Shot("game");
        if (what == "gem")
        {
            h.Bus.Fire(new HardLevelPopupClosed());
        }
        if (what == "combo")
        {
            var player = new PointerPlayer(h);
            var combo = h.Find<ComboController>();
            var seen = false;
            // Plays until the combo badge appears, for at most 30 moves, and gives up earlier on a
            // win or when no move is found.
            for (var i = 0; i < 30 && !seen && h.Signals.Count<OnWin>() == 0; i++)
            {
                if (!player.WaitForOffer() || !player.TryFindMove(out var shape, out var node)) break;
                player.Place(shape, node);
                // Looks after every single frame, up to 90 for each move, so that a badge shown
                // only briefly is not missed. The extra quarter second lets it settle before the
                // shot.
                for (var f = 0; f < 90 && !seen; f++)
                {
                    h.Frame();
                    if (combo.comboParent!.ActiveSelf) { h.Seconds(0.25f); Shot("badge"); seen = true; }
                }
            }
            // A missing badge is only reported, not failed: the script is still written, just
            // without that shot.
            output.WriteLine($"combo seen {seen}");
            h.PressKey(Key.A);
            h.Seconds(0.5f);
            Shot("4digits");
        }
        // Merges inputs and shots by time, which relies on the small step back that Shot gives to
        // its times.
        var lines = h.Recording.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => (double.Parse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture), l[(l.IndexOf(' ') + 1)..]))
            .Concat(shots).OrderBy(e => e.Item1).ToList();
        var sb = new StringBuilder();
        foreach (var (t, c) in lines) sb.Append(t.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(c).Append('\n');
        sb.Append((h.World.Clock.Time + 0.2).ToString("0.000", CultureInfo.InvariantCulture)).Append(" quit\n");
        File.WriteAllText(Path.Combine(dir, $"script-{tag}.txt"), sb.ToString());
    }
}
