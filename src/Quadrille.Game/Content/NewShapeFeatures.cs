using System.Globalization;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Resources;
using Quadrille.Game.UI;

namespace Quadrille.Game.Content;

/// <summary>
/// The feature table: which shape each level unlocks. Read and checked at start-up; a feature's icon is its shape
/// as dealt, drawn by the host under <see cref="IconSpriteId"/>.
/// </summary>
public static class NewShapeFeatures
{
    public const string FileName = "NewShapeFeatures.csv";
    public const string ResourcePath = "ScriptableObjects/NewShapeFeaturesHolder";
    public const string Header = "Shape,IntroduceLevel";
    public const string IconSpritePrefix = "shape_icon_";
    private const string ResourceName = "Quadrille.Game.Content.NewShapeFeatures.csv";

    public static string IconSpriteId(string shapeName) => IconSpritePrefix + shapeName;

    public static string ReadShippedFile() => ShippedContent.Read(ResourceName, FileName);

    /// <summary>Reads and checks the shipped table against the shapes and puts it into the registry.</summary>
    public static NewShapeFeaturesHolderSo Register(ResourceRegistry resources, IReadOnlyList<ShapeDefinition> shapes)
    {
        var holder = Parse(ReadShippedFile(), FileName, shapes);
        resources.Register(ResourcePath, holder);
        return holder;
    }

    /// <summary>
    /// Every problem at once, as "file:line: cell N: what is wrong": a wrong header, an unknown shape, a level that is
    /// not a whole number from 0, and a shape or a level given twice (a level opens on one unlock popup).
    /// </summary>
    public static NewShapeFeaturesHolderSo Parse(string text, string fileName, IReadOnlyList<ShapeDefinition> shapes)
    {
        var problems = new List<string>();
        var known = shapes.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var features = new List<NewShapeFeatureSo>();
        var levels = new Dictionary<int, int>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var headerSeen = false;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            void Problem(int cell, string what) => problems.Add($"{fileName}:{number}: cell {cell}: {what}");
            if (!headerSeen)
            {
                headerSeen = true;
                if (line != Header) Problem(1, $"the header is '{line}', not '{Header}'");
                continue;
            }
            var cells = line.Split(',').Select(c => c.Trim()).ToArray();
            if (cells.Length != 2)
            {
                Problem(cells.Length + 1, $"a row has 2 cells ({Header}), this one {cells.Length}");
                continue;
            }
            var (shape, levelText) = (cells[0], cells[1]);
            var ok = true;
            if (!known.Contains(shape))
            {
                Problem(1, $"'{shape}' is not a shape of {ShapeTemplates.FileName}");
                ok = false;
            }
            else if (names.TryGetValue(shape, out var first))
            {
                Problem(1, $"'{shape}' is unlocked already on line {first}");
                ok = false;
            }
            if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                Problem(2, $"'{levelText}' is not a level number from 0");
                ok = false;
            }
            else if (levels.TryGetValue(level, out var taken))
            {
                Problem(2, $"level {level} unlocks a shape already on line {taken}");
                ok = false;
            }
            if (!ok) continue;
            names[shape] = number;
            levels[level] = number;
            features.Add(new NewShapeFeatureSo { newFeatureName = shape, introduceFeatureLevel = level, icon = new Sprite(IconSpriteId(shape)) });
        }
        if (!headerSeen) problems.Add($"{fileName}:1: cell 1: the table is empty; it starts with '{Header}'");
        if (problems.Count > 0) throw new ContentException(fileName, problems);
        return new NewShapeFeaturesHolderSo { newShapeFeatures = [.. features] };
    }
}
