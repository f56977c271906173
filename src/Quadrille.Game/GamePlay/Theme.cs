namespace Quadrille.Game.GamePlay;

/// <summary>The look of the board and shapes; the alternative one draws everything in white.</summary>
public enum Theme
{
    Normal = 0,
    Chrismas = 1,
}
