using System.Numerics;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Audio;

/// <summary>
/// The sounds and vibrations of the whole game in play, through the pointer and the frame loop: what a placement that
/// closes a box and a line, a win and a loss ask for, and how the player's switches silence them.
/// </summary>
public sealed class FeedbackInPlayTests : IDisposable
{
    /// <summary>"Level 9": a board five cells wide and a target one line does not reach, so play goes on after it.</summary>
    private const int SavedLevel = 8;

    private readonly SavedLevelGame _game;
    private readonly GameHarness _h;

    public FeedbackInPlayTests()
    {
        MonoSingleton<AudioManager>.ClearInstance();
        _game = SavedLevelGame.Boot(SavedLevel, seed: 7);
        _h = _game.H;
        AudioHarness.RegisterClips(_h.World);
    }

    public void Dispose()
    {
        try
        {
            _game.Dispose();
        }
        finally
        {
            MonoSingleton<AudioManager>.ClearInstance();
        }
    }

    private DesktopHaptics Haptics => Assert.IsType<DesktopHaptics>(_h.World.Platform.Haptics);
    private IReadOnlyList<HapticFeedback> Pulses => [.. Haptics.Played.Select(p => p.Kind)];
    private IReadOnlyList<PlayedSound> Played => _h.World.Audio.PlayLog;

    /// <summary>The player's switches, set as the settings panel sets them: the save record, then the mixers.</summary>
    private void Switches(bool sound, bool haptics)
    {
        SaveData.Instance.IsSoundMuted = !sound;
        SaveData.Instance.Taptic = haptics;
        AudioManager.instance.Init();
    }

