/*
 * Opens the settings panel inside a running game and checks each switch at three places: the
 * effect on the game, the look of the switch and what a second session reads back. The restart
 * tests run two sessions one after the other on a single data folder, and the first must be
 * disposed before the second boots. Sound, music and taptic are read back from the save, while the
 * background pause has a preferences file of its own.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The settings panel: its switches, what they change at once, and what outlives the program.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Needs a game already in play, since the way in is the play screen's settings button. It can
    /// be called again after the panel has been closed.
    /// </summary>
    private static SettingsPanel Open(GameHarness h)
    {
        ScreenSession.Press(h, h.Find<GamePlayScreen>().settingsButton);
        var settings = h.Find<SettingsPanel>();
        Assert.True(settings.IsOpen);
        return settings;
    }

    /// <summary>
    /// Reads the level from the mixer itself, so a mute that only changed the save flag would not
    /// pass.
    /// </summary>
    private static float Volume(int track)
    {
        Assert.True(AudioManager.instance.tracks[track].Mixer!.GetFloat(AudioManager.VOLUME_PARAM, out var db));
        return db;
    }

    private static SwitchView View(Button? button) => button!.GetComponent<SwitchView>()!;

    /// <summary>
    /// Both cases share one body: 1 - track is the other track, which holds only while the two
    /// indexes are 0 and 1. Checking it shows that muting one leaves the other alone.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.SoundTrackIndex, "SoundChangedTo")]
    [InlineData(AudioManager.MusicTrackIndex, "MusicChangedTo")]
    public void Muting_sends_its_event_and_silences_its_mixer_at_once(int track, string eventName)
    {
        using var h = ScreenSession.ToGame();
        var settings = Open(h);
        var button = track == AudioManager.SoundTrackIndex ? settings.sound : settings.music;
        Assert.Equal(AudioManager.UnmutedVolume, Volume(track));

        h.TapButton(button!);
        Assert.Equal(AudioManager.MutedVolume, Volume(track));
        Assert.Equal(AudioManager.UnmutedVolume, Volume(1 - track));
        // The event carries the muted state, not the switch's: True when the sound goes off and
        // False when it comes back.
        Assert.Contains($"{eventName}:True", ScreenSession.DesignEvents(h));

        h.TapButton(button!);
        Assert.Equal(AudioManager.UnmutedVolume, Volume(track));
        Assert.Equal($"{eventName}:False", ScreenSession.DesignEvents(h).Last());
    }

    [Fact]
    public void A_switch_shows_its_state_and_slides_its_knob_across_in_a_tenth_of_a_second()
    {
        using var h = ScreenSession.ToGame();
        var settings = Open(h);
        var view = View(settings.taptic);
        Assert.Equal(ScreenLook.SwitchOnSpriteId, view.track!.Sprite!.Id);
        Assert.True(view.onLabel!.GameObject.ActiveSelf);
        // Opening the panel may leave the knob still sliding, so it is given twice the slide time
        // to settle before it is measured.
        h.Seconds(0.2f);
        Assert.Equal(settings.onX, view.knob!.LocalPosition.X, 1);

        // The save, sprite and labels must change with the tap itself; only the knob takes time.
        h.TapButton(settings.taptic!);
        Assert.False(SaveData.Instance.Taptic);
        Assert.Equal(ScreenLook.SwitchOffSpriteId, view.track.Sprite!.Id);
        Assert.True(view.offLabel!.GameObject.ActiveSelf);
        Assert.False(view.onLabel.GameObject.ActiveSelf);
        // Two frames in, the knob must lie strictly between its two ends. This catches both a knob
        // that jumps and one that hasn't moved, and relies on onX being the larger.
        h.Frame(2);
        var x = view.knob.LocalPosition.X;
        Assert.True(x < settings.onX && x > settings.offX, $"the knob jumped to {x}");
        h.Seconds(SettingsPanel.KnobSeconds);
        Assert.Equal(settings.offX, view.knob.LocalPosition.X, 1);
    }

    [Fact]
    public void The_switches_survive_a_restart_of_the_program()
    {
        // A folder of its own lets the second session find what the first one wrote, without
        // touching the data of other tests.
        var folder = GameHarness.NewDataDirectory();
        try
        {
            // The block ends the first session before the next begins, so the settings can only
            // come back from disk.
            using (var h = ScreenSession.ToGame(dataDirectory: folder))
            {
                var settings = Open(h);
                h.TapButton(settings.sound!);
                h.TapButton(settings.music!);
                h.TapButton(settings.taptic!);
                // Quit at once: nothing else has been saved since.
            }

            using var again = ScreenSession.ToGame(dataDirectory: folder);
            // Fetched after the second boot, so this is the record that session loaded.
            var save = SaveData.Instance;
            Assert.True(save.IsSoundMuted);
            Assert.True(save.IsMusicMuted);
            Assert.False(save.Taptic);
            // The mixers are checked before the panel is opened, so start-up itself has to apply
            // the saved mute.
            Assert.Equal(AudioManager.MutedVolume, Volume(AudioManager.SoundTrackIndex));
            Assert.Equal(AudioManager.MutedVolume, Volume(AudioManager.MusicTrackIndex));

            var reopened = Open(again);
            again.Seconds(0.2f);
            foreach (var button in new[] { reopened.sound, reopened.music, reopened.taptic })
            {
                Assert.Equal(ScreenLook.SwitchOffSpriteId, View(button).track!.Sprite!.Id);
                Assert.Equal(reopened.offX, View(button).knob!.LocalPosition.X, 1);
            }
            Assert.Empty(again.Log.Messages(LogLevel.Error));
        }
        finally
        {
            // The second session is declared inside the try block, so it has been disposed by the
            // time the folder is deleted.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_pause_switch_lets_the_game_play_on_in_the_background_and_a_restart_keeps_it_off_until_it_is_turned_on()
    {
        var folder = GameHarness.NewDataDirectory();
        try
        {
            using (var h = ScreenSession.ToGame(dataDirectory: folder))
            {
                var settings = Open(h);
                // Pausing in the background is on in a new data folder, and the switch shows it.
                Assert.True(h.World.PausesInBackground);
                Assert.Equal(ScreenLook.SwitchOnSpriteId, View(settings.backgroundPause).track!.Sprite!.Id);
                h.TapButton(settings.backgroundPause!);
                Assert.False(h.World.PausesInBackground);
                Assert.Equal(ScreenLook.SwitchOffSpriteId, View(settings.backgroundPause).track!.Sprite!.Id);
                ScreenSession.Press(h, settings.close);

                // In the background the game clock goes on.
                var time = h.World.Clock.Time;
                h.World.Input.FeedFocus(false);
                // Thirty frames must move the clock by more than 0.4 seconds, or over 13
                // milliseconds a frame, which a clock that stops partway would miss.
                h.Frame(30);
                Assert.False(h.World.IsPaused);
                Assert.True(h.World.Clock.Time > time + 0.4f, $"the clock stood at {h.World.Clock.Time} from {time}");
                h.World.Input.FeedFocus(true);
                // Quit at once: the choice is already in the data folder, not waiting for a save.
            }
            Assert.Contains("\"pauseInBackground\": false", File.ReadAllText(DesktopPreferences.PathIn(folder)));

            using var again = ScreenSession.ToGame(dataDirectory: folder);
            // The world has to take up the stored choice at start-up, before the panel is opened.
            Assert.False(again.World.PausesInBackground);
            var reopened = Open(again);
            again.Seconds(0.2f);
            Assert.Equal(ScreenLook.SwitchOffSpriteId, View(reopened.backgroundPause).track!.Sprite!.Id);
            Assert.Equal(reopened.offX, View(reopened.backgroundPause).knob!.LocalPosition.X, 1);
            again.TapButton(reopened.backgroundPause!);
            ScreenSession.Press(again, reopened.close);

            // Turned on again: focus lost, the clock stops where it was, and goes on once the window is back.
            var stopped = again.World.Clock.Time;
            again.World.Input.FeedFocus(false);
            again.Frame(30);
            Assert.True(again.World.IsPaused);
            // Compared exactly, because a paused clock may not advance by even one frame.
            Assert.Equal(stopped, again.World.Clock.Time);
            again.World.Input.FeedFocus(true);
            again.Frame(30);
            Assert.True(again.World.Clock.Time > stopped + 0.4f);
            Assert.Empty(again.Log.Messages(LogLevel.Error));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Replay_restarts_the_level_and_close_goes_back_to_play()
    {
        using var h = ScreenSession.ToGame();
        var settings = Open(h);
        ScreenSession.Press(h, settings.close);
        Assert.False(settings.IsOpen);
        // Counted before replay is pressed, so closing the panel is shown to send no restart of
        // its own.
        Assert.Equal(0, h.Signals.Count<Restart>());

        Open(h);
        // Kept from before the restart, because the old scene is in play too: only a different
        // scene object proves the level was loaded anew.
        var scene = h.ActiveScene;
        ScreenSession.Press(h, settings.replay);
        Assert.False(settings.IsOpen);
        Assert.Equal(1, h.Signals.Count<Restart>());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, scene) && h.IsInPlay(), 5f));
    }
}
