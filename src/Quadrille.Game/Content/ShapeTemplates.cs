/*
 * Turns the shipped shape text into checked definitions and one prefab per shape. Register drives
 * it: Parse reads the rows into ShapeDefinition records, BuildPrefab wraps each record in a
 * builder, and both the prefabs and the definition list go into the resource registry. Parsing
 * gathers the problems of the whole text and throws them together, so the building code can rely
 * on unique names, at least one edge, no repeated edges, joints that lie on edges and a positive
 * scale. Rows count y downwards while the scene counts it upwards; NodePosition and EdgeCentre
 * make that turn for sticks, joints and outline alike.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Resources;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Content;

/// <summary>
/// Reads the shape template file, checks it, and turns each shape into a template registered as
/// "MovableShapes/" + its name. The half-edges are derived from the edges, so every edge is held at both ends.
/// </summary>
public static partial class ShapeTemplates
{
    public const string ResourceFolder = "MovableShapes/";
    public const string FileName = "MovableShapes.txt";
    public const string SquareName = "Square";

    /// <summary>Where the parsed templates themselves are registered, for the level tables' check at start-up.</summary>
    public const string DefinitionsPath = "MovableShapes.txt";
    private const string ResourceName = "Quadrille.Game.Content.MovableShapes.txt";
    /// <summary>
    /// Name, edges, joints, slot scale and slot offset, separated by semicolons; the cell numbers
    /// in problem messages count them from 1.
    /// </summary>
    private const int CellCount = 5;

    /// <summary>Joints sit a hair nearer the viewer than sticks, so they draw over the stick ends.</summary>
    public const float JointDepth = -0.01f;

    /// <summary>
    /// The ghosts of all shapes are given these same two materials.
    /// </summary>
    public static readonly Material GhostOutlineMaterial = new("GhostOutline");
    public static readonly Material GhostShadowMaterial = new("GhostShadow");

    /// <summary>The 26 names the supply deals, then "Square".</summary>
    public static IReadOnlyList<string> AllNames { get; } = [.. Enum.GetNames<MovableName>(), SquareName];

    public static string ResourcePath(string name) => ResourceFolder + name;

    /// <summary>The shipped file's text.</summary>
    public static string ReadShippedFile() => ShippedContent.Read(ResourceName, FileName);

    /// <summary>Parses and checks the shipped file and registers a template per shape.</summary>
    public static IReadOnlyList<ShapeDefinition> Register(ResourceRegistry resources)
    {
        // Parsing comes first because it throws on a faulty text, so no shape is registered unless
        // all of them passed.
        var definitions = Parse(ReadShippedFile(), FileName);
        foreach (var definition in definitions) resources.Register(ResourcePath(definition.Name), BuildPrefab(definition));
        resources.Register(DefinitionsPath, definitions);
        return definitions;
    }

    /// <summary>Every problem of the file at once, as "file:line: cell N: …"; none means every shape is sound.</summary>
    public static IReadOnlyList<ShapeDefinition> Parse(string text, string fileName)
    {
        var problems = new List<string>();
        var definitions = new List<ShapeDefinition>();
        // Maps a shape name to the line that first used it. It serves the duplicate message and,
        // after the loop, the search for missing shapes.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i].TrimEnd('\r').Trim();
            // Blank and comment lines are skipped but still counted, so the reported numbers match
            // what an editor shows.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            void Problem(int cell, string what) => problems.Add($"{fileName}:{lineNumber}: cell {cell}: {what}");

            var cells = line.Split(';').Select(c => c.Trim()).ToArray();
            if (cells.Length != CellCount)
            {
                // With the wrong number of cells the positions mean nothing, so the row is dropped
                // before its name is recorded. Its shape is then also reported as missing, unless
                // another row defines it.
                problems.Add($"{fileName}:{lineNumber}: expected {CellCount} cells (name; edges; joints; slot scale; slot offset), found {cells.Length}");
                continue;
            }

            // Remembers the problem count, so that the end of the row can tell whether this row
            // added any. The remaining cells are checked even after a bad one, to report
            // everything in one run.
            var before = problems.Count;
            var name = cells[0];
            if (!AllNames.Contains(name)) Problem(1, $"'{name}' is not a shape name");
            else if (seen.TryGetValue(name, out var first)) Problem(1, $"'{name}' is already defined on line {first}");
            else seen[name] = lineNumber;

            var edges = ParseEdges(cells[1], what => Problem(2, what));
            var joints = ParseNodes(cells[2], what => Problem(3, what));
            // The nodes that the readable edges touch: H(0,0) gives (0,0) and (1,0), so a joint at
            // (0,1) would be refused. A joint whose only edge was unreadable is reported too, as a
            // follow-on of that edge's problem.
            var nodes = edges.SelectMany(e => new[] { e.Start, e.End }).Distinct().ToList();
            foreach (var joint in joints)
                if (!nodes.Contains(joint)) Problem(3, $"joint {joint} is on no edge of the shape");

            if (!TryFloat(cells[3], out var scale) || scale <= 0f) Problem(4, $"'{cells[3]}' is not a positive number");
            var offsetParts = cells[4].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var offset = Vector2.Zero;
            if (offsetParts.Length != 2 || !TryFloat(offsetParts[0], out var ox) || !TryFloat(offsetParts[1], out var oy))
                Problem(5, $"'{cells[4]}' is not two numbers 'x y'");
            else offset = new Vector2(ox, oy);

            // Only a row that added no problem becomes a definition. Its name stays in the seen
            // names either way, so a shape with a bad cell is not called missing as well.
            if (problems.Count == before) definitions.Add(new ShapeDefinition(name, edges, joints, scale, offset, lineNumber));
        }

        foreach (var name in AllNames)
            if (!seen.ContainsKey(name)) problems.Add($"{fileName}: the shape '{name}' is missing");

        if (problems.Count > 0) throw new ContentException(fileName, problems);
        return definitions;
    }

    /// <summary>The template of one shape: sticks under a model holder, joints, and the landing outline.</summary>
    public static Prefab BuildPrefab(ShapeDefinition definition)
    {
        // Fetched once per shape and captured by both builders below, so sticks and outline use
        // the same sprite set.
        var sprites = ThemeContent.Normal();
        var ghostPrefab = new Prefab(definition.Name + "Ghost", parent => BuildGhost(definition, sprites, parent));
        return new Prefab(definition.Name, parent =>
        {
            var root = new GameObject(definition.Name, parent);
            var movable = root.AddComponent<Movable>();
            movable.poolTag = definition.Name;
            movable.sizeLower = definition.SlotScale;
            movable.plusOffset = definition.SlotOffset;
            movable.boxCollider = root.AddComponent<BoxCollider2D>();

            var model = new GameObject("Model", root.Transform);
            movable.modelHolder = model.Transform;
            foreach (var edge in definition.Edges)
            {
                // ResetDefault puts a piece back at zero in its parent, so the parent sits at the edge.
                var holder = new GameObject($"Edge {edge}", model.Transform);
                holder.Transform.LocalPosition = EdgeCentre(edge);
                var pieceObject = new GameObject("Piece", holder.Transform);
                var piece = pieceObject.AddComponent<Piece>();
                piece.movable = movable;
                piece.sRenderer = pieceObject.AddComponent<SpriteRenderer>();
                piece.sRenderer.Sprite = edge.Horizontal ? sprites.defaultSpriteHorizontal : sprites.defaultSpriteVertical;
                piece.sRenderer.SortingOrder = Piece.LooseSortingOrder;
                piece.rb = pieceObject.AddComponent<Rigidbody2D>();
                piece.rb.BodyType = RigidbodyType2D.Static;
                // One stick is entered twice, once for each end, and both entries point to the
                // same piece. H(0,0) yields node (0,0) with Right and node (1,0) with Left; V(0,0)
                // yields (0,0) with Down and (0,1) with Up.
                var (startNode, startDirection) = edge.StartHalf;
                var (endNode, endDirection) = edge.EndHalf;
                movable.Positions.Add(new LineInfo(startNode.x, startNode.y, startDirection, piece));
                movable.Positions.Add(new LineInfo(endNode.x, endNode.y, endDirection, piece));
            }
            foreach (var joint in definition.Joints)
            {
                var jointObject = new GameObject($"Joint {joint}", model.Transform);
                jointObject.Transform.LocalPosition = NodePosition(joint) with { Z = JointDepth };
                var renderer = jointObject.AddComponent<SpriteRenderer>();
                renderer.SortingOrder = Movable.LooseJointSortingOrder;
                movable.movableNodeInfos.Add(new MovableNodeInfo(joint, renderer));
            }

            var ghost = ghostPrefab.Instantiate(root.Transform);
            // The outline starts hidden; it hangs under the root, beside the model rather than
            // inside it.
            ghost.SetActive(false);
            movable.ghost = ghost.GetComponent<Ghost>();
            return root;
        });
    }

    /// <summary>Where a node offset lies in the shape's own space: x to the right, y up the screen.</summary>
    public static Vector3 NodePosition(Vector2Int node) => new(node.x, -node.y, 0f);

    /// <summary>
    /// The middle of the edge, half a cell from its start node, with y negated: H(1,2) lies at
    /// (1.5, -2) and V(1,2) at (1, -2.5).
    /// </summary>
    public static Vector3 EdgeCentre(ShapeEdge edge)
        => edge.Horizontal ? new Vector3(edge.A + 0.5f, -edge.B, 0f) : new Vector3(edge.A, -(edge.B + 0.5f), 0f);

    private static GameObject BuildGhost(ShapeDefinition definition, ShapeEditor.SpriteContainer sprites, Transform? parent)
    {
        var root = new GameObject("Ghost", parent);
        var ghost = root.AddComponent<Ghost>();
        ghost.material = GhostOutlineMaterial;
        ghost.materialShadow = GhostShadowMaterial;
        foreach (var edge in definition.Edges)
        {
            var stick = new GameObject($"Edge {edge}", root.Transform);
            // Same centre as the stick's holder in the model, so the outline has the shape's exact
            // layout.
            stick.Transform.LocalPosition = EdgeCentre(edge);
            var renderer = stick.AddComponent<SpriteRenderer>();
            renderer.Sprite = edge.Horizontal ? sprites.defaultSpriteHorizontal : sprites.defaultSpriteVertical;
            renderer.Material = GhostOutlineMaterial;
            renderer.SortingOrder = Ghost.OutlineSortingOrder;
            ghost.pieces.Add(renderer);
        }
        return root;
    }

    /// <summary>
    /// Returns the readable edges and reports the rest through the callback, which makes the caller
    /// discard the row. Spaces separate edges, so "H(0, 0)" splits into two tokens and both are
    /// refused.
    /// </summary>
    private static List<ShapeEdge> ParseEdges(string cell, Action<string> problem)
    {
        var edges = new List<ShapeEdge>();
        var tokens = cell.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0) problem("a shape needs at least one edge");
        foreach (var token in tokens)
        {
            var m = EdgePattern().Match(token);
            if (!m.Success)
            {
                problem($"'{token}' is not an edge H(a,b) or V(a,b)");
                continue;
            }
            var edge = new ShapeEdge(m.Groups[1].Value == "H", int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            // Edges compare by value, so a second H(0,0) is caught here; it would otherwise put
            // two pieces on one spot.
            if (edges.Contains(edge)) problem($"the edge {edge} is listed twice");
            else edges.Add(edge);
        }
        return edges;
    }

    /// <summary>
    /// Works like ParseEdges, except that an empty cell is accepted: a shape may have no joints.
    /// </summary>
    private static List<Vector2Int> ParseNodes(string cell, Action<string> problem)
    {
        var nodes = new List<Vector2Int>();
        foreach (var token in cell.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var m = NodePattern().Match(token);
            if (!m.Success)
            {
                problem($"'{token}' is not a node (x,y)");
                continue;
            }
            var node = new Vector2Int(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            if (nodes.Contains(node)) problem($"the joint {node} is listed twice");
            else nodes.Add(node);
        }
        return nodes;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign on any machine. The finite check is
    /// needed because TryParse accepts "NaN" and "Infinity".
    /// </summary>
    private static bool TryFloat(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Anchored at both ends, so the whole token must fit: a capital H or V and two whole numbers,
    /// each with an optional minus.
    /// </summary>
    [GeneratedRegex(@"^([HV])\((-?\d+),(-?\d+)\)$")]
    private static partial Regex EdgePattern();

    [GeneratedRegex(@"^\((-?\d+),(-?\d+)\)$")]
    private static partial Regex NodePattern();
}
