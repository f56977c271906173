/*
 * Plays generated clips through the engine's audio, records the mix to a WAV file and compares the
 * decoded samples with what was played. A test makes sources with Source, advances the world with
 * Frames, and notes UnscaledTime when it plays or stops a sound. Finish then closes the recording
 * and decodes it, and wav.At turns the noted times into sample positions. World, recorder, silent
 * device and temp folder are fields that the helpers share; xUnit builds a new instance for each
 * test, so no sound carries over.
 */
using Quadrille.Desktop.Audio;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The recording backend fed by the engine's own audio, with no window and no sound device: what it writes is what
/// the sources played, at the frame they played it.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Rate = Synth.SampleRate;

    private readonly TempFolder _temp = new();
    private readonly World _world;
    private readonly RecordingAudioBackend _recorder;
    private readonly SilentAudioBackend _device = new();

    public RecordingTests()
    {
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _temp.Path });
        var world = _world;
        // The recorder's clock is the world's UnscaledTime, so a sound's place in the file follows
        // the stepped frames and not the speed of the machine.
        _recorder = new RecordingAudioBackend(WavPath, () => world.Clock.UnscaledTime, _device);
        _world.Audio.UseBackend(_recorder);
    }

    private string WavPath => _temp.File("out.wav");

    public void Dispose()
    {
        // The world goes first because its audio plays into the recorder, and the folder goes last
        // because the recorder's file lies in it.
        _world.Dispose();
        _recorder.Dispose();
        _temp.Dispose();
    }

    /// <summary>A ramp from 0.1 up to 0.5: every sample differs, so a shift or a skip shows.</summary>
    private static AudioClip Ramp(string name, int samples, int rate = Rate)
        => new(name, [.. Enumerable.Range(0, samples).Select(i => 0.1f + 0.4f * i / samples)], rate);

    private AudioSource Source(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        return source;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _world.Step(Frame);
    }

    private WavSound Finish()
    {
        // Disposing ends the recording before the file is read, so nothing played after this call
        // can be heard in it. Dispose runs on the recorder again when the test ends, so a second
        // call has to be harmless.
        _recorder.Dispose();
        return WavSound.Read(WavPath);
    }

    [Fact]
    public void A_sound_starts_at_the_frame_that_played_it_at_its_volume_and_ends_with_its_clip()
    {
        var clip = Ramp("Ramp", Rate / 10);
        var source = Source(clip, volume: 0.5f);
        Frames(10);
        source.Play();
        // Taken before the next step, so this is the time of the frame that called Play: ten
        // frames, or 1/6 s.
        var start = _world.Clock.UnscaledTime;
        Frames(20);

        var wav = Finish();
        Assert.Equal((Rate, 1), (wav.SampleRate, wav.Channels));
        Assert.Equal(30 * Frame, wav.Seconds, 3);
        var at = wav.At(start);
        Assert.All(wav.Samples[..at], s => Assert.Equal(0f, s));
        // Every 97th sample is enough, since the ramp gives a shifted or skipped stretch different
        // values.
        for (var i = 0; i < clip.SampleCount; i += 97) Assert.Equal(0.5f * clip.Samples[i], wav.Samples[at + i], 3);
        // The clip lasts 0.1 s, or 6 frames, and 20 frames follow Play, so a silent tail must be
        // left to check.
        Assert.All(wav.Samples[(at + clip.SampleCount)..], s => Assert.Equal(0f, s));
        // The device heard the same start.
        Assert.Contains(_device.Calls, c => c.Kind == AudioBackendCallKind.Start && c.Clip == "Ramp" && Math.Abs(c.Volume - 0.5f) < 1e-4f);
    }

    [Fact]
    public void Pitch_resamples_the_clip_and_a_lower_rate_clip_is_stretched_to_the_output_rate()
    {
        var fast = Ramp("Fast", Rate / 10);
        var slow = Ramp("Slow", 8000 / 10, rate: 8000);
        Source(fast, pitch: 2f).Play();
        var first = _world.Clock.UnscaledTime;
        Frames(12);
        Source(slow).Play();
        var second = _world.Clock.UnscaledTime;
        Frames(12);

        var wav = Finish();
        // Counts samples up to the first zero. This measures a ramp's length because a ramp starts
        // at 0.1 and never touches zero, provided silence follows it.
        static int Sounding(float[] s, int from) => s.Skip(from).TakeWhile(x => x != 0f).Count();
        // Twice as fast lasts half as long; the 8 kHz clip lasts its own tenth of a second.
        Assert.InRange(Sounding(wav.Samples, wav.At(first)), Rate / 20 - 2, Rate / 20 + 2);
        Assert.InRange(Sounding(wav.Samples, wav.At(second)), Rate / 10 - 6, Rate / 10 + 6);
        // At pitch 2 the source advances two samples for each one written, so output sample 500
        // holds source sample 1000.
        Assert.Equal(fast.Samples[1000], wav.Samples[wav.At(first) + 500], 3);
    }

    [Fact]
    public void Sounds_at_once_add_up_a_loop_runs_on_over_its_end_and_a_stop_cuts_it_at_its_frame()
    {
        // One hum lasts 0.05 s, exactly 3 frames, so the tick starts just as the loop first wraps.
        var hum = new AudioClip("Hum", [.. Enumerable.Repeat(0.2f, Rate / 20)], Rate);
        var tick = new AudioClip("Tick", [.. Enumerable.Repeat(0.3f, Rate / 100)], Rate);
        var loop = Source(hum, loop: true);
        loop.Play();
        var start = _world.Clock.UnscaledTime;
        Frames(3);
        Source(tick).Play();
        var ticked = _world.Clock.UnscaledTime;
        Frames(20);
        loop.Stop();
        var stopped = _world.Clock.UnscaledTime;
        Frames(5);

        var wav = Finish();
        Assert.Equal(0.5f, wav.Samples[wav.At(ticked) + 10], 3);
        // Six loops of the hum and more, with no gap at the seams.
        Assert.All(wav.Samples[(wav.At(ticked) + tick.SampleCount)..wav.At(stopped)], s => Assert.Equal(0.2f, s, 3));
        // 23 frames are about 0.383 s, against 0.3 s for six hums.
        Assert.True(stopped - start > 6 * hum.Length);
        Assert.All(wav.Samples[wav.At(stopped)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_muted_group_records_silence_and_the_file_is_whole_while_the_game_still_runs()
    {
        var group = new AudioMixer("Effects").Master;
        group.BaseVolumeDb = AudioMixer.SilenceDb;
        var quiet = Source(Ramp("Ramp", Rate));
        quiet.OutputGroup = group;
        quiet.Play();
        Frames(60);

        // Read beside the running game: the header already counts most of what was mixed.
        using (var reading = new FileStream(WavPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[reading.Length];
            reading.ReadExactly(bytes);
            var sofar = WavSound.Decode(bytes);
            // 60 frames make one second of sound; up to a quarter of it may still be waiting to
            // reach the file.
            Assert.InRange(sofar.Seconds, 0.75, 1.0);
        }
        var wav = Finish();
        Assert.All(wav.Samples, s => Assert.Equal(0f, s));
        Assert.Equal(0f, _recorder.Peak);
    }

    [Fact]
    public void A_mix_past_full_scale_is_clipped_and_counted()
    {
        var loud = new AudioClip("Loud", [.. Enumerable.Repeat(0.7f, Rate / 100)], Rate);
        Source(loud).Play();
        Source(loud).Play();
        Frames(3);

        var wav = Finish();
        Assert.Equal(1f, wav.Samples.Max(), 3);
        Assert.Equal(1.4f, _recorder.Peak, 3);
        // The two 0.7 clips start together and sum to 1.4 for their whole length, so the count of
        // clipped samples equals the length of one clip, not two.
        Assert.Equal(loud.SampleCount, _recorder.ClippedSamples);
    }
}
