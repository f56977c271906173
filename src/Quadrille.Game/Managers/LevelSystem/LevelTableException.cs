namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// A level table that cannot be read. Names the place the way an editor shows it (lines and columns from 1,
/// with the spreadsheet column letter) so the table can be fixed without counting commas.
/// </summary>
public sealed class LevelTableException : Exception
{
    public LevelTableException(string table, int line, int column, string? cell, string expected)
        : base(Describe(table, line, column, cell, expected))
    {
        Table = table;
        Line = line;
        Column = column;
        Cell = cell;
        Expected = expected;
    }

    /// <summary>The table's name, as its resource is called.</summary>
    public string Table { get; }

    /// <summary>Line number from 1 (the header is line 1); 0 when the problem is the whole table.</summary>
    public int Line { get; }

    /// <summary>Column number from 1; 0 when the problem is the whole line.</summary>
    public int Column { get; }

    /// <summary>The cell's text, or none when the cell is missing.</summary>
    public string? Cell { get; }

    public string Expected { get; }

    /// <summary>"A", "B", ... "Z", "AA" for a column number from 1.</summary>
    public static string ColumnLetter(int column)
    {
        var letters = "";
        while (column > 0)
        {
            column--;
            letters = (char)('A' + column % 26) + letters;
            column /= 26;
        }
        return letters;
    }

    /// <summary>"table line 3, column 2 (B)", "table line 3" for a whole line, "table" for the whole table.</summary>
    public static string Place(string table, int line, int column)
        => line <= 0 ? table
            : column > 0 ? $"{table} line {line}, column {column} ({ColumnLetter(column)})"
            : $"{table} line {line}";

    public static string Describe(string table, int line, int column, string? cell, string expected)
    {
        var place = Place(table, line, column);
        var found = cell is not null ? $"found \"{Visible(cell)}\""
            : column > 0 ? "the cell is missing"
            : line > 0 ? "the line is missing"
            : "it is missing";
        return $"{place}: expected {expected}; {found}";
    }

    // Carriage returns and tabs would vanish in a console line; show them.
    private static string Visible(string text) => text.Replace("\r", "\\r").Replace("\t", "\\t").Replace("\n", "\\n");
}
