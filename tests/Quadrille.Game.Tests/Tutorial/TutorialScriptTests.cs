/*
 * Feeds lesson texts to the tutorial parser and checks the parts it builds, the problems it
 * reports and the lesson that ships with the game. The texts go through TutorialWorld.Script,
 * which names them test.txt, so expected messages begin with that name. Bad input surfaces as one
 * ContentException that carries a list of problems.
 */
using Quadrille.Game.Content;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Tutorial;

public class TutorialScriptTests
{
    private const string Good = """
        board; 4x5
        # a comment, and a blank line

        ready; UShapeB (1,0)
        check; (2,0)
        part; One
        deal; RectangleH (1,0)
        part; Two; with a semicolon
        place; LShapeTL (0,2) UShapeR (1,2)
        deal; LShapeR (0,2)
        deal; RectangleV (3,3)
        end; Bye
        """;

    [Fact]
    public void A_lesson_reads_into_parts_with_their_texts_holders_and_deals_in_order()
    {
        var script = TutorialWorld.Script(Good);

        Assert.Equal((4, 5), (script.Width, script.Height));
        Assert.Equal([new TutorialPlacement("UShapeB", new Vector2Int(1, 0))], script.Ready);
        Assert.Equal(new Vector2Int(2, 0), script.Check);
        // The first semicolon ends the keyword and later ones belong to the text, so the second
        // part keeps its own.
        Assert.Equal(["One", "Two; with a semicolon"], script.Parts.Select(p => p.Text));
        Assert.Equal(["LShapeTL (0,2)", "UShapeR (1,2)"], script.Parts[1].Placed.Select(p => p.ToString()));
        // AllDeals runs through the parts in order: one deal from the first, then two from the
        // second.
        Assert.Equal(["RectangleH", "LShapeR", "RectangleV"], script.AllDeals.Select(d => d.Shape));
        Assert.Equal("Bye", script.ClosingText);
    }

    [Theory]
    [InlineData("deal; Nope (1,0)", "test.txt:4: 'Nope' is not a shape")]
    [InlineData("deal; RectangleH (3,0)", "test.txt:4: RectangleH (3,0) reaches off the 4 x 5 board")]
    [InlineData("deal; RectangleV (1,0)", "test.txt:4: RectangleV (1,0) lays its stick V(1,0) where line 2 drew one")]
    [InlineData("deal; RectangleH (1,0) RectangleH (0,4)", "test.txt:4: a deal names one shape")]
    [InlineData("deal; RectangleH at 1 0", "test.txt:4: 'RectangleH at 1 0' is not a list of shapes with their nodes, as Shape (x,y)")]
    [InlineData("jump; (1,0)", "test.txt:4: 'jump' is not one of board, ready, check, part, place, deal, end")]
    [InlineData("check; (9,9)", "test.txt:4: the node (9, 9) is not on the 4 x 5 board")]
    [InlineData("end; again", "test.txt:6: the closing text is given twice")]
    public void A_bad_line_is_reported_with_its_line(string line, string problem)
    {
        var text = $"board; 4x5\nready; UShapeB (1,0)\npart; One\n{line}\ndeal; RectangleH (0,4)\nend; Bye\n";
        var error = Assert.Throws<ContentException>(() => TutorialWorld.Script(text));
        // Contains leaves room for further problems that the same bad line may cause.
        Assert.Contains(problem, error.Problems);
    }

    [Fact]
    public void Every_missing_piece_is_reported_at_once()
    {
        var error = Assert.Throws<ContentException>(() => TutorialWorld.Script("deal; RectangleH (0,0)\npart; Nothing dealt\n"));

        // The whole list is compared, order included. Problems of the file as a whole carry no
        // line number, and the part without a deal is reported at the line that opens it.
        Assert.Equal(
        [
            "test.txt:1: 'deal' comes before the board",
            "test.txt: the board is missing",
            "test.txt:2: the part deals no shape",
            "test.txt: the closing text (end) is missing",
        ], error.Problems);
    }

    [Fact]
    public void The_shipped_lesson_is_drawn_on_the_board_of_the_first_level_and_ends_each_part_with_a_deal()
    {
        var script = TutorialWorld.Script(TutorialScript.ReadShippedFile());
        var levels = new LevelDataContainer();
        var tables = LevelContent.Shipped();
        // The reader fills the container it was given, so DataList is read after this call.
        new LevelTableReader(levels).ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);

        Assert.Equal((levels.DataList[0].Width, levels.DataList[0].Height), (script.Width, script.Height));
        Assert.All(script.Parts, part => Assert.NotEmpty(part.Deals));
        // The closing text is appended so that the same limits, 10 to 80 characters, hold for it.
        Assert.All(script.Parts.Select(p => p.Text).Append(script.ClosingText), text => Assert.InRange(text.Length, 10, 80));
    }
}
