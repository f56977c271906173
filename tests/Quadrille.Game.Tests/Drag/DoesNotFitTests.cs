using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Rules;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Drag;

/// <summary>A held shape over a place where it cannot go says so, and a drop there is refused with a shake.</summary>
public class DoesNotFitTests : DragTest
{
    /// <summary>A 5 × 5 board in play whose edge right of node (1, 2) is taken, and a horizontal stick dealt under it.</summary>
    private static (RulesScene Scene, Movable Shape) InPlay()
    {
        var s = RulesScene.Create(5, 5);
        s.Game.GamePlay();
        s.Edge(1, 2, Directions.Right);
        var movable = s.Dealt("RectangleH", SlotAt);
        s.Signals.Clear();
        return (s, movable);
    }

    private static List<Color> Looks(Movable shape)
        => [.. shape.Pieces.Select(p => p.sRenderer!.Color), .. shape.Joints.Select(j => j.Color)];

    [Theory]
    // Over the taken edge, and hanging over the board's right rim: the board is under it, the shape does not fit.
    [InlineData(1, 2, 0f, 0f, true)]
    [InlineData(4, 2, 0f, 0f, true)]
    // Its right end just reaches the first column: still over the board.
    [InlineData(0, 2, -1.4f, 0f, true)]
    // Where it fits, and well away from the board: its own colour.
    [InlineData(2, 3, 0f, 0f, false)]
    [InlineData(0, 2, -2.5f, 0f, false)]
    [InlineData(2, 4, 0f, -1.5f, false)]
    public void Over_the_board_where_it_cannot_go_the_held_shape_is_greyed(int x, int y, float dx, float dy, bool greyed)
    {
        var (s, shape) = InPlay();
        using var _ = s;
        var own = ThemeColorController.instance.CurrentColor;
        Press(s, shape);

        MoveShapeTo(s, shape, At(s.Node(x, y)) + new Vector3(dx, dy, 0f));

        Assert.Equal(greyed, shape.DoesNotFitHere);
        Assert.Equal(greyed, shape.IsOverBoard(s.Grid) && shape.CheckForPlace(s.GridController) is null);
        Assert.All(Looks(shape), c => Assert.Equal(greyed ? Movable.NoFitColor(own) : own, c));
    }

    [Fact]
    public void The_grey_is_plainly_not_the_shape_colour_and_the_preview_of_a_fit_stays_as_it_was()
    {
        var (s, shape) = InPlay();
        using var _ = s;
        var own = ThemeColorController.instance.CurrentColor;
        Color.RGBToHSV(own, out var ownHue, out var ownSaturation, out var ownBrightness);
        Color.RGBToHSV(Movable.NoFitColor(own), out var hue, out var saturation, out var brightness);
        Assert.True(saturation < 0.1f && brightness < ownBrightness * 0.7f, $"grey {Movable.NoFitColor(own).ToHtml()} from {own.ToHtml()}");
        Assert.True(ownSaturation > 0.3f);
        Assert.Equal(ownHue, hue, 1);

        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        // Where it does not fit there is no preview at all: no outline, no glow, pins as they were.
        Assert.True(shape.DoesNotFitHere);
        Assert.False(shape.ghost!.GameObject.ActiveSelf);
        Assert.Equal(0, s.Signals.Count<CheckGlow>());
        Assert.Equal(ThemeColorController.instance.DefaultColor, s.Node(3, 2).GridVisual!.image!.Color);

        // One row down it fits: its colour, its outline and its darkened pins are back.
        MoveShapeTo(s, shape, At(s.Node(1, 3)));
        Assert.False(shape.DoesNotFitHere);
        Assert.All(Looks(shape), c => Assert.Equal(own, c));
        Assert.True(shape.ghost.GameObject.ActiveSelf);
        Assert.Equal(2, s.Signals.Count<CheckGlow>());
        Assert.NotEqual(ThemeColorController.instance.DefaultColor, s.Node(1, 3).GridVisual!.image!.Color);

        // A theme colour change while it is greyed keeps the grey, and the new colour comes back with a fit.
        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        var orange = Content.ThemeContent.Orange;
        shape.SetColor(orange);
        Assert.All(Looks(shape), c => Assert.Equal(Movable.NoFitColor(orange), c));
        MoveShapeTo(s, shape, At(s.Node(2, 3)));
        Assert.All(Looks(shape), c => Assert.Equal(orange, c));
    }

