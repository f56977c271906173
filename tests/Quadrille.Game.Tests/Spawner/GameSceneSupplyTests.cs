/*
 * Boots the whole game with a fixed seed, waits for the spawner's opening offer, then compares the
 * shapes' positions, the saved tags and the log with what a player should meet at the start of a
 * level.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Spawner;

/// <summary>The supply in the game's own scene, as the game builds it.</summary>
public class GameSceneSupplyTests
{
    [Fact]
    public void The_first_offer_of_a_level_lies_under_the_board_inside_the_screen_and_is_saved()
    {
        using var h = GameHarness.BootGame(seed: 3);
        var spawner = h.Find<MovableSpawner>();
        Assert.True(h.RunUntil(() => spawner.CurrentMovables.Count == 3, 3f));
        // Three shapes may be listed while they still slide in, so a further second passes before
        // positions are read.
        h.Seconds(1f);

        var grid = h.Resolve<GridController>().Grid!;
        // Y falls going down the board, so the last row gives the lowest pin and a shape under it
        // has a smaller Y.
        var bottom = grid.GetNodeWithoutCoord(0, grid.height - 1)!.YPos;
        var camera = h.World.Rendering.MainCamera!;
        foreach (var shape in spawner.CurrentMovables)
        {
            var screen = h.ToScreen(shape.Transform.Position);
            Assert.True(shape.Transform.Position.Y < bottom, $"{shape.PoolTag} at {shape.Transform.Position} is not under the board");
            Assert.InRange(screen.X, 0f, h.World.Screen.Width);
            Assert.InRange(screen.Y, 0f, h.World.Screen.Height);
            Assert.True(shape.GameObject.ActiveInHierarchy);
        }
        Assert.Equal(spawner.CurrentMovables.Select(m => m.PoolTag), SaveData.Instance.MissionModeSave.SpawnTags);
        Assert.NotNull(camera);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(h.Log.Messages(LogLevel.Warning), m => m.Contains("template") || m.Contains("No shape could be drawn"));
    }
}
