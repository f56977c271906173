/*
 * Names the phases GameManager moves through; Win and Lost are reachable only from GamePlay.
 */
namespace Quadrille.Game.Managers;

public enum GameStates
{
    Start = 0,
    GamePlay = 1,
    Lost = 2,
    Win = 3,
}
