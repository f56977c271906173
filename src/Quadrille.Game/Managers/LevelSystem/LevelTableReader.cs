using System.Globalization;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Reads the four level tables into a <see cref="LevelDataContainer"/>. The formats come from a spreadsheet
/// export: lines end at a line feed only, cells end at every comma, line 1 is a header. A table that does not
/// fit its format stops the reading with a <see cref="LevelTableException"/> naming the place.
/// </summary>
public sealed class LevelTableReader
{
    public const int GemCellCount = 15;
    public const int FirstGemCell = 1;
    public const int AlgoTestCell = 16;
    public const int FirstRandomProbCell = 17;
    public const int RandomProbCount = 4;
    public const int FirstWeightCell = 21;

    public const int SizeCell = 1;
    public const int TargetScoreCell = 2;
    public const int PresetShapesCell = 3;
    public const int GemPositionsCell = 4;

    private readonly LevelDataContainer _container;

    public LevelTableReader(LevelDataContainer container) => _container = container;

    public string MissionTableName { get; init; } = "mission table";
    public string LevelInfoTableName { get; init; } = "level-info table";
    public string InfiniteTableName { get; init; } = "endless table";
    public string HardLevelTableName { get; init; } = "hard-level table";

    /// <summary>Appends one level per mission row, taking the level-info line with the same line number.</summary>
    public void ParseCsvData(string csvData, string levelInfoCsv)
    {
        var lines = SplitLines(csvData);
        if (lines.Length < 2) return;
        var infoLines = SplitLines(levelInfoCsv);
        var header = SplitCells(lines[0]);

        for (var i = 1; i < lines.Length; i++)
        {
            // A blank mission line takes its level-info line with it: the two tables stay aligned by number.
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            if (i >= infoLines.Length)
                throw new LevelTableException(LevelInfoTableName, i + 1, 0, null,
                    $"the level-info line of mission line {i + 1} (the two tables are aligned line by line, " +
                    $"and this one has only {infoLines.Length} lines)");

            var info = SplitCells(infoLines[i]);
            var (width, height) = ReadSize(info, i);
            var targetScore = ReadInt(LevelInfoTableName, info, TargetScoreCell, i, "the target score, a whole number");
            var presets = ReadSpawnList(info, PresetShapesCell, i);
            var gemPositions = ReadSpawnList(info, GemPositionsCell, i);

            var cells = SplitCells(lines[i]);
            var goals = new List<CollectItemTargetData>();
            if (targetScore <= 0)
            {
                for (var c = FirstGemCell; c < FirstGemCell + GemCellCount; c++)
                {
                    var (amount, weight) = ReadGemCell(cells, c, i);
                    if (amount > 0 || weight > 0)
                        goals.Add(new CollectItemTargetData((CollectItemType)(c - FirstGemCell), amount, weight));
                }
            }

            var algoTest = ReadInt(MissionTableName, cells, AlgoTestCell, i, "the assist setting (AlgoTest), a whole number");
            var randomProb = new List<int>(RandomProbCount);
            for (var c = FirstRandomProbCell; c < FirstRandomProbCell + RandomProbCount; c++)
                randomProb.Add(ReadInt(MissionTableName, cells, c, i,
                    $"the weight of {c - FirstRandomProbCell} untested shapes, a whole number"));

            // Two equal blocks of weights follow, percentage block first; an odd last cell is ignored.
            var n = cells.Length - FirstWeightCell;
            var half = n < 2 ? 0 : n / 2;
            var percentage = ReadWeightBlock(cells, header, FirstWeightCell, half, i);
            var normal = ReadWeightBlock(cells, header, FirstWeightCell + half, half, i);

            _container.DataList.Add(new LevelData(width, height, targetScore, randomProb, normal, percentage,
                presets, gemPositions, goals, algoTest));
        }
    }

