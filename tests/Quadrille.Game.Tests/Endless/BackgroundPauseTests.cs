using Quadrille.Engine.Audio;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Endless;

/// <summary>
/// The window goes to the background halfway through endless play: the pickup countdown, the pickup's grow-in and
/// both clocks stand where they were, the music fades down and nothing is written; back in front, all goes on.
/// </summary>
public sealed class BackgroundPauseTests
{
    private const int FramesPerSecond = CoinPickupTests.FramesPerSecond;

    private static void StepTo(EndlessGame g, long frame)
    {
        while (g.World.Clock.FrameCount < frame) g.H.Frame();
    }

    /// <summary>The volume the music's voice was last given on the device.</summary>
    private static float MusicVolume(EndlessGame g) => ((MusicDevice)g.World.Audio.Backend).Volume;

    private static EndlessGame Boot()
    {
        var g = EndlessGame.Boot(seed: 2);
        g.World.Audio.UseBackend(new MusicDevice());
        // The host gives the music bed its clip before the game starts; here the bed gets a silent one afterwards.
        var bed = g.World.Scenes.PersistentScene.FindObjectsOfType<AudioSource>(includeInactive: true).Single(s => s.GameObject.Name == "Music");
        bed.Clip = AudioClip.Silent(AudioSetup.MusicClipName, 4f);
        bed.Play();
        return g;
    }

    /// <summary>A device that only keeps what the music is heard at.</summary>
    private sealed class MusicDevice : IAudioBackend
    {
        private int _music = -1;

        public float Volume { get; private set; } = float.NaN;

        public void LoadClip(AudioClip clip)
        {
        }

        public void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
        {
            if (clip.Name != AudioSetup.MusicClipName) return;
            _music = voiceId;
            Volume = volume;
        }

        public void StopVoice(int voiceId)
        {
            if (voiceId == _music) Volume = float.NaN;
        }

        public void PauseVoice(int voiceId)
        {
        }

        public void ResumeVoice(int voiceId)
        {
        }

        public void SetVoiceVolume(int voiceId, float volume)
        {
            if (voiceId == _music) Volume = volume;
        }

        public void SetVoicePitch(int voiceId, float pitch)
        {
        }

        public void Update()
        {
        }
    }

    [Fact]
    public void In_the_background_the_pickup_countdown_its_grow_in_and_the_clocks_stand_still_the_music_fades_and_nothing_is_saved()
    {
        using var g = Boot();
        var load = Assert.Single(g.Signals.FramesOf<OnLevelLoad>());
        StepTo(g, load + CoinPickupTests.DropFrames - FramesPerSecond / 2);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        var playing = MusicVolume(g);
        Assert.True(playing > 0f, "no music plays");
        var save = g.SaveFile();
        var (time, unscaled, frame) = (g.World.Clock.Time, g.World.Clock.UnscaledTime, g.World.Clock.FrameCount);

        g.World.Input.FeedFocus(false);
        g.H.Frame(10 * FramesPerSecond);
        Assert.True(g.World.IsPaused);
        Assert.Equal((time, unscaled, frame), (g.World.Clock.Time, g.World.Clock.UnscaledTime, g.World.Clock.FrameCount));
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        Assert.Equal(0f, MusicVolume(g));
        Assert.Equal(save, g.SaveFile());
        Assert.Contains(g.H.Log.Entries, e => e.Message.Contains("paused", StringComparison.Ordinal));

        // Back in front, the half second that was left runs out, and the music comes back up.
        g.World.Input.FeedFocus(true);
        g.H.Frame(FramesPerSecond / 2 + 2);
        var pickup = g.Coins.SpawnedCoinRewardItem;
        Assert.NotNull(pickup);
        Assert.Equal(playing, MusicVolume(g), 3);

        // Gone again while the pickup grows in: it stays the size it had.
        var scale = pickup.Transform.LocalScale;
        Assert.True(scale.X < 1f);
        g.World.Input.FeedFocus(false);
        g.H.Frame(3 * FramesPerSecond);
        Assert.Equal(scale, pickup.Transform.LocalScale);
        g.World.Input.FeedFocus(true);
        g.H.Frame(FramesPerSecond);
        Assert.Equal(1f, pickup.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void With_the_pause_turned_off_the_game_plays_on_in_the_background()
    {
        using var g = Boot();
        g.World.PausesInBackground = false;
        var load = Assert.Single(g.Signals.FramesOf<OnLevelLoad>());
        StepTo(g, load + CoinPickupTests.DropFrames - FramesPerSecond / 2);
        var playing = MusicVolume(g);

        g.World.Input.FeedFocus(false);
        g.H.Frame(FramesPerSecond);
        Assert.False(g.World.IsPaused);
        Assert.NotNull(g.Coins.SpawnedCoinRewardItem);
        Assert.Equal(playing, MusicVolume(g));
    }
}
