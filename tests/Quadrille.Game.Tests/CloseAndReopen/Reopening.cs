using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.CloseAndReopen;

/// <summary>Each test ends with its writes on disk and no record left in memory for the next one.</summary>
public abstract class ReopeningTest : IDisposable
{
    public void Dispose()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
        GC.SuppressFinalize(this);
    }
}

internal static class Reopening
{
    public static string SavePath(string folder) => Path.Combine(folder, "saves", "save.save");

    /// <summary>The program is killed now: what reached the file stays, nothing written while shutting down counts.</summary>
    public static void Kill(GameHarness h)
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        var path = SavePath(h.DataDirectory);
        var text = File.Exists(path) ? File.ReadAllText(path) : null;
        h.Dispose();
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        if (text is not null) File.WriteAllText(path, text);
        SaveData.ClearInstance();
    }

    /// <summary>Like BoxPlayer.Drop but without waiting afterwards.</summary>
    public static void DropNow(GameHarness h, Movable shape, Node node)
    {
        var placed = h.Signals.Count<OnMovablePlaced>();
        var press = shape.boxCollider!.WorldCenter;
        h.PointerDownWorld(new Vector3(press, 0f));
        Assert.Same(shape, h.Find<MovableController>().Selected);
        var held = shape.Transform.Position;
        var fingerMove = new Vector2(node.XPos - held.X, node.YPos - held.Y) / Movable.XMultiplier;
        h.DragToWorld(new Vector3(press + fingerMove, 0f), BoxPlayer.DragSeconds);
        h.Seconds(BoxPlayer.HoldSeconds);
        h.PointerUp();
        Assert.Equal(placed + 1, h.Signals.Count<OnMovablePlaced>());
    }

    public static bool InPlay(GameHarness h) => h.World.Scenes.ActiveScene?.Name == SceneController.GameSceneName
                                                 && h.Resolve<GameManager>().GameState == GameStates.GamePlay;
}
