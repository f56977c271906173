using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.GamePlay.Infinite;

/// <summary>
/// The endless supply: the mission supply's slots, fit tests, assist, shuffle and looks, dealing from the endless
/// table's row for the number of deals made so far. The offer lives in the endless snapshot; a refill is checked for
/// a way on at once, whatever the game state.
/// </summary>
public sealed class InfiniteMovableSpawner : MovableSpawner
{
    // Counts every deal of this scene, restores and shuffles included; a resumed run starts again from the first row.
    private int _spawnCount;

    // The table's keys in the table's own order: a table whose keys are not ascending is read as it is written.
    private readonly List<int> _ranges = [];

    /// <summary>How many times <see cref="SpawnTest"/> has run in this scene.</summary>
    public int SpawnCount => _spawnCount;

    public IReadOnlyList<int> Ranges => _ranges;

    private static LevelSaveStruct Snapshot => SaveData.Instance.InfiniteModeSave;

    protected override LevelSaveStruct OfferSnapshot => Snapshot;

    protected override void Start() => SetSortedDictionary();

    /// <summary>The endless table's keys, in the table's order; they are not sorted.</summary>
    public void SetSortedDictionary()
    {
        _ranges.Clear();
        if (_levelDataContainer is { } levels) _ranges.AddRange(levels.InfiniteModeData.Probability.Keys);
    }

    /// <summary>The first key that is at least <paramref name="number"/>; past them all, the largest key.</summary>
    public static int FindKey(List<int> ranges, int number)
    {
        foreach (var key in ranges)
            if (key >= number) return key;
        return ranges.Count == 0 ? 0 : ranges.Max();
    }

    /// <summary>Deals from the row for this deal's number, or restores the endless offer.</summary>
    public override void SpawnTest()
    {
        var rows = _levelDataContainer?.InfiniteModeData.Probability;
        var key = FindKey(_ranges, _spawnCount);
        _spawnCount++;

        var save = Snapshot;
        if (save.SpawnTags.Count > 0 && RestoreOffer(save)) return;

        if (rows is null || !rows.TryGetValue(key, out var weights))
        {
            Log.Warning("There is no endless row to deal from");
            return;
        }
        Spawn([.. weights.Keys], [.. weights.Values], 0, false);
        RecordOffer(save);
        SaveRecord();
    }

    /// <summary>
    /// The last shape of a set deals the next at once and has it checked for a way on straight away. The shorter offer
    /// is written with the placement's snapshot, as in a mission.
    /// </summary>
    public override void OnLinePlaced(OnMovablePlaced placed)
    {
        _currentMovables.Remove(placed.Movable);
        RecordOffer(Snapshot);
        HoldingOfferWrite(() =>
        {
            if (_currentMovables.Count > 0) return;
            SpawnTest();
            _signalBus?.Fire(new CheckForFail { Movables = _currentMovables });
        });
    }
}
