/*
 * Tests the check that reads the four level tables (missions, level info, endless mode, hard
 * flags) and reports bad cells by file, line and column. The first class builds small tables from
 * the shared fixtures, breaks one thing in them and compares the findings, either as one list from
 * Check or split into errors and warnings by Find. Its tables are padded to 21 fair levels unless
 * the level count or an unreadable table is the subject, so that only the planted problem shows.
 * The second class parses the shipped tables once and tests them for valid names, board sizes and
 * a sensible rise in difficulty.
 */
using Quadrille.Engine.Resources;
using Quadrille.Game.Content;
using Quadrille.Game.Managers.LevelSystem;
using static Quadrille.Game.Tests.LevelSystem.LevelTableFixtures;

namespace Quadrille.Game.Tests.LevelSystem;

public class LevelTableCheckTests
{
    private const string GemRow = "gem";

    /// <summary>21 fair levels (the random rule past the end needs that many), the first one replaced by the given rows.</summary>
    private static LevelTables TwentyOneLevels(string missionRow, string infoRow, string? hard = null, string? header = null,
        string? infinite = null)
        => Levels([missionRow], [infoRow], hard, header, infinite);

    /// <summary>The given lines first (blank ones allowed), then fair levels up to 21.</summary>
    private static LevelTables Levels(string[] missionRows, string[] infoRows, string? hard = null, string? header = null,
        string? infinite = null, string[]? infoAfter = null)
    {
        var mission = new List<string> { header ?? StandardHeader };
        var info = new List<string> { InfoHeader };
        mission.AddRange(missionRows);
        info.AddRange(infoRows);
        // Blank mission lines give no level and are left out of the count: for a blank line and
        // one row, i starts at 1 and 20 fair rows follow, which makes 21 levels on 22 lines below
        // the header. The info table gets the same number of fair rows, so the two files stay
        // paired line by line as long as the given rows match in number.
        for (var i = missionRows.Count(r => !string.IsNullOrWhiteSpace(r)); i < 21; i++)
        {
            mission.Add(MissionRow());
            info.Add(InfoRow());
        }
        info.AddRange(infoAfter ?? []);
        // One flag per level in a single row; the default of the Tables fixture has one flag only
        // and would add a finding about the missing ones.
        hard ??= Lines("Levels,Hard", "All," + string.Join(",", Enumerable.Repeat("0", 21)));
        return Tables(Lines([.. mission]), Lines([.. info]), infinite, hard);
    }

