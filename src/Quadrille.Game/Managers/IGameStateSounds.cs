namespace Quadrille.Game.Managers;

/// <summary>The sound requests of the game state (the audio system implements it). Without one, nothing plays.</summary>
public interface IGameStateSounds
{
    /// <summary>The sound "Win", when a level is won.</summary>
    void PlayWin();
}
