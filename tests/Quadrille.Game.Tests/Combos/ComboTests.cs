/*
 * Drives the combo controller by firing box and no-box signals straight onto the bus, then reads
 * its counters, the combo signals, the sounds played and the displays. Time moves only when a test
 * steps the scene, so the gaps between signals decide the outcome. Repeated boxes from one shape
 * stand for a burst, and boxes from separate shapes for successive placements.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Score;

namespace Quadrille.Game.Tests.Combos;

public sealed class ComboTests
{
    /// <summary>
    /// A level load clears the combo after 0.05 s. The five steps, about 0.083 s at 60 a second,
    /// let that pass before a test fires its first box.
    /// </summary>
    private static ScoreScene Scene()
    {
        var s = new ScoreScene().Load();
        s.LevelLoad(1_000_000);
        s.Step(5);
        return s;
    }

    /// <summary>
    /// The shape matters more than the node: passing the same one again makes the box part of the
    /// same placement.
    /// </summary>
    private static void Box(ScoreScene s, Movable shape, int x = 1, int y = 1)
        => s.Bus.Fire(new OnFullCube { Node = s.Node(x, y), Movable = shape });

    private static List<float> FillPitches(ScoreScene s) => s.Sounds.Of("Fill").Select(p => p.Pitch).ToList();

    [Fact]
    public void A_three_box_burst_counts_two_and_three_keeps_the_pitch_and_earns_one_excellent_after_095_s()
    {
        using var s = Scene();
        var shape = s.Shape("Square");
        var first = s.Time;
        var excellent = s.Combo.excellentParent!.GetComponent<ComboDisplayAnimation>()!;

        foreach (var x in new[] { 1, 2, 3 })
        {
            Box(s, shape, x);
            s.Step();
        }

        // The first box alone sends no combo signal, so three boxes give two signals, 2 and 3.
        Assert.Equal([2, 3], s.Of<ComboScore>().Select(c => c.ComboCount));
        Assert.Equal("3", s.Combo.comboTextMesh!.Text);
        Assert.Equal([1f, 1f, 1f], FillPitches(s));
        Assert.All(s.Sounds.Of("Fill"), p => Assert.Equal(ComboController.FillVolume, p.Volume));
        Assert.Equal(3, s.Sounds.Of("StopFill").Count());

        Assert.True(s.StepUntil(() => excellent.ShowCount > 0, 2f));
        // Time is checked only after whole steps, so the upper bound allows one and a half frames
        // beyond 0.95 s.
        Assert.InRange(s.Time - first, 0.95, 0.95 + 1.5 / 60);
        s.StepSeconds(1.5f);
        Assert.Equal(1, excellent.ShowCount);
        Assert.Single(s.Sounds.Of("Excellent"));
        // The text is matched exactly; its number is the burst's box count, 3 here and 1 for a
        // single box.
        Assert.Contains(s.T.Log.Entries, e => e.Message == "Exccelent Counr: 3");
    }

    [Fact]
    public void A_single_box_shows_no_combo_and_earns_no_excellent()
    {
        using var s = Scene();
        Box(s, s.Shape("Square"));
        s.StepSeconds(1.5f);

        Assert.Empty(s.Of<ComboScore>());
        Assert.False(s.Combo.comboParent!.ActiveSelf);
        Assert.Equal(0, s.Combo.excellentParent!.GetComponent<ComboDisplayAnimation>()!.ShowCount);
        Assert.Contains(s.T.Log.Entries, e => e.Message == "Exccelent Counr: 1");
    }

    [Fact]
    public void Boxes_one_per_placement_raise_the_pitch_a_step_each_up_to_18()
    {
        using var s = Scene();
        for (var i = 0; i < 20; i++)
        {
            Box(s, s.Shape("Square"));
            s.StepSeconds(0.2f);
        }

        var pitches = FillPitches(s);
        Assert.Equal(1f, pitches[0]);
        Assert.Equal(1.05f, pitches[1], 0.0001f);
        Assert.Equal(1.1f, pitches[2], 0.0001f);
        // Each placement adds 0.05 to a start of 1, so the 17th box, index 16, reaches 1 + 16 ×
        // 0.05 = 1.8 and later ones stay there.
        Assert.Equal(1.8f, pitches[16], 0.0001f);
        Assert.All(pitches.Skip(16), p => Assert.Equal(1.8f, p, 0.0001f));
        Assert.All(pitches, p => Assert.InRange(p, 1f, 1.8f));
        Assert.Equal(Enumerable.Range(2, 19), s.Of<ComboScore>().Select(c => c.ComboCount));
    }

    /// <summary>
    /// The last two rows reach the limits: by the same steps 40 would give 2.95 and 0 would give
    /// 0.95, but they are held to 1.8 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.05f)]
    [InlineData(17, 1.8f)]
    [InlineData(40, 1.8f)]
    [InlineData(0, 1f)]
    public void The_pitch_rule_holds_between_one_and_18(int pitchCounter, float pitch)
        => Assert.Equal(pitch, ComboController.PitchFor(pitchCounter), 0.0001f);

    [Fact]
    public void A_placement_without_a_box_ends_the_combo_after_005_s()
    {
        using var s = Scene();
        for (var i = 0; i < 3; i++)
        {
            Box(s, s.Shape("Square"));
            s.StepSeconds(0.2f);
        }
        Assert.Equal(3, s.Combo.ComboCounter);

        s.Bus.Fire(new NoneFullCube { Node = s.Node(0, 0), Movable = s.Shape("LShapeL") });
        // Two steps are about 0.033 s, short of the 0.05 s delay, so the count still stands; the
        // next 0.05 s carries it past.
        s.Step(2);
        Assert.Equal(3, s.Combo.ComboCounter);
        s.StepSeconds(0.05f);
        Assert.Equal(0, s.Combo.ComboCounter);
        Assert.Equal(0, s.Combo.PitchCounter);

        var combosBefore = s.Of<ComboScore>().Count;
        Box(s, s.Shape("Square"));
        s.Step();
        // After the clear this box counts as a first one again: pitch 1 and no combo signal.
        Assert.Equal(1f, FillPitches(s)[^1]);
        Assert.Equal(combosBefore, s.Of<ComboScore>().Count);
    }

    [Fact]
    public void An_open_cell_of_a_shape_that_closed_a_box_keeps_the_combo()
    {
        using var s = Scene();
        Box(s, s.Shape("Square"));
        s.StepSeconds(0.2f);
        var shape = s.Shape("UShapeB");

        s.Bus.Fire(new NoneFullCube { Node = s.Node(0, 0), Movable = shape });
        s.Step();
        // The box arrives one step after the open cell of the same shape, within the 0.05 s delay,
        // and must keep the pending clear from happening. The count then goes from 1 to 2.
        Box(s, shape);
        s.StepSeconds(0.2f);

        Assert.Equal(2, s.Combo.ComboCounter);
        Assert.Equal([2], s.Of<ComboScore>().Select(c => c.ComboCount));
    }

    [Fact]
    public void A_level_load_clears_the_combo_after_005_s()
    {
        using var s = Scene();
        Box(s, s.Shape("Square"));
        s.StepSeconds(0.2f);
        Box(s, s.Shape("Square"));
        s.Step();

        s.LevelLoad(500);
        s.StepSeconds(0.06f);

        Assert.Equal(0, s.Combo.ComboCounter);
        Assert.Equal(0, s.Combo.PitchCounter);
    }

    [Fact]
    public void The_combo_display_restarts_with_every_count_and_hides_itself_after()
    {
        using var s = Scene();
        var display = s.Combo.comboParent!.GetComponent<ComboDisplayAnimation>()!;
        for (var i = 0; i < 3; i++)
        {
            Box(s, s.Shape("Square"));
            s.StepSeconds(0.2f);
        }
        // Three boxes give only the counts 2 and 3, hence two shows.
        Assert.Equal(2, display.ShowCount);
        Assert.True(display.GameObject.ActiveSelf);
        s.StepSeconds(2f);
        Assert.False(display.GameObject.ActiveSelf);
    }
}
