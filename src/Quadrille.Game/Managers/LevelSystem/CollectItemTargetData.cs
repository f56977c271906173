using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>One gem goal of a level: how many of a gem kind to collect, and how often that kind is drawn.</summary>
/// <param name="CollectItemType">The gem kind.</param>
/// <param name="targetCollectAmount">How many the level asks for; 0 draws the kind without counting it.</param>
/// <param name="possibility">Weight of the kind when gems are put on the board.</param>
public readonly record struct CollectItemTargetData(CollectItemType CollectItemType, int targetCollectAmount, int possibility);
