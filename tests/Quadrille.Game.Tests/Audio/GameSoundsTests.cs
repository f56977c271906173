/*
 * Checks that events in the game lead to the right sounds, from GameSounds through the audio
 * manager to the play log. Most tests boot a whole game with clips and drive it by pointer, by
 * signals on the bus or by calls on the game manager; others build a small board or call
 * GameSounds directly. The manager is a static singleton that outlives a scene, so it is cleared
 * before a world is built here by hand or by the helper below. Sounds are told apart by clip name,
 * which equals the name of the AudioName value.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Rendering;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Audio;

/// <summary>The game's sound requests, made by the real components of a game scene, as the audio manager plays them.</summary>
public class GameSoundsTests
{
    [Fact]
    public void A_shape_picked_up_and_put_down_by_the_pointer_sounds_pick_and_drop_at_varied_pitch()
    {
        using var h = BootGameWithClips(seed: 4);
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));

        Assert.True(player.Place(shape, node));
        // The drop sound is asked for on release and starts a frame later, so one more frame is
        // needed before the log is read.
        h.Frame();

        var pick = Assert.Single(PlayedOf(h, AudioName.Pick));
        var drop = Assert.Single(PlayedOf(h, AudioName.Drop));
        Assert.InRange(pick.Pitch, GameSounds.MinHandlingPitch, GameSounds.MaxHandlingPitch);
        Assert.InRange(drop.Pitch, GameSounds.MinHandlingPitch, GameSounds.MaxHandlingPitch);
        // Pick belongs to the press and Drop to the release, so they can never share a frame.
        Assert.True(drop.Frame > pick.Frame);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_shape_let_go_at_once_goes_back_to_its_slot_without_the_drop_sound()
    {
        using var h = BootGameWithClips(seed: 4);
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        var shape = h.Find<MovableSpawner>().CurrentMovables[0];

        h.PointerDown(h.ToScreen(new Vector3(shape.boxCollider!.WorldCenter, 0f)));
        // Makes sure the press took hold of the shape. Otherwise the missing drop sound could
        // simply mean that nothing was picked up.
        Assert.Same(shape, h.Find<MovableController>().Selected);
        h.PointerUp();
        h.Frame(2);

        Assert.Single(PlayedOf(h, AudioName.Pick));
        Assert.Empty(PlayedOf(h, AudioName.Drop));
    }

    [Fact]
    public void Boxes_of_a_combo_restart_the_fill_at_half_volume_a_step_higher_each_time()
    {
        using var h = BootGameWithClips(seed: 4);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var node = h.Resolve<GridController>().Grid!.GetNodeWithoutCoord(0, 0)!;
        var shape = h.Find<MovableSpawner>().CurrentMovables[0];

        for (var box = 0; box < 3; box++)
        {
            // Fires the signal itself instead of closing boxes on the board, so only the answer to
            // it is tested. The same node and shape serve for all three boxes.
            h.Bus.Fire(new OnFullCube { Node = node, Movable = shape });
            h.Seconds(0.2f);
        }

        var fills = PlayedOf(h, AudioName.Fill);
        // Each box of the combo adds 0.05 to the pitch: 1, 1.05, 1.1. Rounding to three places
        // removes the float error of the sums.
        Assert.Equal([1f, 1.05f, 1.1f], fills.Select(f => MathF.Round(f.Pitch, 3)));
        Assert.All(fills, f => Assert.Equal(ComboController.FillVolume, f.Volume, 4));
        // One fill at a time: each box cuts the one before.
        Assert.Single(SoundingOf(h, AudioName.Fill));
    }

    [Fact]
    public void A_win_plays_its_fanfare_once_and_the_manager_plays_on_in_the_next_scene()
    {
        using var h = BootGameWithClips(seed: 5);
        var manager = AudioManager.CurrentOrNull;
        Assert.NotNull(manager);
        h.Resolve<GameManager>().Win();
        // The second call must stay silent: a game already won does not play the fanfare again.
        h.Resolve<GameManager>().Win();
        h.Frame();
        Assert.Single(PlayedOf(h, AudioName.Win));

        // A restart brings a new bus with the new scene. The old one is kept so that the wait
        // below can tell the new scene's GamePlay state from the old scene's.
        var bus = h.Bus;
        bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.Bus, bus) && h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        Assert.Same(manager, AudioManager.CurrentOrNull);
        Assert.False(manager.IsDestroyed);
        h.Resolve<GameManager>().Win();
        h.Frame();
        // The log runs on across the restart, so the total is one fanfare from each scene.
        Assert.Equal(2, PlayedOf(h, AudioName.Win).Length);
    }

    [Fact]
    public void A_dragged_stick_that_closes_a_box_and_its_lines_fills_then_stops_the_fill_for_the_line_sound()
    {
        MonoSingleton<AudioManager>.ClearInstance();
        using var t = new TestWorld();
        // Long clips: a fill left sounding would still be heard when the line has gone.
        AudioHarness.RegisterClips(t.World, seconds: 3f);
        // Creates the manager by hand, because this test builds a bare world instead of booting
        // the game.
        AudioSetup.Create(t.World);
        WiredGameScene.Load(t, rules => rules.AddComponent<ComboController>());
        var grids = t.World.Resolve<GridController>();
        // Two by two nodes enclose a single cell, which is a whole row and a whole column at once.
        grids.CreateGrid(2, 2, 1f, false);
        var grid = grids.Grid!;
        // Draws the top, left and right sides of that cell. The side from (0, 1) to the right
        // stays open for the stick.
        Boards.WriteEdge(grid, 0, 0, Directions.Right, Boards.NewPiece());
        Boards.WriteEdge(grid, 0, 0, Directions.Down, Boards.NewPiece());
        Boards.WriteEdge(grid, 1, 0, Directions.Down, Boards.NewPiece());
        t.World.Resolve<GameManager>().GamePlay();

        var slot = new GameObject("Slot");
        slot.Transform.Position = new Vector3(0f, -5f, 0f);
        var shape = t.World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath("RectangleH"))!.Instantiate<Movable>(slot.Transform);
        shape.Spawned(0f, ThemeColorController.instance.CurrentColor);
        t.StepSeconds(1f);

        var h = t.Harness;
        h.PointerDownWorld(shape.Transform.Position with { Z = 0f });
        var anchor = grid.GetNodeWithoutCoord(0, 1)!;
        // The shape moves XMultiplier times as far as the pointer, so the way to the node is
        // divided by it. With a multiplier of 2, a node 3 units away needs a drag of 1.5.
        var delta = (new Vector3(anchor.XPos, anchor.YPos, 0f) - shape.Transform.Position) / Movable.XMultiplier;
        var pointer = h.ToWorld(t.World.Input.FedPointerPosition);
        h.DragToWorld(new Vector3(pointer.X + delta.X, pointer.Y + delta.Y, 0f), 0.3f);
        h.PointerUp();
        t.Step(10);
        // One box completes both its row and its column, hence two signals, yet the log below
        // holds CompletedRow only once.
        Assert.Equal(2, t.Signals.Count<OnLineCube>());

        var names = t.World.Audio.PlayLog.Select(p => p.ClipName).ToArray();
        Assert.Equal(["Pick", "Drop", "Fill", "CompletedRow"], names);
        var fill = t.World.Audio.PlayLog[2];
        Assert.Equal((0.5f, 1f), (fill.Volume, fill.Pitch));
        // The 3 s clip cannot have run out in these few frames, so a silent fill was stopped and
        // did not merely end.
        Assert.Empty(SoundingOf(h, AudioName.Fill));
        Assert.Single(SoundingOf(h, AudioName.CompletedRow));
    }

    [Theory]
    [InlineData("PlayPick", AudioName.Pick, 1f, 1f, 1.2f)]
    [InlineData("PlayDrop", AudioName.Drop, 1f, 1f, 1.2f)]
    [InlineData("PlayFill", AudioName.Fill, 0.5f, 1.35f, 1.35f)]
    [InlineData("PlayCompletedRow", AudioName.CompletedRow, 1f, 1f, 1f)]
    [InlineData("PlayExcellent", AudioName.Excellent, 1f, 1f, 1f)]
    [InlineData("PlayCollectItemStart", AudioName.CollectItemStart, 1f, 1f, 1f)]
    [InlineData("PlayCollectItemReached", AudioName.CollectItemReached, 1f, 1f, 1f)]
    [InlineData("PlayWin", AudioName.Win, 1f, 1f, 1f)]
    public void Each_request_plays_its_catalogue_sound(string request, AudioName name, float volume, float minPitch, float maxPitch)
    {
        using var a = AudioHarness.Boot();
        var sounds = new GameSounds();
        // Attribute arguments must be constants, so the request comes as a string and is turned
        // into a call here. An unknown name throws instead of passing without a test.
        Action play = request switch
        {
            "PlayPick" => sounds.PlayPick,
            "PlayDrop" => sounds.PlayDrop,
            "PlayFill" => () => sounds.PlayFill(0.5f, 1.35f),
            "PlayCompletedRow" => sounds.PlayCompletedRow,
            "PlayExcellent" => sounds.PlayExcellent,
            "PlayCollectItemStart" => sounds.PlayCollectItemStart,
            "PlayCollectItemReached" => sounds.PlayCollectItemReached,
            "PlayWin" => sounds.PlayWin,
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };
        play();
        a.H.Frame();

        var played = Assert.Single(a.Played);
        Assert.Equal(name.ToString(), played.ClipName);
        Assert.Equal(volume, played.Volume, 4);
        // Equal bounds pin the pitch: the fill must play at exactly the 1.35 it was given, while
        // Pick and Drop may vary from 1 to 1.2.
        Assert.InRange(played.Pitch, minPitch, maxPitch);
    }

    [Fact]
    public void Stopping_the_fill_silences_it_and_without_a_manager_the_requests_do_nothing()
    {
        using (var a = AudioHarness.Boot())
        {
            var sounds = new GameSounds();
            sounds.PlayFill(0.5f, 1f);
            a.H.Frame();
            Assert.Single(a.Sounding(AudioName.Fill));
            ((IScoreSounds)sounds).StopFill();
            // Stopping is a job as well, so the fill falls silent only after this frame.
            a.H.Frame();
            Assert.Empty(a.Sounding(AudioName.Fill));
        }

        // Clears the singleton so that the bare world below really has no manager.
        MonoSingleton<AudioManager>.ClearInstance();
        using var bare = new TestWorld();
        var quiet = new GameSounds();
        quiet.PlayPick();
        quiet.PlayWin();
        bare.Step(2);
        // The requests must not create a manager on their own either.
        Assert.Null(AudioManager.CurrentOrNull);
        Assert.Empty(bare.World.Audio.PlayLog);
    }

    /// <summary>
    /// Boots a game with clips and an empty play log. The old singleton has to go first, or the new
    /// game could meet the manager of an earlier test.
    /// </summary>
    private static GameHarness BootGameWithClips(int seed)
    {
        MonoSingleton<AudioManager>.ClearInstance();
        var h = GameHarness.BootGame(seed);
        // Clips are looked up by name when first played, so they may arrive after the manager.
        AudioHarness.RegisterClips(h.World);
        // Leaves out whatever was logged while booting, so that the tests can count from zero.
        h.World.Audio.ClearPlayLog();
        return h;
    }

    /// <summary>
    /// Lists every start of the sound since the log was cleared, including those that have since
    /// ended.
    /// </summary>
    private static Engine.Audio.PlayedSound[] PlayedOf(GameHarness h, AudioName name)
        => h.World.Audio.PlayLog.Where(p => p.ClipName == name.ToString()).ToArray();

    /// <summary>
    /// Lists the sources sounding now. It searches the persistent scene, where the manager's
    /// sources outlive a change of scene, and skips sources without a clip or not playing.
    /// </summary>
    private static Engine.Audio.AudioSource[] SoundingOf(GameHarness h, AudioName name)
        => h.World.Scenes.PersistentScene.FindObjectsOfType<Engine.Audio.AudioSource>(includeInactive: true)
            .Where(s => s.IsPlaying && s.Clip?.Name == name.ToString()).ToArray();
}