    /// <summary>
    /// The baseline for the cases below: level 1 is a gem level (target 0, goal 2-1 for Gem01) with
    /// a Gem01 already placed, and the other 20 are plain score levels.
    /// </summary>
    [Fact]
    public void Fair_tables_have_no_problem()
        => Assert.Empty(LevelTableCheck.Check(TwentyOneLevels(MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "1-1-Gem01"))));

    /// <summary>
    /// Each case breaks level 1 in one way only. Mission columns count the label as 1, Gem01 to
    /// Gem15 as 2 to 16, AlgoTest as 17, the four random weights as 18 to 21 and the shape weights
    /// from 22 on, so the fifth weight, -5, is column 26 (Z). A 6x6 board has nodes 0 to 5. A gem
    /// fills the cell to the right of its node, which is why its X ends at 4, and a gem at (1, 1)
    /// shares the edge (2, 1)-(2, 2) with a Square at (2, 1).
    /// </summary>
    public static TheoryData<string, string, string, string> Problems => new()
    {
        // mission row, level-info row, where, words
        { MissionRow(), InfoRow(size: "8x8"), "MissionMode2.csv line 2, column 2 (B)", "board size 8x8, which is not in the size table" },
        { MissionRow(), InfoRow(size: "6x5"), "MissionMode2.csv line 2, column 2 (B)", "board size 6x5" },
        { MissionRow(), InfoRow(shapes: "1-1-LShapeX"), "MissionMode2.csv line 2, column 4 (D)", "preset shape \"LShapeX\"" },
        { MissionRow(), InfoRow(shapes: "6-1-LShapeL"), "MissionMode2.csv line 2, column 4 (D)", "at node (6, 1), off its 6x6 board" },
        { MissionRow(), InfoRow(shapes: "4-4-Square/1-1-Square/4-4-Square"), "column 4 (D)", "Square at (4, 4) on the edge (4, 4)-(5, 4) that Square at (4, 4) already draws" },
        { MissionRow(), InfoRow(shapes: "5-2-Square"), "column 4 (D)", "Square at (5, 2) reaching past its 6x6 board at (5, 2)-(6, 2)" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", shapes: "2-1-Square", gems: "1-1-Gem01"), "column 4 (D)", "the gem square at (1, 1) already draws" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "1-1-Gem02"), "column 5 (E)", "places a Gem02 at (1, 1) but has no Gem02 goal" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "5-1-Gem01"), "column 5 (E)", "expected X from 0 to 4" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "1-1-Gem16"), "column 5 (E)", "gem tag \"Gem16\"; expected Gem01 to Gem15" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "1-1-Gem01/1-1-Gem01"), "column 5 (E)", "two gems at node (1, 1)" },
        { MissionRow(gems: Gems((3, "0-2"))), InfoRow(target: "0"), "MissionMode.csv line 2:", "asks for no gem" },
        { MissionRow(gems: Gems((3, "4-0"))), InfoRow(target: "0"), "MissionMode.csv line 2:", "no gem could ever appear" },
        { MissionRow(gems: Gems((3, "4-1"))), InfoRow(target: "300"), "MissionMode.csv line 2, column 4 (D)", "score level (target 300), so its gem goal \"4-1\" is never read" },
        { MissionRow(), InfoRow(target: "300", gems: "1-1-Gem01"), "MissionMode2.csv line 2, column 5 (E)", "places no gems" },
        { MissionRow(random: ["1", "-1", "0", "0"]), InfoRow(), "MissionMode.csv line 2, column 19 (S)", "gives 1 untested shapes the weight -1" },
        { MissionRow(weights: ["0", "0", "0", "4", "5", "6"]), InfoRow(), "MissionMode.csv line 2:", "no shape with a percentage weight above 0" },
        { MissionRow(weights: ["1", "2", "3", "4", "-5", "6"]), InfoRow(), "MissionMode.csv line 2, column 26 (Z)", "UShapeB the normal weight -5" },
        { MissionRow(weights: ["1", "2", "3", "4"]), InfoRow(), "MissionMode.csv line 2:", "level 1 has 25 cells where the header line has 27, so the last 2 shape weights have no cell" },
        { MissionRow(algo: "-1"), InfoRow(), "MissionMode.csv line 2, column 17 (Q)", "assist setting (AlgoTest) -1; expected 0 (the assist in one deal out of ten) to 9 (in every deal)" },
        { MissionRow(algo: "10"), InfoRow(), "MissionMode.csv line 2, column 17 (Q)", "assist setting (AlgoTest) 10; expected 0" },
        { MissionRow(gems: Gems((2, "junk"))), InfoRow(target: "300"), "MissionMode.csv line 2, column 3 (C)", "score level (target 300), so its gem goal \"junk\" is never read; expected 0-0" },
        { MissionRow(gems: Gems((2, ""))), InfoRow(target: "300"), "MissionMode.csv line 2, column 3 (C)", "gem goal \"\" is never read" },
        // The goal sum overflowed and the check itself crashed.
        { MissionRow(gems: Gems((1, "2147483647-1"), (2, "1-1"))), InfoRow(target: "0"), "MissionMode.csv line 2, column 2 (B)", "Gem01 goal 2147483647-1; expected an amount from 0 to 999 and a weight from 0 to 1000" },
        { MissionRow(gems: Gems((1, "1-2147483647"))), InfoRow(target: "0"), "MissionMode.csv line 2, column 2 (B)", "Gem01 goal 1-2147483647; expected an amount from 0 to 999" },
        { MissionRow(gems: Gems((1, "4-1-3"))), InfoRow(target: "0"), "MissionMode.csv line 2, column 2 (B)", "the Gem01 goal \"4-1-3\" is read as 4-1; the rest is not read" },
        // Entries the reader skips or cuts short.
        { MissionRow(), InfoRow(shapes: "LShapeL"), "MissionMode2.csv line 2, column 4 (D)", "the preset shapes entry \"LShapeL\" has no X-Y before a tag, so it is skipped; expected X-Y-Tag" },
        { MissionRow(), InfoRow(shapes: "1-1-Square/-3-Square"), "MissionMode2.csv line 2, column 4 (D)", "the preset shapes entry \"-3-Square\" has no X-Y before a tag" },
        { MissionRow(), InfoRow(shapes: "1-1-Square-2"), "MissionMode2.csv line 2, column 4 (D)", "entry \"1-1-Square-2\" is read as 1-1-Square; the rest is not read" },
        { MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "\"Gem01\""), "MissionMode2.csv line 2, column 5 (E)", "the gem positions entry \"\"Gem01\"\" has no X-Y before a tag" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_level_that_would_misbehave_is_reported_at_its_cell(string missionRow, string infoRow, string where, string words)
    {
        var problems = LevelTableCheck.Check(TwentyOneLevels(missionRow, infoRow));

        // Exactly one finding is allowed, so a case also fails if the check reports the same fault
        // twice or adds a follow-on finding. The place and the wording are matched as substrings.
        var problem = Assert.Single(problems);
        Assert.Contains(where, problem);
        Assert.Contains(words, problem);
    }

    /// <summary>
    /// Traces five presets on a 6x6 board. RectangleH2X1 at (4, 0) draws (4, 0)-(5, 0) and then (5,
    /// 0)-(6, 0), which is off the board. The one at (0, 0) draws up to (2, 0), so the Square at
    /// (1, 0) repeats its second edge. LShapeL at (0, 2) goes up to (0, 3) and then right along the
    /// lower edge of the gem there. UShapeB2X1 at (2, 3) reaches X 4 and fits, so it gives no
    /// finding.
    /// </summary>
    [Fact]
    public void Preset_shapes_are_checked_against_the_edges_of_their_templates()
    {
        var shapes = ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName);
        // RectangleH2X1 is H(0,0) H(1,0); LShapeL is V(0,0) H(0,1); UShapeB2X1 reaches two cells right.
        var tables = TwentyOneLevels(MissionRow(gems: Gems((1, "1-1"))),
            InfoRow(target: "0", shapes: "4-0-RectangleH2X1/0-0-RectangleH2X1/1-0-Square/0-2-LShapeL/2-3-UShapeB2X1", gems: "0-3-Gem01"));

        var problems = LevelTableCheck.Check(tables, shapes);

        Assert.Equal(3, problems.Count);
        Assert.Contains("RectangleH2X1 at (4, 0) reaching past its 6x6 board at (5, 0)-(6, 0)", problems[0]);
        Assert.Contains("Square at (1, 0) on the edge (1, 0)-(2, 0) that RectangleH2X1 at (0, 0) already draws", problems[1]);
        Assert.Contains("LShapeL at (0, 2) on the edge (0, 3)-(1, 3) that the gem square at (0, 3) already draws", problems[2]);
    }

    /// <summary>
    /// Node (5, 5) is on the board, so the anchor alone passes, even twice. Only the templates show
    /// that the shape reaches further. Square is the exception: the cases above expect its edges to
    /// be checked with no templates given.
    /// </summary>
    [Fact]
    public void Without_templates_presets_are_checked_by_name_and_anchor_only()
    {
        var tables = TwentyOneLevels(MissionRow(), InfoRow(shapes: "5-5-UShapeB2X1/5-5-UShapeB2X1"));
        Assert.Empty(LevelTableCheck.Check(tables));
        Assert.Equal(2, LevelTableCheck.Check(tables, ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName)).Count);
    }

    /// <summary>
    /// Each case yields one warning and no error. In the second, a line of a space and a tab counts
    /// as blank, and the info row beside it, with target 300, is dropped along with it. In the
    /// last, the flags run on across rows: 10 after L and 11 after M make the 21 that the levels
    /// need, so the blank line between them is the only finding.
    /// </summary>
    public static TheoryData<string[], string[], string[]?, string?, string?, string> SkippedLines => new()
    {
        // mission lines, level-info lines, level-info lines past the mission table, endless table, hard-level table, the one finding
        { ["", MissionRow()], ["", InfoRow()], null, null, null,
            "MissionMode.csv line 2: a blank line between levels gives no level, so every level after it moves up a number" },
        { [" \t", MissionRow()], [InfoRow(target: "300"), InfoRow()], null, null, null,
            "MissionMode.csv line 2: a blank line between levels gives no level, so every level after it moves up a number, " +
            "and line 2 of MissionMode2.csv (\"Level,6x6,300,,\") is skipped with it" },
        { [], [], [InfoRow(target: "300")], null, null,
            "MissionMode2.csv line 23: this line has no level row on line 23 of MissionMode.csv, so it is not read" },
        { [], [], null, Lines("Deals,LShapeL,UShapeB", "5,1,1", "", "9,1,1"), null,
            "Infinite.csv line 3: a blank line between rows is skipped (if a row was emptied here, it is lost)" },
        { [], [], null, Lines("Deals,LShapeL,UShapeB", "5,1"), null,
            "Infinite.csv line 2: the row has 2 cells where the header line has 3, so UShapeB gets no weight in it" },
        { [], [], null, null, Lines("Levels,Hard", "L,0,0,0,0,0,0,0,0,0,0", "", "M,0,0,0,0,0,0,0,0,0,0,0"),
            "HardLevel.csv line 3: a blank line between rows is skipped (if a row was emptied here, it is lost)" },
    };

    [Theory]
    [MemberData(nameof(SkippedLines))]
    public void A_line_the_reader_goes_past_is_reported_with_its_place(string[] mission, string[] info, string[]? infoAfter,
        string? infinite, string? hard, string finding)
    {
        // Find keeps errors and warnings apart, where Check gives them in one list; a skipped line
        // has to land among the warnings.
        var findings = LevelTableCheck.Find(Levels(mission, info, hard, infinite: infinite, infoAfter: infoAfter));

        Assert.Empty(findings.Errors);
        Assert.Equal(finding, Assert.Single(findings.Warnings));
    }

    /// <summary>
    /// The counterpart of the cases above: a blank line is reported only when a row follows it. All
    /// four tables end in blank or whitespace-only lines here.
    /// </summary>
    [Fact]
    public void Blank_lines_after_the_last_row_are_only_the_end_of_the_file()
    {
        var tables = Levels([], [], hard: Lines("Levels,Hard", "All," + string.Join(",", Enumerable.Repeat("0", 21)), "", "  "),
            infinite: Lines("Deals,LShapeL", "5,1", "", ""), infoAfter: ["", " "]);
        // The mission text is extended directly, because a blank entry in the given rows would
        // land before the padding and count as a line between levels.
        tables = tables with { MissionMode = tables.MissionMode with { Text = tables.MissionMode.Text + "\n\n \n" } };

        Assert.Empty(LevelTableCheck.Check(tables));
    }

    /// <summary>
    /// A row that is too long is an error, while one that is too short is a warning, as the next
    /// test shows.
    /// </summary>
    [Fact]
    public void A_mission_row_longer_than_its_header_is_an_error_even_where_its_last_cell_would_be_ignored()
    {
        // 28 cells under a header of 27: seven weights, the odd last one never read, every weight one column off.
        var findings = LevelTableCheck.Find(TwentyOneLevels(MissionRow(weights: ["1", "2", "3", "4", "5", "6", "7"]), InfoRow()));

        // Column 28 is the 21 fixed cells plus the seventh weight; after Z (26) and AA (27) comes
        // AB.
        Assert.Equal("MissionMode.csv line 2, column 28 (AB): expected no more cells than the header line has (27); this column " +
                     "has no shape name in the header; found \"7\"", Assert.Single(findings.Errors));
    }

    /// <summary>
    /// An empty weight list leaves the 21 fixed cells, 6 short of the header's 27. Both warnings
    /// are expected, in this order: first the missing cells, then that nothing could be dealt.
    /// </summary>
    [Fact]
    public void A_row_with_no_weights_is_short_of_its_header_and_deals_nothing()
    {
        var findings = LevelTableCheck.Find(TwentyOneLevels(MissionRow(weights: []), InfoRow()));

        Assert.Equal(
        [
            "MissionMode.csv line 2: level 1 has 21 cells where the header line has 27, so the last 6 shape weights have no cell " +
            "and the two weight blocks are split from what is there",
            "MissionMode.csv line 2: level 1 has no shape weights at all; nothing could be dealt",
        ], findings.Warnings);
    }

    /// <summary>
    /// The header has five weight names too, so header and rows agree at 26 cells and no length
    /// finding appears. Five cells split into two blocks of two (1,2 and 1,2), which leaves the 9
    /// in column 21 + 5 = 26 (Z) unread.
    /// </summary>
    [Fact]
    public void An_odd_last_weight_cell_is_reported_as_not_read()
    {
        var header = MissionHeader("LShapeL", "UShapeB", "LShapeL", "UShapeB", "RectangleH");
        var rows = Lines([header, .. Enumerable.Range(0, 21).Select(_ => MissionRow(weights: ["1", "2", "1", "2", "9"]))]);
        var info = Lines([InfoHeader, .. Enumerable.Range(0, 21).Select(_ => InfoRow())]);

        var findings = LevelTableCheck.Find(Tables(rows, info, hard: Lines("Levels,Hard", "All," + string.Join(",", Enumerable.Repeat("0", 21)))));

        Assert.Equal(21, findings.Warnings.Count);
        Assert.Equal("MissionMode.csv line 2, column 26 (Z): level 1 has an odd number of weight cells (5); they split into two " +
                     "equal blocks, so this last cell (\"9\") is not read", findings.Warnings[0]);
    }

    /// <summary>
    /// Puts a byte order mark in front of each shipped table and turns its line ends into CR LF,
    /// then expects no findings and the same parsed levels as from the plain text.
    /// </summary>
    [Fact]
    public void Windows_line_ends_and_a_byte_order_mark_read_exactly_as_the_plain_tables()
    {
        var plain = LevelContent.Shipped();
        static TextAsset Windows(TextAsset t) => t with { Text = "\uFEFF" + t.Text.Replace("\n", "\r\n") };
        var windows = new LevelTables(Windows(plain.MissionMode), Windows(plain.LevelInfo), Windows(plain.Infinite), Windows(plain.HardLevel));
        var shapes = ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName);

        // The check once found "UShapeT2X1\r" in the header, where start-up read on regardless.
        Assert.Empty(LevelTableCheck.Check(windows, shapes));

        // Parses one set of tables into a fresh container. The reader must also stay free of
        // warnings, so a stray mark or carriage return that it merely skips over would still fail
        // the test.
        LevelDataContainer Read(LevelTables tables)
        {
            var container = new LevelDataContainer();
            var reader = tables.ReaderFor(container);
            reader.ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);
            reader.ParseInfiniteCSVData(tables.Infinite.Text);
            reader.ParseHardLevelCSVData(tables.HardLevel.Text);
            Assert.Empty(reader.Warnings);
            return container;
        }
        var (a, b) = (Read(plain), Read(windows));
        Assert.Equal(a.DataList.Count, b.DataList.Count);
        // The counts were compared first, so the index is valid in both lists. Spawn entries are
        // compared as tuples of position and tag, which are equal by value and must come in the
        // same order.
        for (var k = 0; k < a.DataList.Count; k++)
        {
            var (x, y) = (a.DataList[k], b.DataList[k]);
            Assert.Equal((x.Width, x.Height, x.TargetScore, x.AlgoTest), (y.Width, y.Height, y.TargetScore, y.AlgoTest));
            Assert.Equal(x.ProbabilityNormal, y.ProbabilityNormal);
            Assert.Equal(x.ProbabilityPercentage, y.ProbabilityPercentage);
            Assert.Equal(x.CollectItemTargetDatas, y.CollectItemTargetDatas);
            Assert.Equal(x.ShapeSpawnInfos.Concat(x.CollectTargetSpawnInfos).Select(i => (i.X, i.Y, i.SpawnTag)),
                y.ShapeSpawnInfos.Concat(y.CollectTargetSpawnInfos).Select(i => (i.X, i.Y, i.SpawnTag)));
        }
        Assert.Equal(a.HardLevelContainer, b.HardLevelContainer);
        Assert.Equal(a.InfiniteModeData.Probability.Keys, b.InfiniteModeData.Probability.Keys);
        // The keys were found equal just above, so this lookup finds a row for each of them.
        Assert.All(a.InfiniteModeData.Probability, row => Assert.Equal(row.Value, b.InfiniteModeData.Probability[row.Key]));
    }

    /// <summary>
    /// Two levels and a single flag of 2 break three rules at once. The findings are compared as a
    /// whole list, so their order counts too: the number of levels, the number of flags, then the
    /// flag's value.
    /// </summary>
    [Fact]
    public void Too_few_levels_or_flags_and_odd_flags_are_reported()
    {
        var tables = Tables(Lines(StandardHeader, MissionRow(), MissionRow()), Lines(InfoHeader, InfoRow(), InfoRow()),
            hard: Lines("Levels,Hard", "L,2"));

        Assert.Equal(
        [
            "MissionMode.csv: expected at least 21 levels (past the last level one of the last 21 is drawn); found 2",
            "HardLevel.csv: expected a flag for each of the 2 levels; found 1",
            "HardLevel.csv: the flag of level 1 is 2; expected 0 (normal) or 1 (hard)",
        ], LevelTableCheck.Check(tables));
    }

    /// <summary>
    /// The row 5,1,1 is fine because LShapeL has a weight. The row -1,0,0 breaks two rules, its
    /// deal count and its lack of weight, and gets a finding for each. The unknown name Circle is
    /// reported once, at the header, and not again for the rows below it.
    /// </summary>
    [Fact]
    public void Endless_rows_without_weight_and_unknown_names_are_reported()
    {
        var tables = TwentyOneLevels(MissionRow(), InfoRow(), infinite: Lines("Deals,LShapeL,Circle", "5,1,1", "-1,0,0"));

        Assert.Equal(
        [
            "Infinite.csv line 1, column 3 (C): expected one of the 26 shape names; found \"Circle\"",
            "Infinite.csv line 3, column 1 (A): expected a deal count of 0 or more; found -1",
            "Infinite.csv line 3: expected at least one shape with a weight above 0",
        ], LevelTableCheck.Check(tables));
    }

    /// <summary>
    /// One unreadable cell in each of three tables: a board size with a capital X, a deal count of
    /// x and a flag of no. The check goes on to the next table after each.
    /// </summary>
    [Fact]
    public void Every_table_that_cannot_be_read_is_reported_not_only_the_first()
    {
        var tables = Tables(Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(size: "6X6")),
            infinite: Lines("Deals,LShapeL", "x,1"), hard: Lines("Levels,Hard", "L,no"));

        var problems = LevelTableCheck.Check(tables);

        // There is only one level, yet the rule of at least 21 adds no finding, so the count rules
        // stay silent when the tables they count cannot be read.
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("MissionMode2.csv line 2, column 2 (B): expected a board size", problems[0]);
        Assert.StartsWith("Infinite.csv line 2, column 1 (A): expected the row's deal-count key", problems[1]);
        Assert.StartsWith("HardLevel.csv line 2, column 2 (B): expected the hard-level flag of level index 0", problems[2]);
    }
}

