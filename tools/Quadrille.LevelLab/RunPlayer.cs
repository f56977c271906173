using System.Diagnostics;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Utility;
using Quadrille.LevelLab.Bots;

namespace Quadrille.LevelLab;

internal enum RunEnd { Won, Lost, Hung, Crashed }

/// <summary>How one run ended and what it took. Times are for the benchmark; nothing else reads them.</summary>
internal sealed record RunResult(
    int Level, string Bot, int Run, int Seed, RunEnd End, int Placements, int Score, int Lines, int Errors,
    string? Problem, long Frames, double BootSeconds, double PlaySeconds, double ThinkSeconds);

/// <summary>What a run may take before it counts as hung.</summary>
internal sealed record RunLimits(int PlacementCap, float StallSeconds, float PaceSeconds)
{
    public const int DefaultPlacementCap = 1000;
    public const float DefaultStallSeconds = 20f;

    /// <summary>
    /// A person looks before each drop: about two seconds a placement with the game's own 0.9 s after each. Gem
    /// levels depend on it, since gems come on a timer.
    /// </summary>
    public const float DefaultPaceSeconds = 1f;

    public static readonly RunLimits Default = new(DefaultPlacementCap, DefaultStallSeconds, DefaultPaceSeconds);
}

/// <summary>
/// Plays one run of one level with one bot, through the real game scene: the bot picks a drop on what it sees,
/// the shape is moved over its node and let go (<see cref="Movable.GoBack"/>, the drop the pointer ends in), and
/// the game does the rest, frame by frame. The next drop waits until the last one has reported done (so the
/// out-of-moves check has run) and the offer stands still in its slots.
/// </summary>
internal static class RunPlayer
{
    public static RunResult Play(LevelTables tables, int level, string botName, int run, int seed, string dataDirectory,
        bool assist, RunLimits limits)
    {
        var clock = Stopwatch.StartNew();
        double boot = 0, think = 0;
        LabGame? game = null;
        var placements = 0;
        var lines = 0;
        try
        {
            game = LabGame.Boot(tables, level, seed, dataDirectory, assist);
            boot = clock.Elapsed.TotalSeconds;
            var bot = BotNames.Create(botName);
            var g = game;
            var done = 0;
            var dropped = 0;
            g.Bus.Fired += signal =>
            {
                switch (signal)
                {
                    case PlacementDone: done++; break;
                    case OnMovablePlaced: dropped++; break;
                    case OnLineCube: lines++; break;
                }
            };
            var spawner = g.Find<MovableSpawner>();
            var grids = g.Grids;
            var manager = g.GameManager;
            var supply = new Supply(g, spawner);
            var lastProgress = g.Frames;
            var stallFrames = (long)MathF.Ceiling(limits.StallSeconds / LabGame.FrameSeconds);
            string? problem = null;
            RunEnd end;
            while (true)
            {
                if (manager.GameState == GameStates.Win) { end = RunEnd.Won; break; }
                if (manager.GameState == GameStates.Lost) { end = RunEnd.Lost; break; }
                if (placements >= limits.PlacementCap)
                {
                    end = RunEnd.Hung;
                    problem = $"still playing after {limits.PlacementCap} placements (the placement cap)";
                    break;
                }
                if (g.Frames - lastProgress > stallFrames)
                {
                    end = RunEnd.Hung;
                    problem = $"no drop possible and no end for {limits.StallSeconds} game seconds after placement {placements}";
                    break;
                }
                if (done < placements || !Settled(spawner.CurrentMovables))
                {
                    g.Frame();
                    continue;
                }
                var offer = spawner.CurrentMovables.Where(m => m.IsAvailable).ToList();
                var view = new BotView
                {
                    Board = grids.Grid!,
                    Offer = offer,
                    Level = g.Level,
                    Gems = (IReadOnlyCollection<Vector2Int>?)CollectTargetSpawner.Instance?.SpawnedCollectTargetItems.Keys ?? [],
                    Supply = supply.Now,
                };
                var thinking = Stopwatch.GetTimestamp();
                var move = bot.Choose(view);
                think += Stopwatch.GetElapsedTime(thinking).TotalSeconds;
                if (move is not { } m)
                {
                    // Nothing fits: the out-of-moves check should end the level; if it does not, the run stalls.
                    g.Frame();
                    continue;
                }
                if (limits.PaceSeconds > 0) g.Seconds(limits.PaceSeconds);
                var before = dropped;
                var node = grids.Grid!.GetNodeWithoutCoord(m.X, m.Y)!;
                m.Shape.Transform.Position = new Vector3(node.XPos, node.YPos, 0f);
                m.Shape.GoBack(grids, g.Bus);
                if (dropped == before)
                {
                    end = RunEnd.Crashed;
                    problem = $"the game refused {m.Shape.PoolTag} at node ({m.X}, {m.Y}), where the bot saw it fit";
                    break;
                }
                placements++;
                lastProgress = g.Frames;
                g.Frame();
            }
            var score = g.Score.CurrentScore;
            var errors = g.Log.Errors;
            if (problem is null && errors > 0) problem = g.Log.FirstErrors[0];
            return new RunResult(level, botName, run, seed, end, placements, score, lines, errors, problem, g.Frames,
                boot, clock.Elapsed.TotalSeconds - boot, think);
        }
        catch (Exception e)
        {
            var errors = game?.Log.Errors ?? 0;
            return new RunResult(level, botName, run, seed, RunEnd.Crashed, placements, 0, lines, errors,
                $"{e.GetType().Name}: {e.Message}", game?.Frames ?? 0, boot, clock.Elapsed.TotalSeconds - boot, think);
        }
        finally
        {
            game?.Dispose();
        }
    }

    // A shape still sliding into its slot, or switched off while it settles, cannot be picked up yet.
    private static bool Settled(IReadOnlyList<Movable> offer)
        => offer.Count > 0 && offer.All(m => m.GameObject.ActiveInHierarchy && m.IsAvailable && !Tweens.IsTweening(m));

    /// <summary>
    /// The level's shapes as the spawner draws them now (the normal weights, or the others once the board is
    /// filled past the level's share), each as a switched-off probe for fit tests.
    /// </summary>
    private sealed class Supply(LabGame game, MovableSpawner spawner)
    {
        private readonly Dictionary<string, Movable?> _probes = [];
        private GameObject? _holder;

        public IReadOnlyList<(Movable Shape, int Weight)> Now()
        {
            var level = game.Level;
            var weights = spawner.Fill() > level.Percentage ? level.ProbabilityPercentage : level.ProbabilityNormal;
            var list = new List<(Movable, int)>(weights.Count);
            foreach (var (name, weight) in weights)
                if (weight > 0 && Probe(name) is { } probe) list.Add((probe, weight));
            return list;
        }

        private Movable? Probe(string name)
        {
            if (_probes.TryGetValue(name, out var known)) return known;
            _holder ??= new GameObject("LevelLabProbes", active: false);
            var template = game.World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name));
            var probe = template?.Instantiate(_holder.Transform).GetComponent<Movable>();
            _probes[name] = probe;
            return probe;
        }
    }
}
