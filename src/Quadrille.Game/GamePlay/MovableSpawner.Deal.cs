using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Content;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

// The mission deal: weights by fill, untested and tested slots, the assist's names first, the saved offer restored.
public partial class MovableSpawner
{
    /// <summary>The assist's chance and the after-clear board's chance are draws from 0 to this, excluded.</summary>
    public const int ChanceDrawRange = 10;

    /// <summary>The assist only helps on a board at least this full.</summary>
    public const float AssistFill = 0.5f;

    /// <summary>A draw at most this uses the after-clear board for the tested slots.</summary>
    public const int AfterClearBoardDraw = 1;

    // The draws of the chances, each value equally likely.
    private static readonly List<int> ChanceDraws = [.. Enumerable.Range(0, ChanceDrawRange)];

    /// <summary>The values <see cref="LevelData.RandomProb"/> weighs: how many slots go without a fit test.</summary>
    public static readonly IReadOnlyList<int> RandomCounts = [0, 1, 2, 3];

    // One inactive shape per name, made once: the fit tests of a deal run on these rather than on a new object each.
    private readonly Dictionary<string, Movable?> _probes = new(StringComparer.Ordinal);
    private GameObject? _probeHolder;

    // The deal's test board, kept from deal to deal and reset from the board each time.
    private Grid? _dealBoard;

    // The deal's working lists, kept from deal to deal: the names and weights it deals from, the candidates the
    // tested slots draw and strike out, the names that failed a slot, and the weights left for an untried pick.
    private readonly List<string> _dealNames = [];
    private readonly List<int> _dealWeights = [];
    private readonly List<string> _candidates = [];
    private readonly List<int> _candidateWeights = [];
    private readonly HashSet<string> _failedNames = new(StringComparer.Ordinal);
    private readonly List<int> _untriedWeights = [];

    // RandomCounts as the list the weighted draw takes; never changed.
    private static readonly List<int> RandomCountDraws = [.. RandomCounts];

    /// <summary>Deals or restores the offer of a mission level.</summary>
    public virtual void SpawnTest()
    {
        var level = CurrentLevel;
        var fill = Fill();
        var percentage = level?.Percentage ?? LevelData.DefaultPercentage;
        var isPercentageFilled = fill > percentage;
        var weights = level is null ? null : isPercentageFilled ? level.ProbabilityPercentage : level.ProbabilityNormal;
        var randomCount = level is null ? 0 : DrawRandomCount(level.RandomProb);

        var save = SaveData.Instance.MissionModeSave;
        if (save.SpawnTags.Count > 0 && RestoreOffer(save)) return;

        if (weights is null)
        {
            Log.Warning("There is no level row to deal from");
            return;
        }
        _dealNames.Clear();
        _dealWeights.Clear();
        foreach (var (name, weight) in weights)
        {
            _dealNames.Add(name);
            _dealWeights.Add(weight);
        }
        Spawn(_dealNames, _dealWeights, randomCount, isPercentageFilled);
        RecordOffer(save);
        SaveRecord();
    }

    /// <summary>0 to 3 by the level's weights; 0 when they are all 0.</summary>
    public static int DrawRandomCount(List<int> randomProb) => RandomCountDraws.GetRandom(randomProb, false);

    /// <summary>
    /// The saved names, each into the slot it was in (files from before slots were kept: into the first slots, in
    /// order). A name without a template is left out of the offer and of the record; false when nothing could be
    /// restored, so that a fresh deal follows.
    /// </summary>
    protected bool RestoreOffer(LevelSaveStruct save)
    {
        var names = save.SpawnTags;
        var slots = save.SpawnSlots;
        var ownSlots = slots.Count == names.Count && slots.All(s => s < positions.Count) && slots.Distinct().Count() == slots.Count;
        if (!ownSlots && slots.Count > 0) Log.Warning("The saved offer's slots do not match its shapes; they go into the first slots.");
        var leftOut = new List<string>();
        for (var i = 0; i < names.Count; i++)
        {
            var slot = ownSlots ? slots[i] : _currentMovables.Count;
            // An offer never holds more shapes than there are slots: the rest of a longer list is damage.
            var restored = i < positions.Count && slot < positions.Count ? Instantiate(names[i], positions[slot]) : null;
            if (restored is null)
            {
                leftOut.Add(names[i]);
                continue;
            }
            SetSpawned(restored, slot);
        }
        if (leftOut.Count > 0)
            Log.Warning(leftOut.Count == 1
                ? $"The saved offer's shape \"{leftOut[0]}\" cannot be restored"
                : $"{leftOut.Count} shapes of the saved offer cannot be restored (the first: \"{leftOut[0]}\")");
        RecordOffer(save);
        return _currentMovables.Count > 0;
    }

    /// <summary>The offer as it stands, with each shape's slot, into the snapshot (not yet the file).</summary>
    protected void RecordOffer(LevelSaveStruct save)
    {
        save.SpawnTags.Clear();
        save.SpawnSlots.Clear();
        foreach (var movable in _currentMovables)
        {
            save.SpawnTags.Add(movable.PoolTag);
            save.SpawnSlots.Add(SlotOf(movable));
        }
    }

    /// <summary>The slot a shape was dealt into: the slot it hangs under.</summary>
    protected int SlotOf(Movable movable)
    {
        var slot = movable.Transform.Parent is { } parent ? positions.IndexOf(parent) : -1;
        return slot >= 0 ? slot : _currentMovables.IndexOf(movable);
    }

