namespace Quadrille.Game.Managers;

/// <summary>The level reports of the game state (the analytics service implements it). Without one, nothing is sent.</summary>
public interface ILevelAnalytics
{
    void FireLevelStart();
    void FireLevelWin(int scoreValue);
    void FireLevelLost(int scoreValue);
}
