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
    {
        var mission = new List<string> { header ?? StandardHeader, missionRow };
        var info = new List<string> { InfoHeader, infoRow };
        for (var i = 1; i < 21; i++)
        {
            mission.Add(MissionRow());
            info.Add(InfoRow());
        }
        hard ??= Lines("Levels,Hard", "All," + string.Join(",", Enumerable.Repeat("0", 21)));
        return Tables(Lines([.. mission]), Lines([.. info]), infinite, hard);
    }

    [Fact]
    public void Fair_tables_have_no_problem()
        => Assert.Empty(LevelTableCheck.Check(TwentyOneLevels(MissionRow(gems: Gems((1, "2-1"))), InfoRow(target: "0", gems: "1-1-Gem01"))));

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
        { MissionRow(weights: ["1", "2", "3", "4"]), InfoRow(), "MissionMode.csv line 2:", "same shapes, in the same order, in both weight blocks" },
        { MissionRow(weights: []), InfoRow(), "MissionMode.csv line 2:", "no shape weights at all" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_level_that_would_misbehave_is_reported_at_its_cell(string missionRow, string infoRow, string where, string words)
    {
        var problems = LevelTableCheck.Check(TwentyOneLevels(missionRow, infoRow));

        var problem = Assert.Single(problems);
        Assert.Contains(where, problem);
        Assert.Contains(words, problem);
    }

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

    [Fact]
    public void Without_templates_presets_are_checked_by_name_and_anchor_only()
    {
        var tables = TwentyOneLevels(MissionRow(), InfoRow(shapes: "5-5-UShapeB2X1/5-5-UShapeB2X1"));
        Assert.Empty(LevelTableCheck.Check(tables));
        Assert.Equal(2, LevelTableCheck.Check(tables, ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName)).Count);
    }

    [Fact]
    public void A_header_name_with_a_carriage_return_is_reported_once()
    {
        var header = StandardHeader + "\r";
        var problems = LevelTableCheck.Check(TwentyOneLevels(MissionRow(), InfoRow(), header: header));

        var problem = Assert.Single(problems);
        Assert.Equal("MissionMode.csv line 1, column 27 (AA): expected one of the 26 shape names as a weight column; found \"RectangleH\\r\"", problem);
    }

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

    [Fact]
    public void Every_table_that_cannot_be_read_is_reported_not_only_the_first()
    {
        var tables = Tables(Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(size: "6X6")),
            infinite: Lines("Deals,LShapeL", "x,1"), hard: Lines("Levels,Hard", "L,no"));

        var problems = LevelTableCheck.Check(tables);

        Assert.Equal(3, problems.Count);
        Assert.StartsWith("MissionMode2.csv line 2, column 2 (B): expected a board size", problems[0]);
        Assert.StartsWith("Infinite.csv line 2, column 1 (A): expected the row's deal-count key", problems[1]);
        Assert.StartsWith("HardLevel.csv line 2, column 2 (B): expected the hard-level flag of level index 0", problems[2]);
    }
}

public class ShippedLevelTableTests
{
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
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Registration_puts_the_four_tables_where_the_loader_finds_them()
    {
        var resources = new ResourceRegistry();
        LevelContent.Register(resources);

        Assert.Equal(LevelContent.Paths, resources.Paths);
        var mission = resources.Load<TextAsset>(LevelContent.MissionModePath);
        Assert.NotNull(mission);
        Assert.Equal("MissionMode.csv", mission.Name);
        Assert.StartsWith("Level,Gem01,", mission.Text);
        Assert.DoesNotContain('\r', string.Concat(LevelContent.Paths.Select(p => resources.Load<TextAsset>(p)!.Text)));
    }

    [Fact]
    public void Every_preset_names_a_shape_and_every_board_is_in_the_size_table()
    {
        foreach (var level in Shipped.DataList)
        {
            Assert.Contains((level.Width, level.Height), LevelTableCheck.SizeTable);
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
        var third = levels.Count / 3;
        Assert.True(scores.Where(p => p.i < third).Max(p => p.l.TargetScore) < scores.Where(p => p.i >= 2 * third).Min(p => p.l.TargetScore) * 2);
        Assert.True(scores.Where(p => p.i < third).Average(p => p.l.TargetScore) * 3 < scores.Where(p => p.i >= 2 * third).Average(p => p.l.TargetScore));

        Assert.Equal(levels.Count, Shipped.HardLevelContainer.Count);
        var hard = Enumerable.Range(0, levels.Count).Where(i => Shipped.HardLevelContainer[i] == 1).ToList();
        Assert.InRange(hard.Count, 3, levels.Count / 5);
        Assert.All(hard, i => Assert.True(i >= levels.Count / 4, $"hard level index {i}"));

        Assert.True(Shipped.InfiniteModeData.Probability.Count >= 4);
    }
}
