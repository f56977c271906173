using System.Text.Json.Serialization;
using Quadrille.Engine.Core;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// Everything the game remembers between launches. One shared instance that the game changes in place and
/// <see cref="SaveController.Save"/> writes. The public fields are the save document's members, in this order.
/// </summary>
public sealed class SaveData : IJsonOnDeserialized
{
    /// <summary>The highest level number: the player counts from 1, so one more must still be a number.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    /// <summary>What <see cref="LastPlayedLevel"/> holds once the run snapshot was reset.</summary>
    public const int NoLevel = -1;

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

    /// <summary>
    /// The current world's record; made with the defaults on first access, and again after it was set to none.
    /// Each world has its own, so two games in one process never share progress.
    /// </summary>
    public static SaveData Instance
    {
        get => World.Current.Singletons.GetOrAdd(static () => new SaveData());
        internal set
        {
            if (value is null) World.Current.Singletons.Remove<SaveData>();
            else World.Current.Singletons.Set(value);
        }
    }

    /// <summary>Whether the current world has a record, without making one.</summary>
    internal static bool HasInstance => World.HasCurrent && World.Current.Singletons.TryGet<SaveData>(out _);

    /// <summary>Forgets the current world's record (a document that is JSON null).</summary>
    internal static void ClearInstance()
    {
        if (World.HasCurrent) World.Current.Singletons.Remove<SaveData>();
    }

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