    /// <summary>Fills the empty slots; the next slot is always the one whose index is the number of offered shapes.</summary>
    public void Spawn(List<string> tagslist, List<int> probList, int randomCount, bool isPercentageFilled)
    {
        var slotCount = positions.Count;

        // 1. Scripted deals.
        if (isSpawnSet && spawnTags.Count > 0)
        {
            for (var i = 0; i < slotCount && i < spawnTags.Count; i++)
            {
                Log.Info(spawnTags[i]);
                SpawnWithTag(spawnTags[i], positions[i], i);
            }
            spawnTags.RemoveRange(0, Math.Min(slotCount, spawnTags.Count));
            return;
        }

        if (Board is not { } board) return;

        // 2. The chance of the assist and the shared test board.
        var level = CurrentLevel;
        var algoTest = level?.AlgoTest ?? -1;
        var r = ChanceDraws.GetRandom(false);
        var testBoard = _dealBoard = board.CopyInto(_dealBoard);
        Log.Info($"Random:{r}: data: {algoTest}");

        // 3. The assist's names go first.
        if (r <= algoTest)
        {
            var fill = Fill();
            Log.Info($"Fill:{fill}");
            if (fill >= AssistFill && GetBlastSpawns() is { } blast)
            {
                foreach (var name in blast)
                {
                    if (_currentMovables.Count >= slotCount) break;
                    SpawnWithTag(name, positions[_currentMovables.Count], _currentMovables.Count);
                }
                if (blast.Count <= MaxShapesForAfterClearBoard && ChanceDraws.GetRandom(false) <= AfterClearBoardDraw)
                {
                    Log.Info("unplacebale");
                    // Only a line this assist completed has an after-clear board of this board; otherwise the
                    // current board stands.
                    if (_blastLineCompleted && _copyGridForBlastAlgo is { } afterClear) testBoard = afterClear;
                }
            }
        }

        // 4. Untested slots.
        Log.Info($"Spawned {randomCount} random");
        while (_currentMovables.Count < randomCount && _currentMovables.Count < slotCount)
        {
            if (SpawnRandom(tagslist, positions[_currentMovables.Count], _currentMovables.Count, probList) is null) break;
        }

        // 5. Tested slots, sharing the candidates and the test board.
        var candidates = _candidates;
        var weights = _candidateWeights;
        candidates.Clear();
        candidates.AddRange(tagslist);
        weights.Clear();
        weights.AddRange(probList);
        while (_currentMovables.Count < slotCount)
        {
            var slotIndex = _currentMovables.Count;
            var slot = positions[slotIndex];
            if (!SpawnTested(candidates, weights, isPercentageFilled, slot, slotIndex, testBoard))
            {
                Log.Info("Can't find placeable, spawned random");
                if (SpawnRandom(tagslist, slot, slotIndex, probList) is null) break;
            }
        }

        candidates.Clear();
        weights.Clear();

        // 6. The fit tests coloured the real pins under the shapes.
        foreach (var movable in _currentMovables) movable.DeleteNodeColors(board);
    }

    /// <summary>
    /// Picks candidates by weight until one fits the test board beside the shapes tested before it, and deals it.
    /// Without removal a name that failed is not drawn again for this slot, so the search ends; when nothing is
    /// left the candidates are emptied and every later slot of the deal falls back to a random shape.
    /// </summary>
    private bool SpawnTested(List<string> candidates, List<int> weights, bool keepPicks, Transform slot, int slotIndex, Grid testBoard)
    {
        var failed = keepPicks ? _failedNames : null;
        failed?.Clear();
        while (candidates.Count > 0)
        {
            var name = failed is null ? candidates.GetRandom(weights, true) : PickUntried(candidates, weights, failed);
            if (name is null) break;

            if (Probe(name) is not { } probe || !Test(probe, testBoard, false))
            {
                failed?.Add(name);
                continue;
            }
            if (Instantiate(name, slot) is not { } movable)
            {
                failed?.Add(name);
                continue;
            }
            Test(movable, testBoard, true);
            Log.Info("Spawned Placeable");
            SetSpawned(movable, slotIndex);
            return true;
        }
        candidates.Clear();
        weights.Clear();
        return false;
    }

    private string? PickUntried(List<string> candidates, List<int> weights, HashSet<string> failed)
    {
        var open = _untriedWeights;
        open.Clear();
        for (var i = 0; i < candidates.Count; i++) open.Add(failed.Contains(candidates[i]) ? 0 : weights[i]);
        return candidates.GetRandom(open, false);
    }

    /// <summary>
    /// Whether the shape fits anywhere, trying nodes column by column and top to bottom; with nodeSet it is written
    /// onto the grid at the first place found.
    /// </summary>
    public bool Test(Movable movable, Grid grid, bool nodeSet)
    {
        for (var x = 0; x < grid.width; x++)
            for (var y = 0; y < grid.height; y++)
            {
                var node = grid.GetNodeWithoutCoord(x, y)!;
                if (movable.CanBePlaced(node, grid) is null) continue;
                if (nodeSet) movable.SetNodeValues(grid, node);
                return true;
            }
        return false;
    }

    /// <summary>The shape of a name as its template makes it, kept switched off for fit tests; none without a template.</summary>
    protected Movable? Probe(string name)
    {
        if (_probes.TryGetValue(name, out var cached)) return cached;
        var template = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name));
        Movable? probe = null;
        if (template is not null)
        {
            _probeHolder ??= new GameObject("ShapeProbes", Transform, active: false);
            probe = template.Instantiate(_probeHolder.Transform).GetComponent<Movable>();
        }
        _probes[name] = probe;
        return probe;
    }
}
