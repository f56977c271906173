using Quadrille.Desktop.Audio;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Core;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Utility;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>The music bed: a loop, so its own rules instead of the effects' two-second cap.</summary>
public sealed class MusicBedTests
{
    private static readonly Lazy<float[]> Bed = new(MusicBed.Render);

    [Fact]
    public void The_bed_is_a_whole_number_of_bars_of_eight_to_sixteen_seconds()
    {
        var samples = Bed.Value;
        var seconds = samples.Length / (float)Synth.SampleRate;

        Assert.InRange(seconds, 8f, 16f);
        Assert.Equal(MusicBed.Bars * MusicBed.BeatsPerBar * 60f / MusicBed.BeatsPerMinute, seconds, 3);
    }

    [Fact]
    public void The_bed_loops_without_a_click_at_the_seam()
    {
        var s = Bed.Value;
        // Near zero at both ends, so even a first start from silence does not click.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.005f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.005f);
        // Round the whole circle, the seam included, the wave only bends as much as soft tones do: a click, like a note
        // cut short where the loop ends, bends it by a good share of the peak in one sample.
        var limit = MusicBed.Peak / 80f;
        for (var i = 0; i < s.Length; i++)
        {
            var before = s[(i + s.Length - 1) % s.Length];
            var after = s[(i + 1) % s.Length];
            var bend = MathF.Abs(after - 2 * s[i] + before);
            Assert.True(bend <= limit, $"a click at sample {i} of {s.Length}: the wave bends by {bend}");
        }
    }

    [Fact]
    public void The_bed_sits_under_every_effect_and_never_drops_out()
    {
        var s = Bed.Value;
        var peak = s.Max(MathF.Abs);
        var quietestEffect = SoundRecipes.All.Keys.Min(name => SoundRecipes.Render(name).Max(MathF.Abs));

        Assert.Equal(MusicBed.Peak, peak, 3);
        // As played: the bed under its source volume.
        Assert.True(peak * AudioSetup.MusicVolume < quietestEffect, $"the bed peaks at {peak * AudioSetup.MusicVolume}, the quietest effect at {quietestEffect}");
        // A bed, not a tune with rests: every quarter second is within a small range of the whole's level.
        var whole = Rms(s, 0, s.Length);
        var window = Synth.SampleRate / 4;
        for (var i = 0; i + window <= s.Length; i += window)
            Assert.InRange(Rms(s, i, window), whole * 0.6f, whole * 1.5f);
    }

    [Fact]
    public void The_bed_keeps_to_the_notes_of_C_major()
    {
        // Energy at every pitch of four octaves: the seven notes of the key carry it, the five others next to none.
        var s = Bed.Value;
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        var inKey = new HashSet<string> { "C", "D", "E", "F", "G", "A", "B" };
        var byPitch = new double[12];
        for (var midi = 36; midi < 84; midi++)
            byPitch[midi % 12] += Power(s, 440.0 * Math.Pow(2, (midi - 69) / 12.0));
        var key = Enumerable.Range(0, 12).Where(p => inKey.Contains(names[p])).Sum(p => byPitch[p]);
        var outside = Enumerable.Range(0, 12).Where(p => !inKey.Contains(names[p])).ToArray();

        foreach (var p in outside) Assert.True(byPitch[p] < key * 0.01, $"{names[p]} carries {byPitch[p] / key:P1} of the key's energy");
        Assert.True(byPitch[0] > key * 0.1, "C is not among the strongest notes");
    }

    [Fact]
    public void Rendering_twice_gives_the_same_bed()
        => Assert.Equal(Bed.Value, MusicBed.Render());

    [Fact]
    public void The_bed_is_handed_to_the_game_under_the_name_its_music_track_loops()
    {
        var clips = SynthesisedClips.Make();
        var music = Assert.Single(clips, c => c.Name == AudioSetup.MusicClipName);
        Assert.Equal(Bed.Value.Length, music.SampleCount);
        Assert.All(clips.Where(c => c != music), c => Assert.InRange(c.Length, 0.02f, 2f));

        using var temp = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, DataDirectory = temp.Path });
        MonoSingleton<AudioManager>.ClearInstance();
        SynthesisedClips.Register(world.Audio);
        var manager = AudioSetup.Create(world);
        world.Step(1f / 60);

        var bed = manager.musicSource?.Clip;
        Assert.NotNull(bed);
        Assert.Equal(AudioSetup.MusicClipName, bed.Name);
        Assert.Equal(music.SampleCount, bed.SampleCount);
        Assert.True(manager.musicSource!.Loop);
        MonoSingleton<AudioManager>.ClearInstance();
    }

    [Fact]
    public void A_wav_file_carries_its_header_and_samples()
    {
        short[] pcm = [0, 1000, -1000, short.MaxValue, short.MinValue];
        var bytes = WavFile.Encode(pcm, 44100);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(88200, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(pcm, Enumerable.Range(0, pcm.Length).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)));
    }

    private static float Rms(float[] s, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / count);
    }

    /// <summary>The power of one frequency over the whole clip (Goertzel).</summary>
    private static double Power(float[] s, double frequency)
    {
        var coefficient = 2 * Math.Cos(Math.Tau * frequency / Synth.SampleRate);
        double a = 0, b = 0;
        foreach (var x in s) (a, b) = (x + coefficient * a - b, a);
        return a * a + b * b - coefficient * a * b;
    }
}
