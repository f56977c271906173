using Quadrille.Engine.Resources;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Reads the level tables with start-up's reader and then looks for what would spoil a level without stopping
/// the reader: sizes the camera has no record for, shape names no template carries, presets off the board or on
/// top of each other, gem goals that cannot be met, an assist setting out of its range, too few hard-level flags.
/// What the reader cannot read is an error, and start-up stops on it; everything else is a warning, which start-up
/// logs and plays on. Every finding is one printable line naming the table, line and column.
/// </summary>
public static class LevelTableCheck
{
    /// <summary>The board sizes the camera and slot layout know, width x height in nodes.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> SizeTable =
        [(4, 5), (5, 5), (5, 6), (6, 6), (6, 7), (7, 7)];

    public const string SquareTag = ShapeTemplates.SquareName;

    /// <summary>The random pick past the last level draws from the last 21.</summary>
    public const int MinimumLevelCount = 21;

    public const int GemKindCount = 15;

    /// <summary>The assist runs when a draw from 0 to 9 is at most the setting: 0 is one deal in ten, 9 every deal.</summary>
    public const int MaxAlgoTest = 9;

    // Far beyond any level; past them the gem count could wrap, and a weight is one entry of the gem draw list.
    public const int MaxGemAmount = 999;
    public const int MaxGemWeight = 1000;

    /// <summary>The closed square on every gem position, when no templates are given: the cell right of and below the node.</summary>
    private static readonly IReadOnlyList<ShapeEdge> DefaultSquareEdges =
        [new(true, 0, 0), new(false, 0, 0), new(false, 1, 0), new(true, 0, 1)];

