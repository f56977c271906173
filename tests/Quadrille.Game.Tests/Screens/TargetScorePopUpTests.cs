/*
 * Checks when the level's goal pop-up appears and where its flight ends, for a score level, a gem
 * level and a level marked hard. Each test boots a game at a chosen level, lets time run with
 * RunUntil until the pop-up shows or hides, and samples positions on the way. The saved level
 * counts from zero, so a value of 4 starts the fifth level.
 */
using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The level's goal at its start: shown, then flown up to its place in the header.</summary>
public class TargetScorePopUpTests
{
    /// <summary>
    /// Ignores Z, so a difference in depth between the flying item and its goal does not count as a
    /// miss.
    /// </summary>
    private static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    [Fact]
    public void A_score_level_shows_its_target_then_flies_it_to_the_header_target()
    {
        using var h = GameHarness.BootGame();
        var popUp = h.Find<TargetScorePopUp>();
        Assert.True(popUp.IsShown);
        Assert.True(popUp.targetScoreObj!.ActiveSelf);
        Assert.False(popUp.collectTargetsObj!.ActiveSelf);
        Assert.Equal("40", popUp.targetScore!.PlainText);

        var header = h.Find<ScoreUIController>().targetText!.Transform.Position;
        var flown = popUp.targetScoreBg!.Transform;
        var closest = float.MaxValue;
        // The condition also does the measuring: it records the nearest approach each time it is
        // evaluated, because the target has shrunk to nothing by the time the pop-up is hidden.
        // The wait fails after 3 s.
        Assert.True(h.RunUntil(() =>
        {
            closest = MathF.Min(closest, Distance(flown.Position, header));
            return !popUp.IsShown;
        }, 3f));
        Assert.True(closest < 2f, $"the target stopped {closest} px from the header's");
        Assert.Equal(Vector3.Zero, flown.LocalScale);
    }

    [Fact]
    public void A_fifth_level_waits_for_its_hard_level_popup_then_flies_each_gem_goal_to_its_place_in_the_gem_panel()
    {
        // Level 5 is a gem level, and a fifth level.
        using var h = ScreenSession.ToGame(s => s.Level = 4);
        var popUp = h.Find<TargetScorePopUp>();
        // Two seconds without the pop-up show that it is held back until the HardLevelPopupClosed
        // signal fired below, and not merely slow.
        h.Seconds(2f);
        Assert.False(popUp.IsShown);

        h.Bus.Fire(new HardLevelPopupClosed { TargetScore = 0 });
        h.Frame();
        Assert.True(popUp.IsShown);
        Assert.True(popUp.collectTargetsObj!.ActiveSelf);
        Assert.False(popUp.targetScoreObj!.ActiveSelf);
        var panel = CollectTargetMissionUIController.Instance!;
        Assert.Equal(panel.SpawnedTargetItems.Count, popUp.SpawnedTargetItems.Count);
        Assert.NotEmpty(popUp.SpawnedTargetItems);

        // The goal positions are taken before the flight and paired with each item by gem type, so
        // every gem is measured against its own place in the panel.
        var ends = popUp.SpawnedTargetItems.ToDictionary(i => i, i => panel.EntryFor(i.CollectItemType)!.Transform.Position);
        var closest = ends.Keys.ToDictionary(i => i, _ => float.MaxValue);
        Assert.True(h.RunUntil(() =>
        {
            foreach (var (item, end) in ends) closest[item] = MathF.Min(closest[item], Distance(item.Transform.Position, end));
            return !popUp.IsShown;
        }, 3f));
        Assert.All(closest.Values, d => Assert.True(d < 2f, $"a gem stopped {d} px from its place"));
    }

    [Fact]
    public void A_level_the_table_marks_hard_shows_its_target_two_seconds_late()
    {
        // The fourteenth level: marked hard in the table, and not a fifth level.
        using var h = ScreenSession.ToLevelScreen(s => s.Level = 13);
        ScreenSession.Play(h);
        var popUp = h.Find<TargetScorePopUp>();
        // The clock is read only after Play has returned, when part of the wait may already have
        // passed. That is why the range below allows 0.3 s under the wait but just 0.1 s over it.
        var loaded = h.World.Clock.Time;
        Assert.True(h.RunUntil(() => popUp.IsShown, 3f));
        Assert.InRange(h.World.Clock.Time - loaded, TargetScorePopUp.HardLevelWait - 0.3f, TargetScorePopUp.HardLevelWait + 0.1f);
    }
}
