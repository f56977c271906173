using Quadrille.Engine.Core;

// The folder is the booster family; the namespace is plural so that it does not shadow the base class's name.
namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>Base of the four boosters. The selection flow and the counts are added with the booster framework.</summary>
public abstract class PowerUp : Component
{
    public string powerUpName = "";
    public string powerUpTag = "";
    public int cost;

    public string PowerUpName => powerUpName;
    public int Cost => cost;
}
