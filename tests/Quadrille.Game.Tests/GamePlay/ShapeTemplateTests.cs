/*
 * Checks the shape templates from their text form to the objects built from them. Some tests read
 * the parsed definitions or feed the parser faulty text; others register the templates in a fresh
 * world, load a prefab by name and inspect the Movable, or place it on a board and look for closed
 * cells. Registration has to come before the load. The parsed shipped file is shared by the tests
 * and only read.
 */
using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GamePlay;

public class ShapeTemplateTests
{
    /// <summary>
    /// Parsed once for the class. Parse throws when it finds problems, so a faulty shipped file
    /// fails the tests that use this field, not just the one that counts shapes.
    /// </summary>
    private static readonly IReadOnlyList<ShapeDefinition> Shipped = ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName);

    /// <summary>
    /// Gives one test case per known name, so a name added to AllNames is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names() => new(ShapeTemplates.AllNames);

    [Fact]
    public void The_file_holds_the_twenty_six_supply_shapes_and_the_square()
    {
        Assert.Equal(27, Shipped.Count);
        Assert.Equal(ShapeTemplates.AllNames.Order(), Shipped.Select(s => s.Name).Order());
        Assert.Equal(26, Enum.GetValues<MovableName>().Length);
        // Pins the number as well as the name, so inserting or reordering enum members before this
        // one fails. The lower-case x is part of the name.
        Assert.Equal(24, (int)MovableName.QShapeR2x1);
        Assert.Equal("QShapeR2x1", ((MovableName)24).ToString());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_template_lists_each_edge_from_both_ends_with_one_piece(string name)
    {
        using var t = new TestWorld();
        ShapeTemplates.Register(t.World.Resources);
        var movable = t.World.Resources.Load<Prefab>("MovableShapes/" + name)!.Instantiate<Movable>();

        Assert.Equal(name, movable.PoolTag);
        // Both halves of an edge carry the same piece, so each group must be exactly one edge.
        var byPiece = movable.Positions.GroupBy(p => p.piece).ToList();
        Assert.All(byPiece, g =>
        {
            var halves = g.ToList();
            Assert.Equal(2, halves.Count);
            var (a, b) = (halves[0], halves[1]);
            // An edge is listed from its left or upper end first, and y grows downwards: H(0,1)
            // gives (0, 1, Right) then (1, 1, Left), and V(1,0) gives (1, 0, Down) then (1, 1,
            // Up).
            var expectedOther = a.direction switch
            {
                Directions.Right => (a.x + 1, a.y, Directions.Left),
                Directions.Down => (a.x, a.y + 1, Directions.Up),
                _ => throw new Xunit.Sdk.XunitException($"{name}: an edge starts with {a.direction}"),
            };
            Assert.Equal(expectedOther, (b.x, b.y, b.direction));
            Assert.Same(movable, a.piece.movable);
        });
        // Grouping by piece would not notice two pieces lying on the same edge; this does.
        Assert.Equal(movable.Positions.Count, movable.Positions.Select(p => (p.x, p.y, p.direction)).Distinct().Count());
        var nodes = movable.Positions.Select(p => new Vector2Int(p.x, p.y)).Distinct().ToList();
        // Both sides are sorted because only the set of nodes matters, yet a node listed twice in
        // movableNodeInfos still fails.
        Assert.Equal(nodes.OrderBy(n => (n.x, n.y)), movable.movableNodeInfos.Select(m => m.Node).OrderBy(n => (n.x, n.y)));
        Assert.NotNull(movable.ghost);
        Assert.Equal(byPiece.Count, movable.ghost.pieces.Count);
        Assert.InRange(movable.sizeLower, 0.1f, 1f);
    }

    [Theory]
    [InlineData("RectangleH", 1, 2)]
    [InlineData("RectangleV2X1", 2, 3)]
    [InlineData("LShapeL", 2, 3)]
    [InlineData("UShapeB", 3, 4)]
    [InlineData("Square", 4, 4)]
    [InlineData("QShapeB2X1", 5, 5)]
    [InlineData("IIShapeH2X1", 4, 6)]
    public void Edge_and_node_counts(string name, int edges, int lineCount)
    {
        using var t = new TestWorld();
        ShapeTemplates.Register(t.World.Resources);
        var movable = t.World.Resources.Load<Prefab>("MovableShapes/" + name)!.Instantiate<Movable>();
        Assert.Equal(edges, movable.Pieces.Count());
        // LineCount follows the nodes, not the edges: RectangleH has one edge and gives 2, while
        // the four edges of Square share their corners and give 4.
        Assert.Equal(lineCount, movable.LineCount);
    }

    // The open side of each U: the side of its unit (or double) cell that it does not draw.
    [Theory]
    [InlineData("UShapeB", "H(0,0)")]
    [InlineData("UShapeT", "H(0,1)")]
    [InlineData("UShapeL", "V(1,0)")]
    [InlineData("UShapeR", "V(0,0)")]
    public void U_shapes_are_open_opposite_their_name(string name, string openSide)
    {
        var shape = Shipped.Single(s => s.Name == name);
        Assert.Equal(3, shape.Edges.Count);
        Assert.DoesNotContain(openSide, shape.Edges.Select(e => e.ToString()));
    }

    [Theory]
    [InlineData("QShapeB2X1")]
    [InlineData("QShapeL2X1")]
    [InlineData("QShapeR2x1")]
    [InlineData("QShapeT2X1")]
    [InlineData("Square")]
    public void Q_shapes_and_the_square_close_one_cell(string name)
    {
        using var scene = new ShapeScene(5, 5);
        var movable = scene.Placed(name, 1, 1);
        var closed = 0;
        // Five nodes a side make four cells a side, so x + 1 and y + 1 stay on the board.
        for (var x = 0; x < 4; x++)
            for (var y = 0; y < 4; y++)
            {
                // A cell is keyed by its upper left node. Its top and left sides are read from k,
                // its right side from r and its bottom side from b, one half-edge for each side.
                var (k, r, b) = (scene.Node(x, y), scene.Node(x + 1, y), scene.Node(x, y + 1));
                if (k.UsedDirectionsList.Contains(Directions.Right) && k.UsedDirectionsList.Contains(Directions.Down)
                    && r.UsedDirectionsList.Contains(Directions.Down) && b.UsedDirectionsList.Contains(Directions.Right)) closed++;
            }
        Assert.Equal(1, closed);
        // The Q shapes have one edge more than the cell needs, and it must not close a second one.
        Assert.Equal(name == "Square" ? 4 : 5, movable.Pieces.Count());
    }

    [Fact]
    public void Problems_are_reported_with_file_line_and_cell()
    {
        // Valid lines for the shapes other than Square and UShapeB. Those two appear only on
        // faulty lines below, and still no missing shape is expected for them.
        var good = string.Join('\n', Shipped.Where(s => s.Name != "Square" && s.Name != "UShapeB")
            .Select(s => $"{s.Name}; {string.Join(' ', s.Edges)}; {string.Join(' ', s.Joints.Select(j => $"({j.x},{j.y})"))}; 0.8; 0 0"));
        var text = "# shapes\n" +
                   "UShapeB; V(0,0) H(0,1) X(1,0); (0,0); 0.8; 0 0\n" +
                   "Square; H(0,0) H(0,0); (5,5); -1; 1\n" +
                   "Triangle; H(0,0); (0,0); 0.8; 0 0\n" +
                   "LShapeL; H(0,0) V(0,-1); (0,0); 0.8; 0 0\n" +
                   "only; two\n" + good;

        var e = Assert.Throws<ContentException>(() => ShapeTemplates.Parse(text, "shapes.txt"));
        Assert.Equal(
        [
            "shapes.txt:2: cell 2: 'X(1,0)' is not an edge H(a,b) or V(a,b)",
            "shapes.txt:3: cell 2: the edge H(0,0) is listed twice",
            "shapes.txt:3: cell 3: joint (5, 5) is on no edge of the shape",
            "shapes.txt:3: cell 4: '-1' is not a positive number",
            "shapes.txt:3: cell 5: '1' is not two numbers 'x y'",
            "shapes.txt:4: cell 1: 'Triangle' is not a shape name",
            "shapes.txt:6: expected 5 cells (name; edges; joints; slot scale; slot offset), found 2",
            $"shapes.txt:{7 + Shipped.Select(s => s.Name).ToList().FindIndex(n => n == "LShapeL") - 0}: cell 1: 'LShapeL' is already defined on line 5",
        ], e.Problems);
    }

    [Fact]
    public void A_missing_shape_is_reported()
    {
        // The joints cell is left empty on purpose: the single expected problem shows that a shape
        // may have no joints. A missing shape belongs to no line, so its message names only the
        // file.
        var text = string.Join('\n', Shipped.Where(s => s.Name != "RectangleV")
            .Select(s => $"{s.Name}; {string.Join(' ', s.Edges)}; ; 1; 0 0"));
        var e = Assert.Throws<ContentException>(() => ShapeTemplates.Parse(text, "f"));
        Assert.Equal(["f: the shape 'RectangleV' is missing"], e.Problems);
    }
}