    [Fact]
    public void A_refused_drop_sends_the_shape_home_in_its_colour_and_shakes_it_there_to_rest()
    {
        var (s, shape) = InPlay();
        using var _ = s;
        var own = ThemeColorController.instance.CurrentColor;
        var home = shape.Transform.LocalPosition;
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        H(s).Seconds(Movable.HoldSeconds + 0.05f);

        H(s).PointerUp();

        Assert.Equal((1, 0), (s.Signals.Count<ShapeReleased>(), s.Signals.Count<OnMovablePlaced>()));
        Assert.False(shape.DoesNotFitHere);
        Assert.All(Looks(shape), c => Assert.Equal(own, c));
        Assert.True(shape.IsShakingOff);
        var model = shape.modelHolder!;
        var swings = new List<float>();
        while (shape.IsShakingOff && swings.Count < 60)
        {
            swings.Add(model.LocalPosition.X);
            Assert.Equal(0f, model.LocalPosition.Y);
            H(s).Frame();
        }
        // A short side-to-side shake: both ways, no further than its reach, over in its time.
        Assert.InRange(swings.Count * GameHarness.FrameSeconds, Movable.RefusedShakeSeconds - 0.05f, Movable.RefusedShakeSeconds + 0.05f);
        Assert.True(swings.Max() > Movable.RefusedShakeDistance * 0.3f && swings.Min() < -Movable.RefusedShakeDistance * 0.3f,
            $"swings from {swings.Min():0.000} to {swings.Max():0.000}");
        Assert.All(swings, x => Assert.InRange(x, -Movable.RefusedShakeDistance, Movable.RefusedShakeDistance));
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        // The shape itself never left its slot, and it can be picked up again.
        Assert.Equal(home, shape.Transform.LocalPosition);
        Assert.True(shape.IsAvailable);
    }

    public enum Drop { FarFromTheBoard, TooSoonWhereItFits, WhereItFits }

    [Theory]
    [InlineData(Drop.FarFromTheBoard)]
    [InlineData(Drop.TooSoonWhereItFits)]
    [InlineData(Drop.WhereItFits)]
    public void Only_a_drop_over_a_place_where_the_shape_does_not_fit_shakes(Drop drop)
    {
        var (s, shape) = InPlay();
        using var _ = s;
        Press(s, shape);
        MoveShapeTo(s, shape, drop == Drop.FarFromTheBoard ? At(s.Node(0, 2)) + new Vector3(-3f, 0f, 0f) : At(s.Node(2, 3)));
        if (drop != Drop.TooSoonWhereItFits) H(s).Seconds(Movable.HoldSeconds + 0.05f);

        H(s).PointerUp();

        Assert.Equal(drop == Drop.WhereItFits ? 1 : 0, s.Signals.Count<OnMovablePlaced>());
        Assert.False(shape.IsShakingOff);
        H(s).Frame(3);
        Assert.Equal(Vector3.Zero, shape.modelHolder!.LocalPosition);
    }

    [Fact]
    public void Picking_up_a_shaking_shape_stops_the_shake_at_rest()
    {
        var (s, shape) = InPlay();
        using var _ = s;
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(4, 2)));
        H(s).Seconds(Movable.HoldSeconds + 0.05f);
        H(s).PointerUp();
        H(s).Frame(4);
        Assert.True(shape.IsShakingOff);
        Assert.NotEqual(0f, shape.modelHolder!.LocalPosition.X);

        Press(s, shape);

        Assert.Same(shape, s.Controller.Selected);
        Assert.False(shape.IsShakingOff);
        Assert.Equal(Vector3.Zero, shape.modelHolder.LocalPosition);
        H(s).Frame(30);
        Assert.Equal(Vector3.Zero, shape.modelHolder.LocalPosition);
    }
}
