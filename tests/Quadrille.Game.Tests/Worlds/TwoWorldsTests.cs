/*
 * Plays two seeded games at the same time on two threads of one process, then checks that neither
 * shows up in the other. Play runs once per thread: it boots a game, meets the other thread at a
 * barrier, makes up to four placements and packs what it sees into an Outcome. It reads the static
 * SaveData and ObjectPooler instances on the game's own thread. The test thread compares the two
 * outcomes only after both threads have joined.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Worlds;

/// <summary>
/// Two games in one process, each stepped on its own thread at the same time: a tool playing many games, or tests
/// running side by side. Nothing of one may reach the other.
/// </summary>
public class TwoWorldsTests
{
    /// <summary>
    /// World, Save and Pooler are kept as references for the identity checks, and Save.Money is
    /// read after the harness is disposed; the log parts are arrays filled before that.
    /// </summary>
    private sealed record Outcome(
        World World, SaveData Save, ObjectPooler Pooler, int Placements, int Score, string SaveFile, string[] Errors, long[] LogFrames);

    [Fact]
    public void Two_worlds_played_on_two_threads_at_once_keep_their_saves_scores_pools_and_logs_apart()
    {
        // Holds each game until both have booted and set their coins, so that the play overlaps.
        // The wait ends after 30 seconds even if the other game never arrives.
        using var start = new Barrier(2);
        Outcome Play(int seed, int coins)
        {
            var h = GameHarness.BootGame(seed: seed);
            try
            {
                SaveData.Instance.Money = coins;
                start.SignalAndWait(TimeSpan.FromSeconds(30));
                var player = new PointerPlayer(h);
                var placements = 0;
                for (var i = 0; i < 4; i++)
                {
                    if (!player.WaitForOffer() || !player.TryFindMove(out var shape, out var node)) break;
                    if (player.Place(shape, node)) placements++;
                    h.Seconds(1.1f);
                }
                // Saves are written in the background, so the file is read only once the pending
                // writes are done.
                Assert.True(SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
                var file = File.ReadAllText(SerializationManager.GetSavePath(SaveController.SaveName));
                return new Outcome(h.World, SaveData.Instance, ObjectPooler.instance, placements, h.Resolve<WinController>().CurrentScore,
                    file, h.Log.Messages(LogLevel.Error).ToArray(), h.Log.Entries.Select(e => e.Frame).ToArray());
            }
            finally
            {
                // This also deletes the data folder the harness made for itself, which is why the
                // save file's text is read before.
                h.Dispose();
            }
        }

        var results = new Outcome?[2];
        var faults = new Exception?[2];
        var threads = new[] { (Seed: 3, Coins: 111), (Seed: 11, Coins: 222) }.Select((game, i) => new Thread(() =>
        {
            // An exception that escapes a raw thread would end the whole test process. It is
            // stored in the game's own slot and rethrown on the test thread.
            try { results[i] = Play(game.Seed, game.Coins); }
            catch (Exception e) { faults[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(120)), "a game did not finish");
        foreach (var fault in faults) if (fault is not null) throw new AggregateException(fault);
        var (a, b) = (results[0]!, results[1]!);

        Assert.NotSame(a.World, b.World);
        Assert.NotSame(a.Save, b.Save);
        Assert.NotSame(a.Pooler, b.Pooler);
        Assert.Equal(111, a.Save.Money);
        Assert.Equal(222, b.Save.Money);
        Assert.Contains("\"Money\": 111", a.SaveFile);
        Assert.Contains("\"Money\": 222", b.SaveFile);
        Assert.True(a.Placements >= 2 && b.Placements >= 2, $"placements {a.Placements} and {b.Placements}");
        Assert.True(a.Score > 0 && b.Score > 0);
        // Each world's save holds its own score, not the other's.
        Assert.Contains($"\"CurrentScore\": {a.Score}", a.SaveFile);
        Assert.Contains($"\"CurrentScore\": {b.Score}", b.SaveFile);
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
        // A log line carries its own world's frame: frames never go backwards within one log.
        Assert.Equal(a.LogFrames.Order(), a.LogFrames);
        Assert.Equal(b.LogFrames.Order(), b.LogFrames);
    }
}
