namespace Quadrille.Game.Managers;

/// <summary>The score of the level in progress, for readers that must not depend on the score service itself.</summary>
public interface IScoreSource
{
    int CurrentScore { get; }
}
