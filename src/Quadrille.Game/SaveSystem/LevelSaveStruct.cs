using System.Numerics;
using System.Text.Json.Serialization;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// The snapshot of the run in progress in one mode. A fresh snapshot (<see cref="FirstTime"/> true) means that no
/// run is recorded and the level starts from its table.
/// </summary>
public sealed class LevelSaveStruct : IJsonOnDeserialized
{
    public bool FirstTime = true;
    public int CurrentScore;
    public List<string>? TagsList;
    public List<Vector3>? TagsPoses;
    public List<NodePosesListWrapper> DestroyedLineCodes = [];
    public List<CollectItemSaveData> CollectItemDatas = [];
    public List<CollectItemPositionSaveData> CollectItemPositionDatas = [];
    public int LastSavedGameScore;
    public int LastEarnedThousandValue;
    public List<string> SpawnTags = [];

    /// <summary>
    /// The slot of each offered shape, in the order of <see cref="SpawnTags"/>, so that a shape comes back in its own
    /// slot. Files written before it existed have none; their shapes fill the first slots.
    /// </summary>
    public List<int> SpawnSlots = [];

    // TagsList and TagsPoses may be null by design; the other lists are always present in the game's own files.
    void IJsonOnDeserialized.OnDeserialized()
    {
        DestroyedLineCodes ??= [];
        CollectItemDatas ??= [];
        CollectItemPositionDatas ??= [];
        SpawnTags ??= [];
        SpawnSlots ??= [];
        // Entry i belongs to shape i: a missing entry becomes an empty one in its place, never a shift of the rest.
        for (var i = 0; i < DestroyedLineCodes.Count; i++) DestroyedLineCodes[i] ??= new();
        CollectItemPositionDatas.RemoveAll(item => item is null);
    }
}
