using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Rules;

namespace Quadrille.Game.Tests.Drag;

public class GlowTests : DragTest
{
    private static RulesScene InPlay(int width, int height, string variant = LineChecker.VariantNoNeighbours)
    {
        var s = RulesScene.Create(width, height, variant);
        s.Game.GamePlay();
        return s;
    }

    /// <summary>Picks up a dealt shape and drags it until its anchor is over node (x, y).</summary>
    private static Movable DragOver(RulesScene s, string name, int x, int y)
    {
        var shape = s.Dealt(name, SlotAt);
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(x, y)));
        Assert.Same(s.Node(x, y), shape.LastCheckedNode);
        return shape;
    }

    private static List<Vector3> GlowPositions(RulesScene s) => s.Glows.OpenedGlows.Select(g => g.Transform.Position).ToList();

    [Fact]
    public void A_shape_completing_a_row_and_a_column_lights_both_and_the_crossing_once()
    {
        // 2 × 2 cells: (0, 1) and (1, 0) closed, (1, 1) short of its bottom.
        using var s = InPlay(3, 3);
        s.DrawCell(0, 1);
        s.DrawCell(1, 0);
        s.Edge(1, 1, Directions.Right);
        s.Edge(1, 1, Directions.Down);
        s.Edge(2, 1, Directions.Down);

        DragOver(s, "RectangleH", 1, 2);

        Assert.Equal([s.CellCentre(0, 1), s.CellCentre(1, 1), s.CellCentre(1, 0)], GlowPositions(s));
        Assert.Equal(3, s.Out(GlowChecker.GlowTag).Count);
        var colour = ThemeColorController.instance.CurrentColor;
        Assert.All(s.Glows.OpenedGlows, g =>
        {
            Assert.Equal(colour with { A = RulesPrefabs.GlowAlpha }, g.glowSquare!.Color);
            Assert.Equal(colour with { A = RulesPrefabs.GlowAlpha }, g.glow!.StartColor);
        });
        // The glow reads the copy: the board itself is not closed.
        Assert.Null(s.Lines.CheckForFullCube(s.Node(1, 1), s.Grid));
    }

    [Fact]
    public void Two_nodes_of_a_shape_seeing_the_same_row_light_it_once()
    {
        // 3 × 2 cells; row 0 lacks only the top of its middle cell, the edge a horizontal stick at (1, 0) draws.
        using var s = InPlay(4, 3);
        s.DrawCell(0, 0);
        s.DrawCell(2, 0);
        s.Edge(1, 1, Directions.Right);

        DragOver(s, "RectangleH", 1, 0);

        Assert.Equal(2, s.Signals.Count<CheckGlow>());
        Assert.Equal([s.CellCentre(0, 0), s.CellCentre(1, 0), s.CellCentre(2, 0)], GlowPositions(s));
        Assert.Equal(3, s.Out(GlowChecker.GlowTag).Count);
    }

    [Theory]
    [InlineData(LineChecker.VariantNoNeighbours, false)]
    [InlineData(LineChecker.VariantOnly, false)]
    [InlineData(LineChecker.VariantWithNeighbours, true)]
    public void Only_the_spreading_variant_lights_the_closed_cells_the_clear_would_break(string variant, bool spreads)
    {
        // 3 × 4 cells. The stick at (1, 1) completes row 1 and closes (1, 0) above it as well. (0, 2) below the row
        // and (0, 3) below that are closed; (2, 3) is closed but touches none of them.
        using var s = InPlay(4, 5, variant);
        s.DrawCell(0, 1);
        s.DrawCell(2, 1);
        s.Edge(1, 2, Directions.Right);
        s.Edge(1, 0, Directions.Right);
        s.Edge(1, 0, Directions.Down);
        s.Edge(2, 0, Directions.Down);
        s.DrawCell(0, 2);
        s.DrawCell(0, 3);
        s.DrawCell(2, 3);

        DragOver(s, "RectangleH", 1, 1);

        var expected = new List<Vector3> { s.CellCentre(0, 1), s.CellCentre(1, 1), s.CellCentre(2, 1) };
        if (spreads) expected.AddRange([s.CellCentre(1, 0), s.CellCentre(0, 2), s.CellCentre(0, 3)]);
        Assert.Equal(expected.OrderBy(p => (p.X, p.Y)), GlowPositions(s).OrderBy(p => (p.X, p.Y)));
        Assert.Equal(expected.Count, s.Out(GlowChecker.GlowTag).Count);
    }

    [Fact]
    public void Close_glow_gives_every_glow_back_and_a_later_preview_can_light_the_same_cells()
    {
        using var s = InPlay(4, 3);
        s.DrawCell(0, 0);
        s.DrawCell(2, 0);
        s.Edge(1, 1, Directions.Right);
        DragOver(s, "RectangleH", 1, 0);
        var lit = s.Out(GlowChecker.GlowTag);
        Assert.Equal(3, lit.Count);

        s.Bus.Fire(new CloseGlow());
        Assert.Empty(s.Glows.OpenedGlows);
        Assert.Empty(s.Glows.OpenedNodes);
        Assert.All(lit, g => Assert.False(g.ActiveSelf));
        Assert.Empty(s.Out(GlowChecker.GlowTag));

        // The same cells light again for the next preview.
        s.Bus.Fire(new CheckGlow { Node = s.Node(1, 0), Copied = s.Signals.Last<CheckGlow>().Copied });
        Assert.Equal(3, s.Glows.OpenedGlows.Count);
    }
}
