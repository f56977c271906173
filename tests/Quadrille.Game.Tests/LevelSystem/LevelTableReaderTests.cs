using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers.LevelSystem;
using static Quadrille.Game.Tests.LevelSystem.LevelTableFixtures;

namespace Quadrille.Game.Tests.LevelSystem;

public class MissionTableReaderTests
{
    /// <summary>
    /// The level-info table here has only its header, so blank mission lines must be passed over
    /// before the reader asks for the level-info line of the same number. Otherwise the last case
    /// would fail with a table that is too short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Level,Gem01")]
    [InlineData("Level,Gem01\n")]
    [InlineData("Level,Gem01\n\n   \n")]
    public void A_table_without_level_rows_gives_no_levels(string mission)
    {
        var container = ReadMission(mission, InfoHeader);
        Assert.Empty(container.DataList);
    }

    [Fact]
    public void A_row_gives_every_field_of_its_level()
    {
        var level = ReadOne(MissionRow(algo: "7", random: ["1", "2", "3", "4"]),
            InfoRow("5x6", "750", "2-3-LShapeL/4-1-UShapeB", ""));

        Assert.Equal((5, 6, 750, 7), (level.Width, level.Height, level.TargetScore, level.AlgoTest));
        Assert.Equal(0.7f, level.Percentage);
        Assert.Equal([1, 2, 3, 4], level.RandomProb);
        // Each weight is keyed by the header name over its own column. The six weights 1 to 6
        // split in the middle: 1 to 3 go to ProbabilityPercentage and 4 to 6 to ProbabilityNormal,
        // and the standard header repeats its three names so that both blocks have the same keys.
        Assert.Equal([("LShapeL", 1), ("UShapeB", 2), ("RectangleH", 3)], level.ProbabilityPercentage.Select(p => (p.Key, p.Value)));
        Assert.Equal([("LShapeL", 4), ("UShapeB", 5), ("RectangleH", 6)], level.ProbabilityNormal.Select(p => (p.Key, p.Value)));
        Assert.Equal([(2, 3, "LShapeL"), (4, 1, "UShapeB")], level.ShapeSpawnInfos.Select(s => (s.X, s.Y, s.SpawnTag)));
        Assert.Empty(level.CollectTargetSpawnInfos);
        Assert.Empty(level.CollectItemTargetDatas);
    }

    [Fact]
    public void A_blank_mission_line_takes_no_index_and_skips_the_level_info_line_of_its_number()
    {
        var mission = Lines(StandardHeader, MissionRow(algo: "1"), "", MissionRow(algo: "2"), "  \t", MissionRow(algo: "3"));
        // Lines 3 and 5 of the level-info table are never read, so even junk there does no harm.
        var info = Lines(InfoHeader, InfoRow(target: "100"), "junk,not a size", InfoRow(target: "200"), "junk", InfoRow(target: "300"));

        var levels = ReadMission(mission, info).DataList;

        Assert.Equal([(1, 100), (2, 200), (3, 300)], levels.Select(l => (l.AlgoTest, l.TargetScore)));
    }

