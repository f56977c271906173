using System.Text.Json.Serialization;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// Everything the game remembers between launches. One shared instance that the game changes in place and
/// <see cref="SaveController.Save"/> writes. The public fields are the save document's members, in this order.
/// </summary>
public sealed class SaveData : IJsonOnDeserialized
{
    private static SaveData? _instance;

    public bool Taptic = true;
    public bool IsSoundMuted;
    public bool IsMusicMuted;
    public int Level;
    public int LastPlayedLevel;
    public int Money;
    public bool IsFirstTime = true;
    public bool IsFirstScoreTimePopUp = true;
    public int BestScoreInfinite;
    public LevelSaveStruct MissionModeSave = new();
    public LevelSaveStruct InfiniteModeSave = new();
    public List<InventoryData> InventoryItems = [];
    public bool firstTimeUndo = true;
    public bool firstTimeShuffle = true;

    /// <summary>The shared record; made with the defaults on first access, and again after it was set to none.</summary>
    public static SaveData Instance
    {
        get => _instance ??= new SaveData();
        internal set => _instance = value;
    }

    /// <summary>Whether a record exists, without making one.</summary>
    internal static bool HasInstance => _instance is not null;

    /// <summary>Forgets the record (a document that is JSON null, or a fresh start in tests).</summary>
    internal static void ClearInstance() => _instance = null;

    // A hand-edited or foreign document may hold null where the game never writes one; the rest of the game
    // relies on these being there, so null is read as the default rather than crashing a later frame.
    void IJsonOnDeserialized.OnDeserialized()
    {
        MissionModeSave ??= new LevelSaveStruct();
        InfiniteModeSave ??= new LevelSaveStruct();
        InventoryItems ??= [];
        InventoryItems.RemoveAll(item => item is null);
    }
}
