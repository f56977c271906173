/*
 * Checks when the state of a run is written to the save, what the snapshot holds, and when it is
 * reset. The tests work on a ScoreScene: they place shapes with Place, fire signals on its bus,
 * step the clock past the delay and read the snapshot from SaveData. A write comes about a quarter
 * of a second after its trigger, and the reset after a finished run is over after about half a
 * second, so the step lengths are part of what is tested. FirstTime is true for a fresh snapshot
 * and false once a run is recorded.
 */
using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Snapshot;

public sealed class RunSnapshotTests
{
    /// <summary>
    /// Does what a placement does in play: it makes the shape, enters it in the grid's nodes, then
    /// fires SaveMovable, which puts it among the recorded shapes and starts a write. The caller
    /// must step the clock before the snapshot shows it.
    /// </summary>
    private static Movable Place(ScoreScene s, string name, int x, int y)
    {
        var movable = s.Shape(name, x, y);
        movable.SetNodeValues(s.Grid, s.Node(x, y));
        s.Bus.Fire(new SaveMovable { Movable = movable });
        return movable;
    }

    /// <summary>
    /// Drops a single stick without firing a line signal, so a test chooses for itself when the
    /// next write starts.
    /// </summary>
    private static void Fall(ScoreScene s, Piece piece) => piece.FallLine(s.Node(0, 0), new Vector2(0.5f, -0.5f));

    /// <summary>
    /// Looked up again at each use, so a check reads the snapshot held now even if a reset has put
    /// another object in its place.
    /// </summary>
    private static LevelSaveStruct Mission => SaveData.Instance.MissionModeSave;

    [Fact]
    public void Two_shapes_and_a_line_taking_one_stick_of_the_first_give_edge_lists_of_1_and_0()
    {
        using var s = new ScoreScene().Load();
        var first = Place(s, "UShapeB", 0, 0);
        var second = Place(s, "LShapeL", 3, 2);
        s.StepSeconds(0.3f);
        // Taken before the fall, because its position and direction are compared below with what
        // the snapshot recorded.
        var stick = first.Positions[0];
        Fall(s, stick.piece);

        s.Bus.Fire(new OnLineCube { Node = s.Node(0, 1) });
        s.StepSeconds(0.3f);

        Assert.False(Mission.FirstTime);
        Assert.Equal(["UShapeB", "LShapeL"], Mission.TagsList);
        Assert.Equal([first.Transform.Position, second.Transform.Position], Mission.TagsPoses);
        // There is one list per shape, in the order of TagsList: the first shape lost one stick,
        // the second none. The empty list has to stay, or later lists would belong to the wrong
        // shape.
        Assert.Equal([1, 0], Mission.DestroyedLineCodes.Select(l => l.Nodes.Count));
        Assert.Equal(new NodePoses(stick.x, stick.y, (int)stick.direction), Mission.DestroyedLineCodes[0].Nodes[0]);
        s.T.Flush();
        var file = s.T.ReadSaveFile();
        Assert.Contains("\"UShapeB\"", file);
        Assert.Contains("\"FirstTime\": false", file);
    }

    [Fact]
    public void A_write_waits_a_quarter_second_and_reads_the_state_at_its_end()
    {
        using var s = new ScoreScene().Load();
        Place(s, "UShapeB", 0, 0);
        s.Bus.Fire(new OnScore { CurrentScore = 12 });
        s.StepSeconds(0.2f);
        Assert.True(Mission.FirstTime);

        // Fired 0.2 s into the first delay. At 0.27 s the write has happened with 40 and not 12,
        // so it reads the score when the delay ends. The second signal has not started the delay
        // over, which would have put the write at 0.45 s.
        s.Bus.Fire(new OnScore { CurrentScore = 40 });
        s.StepSeconds(0.07f);
        Assert.False(Mission.FirstTime);
        Assert.Equal(40, Mission.CurrentScore);
    }

    /// <summary>
    /// No shape is placed in these cases, so the signal under test has to bring about the write.
    /// </summary>
    [Theory]
    [InlineData("OnLineCube")]
    [InlineData("SaveGame")]
    [InlineData("Revive")]
    public void Lines_used_boosters_and_revives_write_the_snapshot(string trigger)
    {
        using var s = new ScoreScene().Load();
        s.Bus.Fire(new SetScore { Score = 77 });
        object signal = trigger switch
        {
            "OnLineCube" => new OnLineCube { Node = s.Node(0, 0) },
            "SaveGame" => new SaveGame(),
            _ => new Revive(),
        };
        s.Bus.Fire(signal);
        s.StepSeconds(0.3f);
        Assert.False(Mission.FirstTime);
        // Compared with the live score and then only with a lower bound of 77, since the line case
        // may add points of its own.
        Assert.Equal(s.Win.CurrentScore, Mission.CurrentScore);
        Assert.True(Mission.CurrentScore >= 77);
        // A written snapshot of an empty board holds an empty list, unlike a fresh one, whose
        // TagsList is null.
        Assert.Equal([], Mission.TagsList);
    }

