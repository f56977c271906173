namespace Quadrille.Game.Managers;

/// <summary>
/// The score of the level in progress, as the game state reports it with a win or a loss. The score service
/// implements it; the game state looks it up on first need, because the score service is itself given the game state.
/// </summary>
public interface IScoreSource
{
    int CurrentScore { get; }
}