public class ShippedLevelTableTests
{
    /// <summary>
    /// Parsed once and shared by the tests of this class, which only read it. If parsing throws,
    /// the tests that use the field fail with a TypeInitializationException that wraps the real
    /// cause.
    /// </summary>
    private static readonly LevelDataContainer Shipped = ReadShipped();

    private static LevelDataContainer ReadShipped()
    {
        var container = new LevelDataContainer();
        var tables = LevelContent.Shipped();
        var reader = tables.ReaderFor(container);
        reader.ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);
        reader.ParseInfiniteCSVData(tables.Infinite.Text);
        reader.ParseHardLevelCSVData(tables.HardLevel.Text);
        return container;
    }

    [Fact]
    public void The_shipped_tables_pass_the_check()
    {
        var problems = LevelTableCheck.CheckShipped();
        // The findings are joined into the failure message, so a failing run lists them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems.All));
    }

    [Fact]
    public void Registration_puts_the_four_tables_where_the_loader_finds_them()
    {
        var resources = new ResourceRegistry();
        LevelContent.Register(resources);

        Assert.Equal(LevelContent.Paths, resources.Paths);
        var mission = resources.Load<TextAsset>(LevelContent.MissionModePath);
        Assert.NotNull(mission);
        // The asset's name matters as well as its text, since findings begin with the file name.
        Assert.Equal("MissionMode.csv", mission.Name);
        Assert.StartsWith("Level,Gem01,", mission.Text);
        // The Windows line-end test turns each \n into \r\n, which gives proper line ends only if
        // the text has no \r to begin with.
        Assert.DoesNotContain('\r', string.Concat(LevelContent.Paths.Select(p => resources.Load<TextAsset>(p)!.Text)));
    }

    [Fact]
    public void Every_preset_names_a_shape_and_every_board_is_in_the_size_table()
    {
        foreach (var level in Shipped.DataList)
        {
            Assert.Contains((level.Width, level.Height), LevelTableCheck.SizeTable);
            // A preset may also be the square, which is accepted here by its own tag; the dealt
            // weights below get no such exception.
            foreach (var preset in level.ShapeSpawnInfos)
                Assert.True(LevelTableCheck.IsShapeName(preset.SpawnTag) || preset.SpawnTag == LevelTableCheck.SquareTag, preset.SpawnTag);
            Assert.All(level.ProbabilityNormal.Keys.Concat(level.ProbabilityPercentage.Keys), n => Assert.True(LevelTableCheck.IsShapeName(n), n));
        }
        Assert.All(Shipped.InfiniteModeData.Probability.Values.SelectMany(r => r.Keys), n => Assert.True(LevelTableCheck.IsShapeName(n), n));
    }

    [Fact]
    public void The_levels_make_a_campaign()
    {
        var levels = Shipped.DataList;
        Assert.True(levels.Count >= 40, $"{levels.Count} levels");

        // About one in five is a gem level, some of them with gems already on the board.
        var gemLevels = levels.Where(l => l.IsGemLevel).ToList();
        // Integer division and inclusive bounds: 40 levels allow 6 to 10 gem levels, 60 allow 10
        // to 15.
        Assert.InRange(gemLevels.Count, levels.Count / 6, levels.Count / 4);
        Assert.Contains(gemLevels, l => l.CollectTargetSpawnInfos.Count > 0);
        Assert.Contains(levels, l => l.ShapeSpawnInfos.Count > 0);

        // A first level a newcomer wins in a few placements: small board, a low target, every shape fit-tested.
        var first = levels[0];
        Assert.Equal((4, 5), (first.Width, first.Height));
        Assert.InRange(first.TargetScore, 1, 60);
        Assert.Equal([10, 0, 0, 0], first.RandomProb);
        Assert.Empty(first.ShapeSpawnInfos);

        // Score targets rise from the first third to the last, and the hard levels sit in the later half.
        var scores = levels.Select((l, i) => (l, i)).Where(p => !p.l.IsGemLevel).ToList();
        // The index i is the place in the whole campaign, not among the score levels. With 40
        // levels a third is 13, so the first part is indexes 0 to 12 and the last is 26 to 39.
        var third = levels.Count / 3;
        // The parts may overlap a little: if the lowest late target is 300, an early one may go up
        // to 599. The averages are held further apart: an early average of 200 needs a late one
        // above 600.
        Assert.True(scores.Where(p => p.i < third).Max(p => p.l.TargetScore) < scores.Where(p => p.i >= 2 * third).Min(p => p.l.TargetScore) * 2);
        Assert.True(scores.Where(p => p.i < third).Average(p => p.l.TargetScore) * 3 < scores.Where(p => p.i >= 2 * third).Average(p => p.l.TargetScore));

        // Must come before the next step, which looks up a flag by the index of each level.
        Assert.Equal(levels.Count, Shipped.HardLevelContainer.Count);
        var hard = Enumerable.Range(0, levels.Count).Where(i => Shipped.HardLevelContainer[i] == 1).ToList();
        // For 40 levels this allows 3 to 8 hard ones, none before index 10.
        Assert.InRange(hard.Count, 3, levels.Count / 5);
        Assert.All(hard, i => Assert.True(i >= levels.Count / 4, $"hard level index {i}"));

        Assert.True(Shipped.InfiniteModeData.Probability.Count >= 4);
    }
}