    [Fact]
    public void A_shape_whose_every_stick_has_fallen_leaves_the_next_snapshot()
    {
        using var s = new ScoreScene().Load();
        var first = Place(s, "RectangleH", 0, 0);
        Place(s, "LShapeL", 3, 2);
        var gone = Place(s, "RectangleV", 5, 0);
        s.StepSeconds(0.3f);
        Assert.Equal(3, Mission.TagsList!.Count);

        // RectangleH is gone once this one stick has fallen, while the other shape is destroyed
        // outright below. Both ways must take a shape out of the record.
        Fall(s, first.Positions[0].piece);
        DestroyShape(gone);
        // Neither removal above fires a signal, so this one starts the write that should leave
        // them out.
        s.Bus.Fire(new OnLineCube { Node = s.Node(0, 0) });
        s.StepSeconds(0.3f);

        Assert.Equal(["LShapeL"], Mission.TagsList);
        Assert.Single(Mission.TagsPoses!);
        Assert.Single(Mission.DestroyedLineCodes);
        // The live list must be cleared of them too, not just the saved one, because later
        // snapshots are made from it.
        Assert.Equal(["LShapeL"], s.LevelSave.CurrentMovables.Select(m => m.PoolTag));
    }

    [Fact]
    public void An_undone_shape_leaves_the_next_snapshot()
    {
        using var s = new ScoreScene().Load();
        Place(s, "UShapeB", 0, 0);
        var last = Place(s, "LShapeL", 3, 2);
        s.StepSeconds(0.3f);

        // No other signal follows, so the undo has to both remove the shape and start the write.
        s.Bus.Fire(new UndoSignal { Movable = last });
        s.StepSeconds(0.3f);

        Assert.Equal(["UShapeB"], Mission.TagsList);
    }

    [Fact]
    public void A_win_leaves_a_fresh_snapshot_at_once_and_half_a_second_later_and_forgets_the_played_level()
    {
        using var s = new ScoreScene().Load();
        SaveData.Instance.LastPlayedLevel = 4;
        Place(s, "UShapeB", 0, 0);
        s.Bus.Fire(new OnScore { CurrentScore = 90 });
        // These fields are given values other than their fresh ones, so the checks after the win
        // can tell a reset from fields that were never set.
        Mission.LastSavedGameScore = 90;
        Mission.SpawnTags = ["LShapeL"];
        s.StepSeconds(0.3f);
        Assert.False(Mission.FirstTime);

        s.Bus.Fire(new OnWin());
        // Fresh at once, before the next level's number is saved 0.1 s on: closing in between must not resume the won
        // board on the next level. It stays fresh through the reset half a second later.
        Assert.True(Mission.FirstTime);
        // Runs just past the half-second reset. The fields are checked after it, when the write
        // that the shape started is also long over.
        s.StepSeconds(0.52f);

        Assert.True(Mission.FirstTime);
        Assert.Equal(0, Mission.CurrentScore);
        Assert.Null(Mission.TagsList);
        Assert.Null(Mission.TagsPoses);
        Assert.Empty(Mission.SpawnTags);
        Assert.Equal(0, Mission.LastSavedGameScore);
        Assert.Equal(-1, SaveData.Instance.LastPlayedLevel);
        Assert.Empty(s.LevelSave.CurrentMovables);
        s.T.Flush();
        Assert.Contains("\"LastPlayedLevel\": -1", s.T.ReadSaveFile());
    }

    [Theory]
    [InlineData("OnLost")]
    [InlineData("ResetMovableSave")]
    [InlineData("Reset")]
    public void A_lost_abandoned_or_restarted_run_is_reset(string trigger)
    {
        using var s = new ScoreScene().Load();
        Place(s, "UShapeB", 0, 0);
        s.StepSeconds(0.3f);
        object signal = trigger switch
        {
            "OnLost" => new OnLost(),
            "ResetMovableSave" => new ResetMovableSave(),
            _ => new Reset(),
        };
        s.Bus.Fire(signal);
        // Steps just past half a second, so a reset that comes with a delay has happened. The run
        // was recorded before the signal, so a true FirstTime has to come from the reset.
        s.StepSeconds(0.55f);
        Assert.True(Mission.FirstTime);
    }

    [Fact]
    public void Nothing_that_fires_after_a_win_brings_the_finished_run_back()
    {
        using var s = new ScoreScene().Load();
        Place(s, "UShapeB", 0, 0);
        s.Bus.Fire(new OnWin());
        s.StepSeconds(0.6f);

        // The gem timer or a late clear may still fire once the game is over.
        s.Bus.Fire(new SaveCollectTargetPosition());
        s.Bus.Fire(new OnLineCube { Node = s.Node(0, 0) });
        // Twice the delay of a write, so a snapshot started by either late signal would have
        // landed by now.
        s.StepSeconds(0.5f);

        Assert.True(Mission.FirstTime);
    }

