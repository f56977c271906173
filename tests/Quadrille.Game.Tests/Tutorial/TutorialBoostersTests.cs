/*
 * Plays the lesson to its end and checks that the booster row refuses to open before the spawner
 * leaves tutorial mode.
 */
using Quadrille.Game.GamePlay.PowerUps;

namespace Quadrille.Game.Tests.Tutorial;

public class TutorialBoostersTests
{
    [Fact]
    public void The_booster_row_stays_closed_through_the_lesson_and_opens_once_it_ends()
    {
        using var t = TutorialWorld.Boot();
        var row = t.H.Find<PowerUpPanelController>();
        t.WaitForStep(0);
        Assert.False(row.IsOpen);
        // Play starting again (a revive, a restart) does not open it mid-lesson either.
        row.Open();
        Assert.False(row.IsOpen);

        // handGoNode has one target node per scripted deal, so its count is the number of steps.
        for (var step = 0; step < t.Spawner.handGoNode.Count; step++) t.PlayStep(step);
        Assert.True(t.H.RunUntil(() => !t.Spawner.IsTutorial, 5f));
        Assert.True(t.H.RunUntil(() => row.IsOpen, 1f), "the row did not open after the lesson");
    }
}
