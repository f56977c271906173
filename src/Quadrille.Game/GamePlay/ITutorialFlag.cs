namespace Quadrille.Game.GamePlay;

/// <summary>
/// Whether the tutorial script is running; the tutorial supply sets it, scoring only reads it. Without one, no
/// tutorial is running.
/// </summary>
public interface ITutorialFlag
{
    bool IsTutorial { get; }
}