    [Fact]
    public void A_revive_records_the_run_again_with_the_shapes_that_stood_before_the_loss_and_those_placed_after_it()
    {
        using var s = new ScoreScene().Load();
        Place(s, "UShapeB", 0, 0);
        s.Bus.Fire(new OnScore { CurrentScore = 55 });
        s.Bus.Fire(new OnLost());
        // Lets the reset after the loss finish, so the revive below has to record the run from the
        // live shapes and score and not from what was left in the save.
        s.StepSeconds(0.6f);
        Assert.True(Mission.FirstTime);

        s.Bus.Fire(new Revive());
        s.StepSeconds(0.3f);
        Assert.False(Mission.FirstTime);
        Assert.Equal(55, Mission.CurrentScore);
        // The revived board is the one the loss left (less what the revive cleared), so it must come back as such.
        Assert.Equal(["UShapeB"], Mission.TagsList);

        Place(s, "LShapeL", 3, 2);
        s.StepSeconds(0.3f);
        Assert.Equal(["UShapeB", "LShapeL"], Mission.TagsList);
    }

    [Fact]
    public void Gem_counts_and_positions_are_written_with_the_snapshot_once_reported()
    {
        // Two goals, four of Gem02 and three of Gem07. Only a Gem07 is collected below, so the
        // saved counts must become 4 and 2.
        var levels = ScoreScene.GemLevels([new CollectItemTargetData(CollectItemType.Gem02, 4, 1), new CollectItemTargetData(CollectItemType.Gem07, 3, 1)]);
        using var s = new ScoreScene(levels);
        SaveData.Instance.LastPlayedLevel = -1;
        s.Load();
        s.LevelLoad(0);
        s.StepSeconds(0.6f);
        s.Box(2, 2);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(2, 2), CollectItemType.Gem07);
        s.StepSeconds(0.3f);

        var position = Assert.Single(Mission.CollectItemPositionDatas);
        Assert.Equal((int)CollectItemType.Gem07, position.CollectItemType);
        Assert.Equal(new Vector2Int(2, 2), position.NodeInx);
        // Positions and counts are reported separately: spawning a gem records its position, while
        // the counts stay empty until a gem has been collected.
        Assert.Empty(Mission.CollectItemDatas);

        s.Spawner.CollectTargetItem(new Vector2Int(2, 2));
        // A longer step than elsewhere, since the gem has to be collected and counted before the
        // delayed write can take in the new number.
        s.StepSeconds(1.4f);

        Assert.Empty(Mission.CollectItemPositionDatas);
        Assert.Equal([new CollectItemSaveData((int)CollectItemType.Gem02, 4), new CollectItemSaveData((int)CollectItemType.Gem07, 2)], Mission.CollectItemDatas);

        // A later write without a gem report keeps what was written.
        s.Bus.Fire(new SaveGame());
        s.StepSeconds(0.3f);
        Assert.Equal(2, Mission.CollectItemDatas.Count);
    }

    [Fact]
    public void Endless_mode_writes_and_resets_only_its_own_snapshot()
    {
        using var s = new ScoreScene(mode: LevelMode.Infinite).Load();
        // Keeps the object itself, so the checks below can show that the endless run neither
        // replaces the mission snapshot nor writes into it.
        var mission = Mission;
        // A mark on the mission snapshot: it must survive both the write and the reset of the
        // endless run.
        mission.SpawnTags = ["UShapeB"];
        Place(s, "LShapeL", 1, 1);
        s.Bus.Fire(new OnScore { CurrentScore = 33 });
        s.StepSeconds(0.3f);

        var endless = SaveData.Instance.InfiniteModeSave;
        Assert.False(endless.FirstTime);
        Assert.Equal(["LShapeL"], endless.TagsList);
        Assert.Equal(33, endless.CurrentScore);
        Assert.Same(mission, Mission);
        Assert.True(Mission.FirstTime);
        Assert.Null(Mission.TagsList);

        // The loss resets the snapshot of the mode being played. A reset of both would swap the
        // mission object or clear its mark.
        s.Bus.Fire(new OnLost());
        s.StepSeconds(0.55f);
        Assert.True(SaveData.Instance.InfiniteModeSave.FirstTime);
        Assert.Same(mission, Mission);
        Assert.Equal(["UShapeB"], Mission.SpawnTags);
    }

    /// <summary>
    /// Removes the shape's object without touching the grid or firing a signal, so the record
    /// learns of it only at the next write.
    /// </summary>
    private static void DestroyShape(Movable movable) => Quadrille.Engine.Core.GameObject.Destroy(movable.GameObject);
}