    private void Clear()
    {
        _h.World.Audio.ClearPlayLog();
        Haptics.Clear();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_drop_that_closes_a_box_and_a_line_asks_for_its_sounds_and_pulses_and_the_switches_silence_them(bool sound, bool haptics)
    {
        Assert.True(new PointerPlayer(_h).WaitForOffer());
        var grid = _h.Resolve<GridController>().Grid!;
        var (shape, anchor) = ReadyARow(grid);
        Switches(sound, haptics);
        Clear();

        var dropFrame = Drop(shape, anchor);
        _h.Seconds(0.5f);

        var boxes = _h.Signals.Count<OnFullCube>();
        Assert.Equal(1, boxes);
        Assert.Equal(1, _h.Signals.Count<OnLineCube>());

        // Asked for whatever the switch: the muted mixer is what keeps them from the ear.
        var names = Played.Select(p => p.ClipName).ToList();
        Assert.Equal(["Pick", "Drop", "Fill", "CompletedRow"], names);
        var pick = Played[0];
        var drop = Played[1];
        Assert.InRange(pick.Pitch, 1f, 1.2f);
        Assert.InRange(drop.Pitch, 1f, 1.2f);
        Assert.Equal(dropFrame + 1, drop.Frame);
        // The first box of a combo: half volume, pitch 1. The line stops it.
        Assert.Equal((0.5f, 1f), (Played[2].Volume, Played[2].Pitch));
        Assert.Equal(_h.Signals.FramesOf<OnFullCube>().Single() + 1, Played[2].Frame);
        Assert.Equal(_h.Signals.FramesOf<OnLineCube>().Single() + 1, Played[^1].Frame);
        Assert.All(Played, p => Assert.Equal(sound ? p.Volume : 0f, p.Gain, 4));
        var backend = Assert.IsType<SilentAudioBackend>(_h.World.Audio.Backend);
        Assert.All(backend.Calls.Where(c => c.Kind == AudioBackendCallKind.Start), c => Assert.Equal(sound, c.Volume > 0f));
        // The line cuts the box's sound just before its own begins.
        var calls = backend.Calls.ToList();
        var fill = calls.Single(c => c is { Kind: AudioBackendCallKind.Start, Clip: "Fill" });
        var row = calls.FindIndex(c => c is { Kind: AudioBackendCallKind.Start, Clip: "CompletedRow" });
        Assert.Equal(row - 1, calls.FindIndex(c => c.Kind == AudioBackendCallKind.Stop && c.VoiceId == fill.VoiceId));

        HapticFeedback[] expected =
        [
            HapticFeedback.MediumImpact, HapticFeedback.MediumImpact,
            HapticFeedback.HeavyImpact, HapticFeedback.Warning,
        ];
        Assert.Equal(haptics ? expected : [], Pulses);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_win_gives_one_failure_pulse_and_a_loss_one_success_pulse_unless_vibration_is_off(bool win, bool haptics)
    {
        Switches(sound: true, haptics);
        Clear();

        // A score past the target, or the developer key F that runs out of moves; then the other, which must do nothing.
        void Win()
        {
            _h.Bus.Fire(new SetScore { Score = 5000 });
            _h.Resolve<WinController>().CheckWin();
        }
        if (win) Win();
        else _h.PressKey(Key.F);
        _h.Seconds(1f);
        if (win) _h.PressKey(Key.F);
        else Win();
        _h.Seconds(1f);

        HapticFeedback[] expected = [win ? HapticFeedback.Failure : HapticFeedback.Success];
        Assert.Equal(haptics ? expected : [], Pulses);
        Assert.Equal(win ? 1 : 0, Played.Count(p => p.ClipName == "Win"));
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("video")]
    public void Both_revive_buttons_play_the_small_button_sound(string button)
    {
        SaveData.Instance.Money = 1000;
        _h.PressKey(Key.F);
        var revive = _h.Find<ReviveController>();
        Assert.True(_h.RunUntil(() => revive.IsOpen, 3f));
        _h.Seconds(ReviveController.FadeSeconds);
        Clear();

        var pressed = button == "coin" ? revive.reviveButtonCoin : revive.reviveButtonRv;
        _h.Tap(pressed!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center);
        _h.Frame();

        Assert.Equal(["Button2"], Played.Select(p => p.ClipName));
    }

    [Fact]
    public void An_endless_level_announces_itself_once_it_is_loaded()
    {
        var scenes = (SceneController)_h.World.AppServices.GetService(typeof(SceneController))!;
        scenes.LevelMode = LevelMode.Infinite;
        var bus = _h.Bus;
        bus.Fire(new Restart());
        Assert.True(_h.RunUntil(() => !ReferenceEquals(_h.Bus, bus) && _h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        var inPlay = _h.World.Clock.FrameCount;
        _h.Seconds(0.5f);

        var played = Assert.Single(Played, p => p.ClipName == "InfiniteMode");
        Assert.Equal(inPlay + 1, played.Frame);
    }

    /// <summary>
    /// Draws every side of one row's cells that the first fitting shape does not draw, and boxes the cells that closes,
    /// so that dropping the shape there closes the last cell of the row and clears it.
    /// </summary>
    private (Movable Shape, Node Anchor) ReadyARow(Grid grid)
    {
        var lines = _h.Find<LineChecker>();
        foreach (var shape in _h.Find<MovableSpawner>().CurrentMovables)
        for (var ay = 0; ay < grid.height; ay++)
        for (var ax = 0; ax < grid.width; ax++)
        {
            var anchor = grid.GetNodeWithoutCoord(ax, ay)!;
            if (shape.CanBePlaced(anchor, grid) is null) continue;
            var halves = shape.Positions.Select(p => (ax + p.x, ay + p.y, p.direction)).ToHashSet();
            // A row the shape draws in one cell only, so that its box is the one the row waits for.
            var row = Enumerable.Range(0, grid.height - 1).FirstOrDefault(r => Cells(grid, r).Count(x => Sides(x, r).Any(halves.Contains)) == 1, -1);
            if (row < 0) continue;
            foreach (var x in Cells(grid, row))
            foreach (var (sx, sy, d) in Sides(x, row).Where(s => !halves.Contains(s)))
                if (!grid.GetNodeWithoutCoord(sx, sy)!.UsedDirectionsList.Contains(d)) Boards.WriteEdge(grid, sx, sy, d, Boards.NewPiece("Drawn"));
            foreach (var x in Cells(grid, row).Where(x => !Sides(x, row).Any(halves.Contains)))
                lines.OpenBox(grid.GetNodeWithoutCoord(x, row)!);
            Assert.NotNull(shape.CanBePlaced(anchor, grid));
            return (shape, anchor);
        }
        throw new Xunit.Sdk.XunitException("no offered shape fits the board");
    }

    private static IEnumerable<int> Cells(Grid grid, int row) => Enumerable.Range(0, grid.width - 1);

    /// <summary>The four sides of the cell keyed (x, y), each as the half held at its left or upper end.</summary>
    private static (int, int, Directions)[] Sides(int x, int y)
        => [(x, y, Directions.Right), (x, y + 1, Directions.Right), (x, y, Directions.Down), (x + 1, y, Directions.Down)];

    /// <summary>Presses the shape, drags it over the anchor, holds past the pick-up time and lets go; answers that frame.</summary>
    private long Drop(Movable shape, Node anchor)
    {
        var press = shape.boxCollider!.WorldCenter;
        _h.PointerDownWorld(new Vector3(press, 0f));
        var held = shape.Transform.Position;
        var fingerMove = new Vector2(anchor.XPos - held.X, anchor.YPos - held.Y) / Movable.XMultiplier;
        _h.DragToWorld(new Vector3(press + fingerMove, 0f), 0.3f);
        _h.Seconds(0.3f);
        _h.Signals.Clear();
        _h.PointerUp();
        Assert.Equal(1, _h.Signals.Count<OnMovablePlaced>());
        return _h.World.Clock.FrameCount;
    }
}
