/*
 * Checks the sound synthesiser by rendering samples and measuring them: each recipe's loudness,
 * length and ending, then pitch, mixing, repeatability and 16-bit conversion.
 */
using Quadrille.Desktop.Audio;
using Quadrille.Game.AudioSystem;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class SynthTests
{
    public static TheoryData<AudioName> Names => new(SoundRecipes.All.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_short_unclipped_and_ends_in_silence(AudioName name)
    {
        var notes = SoundRecipes.All[name].Notes;
        var samples = SoundRecipes.Render(name);

        var seconds = samples.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, 0.02f, 2f);
        Assert.InRange(samples.Max(MathF.Abs), 0.05f, SoundRecipes.PeakCeiling + 1e-6f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
        // The rendering must last until its latest note ends, compared to two decimals.
        Assert.Equal(notes.Max(n => n.Start + n.Duration), seconds, 2);
    }

    [Fact]
    public void A_tone_has_its_frequency_and_its_fade_in()
    {
        // The search starts at sample 1000, well past the fade-in. Without a fade, a sine of level
        // 0.5 would already be near 0.29 at sample 10.
        var samples = Synth.Render([new Note(441f, 0f, 0.2f, 0.5f, DecayPerSecond: 0f)]);

        // 441 Hz at 44.1 kHz: a period of 100 samples, so two rising zero crossings lie 100 apart.
        var crossings = Enumerable.Range(1000, 400).Where(i => samples[i - 1] < 0 && samples[i] >= 0).ToArray();
        Assert.InRange(crossings[1] - crossings[0], 99, 101);
        Assert.True(MathF.Abs(samples[10]) < 0.1f, "no click at the start");
    }

    [Fact]
    public void A_loud_mix_is_scaled_down_not_clipped()
    {
        // Two identical square waves add in phase to twice the level of one.
        var samples = Synth.Render([new Note(200f, 0f, 0.1f, 1f, Waveform.Square, DecayPerSecond: 0f), new Note(200f, 0f, 0.1f, 1f, Waveform.Square, DecayPerSecond: 0f)]);

        Assert.Equal(Synth.Peak, samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void Noise_repeats_from_run_to_run()
        => Assert.Equal(SoundRecipes.Render(AudioName.Button), SoundRecipes.Render(AudioName.Button));

    [Fact]
    public void Pcm_conversion_is_full_scale_and_clamped()
        => Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, short.MinValue }, Synth.ToPcm16([0f, 1f, -1f, 2f, -2f]));
}
