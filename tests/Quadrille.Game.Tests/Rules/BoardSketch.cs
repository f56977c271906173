using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.Tests.Rules;

/// <summary>
/// A board drawn as text. Nodes are dots on the even columns and lines; a "-" between two dots is a horizontal
/// edge, a "|" a vertical one, and a "#" in a cell its box:
/// <code>
/// .-. .
/// |#|
/// .-. .
/// </code>
/// Every edge drawn gets a piece of its own held at both ends, as a placed stick is. Reading a board back marks an
/// edge held at one end only with "?", so a rule that takes half an edge shows.
/// </summary>
public static class BoardSketch
{
    /// <summary>A board with no scene behind it: loose pieces and boxes that are only markers.</summary>
    public static Grid Plain(string picture)
    {
        var rows = Lines(picture);
        var grid = Support.Boards.Plain((rows[0].Length + 1) / 2, (rows.Count + 1) / 2);
        Draw(grid, picture, () => new Piece(), node => node.InBox = new InBox());
        return grid;
    }

    /// <summary>Draws the picture onto a board of its size with the pieces and boxes given.</summary>
    public static void Draw(Grid grid, string picture, Func<Piece> newPiece, Action<Node> openBox)
    {
        var rows = Lines(picture);
        if (rows.Count != 2 * grid.height - 1 || rows[0].Length != 2 * grid.width - 1)
            throw new ArgumentException($"The picture is not of a {grid.width} × {grid.height} board.");
        for (var line = 0; line < rows.Count; line++)
            for (var column = 0; column < rows[line].Length; column++)
            {
                var c = rows[line][column];
                int x = column / 2, y = line / 2;
                switch ((line % 2, column % 2, c))
                {
                    case (_, _, ' '):
                    case (0, 0, '.'):
                        break;
                    case (0, 1, '-'):
                        Edge(grid, x, y, Directions.Right, x + 1, y, Directions.Left, newPiece());
                        break;
                    case (1, 0, '|'):
                        Edge(grid, x, y, Directions.Down, x, y + 1, Directions.Up, newPiece());
                        break;
                    case (1, 1, '#'):
                        openBox(grid.GetNodeWithoutCoord(x, y)!);
                        break;
                    default:
                        throw new ArgumentException($"'{c}' cannot stand at line {line + 1}, column {column + 1} of the picture.");
                }
            }
    }

    /// <summary>The board as a picture, trailing blanks trimmed.</summary>
    public static string Of(Grid grid)
    {
        var lines = new List<string>();
        for (var y = 0; y < grid.height; y++)
        {
            var nodes = new System.Text.StringBuilder();
            var cells = new System.Text.StringBuilder();
            for (var x = 0; x < grid.width; x++)
            {
                nodes.Append('.');
                cells.Append(Mark(grid, x, y, Directions.Down, x, y + 1, Directions.Up, '|'));
                if (x == grid.width - 1) break;
                nodes.Append(Mark(grid, x, y, Directions.Right, x + 1, y, Directions.Left, '-'));
                cells.Append(grid.GetNodeWithoutCoord(x, y)!.InBox is null ? ' ' : '#');
            }
            lines.Add(nodes.ToString().TrimEnd());
            if (y < grid.height - 1) lines.Add(cells.ToString().TrimEnd());
        }
        return string.Join('\n', lines);
    }

    /// <summary>A picture as <see cref="Of"/> writes it, so that one typed in a test compares equal.</summary>
    public static string Normalize(string picture) => string.Join('\n', Lines(picture).Select(l => l.TrimEnd()));

    private static List<string> Lines(string picture) => picture.Replace("\r", "").Split('\n').ToList();

    private static void Edge(Grid grid, int x, int y, Directions here, int ox, int oy, Directions there, Piece piece)
    {
        foreach (var (nx, ny, d) in new[] { (x, y, here), (ox, oy, there) })
        {
            var node = grid.GetNodeWithoutCoord(nx, ny)!;
            node.UsedDirectionsList.Add(d);
            node.AddDirectionObject(new DirectionObject(d, piece));
        }
    }

    private static char Mark(Grid grid, int x, int y, Directions here, int ox, int oy, Directions there, char drawn)
    {
        if (grid.GetNodeWithoutCoord(ox, oy) is not { } other) return ' ';
        var a = grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList.Contains(here);
        var b = other.UsedDirectionsList.Contains(there);
        return a && b ? drawn : a || b ? '?' : ' ';
    }
}
