/*
 * Plays a seeded game through the pointer player until the first line is completed, and prints the
 * state before each move. It asserts nothing, so its value lies in the test output. When a level
 * ends along the way, the loop waits for the end screen, prints the recent log and plays on.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.Scratch;

public class DebugTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using var h = GameHarness.BootGame(seed: 7);
        var player = new PointerPlayer(h);
        // Stops at the first line signal, and after 60 rounds at the latest, so a game that never
        // completes a line still ends.
        for (var placements = 0; h.Signals.Count<OnLineCube>() == 0 && placements < 60; placements++)
        {
            output.WriteLine($"{placements} state {h.Resolve<GameManager>().GameState} win {h.Signals.Count<OnWin>()} lost {h.Signals.Count<OnLost>()} end {h.IsLevelEndShown()} scene {h.ActiveScene.Name}");
            if (h.IsLevelEndShown() || h.Resolve<GameManager>().GameState != GameStates.GamePlay)
            {
                var ok = h.RunUntil(h.IsLevelEndShown, 3f);
                output.WriteLine($"  end shown {ok} win {h.Find<WinScreen>().screen!.ActiveSelf} lost {h.Find<LostScreen>().screen!.ActiveSelf}");
                foreach (var e in h.Log.Entries.TakeLast(15)) output.WriteLine($"  {e.Level} {e.Message}");
                if (!ok) return;
                // The call inside the message is what continues the game; removing this output
                // line would leave the loop on the end screen.
                output.WriteLine($"  playon {h.PlayOn()}");
            }
            player.WaitForOffer();
            if (!player.TryFindMove(out var shape, out var node)) break;
            player.Place(shape, node);
            // Waits for a line or for the shape to leave the offer, whichever comes first, for at
            // most 2 s.
            h.RunUntil(() => h.Signals.Count<OnLineCube>() > 0 || h.Find<MovableSpawner>().CurrentMovables.All(m => m != shape), 2f);
            h.Seconds(1f);
        }
    }
}