    /// <summary>
    /// Checks the level tables shipped in the game against the shipped shape templates; this is what
    /// --check-levels prints, one finding a line. A sound set of tables has none.
    /// </summary>
    public static LevelTableFindings CheckShipped()
    {
        var errors = new List<string>();
        IReadOnlyList<ShapeDefinition>? shapes = null;
        try
        {
            shapes = ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName);
        }
        catch (ContentException e)
        {
            // Without sound templates the presets are checked by name and anchor only.
            errors.AddRange(e.Problems);
        }
        var tables = Find(LevelContent.Shipped(), shapes);
        return new LevelTableFindings([.. errors, .. tables.Errors], tables.Warnings);
    }

    /// <summary>
    /// Checks four tables. With <paramref name="shapes"/> (the shape templates) every preset's edges must lie
    /// on the board and overlap no other preset or gem square; without them presets are checked by name and anchor.
    /// </summary>
    public static IReadOnlyList<string> Check(LevelTables tables, IReadOnlyList<ShapeDefinition>? shapes = null)
        => Find(tables, shapes).All;

    /// <inheritdoc cref="Check"/>
    public static LevelTableFindings Find(LevelTables tables, IReadOnlyList<ShapeDefinition>? shapes = null)
    {
        var errors = new List<string>();
        var container = new LevelDataContainer();
        var reader = tables.ReaderFor(container);

        // Each table is read on its own so one bad table does not hide the others' problems.
        var missionRead = Try(errors, () => reader.ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text));
        var infiniteRead = Try(errors, () => reader.ParseInfiniteCSVData(tables.Infinite.Text));
        var hardRead = Try(errors, () => reader.ParseHardLevelCSVData(tables.HardLevel.Text));

        var warnings = new List<string>(reader.Warnings);
        Inspect(tables, container, shapes, missionRead, infiniteRead, hardRead, warnings);
        return new LevelTableFindings(errors, warnings);
    }

    /// <summary>
    /// The check's own warnings on tables already read in full into <paramref name="container"/>; start-up logs
    /// these after its reading, beside the reader's <see cref="LevelTableReader.Warnings"/>.
    /// </summary>
    public static IReadOnlyList<string> Inspect(LevelTables tables, LevelDataContainer container, IReadOnlyList<ShapeDefinition>? shapes = null)
    {
        var warnings = new List<string>();
        Inspect(tables, container, shapes, true, true, true, warnings);
        return warnings;
    }

    private static void Inspect(LevelTables tables, LevelDataContainer container, IReadOnlyList<ShapeDefinition>? shapes,
        bool missionRead, bool infiniteRead, bool hardRead, List<string> problems)
    {
        var shapeEdges = shapes?.ToDictionary(d => d.Name, d => d.Edges, StringComparer.Ordinal);
        if (missionRead) CheckMission(tables, container, shapeEdges, problems);
        if (infiniteRead) CheckInfinite(tables.Infinite, container.InfiniteModeData, problems);
        if (hardRead) CheckHardLevels(tables.HardLevel, container, missionRead, problems);
    }

    private static bool Try(List<string> problems, Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (LevelTableException e)
        {
            problems.Add(e.Message);
            return false;
        }
    }

    private static string At(TextAsset table, int line, int column) => LevelTableException.Place(table.Name, line, column);

    private static void CheckMission(LevelTables tables, LevelDataContainer container,
        IReadOnlyDictionary<string, IReadOnlyList<ShapeEdge>>? shapeEdges, List<string> problems)
    {
        var mission = tables.MissionMode;
        var info = tables.LevelInfo;
        var lines = LevelTableReader.SplitLines(mission.Text);
        var header = LevelTableReader.SplitCells(lines[0]);

        // Level k came from the k-th non-blank line after the header.
        var levelLines = new List<int>();
        for (var i = 1; i < lines.Length; i++)
            if (!string.IsNullOrWhiteSpace(lines[i])) levelLines.Add(i + 1);

        if (container.DataList.Count == 0) problems.Add($"{mission.Name}: expected at least one level row; found none");
        else if (container.DataList.Count < MinimumLevelCount)
            problems.Add($"{mission.Name}: expected at least {MinimumLevelCount} levels (past the last level one of the " +
                         $"last {MinimumLevelCount} is drawn); found {container.DataList.Count}");

        var reportedHeader = new HashSet<int>();
        for (var k = 0; k < container.DataList.Count; k++)
        {
            var level = container.DataList[k];
            var line = levelLines[k];
            var cells = LevelTableReader.SplitCells(lines[line - 1]);
            var where = $"level {k + 1}";

            if (!SizeTable.Contains((level.Width, level.Height)))
                problems.Add($"{At(info, line, LevelTableReader.SizeCell + 1)}: {where} has board size {level.Width}x{level.Height}, " +
                             $"which is not in the size table ({string.Join(", ", SizeTable.Select(s => $"{s.Width}x{s.Height}"))})");

            if (level.AlgoTest is < 0 or > MaxAlgoTest)
                problems.Add($"{At(mission, line, LevelTableReader.AlgoTestCell + 1)}: {where} has the assist setting (AlgoTest) " +
                             $"{level.AlgoTest}; expected 0 (the assist in one deal out of ten) to {MaxAlgoTest} (in every deal)");
            CheckWeights(mission, line, header, cells, level, where, reportedHeader, problems);
            CheckRandomProb(mission, line, level, where, problems);
            CheckGoals(mission, info, line, level, where, problems);
            CheckPresets(info, line, level, where, shapeEdges, problems);
        }
    }

    private static void CheckWeights(TextAsset mission, int line, string[] header, string[] cells, LevelData level,
        string where, HashSet<int> reportedHeader, List<string> problems)
    {
        var half = (cells.Length - LevelTableReader.FirstWeightCell) / 2;
        var headerNamesShapes = true;
        for (var c = LevelTableReader.FirstWeightCell; c < LevelTableReader.FirstWeightCell + 2 * half; c++)
        {
            if (c >= header.Length || IsShapeName(header[c])) continue;
            headerNamesShapes = false;
            if (reportedHeader.Add(c))
                problems.Add($"{At(mission, 1, c + 1)}: expected one of the 26 shape names as a weight column; found \"{Visible(header[c])}\"");
        }

        // A bad header name, or a row shorter than the header (which the reader reports), already explains blocks
        // that differ; saying so again helps nobody.
        if (headerNamesShapes && cells.Length == header.Length
            && !level.ProbabilityNormal.Keys.SequenceEqual(level.ProbabilityPercentage.Keys))
            problems.Add($"{At(mission, line, 0)}: {where} should name the same shapes, in the same order, in both weight blocks; " +
                         $"its {cells.Length - LevelTableReader.FirstWeightCell} weight cells split into blocks that do not " +
                         "(is the row shorter or longer than the others?)");

        foreach (var (block, weights, first) in new[]
                 {
                     ("percentage", level.ProbabilityPercentage, LevelTableReader.FirstWeightCell),
                     ("normal", level.ProbabilityNormal, LevelTableReader.FirstWeightCell + half),
                 })
        {
            var column = first;
            foreach (var (name, weight) in weights)
            {
                column++;
                if (weight < 0)
                    problems.Add($"{At(mission, line, column)}: {where} gives {name} the {block} weight {weight}; expected 0 or more");
            }
            if (weights.Count > 0 && weights.Values.All(w => w <= 0))
                problems.Add($"{At(mission, line, 0)}: {where} has no shape with a {block} weight above 0; nothing could be dealt");
        }
        if (level.ProbabilityNormal.Count == 0)
            problems.Add($"{At(mission, line, 0)}: {where} has no shape weights at all; nothing could be dealt");
    }

    private static void CheckRandomProb(TextAsset mission, int line, LevelData level, string where, List<string> problems)
    {
        for (var k = 0; k < level.RandomProb.Count; k++)
            if (level.RandomProb[k] < 0)
                problems.Add($"{At(mission, line, LevelTableReader.FirstRandomProbCell + k + 1)}: {where} gives {k} untested shapes " +
                             $"the weight {level.RandomProb[k]}; expected 0 or more");
    }

    private static void CheckGoals(TextAsset mission, TextAsset info, int line, LevelData level, string where, List<string> problems)
    {
        var gemColumn = LevelTableReader.GemPositionsCell + 1;
        if (!level.IsGemLevel)
        {
            // Its gem cells are never read; the reader says so for every one that is not 0-0.
            if (level.CollectTargetSpawnInfos.Count > 0)
                problems.Add($"{At(info, line, gemColumn)}: {where} is a score level, which places no gems; expected no gem positions");
            return;
        }

        var goals = level.CollectItemTargetDatas;
        if (!goals.Any(g => g.targetCollectAmount > 0))
            problems.Add($"{At(mission, line, 0)}: {where} is a gem level (target score {level.TargetScore}) that asks for no gem; " +
                         "expected at least one goal with an amount above 0");
        if (!goals.Any(g => g.possibility > 0))
            problems.Add($"{At(mission, line, 0)}: {where} is a gem level whose goals all have weight 0; no gem could ever appear");
        foreach (var goal in goals)
            if (goal.targetCollectAmount is < 0 or > MaxGemAmount || goal.possibility is < 0 or > MaxGemWeight)
                problems.Add($"{At(mission, line, (int)goal.CollectItemType + LevelTableReader.FirstGemCell + 1)}: {where} has the " +
                             $"{goal.CollectItemType} goal {goal.targetCollectAmount}-{goal.possibility}; expected an amount from 0 to " +
                             $"{MaxGemAmount} and a weight from 0 to {MaxGemWeight}");

        var cellsTaken = new HashSet<(int, int)>();
        foreach (var gem in level.CollectTargetSpawnInfos)
        {
            var tag = gem.SpawnTag.Trim();
            if (tag.Length <= 3 || !tag.StartsWith("Gem", StringComparison.Ordinal)
                || !LevelTableReader.TryParseInt(tag[3..], out var number) || number < 1 || number > GemKindCount)
            {
                problems.Add($"{At(info, line, gemColumn)}: {where} has the gem tag \"{Visible(gem.SpawnTag)}\"; expected Gem01 to Gem15");
                continue;
            }
            var type = (CollectItemType)(number - 1);
            if (!goals.Any(g => g.CollectItemType == type))
                problems.Add($"{At(info, line, gemColumn)}: {where} places a {type} at ({gem.X}, {gem.Y}) but has no {type} goal; " +
                             "expected a gem kind among the level's goals");
            // The gem lies in the cell whose top-left corner is the node, closed by a square.
            if (gem.X < 0 || gem.Y < 0 || gem.X > level.Width - 2 || gem.Y > level.Height - 2)
                problems.Add($"{At(info, line, gemColumn)}: {where} places a gem at node ({gem.X}, {gem.Y}); on a {level.Width}x{level.Height} " +
                             $"board expected X from 0 to {level.Width - 2} and Y from 0 to {level.Height - 2} (the cell right of and below the node)");
            else if (!cellsTaken.Add((gem.X, gem.Y)))
                problems.Add($"{At(info, line, gemColumn)}: {where} places two gems at node ({gem.X}, {gem.Y}); expected one per cell");
        }
    }

    private static void CheckPresets(TextAsset info, int line, LevelData level, string where,
        IReadOnlyDictionary<string, IReadOnlyList<ShapeEdge>>? shapeEdges, List<string> problems)
    {
        var column = LevelTableReader.PresetShapesCell + 1;
        var drawn = new Dictionary<ShapeEdge, string>();

        // Gem squares first; they are checked with the gems. Two squares side by side share an edge and that
        // is harmless, but a preset shape over a square is not.
        var squareEdges = shapeEdges?.GetValueOrDefault(SquareTag) ?? DefaultSquareEdges;
        foreach (var gem in level.CollectTargetSpawnInfos)
            foreach (var e in squareEdges)
                drawn.TryAdd(e with { A = gem.X + e.A, B = gem.Y + e.B }, $"the gem square at ({gem.X}, {gem.Y})");

        foreach (var preset in level.ShapeSpawnInfos)
        {
            var name = RemoveWhiteSpace(preset.SpawnTag);
            if (!IsShapeName(name) && name != SquareTag)
            {
                problems.Add($"{At(info, line, column)}: {where} has the preset shape \"{Visible(preset.SpawnTag)}\"; expected one of " +
                             $"the 26 shape names or {SquareTag}");
                continue;
            }
            if (preset.X < 0 || preset.Y < 0 || preset.X >= level.Width || preset.Y >= level.Height)
            {
                problems.Add($"{At(info, line, column)}: {where} puts {name} at node ({preset.X}, {preset.Y}), off its " +
                             $"{level.Width}x{level.Height} board");
                continue;
            }
            var edges = shapeEdges is null ? name == SquareTag ? DefaultSquareEdges : null : shapeEdges.GetValueOrDefault(name);
            if (edges is not null) AddEdges(preset.X, preset.Y, edges, $"{name} at ({preset.X}, {preset.Y})");
        }

        void AddEdges(int x, int y, IEnumerable<ShapeEdge> edges, string what)
        {
            foreach (var e in edges)
            {
                var edge = e with { A = x + e.A, B = y + e.B };
                var (endX, endY) = (edge.End.x, edge.End.y);
                if (edge.A < 0 || edge.B < 0 || endX >= level.Width || endY >= level.Height)
                {
                    problems.Add($"{At(info, line, column)}: {where} has {what} reaching past its {level.Width}x{level.Height} " +
                                 $"board at ({edge.A}, {edge.B})-({endX}, {endY}); expected every edge inside the board");
                    return;
                }
                if (drawn.TryGetValue(edge, out var other))
                {
                    problems.Add($"{At(info, line, column)}: {where} has {what} on the edge ({edge.A}, {edge.B})-({endX}, {endY}) " +
                                 $"that {other} already draws; expected presets that do not overlap");
                    return;
                }
                drawn[edge] = what;
            }
        }
    }

    private static void CheckInfinite(TextAsset table, InfiniteModeData data, List<string> problems)
    {
        if (data.Probability.Count == 0)
        {
            problems.Add($"{table.Name}: expected at least one row of endless weights; found none");
            return;
        }
        var lines = LevelTableReader.SplitLines(table.Text);
        var header = LevelTableReader.SplitCells(lines[0]);
        for (var j = 1; j < header.Length; j++)
            if (!IsShapeName(header[j]))
                problems.Add($"{At(table, 1, j + 1)}: expected one of the 26 shape names; found \"{Visible(header[j])}\"");

        var rowLines = new List<int>();
        for (var i = 1; i < lines.Length; i++)
            if (!string.IsNullOrWhiteSpace(lines[i])) rowLines.Add(i + 1);
        var r = 0;
        foreach (var (key, weights) in data.Probability)
        {
            var line = rowLines[r++];
            if (key < 0) problems.Add($"{At(table, line, 1)}: expected a deal count of 0 or more; found {key}");
            if (weights.Values.Any(w => w < 0)) problems.Add($"{At(table, line, 0)}: expected weights of 0 or more");
            if (!weights.Values.Any(w => w > 0)) problems.Add($"{At(table, line, 0)}: expected at least one shape with a weight above 0");
        }
    }

    private static void CheckHardLevels(TextAsset table, LevelDataContainer container, bool levelsRead, List<string> problems)
    {
        var flags = container.HardLevelContainer;
        if (levelsRead && flags.Count < container.DataList.Count)
            problems.Add($"{table.Name}: expected a flag for each of the {container.DataList.Count} levels; found {flags.Count}");
        for (var k = 0; k < flags.Count; k++)
            if (flags[k] is not (0 or 1))
                problems.Add($"{table.Name}: the flag of level {k + 1} is {flags[k]}; expected 0 (normal) or 1 (hard)");
    }

    public static bool IsShapeName(string name) => LevelDataContainer.ShapeNames.Contains(name);

    private static string RemoveWhiteSpace(string tag) => string.Concat(tag.Where(ch => !char.IsWhiteSpace(ch)));

    private static string Visible(string text) => LevelTableReader.Visible(text);
}

/// <summary>
/// What a check of the level tables found. Errors are what the reader cannot read: start-up stops on the first.
/// Warnings are what it reads past or what would spoil a level: start-up logs them and plays on.
/// </summary>
public sealed record LevelTableFindings(IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings)
{
    public IReadOnlyList<string> All => [.. Errors, .. Warnings];

    public int Count => Errors.Count + Warnings.Count;
}
