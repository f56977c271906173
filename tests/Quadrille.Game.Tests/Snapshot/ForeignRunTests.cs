/*
 * Feeds the loader saved runs that do not fit the level's 6x6 board and checks that the whole run
 * is dropped with one warning naming the reason. Each case puts a damaged file in place, loads it,
 * then loads the level and looks at signals, board and stored data to see that nothing was
 * restored.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.LevelSystem;
using Quadrille.Game.Tests.SaveSystem;

namespace Quadrille.Game.Tests.Snapshot;

public sealed class ForeignRunTests
{
    [Theory]
    [InlineData("run-of-an-8x8-board.json", "shape 1 (UShapeB2X1) lies at -4, -10, which is on no node")]
    [InlineData("run-between-nodes.json", "shape 0 (LShapeL) lies at -2.5, -3.5, which is on no node")]
    [InlineData("run-reaching-off-the-board.json", "shape 1 (LShapeL) at node (5, 5) reaches off the board")]
    [InlineData("run-with-a-gem-off-the-cells.json", "a gem lies on cell (6, 2), which the board does not have")]
    public void A_run_saved_for_another_board_is_dropped_with_a_warning_and_the_level_starts_fresh(string fixture, string reason)
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(1));
        // The order matters: the file must be in place before the save is loaded, and the save
        // loaded before the level, which reads the run from it.
        scene.T.WriteSaveFile(SaveFixtures.Damaged(fixture));
        SerializationManager.Load(SaveController.SaveName);

        scene.Load().Step(3);

        var warning = Assert.Single(scene.T.Log.Messages(LogLevel.Warning), m => m.StartsWith("The saved run"));
        Assert.Equal($"The saved run does not fit this level's 6x6 board ({reason}); it is dropped and the level starts fresh.", warning);
        // A shape that is on no node has another message, which lets it stay. It must not appear,
        // since the run is refused as a whole.
        Assert.DoesNotContain(scene.T.Log.Entries, e => e.Message.Contains("which is on no node; it stays"));
        Assert.Empty(scene.Of<SaveMovable>());
        Assert.Empty(scene.Of<SetScore>());
        Assert.Single(scene.Of<OnLevelLoad>());
        Assert.Equal(GameStates.GamePlay, scene.Game.GameState);
        Assert.Empty(scene.T.World.Scenes.ActiveScene!.FindObjectsOfType<Movable>());
        // No node may keep a used direction, so a run refused at its second shape must not leave
        // marks of its first on the board.
        Assert.All(scene.Grids.Grid!.AllNodes(), node => Assert.Empty(node.UsedDirectionsList));
        Assert.True(scene.Save.MissionModeSave.FirstTime);
        // Pending writes must reach the disk before the file is read. The text below also fixes
        // the field order, the indent and the line breaks.
        scene.T.Flush();
        Assert.Contains("\"FirstTime\": true,\n    \"CurrentScore\": 0,", scene.T.ReadSaveFile());
    }
}
