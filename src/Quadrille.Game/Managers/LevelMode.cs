namespace Quadrille.Game.Managers;

/// <summary>The mode of the game scene: mission levels or endless play.</summary>
public enum LevelMode
{
    Misson = 0,
    Infinite = 1,
}