    /// <summary>
    /// Only the mission table decides which lines are levels. A blank level-info line has a single
    /// empty cell, so the first thing missing is the board size, and the error points at column 2.
    /// </summary>
    [Fact]
    public void A_blank_level_info_line_under_a_level_row_is_an_error_not_a_skip()
    {
        var e = Assert.Throws<LevelTableException>(() =>
            ReadMission(Lines(StandardHeader, MissionRow()), Lines(InfoHeader, "")));
        Assert.Equal(("level-info table", 2, 2), (e.Table, e.Line, e.Column));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_level_with_target_0_or_less_reads_its_gem_cells_in_column_order(string target)
    {
        // The gems are handed over as 2, 15, 7 but must come out as 2, 7, 15, because the reader
        // goes through the columns from left to right. The pair "6-2" keeps its order and becomes
        // 6, then 2.
        var level = ReadOne(MissionRow(gems: Gems((2, "3-1"), (15, "2-5"), (7, "6-2"))), InfoRow(target: target));

        Assert.Equal(
            [new(CollectItemType.Gem02, 3, 1), new(CollectItemType.Gem07, 6, 2), new CollectItemTargetData(CollectItemType.Gem15, 2, 5)],
            level.CollectItemTargetDatas);
        Assert.True(level.IsGemLevel);
    }

    [Fact]
    public void A_score_level_never_reads_its_gem_cells()
    {
        // Pairs and even cells that are no pairs at all are left alone when the target is above 0.
        var level = ReadOne(MissionRow(gems: Gems((1, "3-1"), (2, "junk"))), InfoRow(target: "500"));
        // A gem cell without a hyphen is an error on a gem level, so reading "junk" would throw.
        // Getting here with an empty list shows that the target is looked at before the cells are.
        Assert.Empty(level.CollectItemTargetDatas);
    }

    [Fact]
    public void A_gem_goal_is_kept_when_its_amount_or_its_weight_is_above_0()
    {
        var level = ReadOne(MissionRow(gems: Gems((1, "0-0"), (2, "0-3"), (3, "4-0"))), InfoRow(target: "0"));

        // The pair "0-0" is dropped without an error, as it asks for nothing. One number above 0
        // is enough to keep a goal, so users of the list must cope with a 0 in either place.
        Assert.Equal([new(CollectItemType.Gem02, 0, 3), new CollectItemTargetData(CollectItemType.Gem03, 4, 0)],
            level.CollectItemTargetDatas);
    }

    /// <summary>
    /// The block size is the number of weight cells halved and rounded down. With 7 cells, columns
    /// 1 to 3 form the first block, 4 to 6 the second, and the seventh weight goes nowhere; with 1
    /// cell both blocks are empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(6, 3)]
    [InlineData(7, 3)]
    public void Weight_cells_split_into_two_equal_blocks_and_an_odd_last_cell_is_ignored(int weightCells, int perBlock)
    {
        // All names differ, so a block that took its names from the other block's columns would
        // show up. The header always has seven names, so shorter rows also show that the split
        // follows the row's cells and not the header's.
        string[] names = ["LShapeL", "LShapeR", "LShapeTL", "UShapeB", "UShapeL", "UShapeR", "RectangleH"];
        var header = MissionHeader(names);
        var weights = Enumerable.Range(1, weightCells).Select(v => v.ToString()).ToArray();

        var level = ReadOne(MissionRow(weights: weights), InfoRow(), header);

        // Guards the fixture: 21 fixed cells come before the weights, which therefore start at
        // column 22. The columns expected in the malformed cases rest on the same count.
        Assert.Equal(21 + weightCells, MissionRow(weights: weights).Split(',').Length);
        Assert.Equal(names.Take(perBlock).Zip(Enumerable.Range(1, perBlock)),
            level.ProbabilityPercentage.Select(p => (p.Key, p.Value)));
        Assert.Equal(names.Skip(perBlock).Take(perBlock).Zip(Enumerable.Range(perBlock + 1, perBlock)),
            level.ProbabilityNormal.Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// These spellings must all give the same two entries. Quotes are dropped wherever they stand,
    /// "loose" has no hyphen and is passed over, and "-7-Square" is passed over because nothing
    /// stands before its first hyphen. An entry of two filled parts, such as "2-2", is an error
    /// instead; see the malformed cases.
    /// </summary>
    [Theory]
    [InlineData("\"2-3-LShapeL/4-1-UShapeB\"")]
    [InlineData("2-3-\"LShapeL\"/\"4\"-1-UShapeB")]
    [InlineData("2-3-LShapeL/4-1-UShapeB/")]
    [InlineData("/2-3-LShapeL//4-1-UShapeB")]
    [InlineData("2-3-LShapeL/loose/4-1-UShapeB")]
    [InlineData("2-3-LShapeL/-7-Square/4-1-UShapeB")]
    public void Spawn_cells_read_without_quotes_and_skip_empty_or_one_part_entries(string cell)
    {
        var level = ReadOne(MissionRow(), InfoRow(shapes: cell));
        Assert.Equal([(2, 3, "LShapeL"), (4, 1, "UShapeB")], level.ShapeSpawnInfos.Select(s => (s.X, s.Y, s.SpawnTag)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("\"\"")]
    [InlineData("  ")]
    public void An_empty_spawn_cell_gives_no_entries(string cell)
    {
        // Target 0 makes this a gem level, and the same text goes into both position cells, so one
        // case covers both lists.
        var level = ReadOne(MissionRow(), InfoRow(target: "0", shapes: cell, gems: cell));
        Assert.Empty(level.ShapeSpawnInfos);
        Assert.Empty(level.CollectTargetSpawnInfos);
    }

    [Fact]
    public void Gem_positions_keep_their_tag_as_written()
    {
        var level = ReadOne(MissionRow(gems: Gems((3, "1-1"))), InfoRow(target: "0", gems: "1-2-Gem03/0-0- Gem03 "));
        // Tags are not trimmed, so " Gem03 " keeps its spaces and does not equal "Gem03" in an
        // ordinary string comparison.
        Assert.Equal([(1, 2, "Gem03"), (0, 0, " Gem03 ")], level.CollectTargetSpawnInfos.Select(s => (s.X, s.Y, s.SpawnTag)));
    }

    /// <summary>
    /// Spaces around either number are accepted, but the separator must be a lower-case x: "7X9" is
    /// one of the malformed cases.
    /// </summary>
    [Theory]
    [InlineData("7x9", 7, 9)]
    [InlineData("4x5", 4, 5)]
    [InlineData(" 6 x 7 ", 6, 7)]
    public void The_board_size_is_width_x_height(string size, int width, int height)
    {
        var level = ReadOne(MissionRow(), InfoRow(size: size));
        Assert.Equal((width, height), (level.Width, level.Height));
    }

    [Fact]
    public void Windows_line_ends_and_a_byte_order_mark_leave_nothing_on_the_last_cell()
    {
        // A Windows checkout: every line ends in a carriage return and an editor put a mark before the header.
        var mission = "\uFEFF" + Lines(StandardHeader + "\r", MissionRow() + "\r");
        var info = "\uFEFF" + Lines(InfoHeader + "\r", InfoRow(target: "0", gems: "1-1-Gem01") + "\r");

        var level = Assert.Single(ReadMission(mission, info).DataList);

        // RectangleH ends the header line and its weight ends the row, so a carriage return left
        // behind would spoil the key or the number. The gem tag below ends its own line and is
        // never trimmed, so it would show one too.
        Assert.Equal(6, level.ProbabilityNormal["RectangleH"]);
        Assert.Equal("Gem01", level.CollectTargetSpawnInfos[0].SpawnTag);
    }

    [Fact]
    public void Levels_read_before_a_malformed_row_stay_and_later_rows_are_not_read()
    {
        var container = new LevelDataContainer();
        var reader = new LevelTableReader(container);
        var mission = Lines(StandardHeader, MissionRow(algo: "1"), MissionRow(algo: "oops"), MissionRow(algo: "3"));
        var info = Lines(InfoHeader, InfoRow(), InfoRow(), InfoRow());

        Assert.Throws<LevelTableException>(() => reader.ParseCsvData(mission, info));

        Assert.Equal(1, Assert.Single(container.DataList).AlgoTest);
    }

    /// <summary>
    /// ParseCsvData does not clear DataList, whereas ParseHardLevelCSVData replaces the flags it
    /// finds. Reading the same tables twice into one container therefore gives every level twice.
    /// </summary>
    [Fact]
    public void Each_reading_appends_to_the_level_list()
    {
        var container = new LevelDataContainer();
        var reader = new LevelTableReader(container);
        reader.ParseCsvData(Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow()));
        reader.ParseCsvData(Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow()));
        Assert.Equal(2, container.DataList.Count);
    }
}

/// <summary>
/// An endless row becomes one entry of Probability: its first cell is the whole-number key and the
/// others are weights under the header's names. The hard table becomes one flat list, in which the
/// lines no longer matter.
/// </summary>
public class EndlessAndHardLevelReaderTests
{
    [Fact]
    public void Endless_rows_keep_file_order_and_take_their_names_from_the_header()
    {
        var container = new LevelDataContainer();
        new LevelTableReader(container).ParseInfiniteCSVData(
            Lines("Deals,LShapeL,UShapeB", "10,1,2", "", "5,3,4", "  ", "20,5,6", ""));

        var data = container.InfiniteModeData;
        // The keys come back as 10, 5, 20, in the order of the rows and not sorted, and the blank
        // lines between them leave no entry.
        Assert.Equal([10, 5, 20], data.Probability.Keys);
        Assert.Equal([("LShapeL", 3), ("UShapeB", 4)], data.Probability[5].Select(p => (p.Key, p.Value)));
        // The table has no cell for a board size, so 6 by 6 does not come from the text.
        Assert.Equal((6, 6), (data.Width, data.Height));
    }

    /// <summary>
    /// The name without a cell is left out of the weights instead of getting 0, so a lookup of
    /// UShapeB in this row finds no key. A row longer than the header is an error.
    /// </summary>
    [Fact]
    public void An_endless_row_shorter_than_the_header_weighs_only_its_own_cells()
    {
        var container = new LevelDataContainer();
        new LevelTableReader(container).ParseInfiniteCSVData(Lines("Deals,LShapeL,UShapeB", "0,7"));
        Assert.Equal(["LShapeL"], container.InfiniteModeData.Probability[0].Keys);
    }

    /// <summary>
    /// The first cell of a line is a label and is dropped, so a line with a label alone adds
    /// nothing. A flag belongs to the level at its position across all lines: in the second table
    /// the flag of L3 has index 2, blank line or not.
    /// </summary>
    [Theory]
    [InlineData("Levels,Hard\nAll,0,0,1,0")]
    [InlineData("Levels,Hard\nL1,0\nL2,0\n\nL3,1\nL4,0\n")]
    [InlineData("Levels,Hard\nFirst two,0,0\nNext,1\r\n Last , 0 \r\n")]
    [InlineData("Levels,Hard\nLabel only\nAll,0,0,1,0")]
    public void Hard_flags_are_flattened_in_order_whatever_the_lines(string table)
    {
        var container = new LevelDataContainer();
        // The 9 must be gone afterwards, which shows that a reading replaces the old flags.
        container.HardLevelContainer.Add(9);
        new LevelTableReader(container).ParseHardLevelCSVData(table);
        Assert.Equal([0, 0, 1, 0], container.HardLevelContainer);
    }

    [Fact]
    public void The_container_starts_with_the_26_shape_names_and_empty_lists()
    {
        var container = new LevelDataContainer();
        Assert.Equal(26, container.Tags.Count);
        Assert.Equal("QShapeR2x1", container.Tags[18]);
        Assert.Empty(container.DataList);
        Assert.Empty(container.HardLevelContainer);
        Assert.Empty(container.BlastAlgoTest);
        Assert.Empty(container.InfiniteModeData.Probability);
    }
}

public class MalformedLevelTableTests
{
    /// <summary>
    /// Chooses the parser a case runs through. Only Mission uses the second text; the other cases
    /// pass an empty one.
    /// </summary>
    public enum Table { Mission, Infinite, Hard }

    /// <summary>
    /// A column of 0 means that the whole line is missing. Where a line is too short, the column is
    /// the first absent one: 4 cells give column 5, and 20 give 21. A duplicate name is reported at
    /// the header, where its second use stands, and not at the row being read. In the hard table
    /// "L,0,1" holds level indexes 0 and 1, so "yes" in "M,0,yes" is the flag of index 3.
    /// </summary>
    public static TheoryData<string, Table, string, string, string, int, int, string> Cases => new()
    {
        // name, which reader, first table, second table, table named, line, column, words in the message
        { "not an integer", Table.Mission, Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(target: "lots")),
            "level-info table", 2, 3, "the target score, a whole number; found \"lots\"" },
        { "upper-case X", Table.Mission, Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(size: "7X9")),
            "level-info table", 2, 2, "lower-case x" },
        { "level-info line of four cells", Table.Mission, Lines(StandardHeader, MissionRow()), Lines(InfoHeader, "Level,6x6,100,"),
            "level-info table", 2, 5, "the line has only 4 cells" },
        { "mission line of 20 cells", Table.Mission, Lines(StandardHeader, string.Join(",", MissionRow().Split(',').Take(20))),
            Lines(InfoHeader, InfoRow()), "mission table", 2, 21, "the weight of 3 untested shapes" },
        { "gem cell without a hyphen", Table.Mission, Lines(StandardHeader, MissionRow(gems: Gems((4, "3")))),
            Lines(InfoHeader, InfoRow(target: "0")), "mission table", 2, 5, "Gem04 goal as two whole numbers joined by a hyphen" },
        { "spawn entry of two parts", Table.Mission, Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(shapes: "1-1-LShapeL/2-2")),
            "level-info table", 2, 4, "the entry \"2-2\" has no tag" },
        { "spawn entry without numbers", Table.Mission, Lines(StandardHeader, MissionRow()), Lines(InfoHeader, InfoRow(shapes: "a-b-LShapeL")),
            "level-info table", 2, 4, "whole-number X and Y" },
        { "level-info table too short", Table.Mission, Lines(StandardHeader, MissionRow(), MissionRow()), Lines(InfoHeader, InfoRow()),
            "level-info table", 3, 0, "only 2 lines" },
        { "mission row longer than its header", Table.Mission, Lines(MissionHeader("LShapeL", "UShapeB"), MissionRow(weights: ["1", "2", "3", "4"])),
            Lines(InfoHeader, InfoRow()), "mission table", 2, 24, "no shape name in the header" },
        { "weight not an integer", Table.Mission, Lines(StandardHeader, MissionRow(weights: ["1", "2", "3", "4", "five", "6"])),
            Lines(InfoHeader, InfoRow()), "mission table", 2, 26, "the weight of UShapeB" },
        { "duplicate name in a weight block", Table.Mission, Lines(MissionHeader("LShapeL", "LShapeL", "UShapeB", "UShapeB"), MissionRow(weights: ["1", "2", "3", "4"])),
            Lines(InfoHeader, InfoRow()), "mission table", 1, 23, "already a key of this block" },
        { "endless row longer than its header", Table.Infinite, Lines("Deals,LShapeL", "5,1,2"), "",
            "endless table", 2, 3, "no more cells than the header line has (2)" },
        { "endless key not an integer", Table.Infinite, Lines("Deals,LShapeL", "five,1"), "",
            "endless table", 2, 1, "deal-count key" },
        { "endless duplicate key", Table.Infinite, Lines("Deals,LShapeL", "5,1", "5,2"), "",
            "endless table", 3, 1, "5 is already a key" },
        { "endless duplicate header name", Table.Infinite, Lines("Deals,LShapeL,LShapeL", "5,1,2"), "",
            "endless table", 1, 3, "already a key" },
        { "hard flag not an integer", Table.Hard, Lines("Levels,Hard", "L,0,1", "M,0,yes"), "",
            "hard-level table", 3, 3, "flag of level index 3" },
        { "hard line ending in a comma", Table.Hard, Lines("Levels,Hard", "L,0,1,"), "",
            "hard-level table", 2, 4, "found \"\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_table_stops_with_its_place_and_what_was_expected(string name, Table table, string first, string second,
        string tableName, int line, int column, string words)
    {
        var reader = new LevelTableReader(new LevelDataContainer());
        // The parsing is wrapped in a delegate so that it runs inside Assert.Throws and not while
        // the case is being chosen.
        Action read = table switch
        {
            Table.Mission => () => reader.ParseCsvData(first, second),
            Table.Infinite => () => reader.ParseInfiniteCSVData(first),
            _ => () => reader.ParseHardLevelCSVData(first),
        };

        var e = Assert.Throws<LevelTableException>(read);

        // The tuples are compared by hand so that a failure prints the case name and the whole
        // message.
        Assert.True((tableName, line, column) == (e.Table, e.Line, e.Column), $"{name}: {e.Message}");
        Assert.Contains(words, e.Message);
        Assert.StartsWith(column > 0 ? $"{tableName} line {line}, column {column} (" : $"{tableName} line {line}:", e.Message);
    }

    [Fact]
    public void A_failed_endless_or_hard_table_leaves_the_earlier_values()
    {
        var container = new LevelDataContainer();
        var reader = new LevelTableReader(container);
        reader.ParseInfiniteCSVData(Lines("Deals,LShapeL", "5,1"));
        reader.ParseHardLevelCSVData(Lines("Levels,Hard", "L,1"));

        Assert.ThrowsAny<LevelTableException>(() => reader.ParseInfiniteCSVData(Lines("Deals,LShapeL", "5,1", "x,1")));
        // The 0 before the bad cell is valid, so finding only the earlier 1 below shows that flags
        // are not written to the container as they are read.
        Assert.ThrowsAny<LevelTableException>(() => reader.ParseHardLevelCSVData(Lines("Levels,Hard", "L,0,x")));

        Assert.Equal([5], container.InfiniteModeData.Probability.Keys);
        Assert.Equal([1], container.HardLevelContainer);
    }

    /// <summary>
    /// The letters have no digit for zero, so Z at 26 is followed by AA. Column 73 is 2 times 26
    /// plus 21, which gives B and U.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(26, "Z")]
    [InlineData(27, "AA")]
    [InlineData(73, "BU")]
    public void Columns_are_named_as_a_spreadsheet_names_them(int column, string letters)
        => Assert.Equal(letters, LevelTableException.ColumnLetter(column));

    /// <summary>
    /// A carriage return in the cell would be unseen in a log, so the message spells it as a
    /// backslash and an r.
    /// </summary>
    [Fact]
    public void Messages_show_invisible_characters()
    {
        var e = new LevelTableException("MissionMode.csv", 4, 2, "6X6\r", "a size");
        Assert.Equal("MissionMode.csv line 4, column 2 (B): expected a size; found \"6X6\\r\"", e.Message);
    }
}
