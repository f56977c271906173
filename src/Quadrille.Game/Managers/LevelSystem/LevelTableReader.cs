using System.Globalization;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Reads the four level tables into a <see cref="LevelDataContainer"/>; start-up and --check-levels both read
/// through it. The formats come from a spreadsheet export: cells end at every comma, line 1 is a header; Windows
/// line ends and a byte-order mark read as a plain file does. A table that does not fit its format stops the
/// reading with a <see cref="LevelTableException"/> naming the place. Whatever the reader goes past without using
/// it (a blank line between rows, a spawn entry with no coordinates, a row shorter than its header, the gem cells
/// of a score level) is kept in <see cref="Warnings"/>, one line each with table, line and column.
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

    private const char ByteOrderMark = '\uFEFF';

    private readonly LevelDataContainer _container;
    private readonly List<string> _warnings = [];

    public LevelTableReader(LevelDataContainer container) => _container = container;

    public string MissionTableName { get; init; } = "mission table";
    public string LevelInfoTableName { get; init; } = "level-info table";
    public string InfiniteTableName { get; init; } = "endless table";
    public string HardLevelTableName { get; init; } = "hard-level table";

    /// <summary>What the readings so far went past or had to guess; the game plays on with what was read.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Appends one level per mission row, taking the level-info line with the same line number.</summary>
    public void ParseCsvData(string csvData, string levelInfoCsv)
    {
        var lines = SplitLines(csvData);
        if (lines.Length < 2) return;
        var infoLines = SplitLines(levelInfoCsv);
        var header = SplitCells(lines[0]);
        var lastRow = LastRow(lines);
        var levelsRead = 0;

        for (var i = 1; i < lines.Length; i++)
        {
            // A blank mission line takes its level-info line with it: the two tables stay aligned by number.
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                if (i < lastRow) WarnBlankMissionLine(i, infoLines);
                continue;
            }
            if (i >= infoLines.Length)
                throw new LevelTableException(LevelInfoTableName, i + 1, 0, null,
                    $"the level-info line of mission line {i + 1} (the two tables are aligned line by line, " +
                    $"and this one has only {infoLines.Length} lines)");

            var level = $"level {++levelsRead}";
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
            else
            {
                WarnUnreadGemCells(cells, i, level, targetScore);
            }

            var algoTest = ReadInt(MissionTableName, cells, AlgoTestCell, i, "the assist setting (AlgoTest), a whole number");
            var randomProb = new List<int>(RandomProbCount);
            for (var c = FirstRandomProbCell; c < FirstRandomProbCell + RandomProbCount; c++)
                randomProb.Add(ReadInt(MissionTableName, cells, c, i,
                    $"the weight of {c - FirstRandomProbCell} untested shapes, a whole number"));

            if (cells.Length > header.Length)
                throw new LevelTableException(MissionTableName, i + 1, header.Length + 1, cells[header.Length],
                    $"no more cells than the header line has ({header.Length}); this column has no shape name in the header");
            if (cells.Length < header.Length)
                Warn(MissionTableName, i + 1, 0,
                    $"{level} has {cells.Length} cells where the header line has {header.Length}, so the last " +
                    $"{header.Length - cells.Length} shape weights have no cell and the two weight blocks are split from what is there");

            // Two equal blocks of weights follow, percentage block first; an odd last cell is ignored.
            var n = cells.Length - FirstWeightCell;
            var half = n < 2 ? 0 : n / 2;
            if (n % 2 == 1)
                Warn(MissionTableName, i + 1, cells.Length,
                    $"{level} has an odd number of weight cells ({n}); they split into two equal blocks, so this last cell " +
                    $"(\"{Visible(cells[^1])}\") is not read");
            var percentage = ReadWeightBlock(cells, header, FirstWeightCell, half, i);
            var normal = ReadWeightBlock(cells, header, FirstWeightCell + half, half, i);

            _container.DataList.Add(new LevelData(width, height, targetScore, randomProb, normal, percentage,
                presets, gemPositions, goals, algoTest));
        }

        for (var i = Math.Max(lastRow + 1, 1); i < infoLines.Length; i++)
            if (!string.IsNullOrWhiteSpace(infoLines[i]))
                Warn(LevelInfoTableName, i + 1, 0, $"this line has no level row on line {i + 1} of {MissionTableName}, so it is not read");
    }

    /// <summary>Reads the endless table: a row per deal-count threshold, kept in file order.</summary>
    public void ParseInfiniteCSVData(string csvData)
    {
        var lines = SplitLines(csvData);
        var header = SplitCells(lines[0]);
        var lastRow = LastRow(lines);
        var rows = new OrderedDictionary<int, OrderedDictionary<string, int>>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                if (i < lastRow) WarnBlankLine(InfiniteTableName, i);
                continue;
            }
            var cells = SplitCells(lines[i]);
            var weights = new OrderedDictionary<string, int>(StringComparer.Ordinal);
            for (var j = 1; j < cells.Length; j++)
                AddWeight(InfiniteTableName, weights, header, cells, j, i);
            var key = ReadInt(InfiniteTableName, cells, 0, i, "the row's deal-count key, a whole number");
            if (!rows.TryAdd(key, weights))
                throw new LevelTableException(InfiniteTableName, i + 1, 1, cells[0],
                    $"a deal-count key used by no earlier row ({key} is already a key)");
            if (cells.Length < header.Length)
            {
                var missing = header.Length - cells.Length == 1
                    ? $"{Visible(header[^1])} gets"
                    : $"the last {header.Length - cells.Length} shapes ({Visible(header[cells.Length])} to {Visible(header[^1])}) get";
                Warn(InfiniteTableName, i + 1, 0,
                    $"the row has {cells.Length} cells where the header line has {header.Length}, so {missing} no weight in it");
            }
        }
        _container.InfiniteModeData = new InfiniteModeData(rows);
    }

    /// <summary>Reads the hard-level flags; every cell after a line's label is the flag of the next level index.</summary>
    public void ParseHardLevelCSVData(string csvData)
    {
        var lines = SplitLines(csvData);
        var lastRow = LastRow(lines);
        var flags = new List<int>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                if (i < lastRow) WarnBlankLine(HardLevelTableName, i);
                continue;
            }
            var cells = SplitCells(lines[i]);
            for (var j = 1; j < cells.Length; j++)
                flags.Add(ReadInt(HardLevelTableName, cells, j, i, $"the hard-level flag of level index {flags.Count}, a whole number"));
        }
        _container.HardLevelContainer = flags;
    }

    /// <summary>Lines at line feeds, without a Windows carriage return at their end or a byte-order mark before the first.</summary>
    public static string[] SplitLines(string text)
    {
        if (text.Length > 0 && text[0] == ByteOrderMark) text = text[1..];
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    public static string[] SplitCells(string line) => line.Split(',');

    /// <summary>The integer parse the tables are written for: surrounding white space and a sign allowed.</summary>
    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Carriage returns, tabs and line feeds would vanish in a console line; shows them.</summary>
    public static string Visible(string text) => text.Replace("\r", "\\r").Replace("\t", "\\t").Replace("\n", "\\n");

    // Blank lines after the last row are the file's end; before it, a blank line may be a row that was emptied.
    private static int LastRow(string[] lines)
    {
        for (var i = lines.Length - 1; i > 0; i--)
            if (!string.IsNullOrWhiteSpace(lines[i])) return i;
        return 0;
    }

    private void Warn(string table, int line, int column, string what)
        => _warnings.Add($"{LevelTableException.Place(table, line, column)}: {what}");

    private void WarnBlankLine(string table, int line)
        => Warn(table, line + 1, 0, "a blank line between rows is skipped (if a row was emptied here, it is lost)");

    private void WarnBlankMissionLine(int line, string[] infoLines)
    {
        var info = line < infoLines.Length && !string.IsNullOrWhiteSpace(infoLines[line])
            ? $", and line {line + 1} of {LevelInfoTableName} (\"{Visible(infoLines[line])}\") is skipped with it"
            : "";
        Warn(MissionTableName, line + 1, 0,
            $"a blank line between levels gives no level, so every level after it moves up a number{info}");
    }

    private void WarnUnreadGemCells(string[] cells, int line, string level, int targetScore)
    {
        for (var c = FirstGemCell; c < FirstGemCell + GemCellCount && c < cells.Length; c++)
        {
            var parts = cells[c].Split("-");
            if (parts.Length == 2 && TryParseInt(parts[0], out var amount) && TryParseInt(parts[1], out var weight)
                && amount == 0 && weight == 0) continue;
            Warn(MissionTableName, line + 1, c + 1,
                $"{level} is a score level (target {targetScore}), so its gem goal \"{Visible(cells[c])}\" is never read; expected 0-0");
        }
    }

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
        if (parts.Length > 2)
            Warn(MissionTableName, line + 1, column + 1,
                $"the {gem} goal \"{Visible(cell)}\" is read as {amount}-{weight}; the rest is not read");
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
            if (string.IsNullOrWhiteSpace(parts[0]) || parts.Length == 1)
            {
                // An empty entry (a doubled or trailing slash) loses nothing; one with text loses that text.
                if (!string.IsNullOrWhiteSpace(string.Concat(parts)))
                    Warn(LevelInfoTableName, line + 1, column + 1,
                        $"the {what} entry \"{Visible(entry)}\" has no X-Y before a tag, so it is skipped; expected X-Y-Tag");
                continue;
            }
            if (parts.Length == 2)
                throw new LevelTableException(LevelInfoTableName, line + 1, column + 1, cell,
                    $"{what} as X-Y-Tag entries joined by /; the entry \"{entry}\" has no tag");
            if (!TryParseInt(parts[0], out var x) || !TryParseInt(parts[1], out var y))
                throw new LevelTableException(LevelInfoTableName, line + 1, column + 1, cell,
                    $"{what} as X-Y-Tag entries with whole-number X and Y; the entry \"{entry}\" does not have them");
            if (parts.Length > 3)
                Warn(LevelInfoTableName, line + 1, column + 1,
                    $"the {what} entry \"{Visible(entry)}\" is read as {x}-{y}-{parts[2]}; the rest is not read");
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
