using Quadrille.Engine.Resources;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.Tests.LevelSystem;

/// <summary>Small tables written the way the shipped ones are, for the readers and the check.</summary>
internal static class LevelTableFixtures
{
    public static readonly string[] Shapes = ["LShapeL", "UShapeB", "RectangleH"];

    /// <summary>A mission header with the given weight names: 21 fixed columns, then the names as they come.</summary>
    public static string MissionHeader(params string[] weightNames)
        => string.Join(",", new[] { "Level" }
            .Concat(Enumerable.Range(1, 15).Select(g => $"Gem{g:00}"))
            .Concat(["AlgoTest", "Random0", "Random1", "Random2", "Random3"])
            .Concat(weightNames));

    /// <summary>The usual header: the shapes twice, percentage block first.</summary>
    public static string StandardHeader => MissionHeader([.. Shapes, .. Shapes]);

    /// <summary>A mission row; gem cells default to 0-0, weights to the percentage 1,2,3 then normal 4,5,6.</summary>
    public static string MissionRow(string label = "Level", string[]? gems = null, string algo = "5",
        string[]? random = null, string[]? weights = null)
    {
        gems ??= Enumerable.Repeat("0-0", 15).ToArray();
        random ??= ["6", "3", "1", "0"];
        weights ??= ["1", "2", "3", "4", "5", "6"];
        return string.Join(",", new[] { label }.Concat(gems).Append(algo).Concat(random).Concat(weights));
    }

    public static string[] Gems(params (int Column, string Cell)[] set)
    {
        var gems = Enumerable.Repeat("0-0", 15).ToArray();
        foreach (var (column, cell) in set) gems[column - 1] = cell;
        return gems;
    }

    public const string InfoHeader = "Level,Size,TargetScore,Shapes,Gems";

    public static string InfoRow(string size = "6x6", string target = "500", string shapes = "", string gems = "")
        => $"Level,{size},{target},{shapes},{gems}";

    public static string Lines(params string[] lines) => string.Join("\n", lines);

    public static LevelDataContainer ReadMission(string mission, string info)
    {
        var container = new LevelDataContainer();
        new LevelTableReader(container).ParseCsvData(mission, info);
        return container;
    }

    public static LevelData ReadOne(string missionRow, string infoRow, string? header = null)
    {
        var container = ReadMission(Lines(header ?? StandardHeader, missionRow), Lines(InfoHeader, infoRow));
        return Assert.Single(container.DataList);
    }

    /// <summary>A valid set of four tables with one fair level per row given, for the check.</summary>
    public static LevelTables Tables(string mission, string info, string? infinite = null, string? hard = null)
        => new(new TextAsset("MissionMode.csv", mission), new TextAsset("MissionMode2.csv", info),
            new TextAsset("Infinite.csv", infinite ?? Lines("Deals,LShapeL,UShapeB", "5,1,1")),
            new TextAsset("HardLevel.csv", hard ?? Lines("Levels,Hard", "L,0")));
}
