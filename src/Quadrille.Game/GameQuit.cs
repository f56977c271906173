using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game;

/// <summary>
/// The program's last step on every normal exit (the window closed, the frames asked for played, a script's quit):
/// play already under way is let finish, with nothing drawn or heard, then the record is written once and the
/// background writer is waited for, so the next start finds what the player last saw.
/// </summary>
public static class GameQuit
{
    public const float SettleFrameSeconds = 1f / 60f;

    /// <summary>Enough for the longest chain of waits (a gem counted, the gem level won, its number raised: 2.2 s).</summary>
    public const int MaxSettleFrames = 180;

    /// <returns>False when the record could not be written in time (the writer's own error is in the log).</returns>
    public static bool Run(World world)
    {
        world.MakeCurrent();
        var frames = Settle(world);
        if (SaveController.CurrentOrNull is not { LoadingDone: true } saver)
        {
            // Writing now would put an empty record over the file that is still being read.
            Log.Info("Quit before the save was read: nothing written.");
            return true;
        }
        world.Scenes.ActiveScene?.FindObjectOfType<LevelSaveManager>()?.RecordNow();
        saver.Save(Vector2.Zero, false);
        var written = SaveController.WaitForPendingWrites(SaveController.QuitFlushTimeout);
        Log.Info(written
            ? $"Quit: saved after letting {frames} frames of play finish."
            : "Quit: the save did not reach the file in time.");
        return written;
    }

    private static int Settle(World world)
    {
        if (world.Scenes.PersistentScene.FindObjectOfType<PendingPlayWatch>() is not { } watch || watch.IsSettled) return 0;
        // The window is gone: the rest of the play is only reckoned, never heard.
        world.Audio.ListenerVolume = 0f;
        var frames = 0;
        while (!watch.IsSettled && frames < MaxSettleFrames)
        {
            world.Step(SettleFrameSeconds);
            frames++;
        }
        return frames;
    }
}
