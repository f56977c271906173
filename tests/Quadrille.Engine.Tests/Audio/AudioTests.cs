/*
 * Exercises the engine's audio model without a sound device: mixer gain, the life of a playing
 * source, and what the model tells its backend. Each test gets its own World with a data folder
 * under the temp path, and time moves only when the test steps that world. Tests that care about
 * the backend plug in a SilentAudioBackend and read its recorded calls and active voices; the
 * others look at the source alone. Clips are silent and matter only for their length, so expected
 * frame counts follow from seconds times 60.
 */
using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Xunit;

namespace Quadrille.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quadrille-audio-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public AudioTests() => _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dir });

    /// <summary>
    /// The world goes first so that nothing in it still uses the folder when it is deleted. The
    /// folder may never have been created, hence the check.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AudioSource Source(string name = "Speaker") => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>Steps frames until the source stops (or a limit), answering the frames it took.</summary>
    private int FramesUntilSilent(AudioSource source, int limit = 600)
    {
        // Steps before it looks, so a source that ends during the first frame gives 1. A result of
        // -1 means it was still playing at the limit, 600 frames or ten seconds by default.
        for (var i = 1; i <= limit; i++)
        {
            _world.Step(Frame);
            if (!source.IsPlaying) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-10f, 0.316228f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_gain(float db, float gain)
    {
        // Gain is 10^(dB / 20), so -20 dB is 0.1, except that -80 dB and below count as full
        // silence.
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);
        // Silence cannot be turned back, since -80 and -200 dB both give 0.
        if (gain > 0f) Assert.Equal(db, AudioMixer.GainToDb(gain), 3);
    }

    [Fact]
    public void An_exposed_volume_sets_reads_and_clears_and_reaches_what_plays()
    {
        var mixer = new AudioMixer("SFX mixer");
        var group = mixer.AddGroup("Effects");
        mixer.ExposeVolume("_Volume", mixer.Master);
        // About half gain, so the expected values below are the master's gain times 0.5.
        group.BaseVolumeDb = -6.0206f;

        Assert.True(mixer.GetFloat("_Volume", out var start));
        Assert.Equal(0f, start);
        Assert.True(mixer.SetFloat("_Volume", -80f));
        Assert.True(mixer.GetFloat("_Volume", out var muted));
        Assert.Equal(-80f, muted);
        Assert.Equal(0f, group.Gain);

        Assert.True(mixer.SetFloat("_Volume", -10f));
        Assert.Equal(0.316228f * 0.5f, group.Gain, 4);
        Assert.True(mixer.SetFloat("_Volume", -300f));
        mixer.GetFloat("_Volume", out var clamped);
        // Values under the floor are stored as -80, not as given.
        Assert.Equal(-80f, clamped);

        Assert.True(mixer.ClearFloat("_Volume"));
        // Clearing puts the master back at 0 dB, leaving only the group's own half gain.
        Assert.Equal(0.5f, group.Gain, 4);
        Assert.False(mixer.SetFloat("Missing", 1f));
        Assert.False(mixer.GetFloat("Missing", out _));

        // A playing voice hears a change at the next frame.
        var backend = new SilentAudioBackend();
        _world.Audio.UseBackend(backend);
        var source = Source();
        source.OutputGroup = group;
        source.Volume = 0.8f;
        source.Clip = AudioClip.Silent("hum", 2f);
        source.Play();
        // The voice starts at source volume times group gain, 0.8 x 0.5 = 0.4.
        Assert.Equal(0.4f, backend.Calls.Last(c => c.Kind == AudioBackendCallKind.Start).Volume, 4);
        mixer.SetFloat("_Volume", -80f);
        // The mixer change reaches the backend through this step, not through SetFloat itself. The
        // voice then plays on at zero volume and does not stop.
        _world.Step(Frame);
        Assert.Equal(0f, backend.Calls.Last(c => c.Kind == AudioBackendCallKind.Volume).Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Two_mixers_are_independent_unless_one_feeds_the_other()
    {
        var music = new AudioMixer("Music");
        var sfx = new AudioMixer("SFX");
        music.ExposeVolume("_Volume", music.Master);
        sfx.ExposeVolume("_Volume", sfx.Master);
        music.SetFloat("_Volume", -80f);
        // Both mixers expose the same parameter name, yet setting it on one leaves the other at
        // full gain.
        Assert.Equal(1f, sfx.Master.Gain);

        sfx.Output = _world.Audio.SfxGroup;
        _world.Audio.DefaultMixer.SetFloat("MasterVolume", -20f);
        // Fed into the default mixer, the effects master is scaled by that mixer's -20 dB, a gain
        // of 0.1.
        Assert.Equal(0.1f, sfx.Master.Gain, 4);
        // The default mixer already receives sfx, so sending it back into sfx would close a loop,
        // and the setter refuses.
        Assert.Throws<InvalidOperationException>(() => _world.Audio.DefaultMixer.Output = sfx.Master);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 1f, 15)]
    public void A_source_stops_playing_after_its_clip_length_over_its_pitch(float seconds, float pitch, int frames)
    {
        var source = Source();
        source.Clip = AudioClip.Silent("blip", seconds);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        // Frames are seconds / pitch x 60: half a second at half pitch lasts a full second, 60
        // frames.
        Assert.Equal(frames, FramesUntilSilent(source));
    }

    [Fact]
    public void Playing_follows_the_unscaled_clock_so_a_paused_game_still_hears_its_sounds_end()
    {
        var source = Source();
        source.Clip = AudioClip.Silent("blip", 0.5f);
        // Scaled time now stands still, so only the unscaled clock can bring the clip to its end
        // after 30 frames.
        _world.Clock.TimeScale = 0f;
        source.Play();
        Assert.Equal(30, FramesUntilSilent(source));
    }

    [Fact]
    public void Looping_keeps_playing_and_wraps_its_time_until_stopped()
    {
        var backend = new SilentAudioBackend();
        _world.Audio.UseBackend(backend);
        var source = Source();
        source.Clip = AudioClip.Silent("loop", 0.5f);
        source.Loop = true;
        source.Play();
        _world.StepSeconds(1.25f);
        Assert.True(source.IsPlaying);
        // 1.25 s into a 0.5 s loop is two full rounds and 0.25 s. The range leaves room for a few
        // frames of rounding.
        Assert.InRange(source.Time, 0.2f, 0.3f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.ActiveVoices);
    }

    [Fact]
    public void Pause_holds_the_point_reached_and_unpause_goes_on_from_it()
    {
        var source = Source();
        source.Clip = AudioClip.Silent("tune", 1f);
        source.Play();
        _world.StepSeconds(0.5f);
        source.Pause();
        Assert.False(source.IsPlaying);
        _world.StepSeconds(2f);
        // The two seconds spent paused do not count: the position stays at 0.5 s, which leaves 30
        // frames of the one-second clip.
        Assert.Equal(0.5f, source.Time, 2);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(30, FramesUntilSilent(source));
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_are_logged_with_their_volume_and_pitch()
    {
        var backend = new SilentAudioBackend();
        _world.Audio.UseBackend(backend);
        var pick = AudioClip.Silent("Pick", 0.1f);
        _world.Audio.RegisterClip(pick);
        Assert.Same(pick, _world.Audio.GetClip("Pick"));
        // Registering a clip hands it to the current backend at once, before anything plays it.
        Assert.Contains(pick, backend.LoadedClips);

        var source = Source("Sfx");
        source.Clip = AudioClip.Silent("Music", 5f);
        source.Volume = 0.5f;
        source.Pitch = 1.2f;
        source.Play();
        source.PlayOneShot(pick, 0.5f);
        source.PlayOneShot(pick, 0.5f);
        // The source's own clip and both one-shots sound together, each as a voice of its own,
        // even though the one-shots share a clip.
        Assert.Equal(3, _world.Audio.PlayingVoiceCount);
        Assert.Equal(3, backend.ActiveVoices.Count);

        var log = _world.Audio.PlayLog;
        Assert.Equal(new[] { "Music", "Pick", "Pick" }, log.Select(p => p.ClipName));
        // A one-shot's volume is its own scale times the source's, 0.5 x 0.5, and it takes the
        // source's pitch.
        Assert.Equal(0.25f, log[1].Volume, 4);
        Assert.Equal(1.2f, log[1].Pitch, 4);
        Assert.True(log[1].OneShot);
        Assert.Equal("Sfx", log[1].SourceName);

        _world.StepSeconds(0.2f);
        // At pitch 1.2 the 0.1 s one-shots last about 0.08 s and are over, while the five-second
        // clip goes on.
        Assert.Equal(1, _world.Audio.PlayingVoiceCount);
        Assert.True(source.IsPlaying);

        // Play again restarts the clip; Stop ends everything.
        source.Play();
        Assert.Equal(1, _world.Audio.PlayingVoiceCount);
        source.Stop();
        Assert.Equal(0, _world.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Switching_a_source_off_or_destroying_it_silences_it()
    {
        var backend = new SilentAudioBackend();
        _world.Audio.UseBackend(backend);
        var a = Source("a");
        a.Clip = AudioClip.Silent("a", 3f);
        a.Play();
        var b = Source("b");
        b.Clip = AudioClip.Silent("b", 3f);
        b.Play();

        a.GameObject.SetActive(false);
        // Neither switching off nor destroying waits for a frame: the voices are gone without a
        // step.
        Assert.Equal(new[] { "b" }, backend.ActiveVoices.Values);
        GameObject.Destroy(b.GameObject);
        Assert.Empty(backend.ActiveVoices);
        Assert.Equal(0, _world.Audio.PlayingVoiceCount);

        // The log is shared by the whole process, so the sink is removed in a finally even if Play
        // throws.
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            a.Play();
        }
        finally
        {
            Log.RemoveSink(capture);
        }
        // Playing on an inactive object is refused with a warning, not an exception.
        Assert.False(a.IsPlaying);
        Assert.True(capture.Contains("disabled audio source", LogLevel.Warning));

        // The flag takes effect when the object is switched on, so it is set first.
        a.PlayOnAwake = true;
        a.GameObject.SetActive(true);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void A_muted_source_counts_as_playing_but_is_sent_at_zero()
    {
        var backend = new SilentAudioBackend();
        _world.Audio.UseBackend(backend);
        var source = Source();
        source.Clip = AudioClip.Silent("x", 1f);
        source.Mute = true;
        source.Play();
        Assert.True(source.IsPlaying);
        // Muting sends volume 0 but still starts a voice, so unmuting needs only a volume change
        // at the next frame.
        Assert.Equal(0f, backend.Calls.Last(c => c.Kind == AudioBackendCallKind.Start).Volume);
        source.Mute = false;
        _world.Step(Frame);
        Assert.Equal(1f, backend.Calls.Last(c => c.Kind == AudioBackendCallKind.Volume).Volume);
    }

    [Fact]
    public void A_new_backend_takes_over_the_clips_and_the_voices_still_sounding()
    {
        var first = new SilentAudioBackend();
        _world.Audio.UseBackend(first);
        var clip = AudioClip.Silent("Drop", 1f);
        _world.Audio.RegisterClip(clip);
        var source = Source();
        source.Clip = clip;
        source.Play();
        _world.StepSeconds(0.5f);

        var second = new SilentAudioBackend();
        _world.Audio.UseBackend(second);
        // The change of backend stops the voices on the old one and starts those still sounding on
        // the new one, along with the registered clips. The new backend is first updated by the
        // next step.
        Assert.Empty(first.ActiveVoices);
        Assert.Contains(clip, second.LoadedClips);
        Assert.Equal("Drop", Assert.Single(second.ActiveVoices).Value);
        Assert.True(second.UpdateCount == 0);
        _world.Step(Frame);
        Assert.Equal(1, second.UpdateCount);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_model_goes_on()
    {
        _world.Audio.UseBackend(new ThrowingBackend());
        // Added after the backend is in place, so the message must come from playing or stepping.
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            var source = Source();
            source.Clip = AudioClip.Silent("x", 0.1f);
            source.Play();
            Assert.True(source.IsPlaying);
            // 0.1 s is 6 frames: the model keeps its own time and does not need the backend to
            // tell it that a clip ended.
            Assert.Equal(6, FramesUntilSilent(source));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
        Assert.True(capture.Contains("device gone", LogLevel.Error));
    }

    /// <summary>
    /// Throws from every call, so whichever one the model makes first will fail.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public void LoadClip(AudioClip clip) => throw new IOException("device gone");
        public void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds) => throw new IOException("device gone");
        public void StopVoice(int voiceId) => throw new IOException("device gone");
        public void PauseVoice(int voiceId) => throw new IOException("device gone");
        public void ResumeVoice(int voiceId) => throw new IOException("device gone");
        public void SetVoiceVolume(int voiceId, float volume) => throw new IOException("device gone");
        public void SetVoicePitch(int voiceId, float pitch) => throw new IOException("device gone");
        public void Update() => throw new IOException("device gone");
    }
}
