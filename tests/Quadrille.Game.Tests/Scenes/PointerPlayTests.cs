/*
 * Plays the game scene through simulated pointer input, with PointerPlayer choosing the moves and
 * the signal counts deciding when to stop. Each round waits for an offer, finds a move, places the
 * shape and lets the placement finish before the next round. The seed is fixed, so both tests
 * start from the same random sequence. The session is recorded and can be written out as a script
 * when an environment variable names a path.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

public class PointerPlayTests
{
    /// <summary>Set to a file path to keep the session as a --script for the desktop program.</summary>
    public const string RecordVariable = "QUADRILLE_RECORD_SCRIPT";

    [Fact]
    public void The_first_level_is_won_by_dragging_shapes_with_the_pointer()
    {
        using var h = GameHarness.BootGame(seed: 7);
        h.StartRecording();
        var player = new PointerPlayer(h);
        var placements = 0;
        // The cap of 40 placements ends a session that never wins, and the win count below then
        // fails.
        while (h.Signals.Count<OnWin>() == 0 && placements < 40)
        {
            Assert.Equal(GameStates.GamePlay, h.Resolve<GameManager>().GameState);
            Assert.True(player.WaitForOffer(), "no shapes were offered");
            Assert.True(player.TryFindMove(out var shape, out var node), "the simple player found no move");
            Assert.True(player.Place(shape, node), $"{shape.PoolTag} did not stand over ({node.X}, {node.Y})");
            placements++;
            // PlacementDone is counted from the start of the session, so matching it to placements
            // waits for this very move before the next is planned.
            Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == placements, 3f));
        }

        Assert.Equal(1, h.Signals.Count<OnWin>());
        Assert.True(h.Signals.Count<OnFullCube>() > 0);
        Assert.True(h.RunUntil(() => h.Find<WinScreen>().IsShown, 2f));
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        // An unset or empty variable writes nothing. The two added commands are timed 0.5 and 0.6
        // seconds after the current clock, so they follow all the recorded input.
        if (Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path)
            File.WriteAllText(path, h.Recording + $"{h.World.Clock.Time + 0.5:R} screenshot won.png\n{h.World.Clock.Time + 0.6:R} quit\n");
    }

    [Fact]
    public void Playing_on_through_the_pointer_clears_a_line_whose_sticks_fall_away()
    {
        using var h = GameHarness.BootGame(seed: 7);
        h.StartRecording();
        var player = new PointerPlayer(h);
        for (var placements = 0; h.Signals.Count<OnLineCube>() == 0 && placements < 60; placements++)
        {
            // A level may end before any line is cleared, so the end screen is awaited and play
            // goes on from there.
            if (h.IsLevelEndShown() || h.Resolve<GameManager>().GameState != GameStates.GamePlay)
            {
                Assert.True(h.RunUntil(h.IsLevelEndShown, 3f));
                Assert.True(h.PlayOn());
            }
            Assert.True(player.WaitForOffer(), "no shapes were offered");
            // Having no move left is not a failure in itself; the line count after the loop
            // decides.
            if (!player.TryFindMove(out var shape, out var node)) break;
            Assert.True(player.Place(shape, node));
            // The result is ignored because either outcome will do: a line was cleared, or the
            // shape has left the offered ones.
            h.RunUntil(() => h.Signals.Count<OnLineCube>() > 0 || h.Find<MovableSpawner>().CurrentMovables.All(m => m != shape), 2f);
            h.Seconds(1f);
        }

        Assert.True(h.Signals.Count<OnLineCube>() > 0, "no line was cleared");
        Assert.True(h.Signals.Count<CubeBreak>() > 0);
        // Inactive pieces are searched too, so a fallen stick that has been switched off still
        // counts.
        Assert.Contains(h.ActiveScene.FindObjectsOfType<Piece>(includeInactive: true), p => p.IsFall);
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        if (Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path)
            File.WriteAllText(path, h.Recording + $"{h.World.Clock.Time + 0.5:R} quit\n");
    }
}
