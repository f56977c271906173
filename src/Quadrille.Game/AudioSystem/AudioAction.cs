/*
 * Selects how AudioManager.DoJob treats a job's source: play, stop, or stop then play.
 */
namespace Quadrille.Game.AudioSystem;

public enum AudioAction
{
    Start = 0,
    Stop = 1,
    Replay = 2,
}
