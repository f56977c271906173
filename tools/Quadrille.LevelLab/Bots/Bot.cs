using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Utility;

namespace Quadrille.LevelLab.Bots;

/// <summary>A drop to make: an offered shape with its anchor at node (X, Y) of the real board.</summary>
internal readonly record struct Move(Movable Shape, int X, int Y);

/// <summary>What a bot sees when it is its turn: the board, the offered shapes it can pick up, the level and the game.</summary>
internal sealed class BotView
{
    public required Grid Board { get; init; }

    /// <summary>The offered shapes that can be picked up, in slot order.</summary>
    public required IReadOnlyList<Movable> Offer { get; init; }

    public required LevelData Level { get; init; }

    /// <summary>The gems on the board, by cell; empty outside gem levels.</summary>
    public required IReadOnlyCollection<Vector2Int> Gems { get; init; }

    /// <summary>The level's shapes as the spawner would deal them now, for bots that look past the offer.</summary>
    public required Func<IReadOnlyList<(Movable Shape, int Weight)>> Supply { get; init; }
}

/// <summary>A player. One bot object plays one run; it may keep what it learnt between turns.</summary>
internal interface IBot
{
    string Name { get; }

    /// <summary>The next drop, or none when no offered shape fits anywhere.</summary>
    Move? Choose(BotView view);
}

internal static class BotNames
{
    public const string FirstFit = "first-fit";
    public const string Greedy = "greedy";
    public const string Planner = "planner";

    public static readonly IReadOnlyList<string> All = [FirstFit, Greedy, Planner];

    public static IBot Create(string name) => name switch
    {
        FirstFit => new FirstFitBot(),
        Greedy => new GreedyBot(),
        Planner => new PlannerBot(),
        _ => throw new ArgumentException($"There is no bot \"{name}\"; the bots are {string.Join(", ", All)}."),
    };
}