    /// <summary>Reads the endless table: a row per deal-count threshold, kept in file order.</summary>
    public void ParseInfiniteCSVData(string csvData)
    {
        var lines = SplitLines(csvData);
        var header = SplitCells(lines[0]);
        var rows = new OrderedDictionary<int, OrderedDictionary<string, int>>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var cells = SplitCells(lines[i]);
            var weights = new OrderedDictionary<string, int>(StringComparer.Ordinal);
            for (var j = 1; j < cells.Length; j++)
                AddWeight(InfiniteTableName, weights, header, cells, j, i);
            var key = ReadInt(InfiniteTableName, cells, 0, i, "the row's deal-count key, a whole number");
            if (!rows.TryAdd(key, weights))
                throw new LevelTableException(InfiniteTableName, i + 1, 1, cells[0],
                    $"a deal-count key used by no earlier row ({key} is already a key)");
        }
        _container.InfiniteModeData = new InfiniteModeData(rows);
    }

    /// <summary>Reads the hard-level flags; every cell after a line's label is the flag of the next level index.</summary>
    public void ParseHardLevelCSVData(string csvData)
    {
        var lines = SplitLines(csvData);
        var flags = new List<int>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var cells = SplitCells(lines[i]);
            for (var j = 1; j < cells.Length; j++)
                flags.Add(ReadInt(HardLevelTableName, cells, j, i, $"the hard-level flag of level index {flags.Count}, a whole number"));
        }
        _container.HardLevelContainer = flags;
    }

    public static string[] SplitLines(string text) => text.Split('\n');

    public static string[] SplitCells(string line) => line.Split(',');

    /// <summary>The integer parse the tables are written for: surrounding white space and a sign allowed.</summary>
    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private (int Width, int Height) ReadSize(string[] info, int line)
    {
        var cell = Cell(LevelInfoTableName, info, SizeCell, line, "the board size");
        // Only a lower-case x separates: 7X9 is not a size.
        var parts = cell.Split('x');
        const string expected = "a board size: width and height in nodes joined by a lower-case x, as in 6x8";
        if (parts.Length < 2 || !TryParseInt(parts[0], out var width) || !TryParseInt(parts[1], out var height))
            throw new LevelTableException(LevelInfoTableName, line + 1, SizeCell + 1, cell, expected);
        return (width, height);
    }

    private (int Amount, int Weight) ReadGemCell(string[] cells, int column, int line)
    {
        var gem = $"Gem{column - FirstGemCell + 1:00}";
        var cell = Cell(MissionTableName, cells, column, line, $"the {gem} goal, amount-weight");
        var parts = cell.Split("-");
        if (parts.Length < 2 || !TryParseInt(parts[0], out var amount) || !TryParseInt(parts[1], out var weight))
            throw new LevelTableException(MissionTableName, line + 1, column + 1, cell,
                $"the {gem} goal as two whole numbers joined by a hyphen, amount-weight, as in 4-1 (read because the target score is 0 or less)");
        return (amount, weight);
    }

    private List<SpawnInfo> ReadSpawnList(string[] info, int column, int line)
    {
        var what = column == PresetShapesCell ? "preset shapes" : "gem positions";
        var cell = Cell(LevelInfoTableName, info, column, line, $"the {what} (may be empty)");
        var list = new List<SpawnInfo>();
        foreach (var entry in cell.Split('/'))
        {
            // Spreadsheet exports wrap cells in quotes; they mean nothing here.
            var parts = entry.Split('-');
            for (var p = 0; p < parts.Length; p++) parts[p] = parts[p].Replace("\"", "");
            if (string.IsNullOrWhiteSpace(parts[0]) || parts.Length == 1) continue;
            if (parts.Length == 2)
                throw new LevelTableException(LevelInfoTableName, line + 1, column + 1, cell,
                    $"{what} as X-Y-Tag entries joined by /; the entry \"{entry}\" has no tag");
            if (!TryParseInt(parts[0], out var x) || !TryParseInt(parts[1], out var y))
                throw new LevelTableException(LevelInfoTableName, line + 1, column + 1, cell,
                    $"{what} as X-Y-Tag entries with whole-number X and Y; the entry \"{entry}\" does not have them");
            list.Add(new SpawnInfo(x, y, parts[2]));
        }
        return list;
    }

    private OrderedDictionary<string, int> ReadWeightBlock(string[] cells, string[] header, int start, int count, int line)
    {
        var weights = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        for (var c = start; c < start + count; c++) AddWeight(MissionTableName, weights, header, cells, c, line);
        return weights;
    }

    private static void AddWeight(string table, OrderedDictionary<string, int> weights, string[] header, string[] cells,
        int column, int line)
    {
        if (column >= header.Length)
            throw new LevelTableException(table, line + 1, column + 1, cells[column],
                $"no more cells than the header line has ({header.Length}); this column has no shape name in the header");
        var name = header[column];
        var value = ReadInt(table, cells, column, line, $"the weight of {name}, a whole number");
        if (!weights.TryAdd(name, value))
            throw new LevelTableException(table, 1, column + 1, name,
                "a shape name that comes once per weight block; it is already a key of this block");
    }

    private static string Cell(string table, string[] cells, int column, int line, string expected)
    {
        if (column < cells.Length) return cells[column];
        throw new LevelTableException(table, line + 1, column + 1, null, $"{expected} (the line has only {cells.Length} cells)");
    }

    private static int ReadInt(string table, string[] cells, int column, int line, string expected)
    {
        var cell = Cell(table, cells, column, line, expected);
        if (TryParseInt(cell, out var value)) return value;
        throw new LevelTableException(table, line + 1, column + 1, cell, expected);
    }
}
