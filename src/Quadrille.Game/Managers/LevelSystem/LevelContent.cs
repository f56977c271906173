using Quadrille.Engine.Resources;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>The four level tables shipped inside the game assembly, and their resource paths.</summary>
public static class LevelContent
{
    public const string MissionModePath = "Levels/Level/MissionMode";
    public const string LevelInfoPath = "Levels/Level/MissionMode2";
    public const string InfinitePath = "Levels/Level/Infinite";
    public const string HardLevelPath = "Levels/Level/HardLevel";

    public static readonly IReadOnlyList<string> Paths = [MissionModePath, LevelInfoPath, InfinitePath, HardLevelPath];

    /// <summary>Puts the four tables into the registry as text assets.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var path in Paths) resources.Register(path, ReadShipped(path));
    }

    /// <summary>One shipped table, read straight from the assembly (no world needed, for the command-line check).</summary>
    public static TextAsset ReadShipped(string path)
    {
        var assembly = typeof(LevelContent).Assembly;
        using var stream = assembly.GetManifestResourceStream(path)
            ?? throw new LevelTableException(FileName(path), 0, 0, null, "a table shipped in the game assembly");
        using var reader = new StreamReader(stream);
        return new TextAsset(FileName(path), reader.ReadToEnd());
    }

    /// <summary>The tables' names in messages: the file a developer opens to fix them.</summary>
    public static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..] + ".csv";

    public static LevelTables Shipped() => new(
        ReadShipped(MissionModePath), ReadShipped(LevelInfoPath), ReadShipped(InfinitePath), ReadShipped(HardLevelPath));
}

/// <summary>The four tables as text assets; each asset's name is the table's name in messages.</summary>
public sealed record LevelTables(TextAsset MissionMode, TextAsset LevelInfo, TextAsset Infinite, TextAsset HardLevel)
{
    /// <summary>A reader whose messages name these tables.</summary>
    public LevelTableReader ReaderFor(LevelDataContainer container) => new(container)
    {
        MissionTableName = MissionMode.Name,
        LevelInfoTableName = LevelInfo.Name,
        InfiniteTableName = Infinite.Name,
        HardLevelTableName = HardLevel.Name,
    };
}
