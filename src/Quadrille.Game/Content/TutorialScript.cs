/*
 * Turns the text of the tutorial file into a checked TutorialScript, or throws one
 * ContentException that carries the problems found. Register reads the embedded text, hands it to
 * Parse and stores the result in the registry. Parse walks the lines once, each a keyword and its
 * value, and fills shared lists as it goes, so order matters: the board comes before anything with
 * a node, and a part before its place and deal lines. A table of drawn edges, shared by ready,
 * placed and dealt shapes, catches overlaps across the whole lesson.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quadrille.Engine.Resources;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Content;

/// <summary>A shape put on the board (or dealt to go) with its anchor at a node.</summary>
public readonly record struct TutorialPlacement(string Shape, Vector2Int Node)
{
    /// <summary>
    /// Gives the same form the file uses, Shape (x,y), so a problem message quotes a placement as
    /// its writer typed it.
    /// </summary>
    public override string ToString() => $"{Shape} ({Node.x},{Node.y})";
}

/// <summary>One part of the lesson: its text, the shapes put down by hand as it begins, and the shapes it deals.</summary>
public sealed record TutorialPart(string Text, IReadOnlyList<TutorialPlacement> Placed, IReadOnlyList<TutorialPlacement> Deals);

/// <summary>
/// The first launch's lesson as the tutorial file writes it: the board it is drawn on, the shapes there from the
/// start, its parts in order and the closing text.
/// </summary>
public sealed partial record TutorialScript(
    int Width,
    int Height,
    IReadOnlyList<TutorialPlacement> Ready,
    Vector2Int? Check,
    IReadOnlyList<TutorialPart> Parts,
    string ClosingText)
{
    public const string FileName = "Tutorial.txt";
    public const string ResourcePath = "Tutorial/Script";
    /// <summary>
    /// Must equal the manifest name of the embedded file; otherwise ShippedContent.Read throws and
    /// start-up stops.
    /// </summary>
    private const string ResourceName = "Quadrille.Game.Content.Tutorial.txt";

    /// <summary>Every dealt shape in order across the parts: the scripted shapes 0, 1, 2, ….</summary>
    public IEnumerable<TutorialPlacement> AllDeals => Parts.SelectMany(p => p.Deals);

    /// <summary>The shipped file's text.</summary>
    public static string ReadShippedFile() => ShippedContent.Read(ResourceName, FileName);

    /// <summary>Reads and checks the shipped lesson against the shapes and puts it into the registry.</summary>
    public static TutorialScript Register(ResourceRegistry resources, IReadOnlyList<ShapeDefinition> shapes)
    {
        // Parse throws on a bad file, so the registry only receives a script that passed its
        // checks.
        var script = Parse(ReadShippedFile(), FileName, shapes);
        resources.Register(ResourcePath, script);
        return script;
    }

    /// <summary>
    /// Every problem of the file at once, as "file:line: what is wrong": unknown lines and shapes, nodes off the board,
    /// and a shape laid on a stick that is already drawn. A lesson that has the player place a shape where a cleared
    /// line once stood is refused too, since the check does not clear lines.
    /// </summary>
    public static TutorialScript Parse(string text, string fileName, IReadOnlyList<ShapeDefinition> shapes)
    {
        var problems = new List<string>();
        // Shape names match by exact case, and two shapes of one name make ToDictionary throw.
        var byName = shapes.ToDictionary(s => s.Name, StringComparer.Ordinal);
        int width = 0, height = 0;
        var ready = new List<TutorialPlacement>();
        // Stays null when the file has no check line, which is allowed; a missing board, part or
        // closing text is a problem.
        Vector2Int? check = null;
        var parts = new List<(string Text, List<TutorialPlacement> Placed, List<TutorialPlacement> Deals, int Line)>();
        string? closing = null;
        // Every edge drawn so far, with the line that drew it.
        var drawn = new Dictionary<(bool, int, int), int>();

        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Collects instead of throwing, so reading goes on and later lines are checked too.
            void Problem(string what) => problems.Add($"{fileName}:{number}: {what}");

            // Only the first semicolon separates, so the text may hold more: "part; Drag it; drop
            // it" gives the keyword "part" and the text "Drag it; drop it". A line without one is
            // all keyword with an empty value.
            var split = line.IndexOf(';');
            var keyword = split < 0 ? line : line[..split].Trim();
            var rest = split < 0 ? "" : line[(split + 1)..].Trim();
            switch (keyword)
            {
                case "board":
                    var size = BoardPattern().Match(rest);
                    if (!size.Success) Problem($"'{rest}' is not a board size W x H");
                    else if (width > 0) Problem("the board is given twice");
                    else
                    {
                        width = int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
                        height = int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
                        if (width < 2 || height < 2) Problem($"a board of {width} x {height} pins has no square");
                    }
                    break;
                case "ready":
                    if (RequireBoard()) ready.AddRange(Placements(rest, Problem));
                    break;
                case "check":
                    if (!RequireBoard()) break;
                    if (ParseNode(rest) is not { } node) Problem($"'{rest}' is not a node (x,y)");
                    else if (!OnBoard(node)) Problem($"the node {node} is not on the {width} x {height} board");
                    else check = node;
                    break;
                case "part":
                    if (rest.Length == 0) Problem("a part needs its text");
                    // Added even when its text is empty, so the place and deal lines below still
                    // find a part. The line number is kept for the check after the loop, when it
                    // is known whether the part deals anything.
                    parts.Add((rest, [], [], number));
                    break;
                case "place":
                case "deal":
                    if (!RequireBoard()) break;
                    if (parts.Count == 0)
                    {
                        Problem($"'{keyword}' comes before the first part");
                        break;
                    }
                    var found = Placements(rest, Problem);
                    // Both keywords fill the latest part; a place line may list several shapes, a
                    // deal line exactly one.
                    if (keyword == "place") parts[^1].Placed.AddRange(found);
                    else if (found.Count != 1) Problem("a deal names one shape");
                    else parts[^1].Deals.Add(found[0]);
                    break;
                case "end":
                    if (rest.Length == 0) Problem("the closing text is empty");
                    else if (closing is not null) Problem("the closing text is given twice");
                    else closing = rest;
                    break;
                default:
                    Problem($"'{keyword}' is not one of board, ready, check, part, place, deal, end");
                    break;
            }

            bool RequireBoard()
            {
                // A positive width doubles as the sign that a board line has been read.
                if (width > 0) return true;
                Problem($"'{keyword}' comes before the board");
                return false;
            }

            List<TutorialPlacement> Placements(string cell, Action<string> problem)
            {
                var result = new List<TutorialPlacement>();
                var matches = PlacementPattern().Matches(cell);
                // Whatever the pattern leaves over must be blank, so only spaces may part the
                // shapes: "A (0,0) B (2,1)" passes, while "A (0,0), B (2,1)" leaves a comma and
                // the whole list is refused.
                if (matches.Count == 0 || PlacementPattern().Replace(cell, "").Trim().Length > 0)
                {
                    problem($"'{cell}' is not a list of shapes with their nodes, as Shape (x,y)");
                    return result;
                }
                foreach (Match m in matches)
                {
                    // The pattern's second group has the very form ParseNode accepts, so the
                    // result is not null here.
                    var placement = new TutorialPlacement(m.Groups[1].Value, ParseNode(m.Groups[2].Value)!.Value);
                    if (!byName.TryGetValue(placement.Shape, out var shape))
                    {
                        problem($"'{placement.Shape}' is not a shape");
                        continue;
                    }
                    var fits = true;
                    foreach (var edge in shape.Edges)
                    {
                        // Shifts the shape's edge by the anchor: an edge at (1,0) with the anchor
                        // at (2,3) lies at (3,3) on the board.
                        var at = new ShapeEdge(edge.Horizontal, edge.A + placement.Node.x, edge.B + placement.Node.y);
                        if (!OnBoard(at.Start) || !OnBoard(at.End))
                        {
                            problem($"{placement} reaches off the {width} x {height} board");
                            fits = false;
                            break;
                        }
                        if (drawn.TryGetValue((at.Horizontal, at.A, at.B), out var earlier))
                        {
                            problem($"{placement} lays its stick {at} where line {earlier} drew one");
                            fits = false;
                            break;
                        }
                    }
                    if (!fits) continue;
                    // Edges are recorded only after the whole shape has passed; a refused shape
                    // leaves none behind to cause false overlaps later.
                    foreach (var edge in shape.Edges) drawn[(edge.Horizontal, edge.A + placement.Node.x, edge.B + placement.Node.y)] = number;
                    result.Add(placement);
                }
                return result;
            }
        }

        // These checks need the whole file, so they wait until the loop has ended.
        if (width == 0) problems.Add($"{fileName}: the board is missing");
        if (parts.Count == 0) problems.Add($"{fileName}: the lesson has no part");
        foreach (var part in parts.Where(p => p.Deals.Count == 0))
            problems.Add($"{fileName}:{part.Line}: the part deals no shape");
        if (closing is null) problems.Add($"{fileName}: the closing text (end) is missing");
        if (problems.Count > 0) throw new ContentException(fileName, problems);

        // The closing text cannot be null here, since its absence was added to the problems and
        // thrown above.
        return new TutorialScript(width, height, ready, check,
            [.. parts.Select(p => new TutorialPart(p.Text, p.Placed, p.Deals))], closing!);

        // Width and height count pins, so a board 4 wide has x from 0 to 3.
        bool OnBoard(Vector2Int node) => node.x >= 0 && node.y >= 0 && node.x < width && node.y < height;
    }

    /// <summary>
    /// Returns null for text of another form. Negative numbers are read, so "(-1,2)" is reported as
    /// off the board and not as malformed.
    /// </summary>
    private static Vector2Int? ParseNode(string text)
    {
        var m = NodePattern().Match(text.Trim());
        if (!m.Success) return null;
        return new Vector2Int(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Spaces around the x are optional and a sign is not accepted, so "6x6" and "6 x 6" both match
    /// and "-6 x 6" does not.
    /// </summary>
    [GeneratedRegex(@"^(\d+)\s*x\s*(\d+)$")]
    private static partial Regex BoardPattern();

    [GeneratedRegex(@"^\((-?\d+),\s*(-?\d+)\)$")]
    private static partial Regex NodePattern();

    /// <summary>
    /// Not anchored, unlike the node pattern, because it has to find several placements in one
    /// value.
    /// </summary>
    [GeneratedRegex(@"(\w+)\s*(\(-?\d+,\s*-?\d+\))")]
    private static partial Regex PlacementPattern();
}
