/*
 * Holds the game's display title as a compile-time constant.
 */
namespace Quadrille.Game;

public static class GameInfo
{
    public const string Title = "Quadrille";
}
