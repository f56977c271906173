/*
 * Measures the loudness and peak of the synthesised clips, so that a recipe change that upsets the
 * balance between effects, music and full scale fails here. Clips holds the samples by clip name
 * for the tests to share, and Music derives a scaled copy of the bed from it. The tests compare
 * SoundLevels measurements with the target of a kind, with the music, or with full scale after
 * several clips are summed into one buffer.
 */
using System.Globalization;
using Quadrille.Desktop.Audio;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Xunit;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>The levels of the synthesised sounds beside each other and beside the music bed, as the game plays them.</summary>
public sealed class SoundLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Synthesised on first use and then shared, so a test must copy an array before changing it.
    /// Two clips of one name would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<Dictionary<string, float[]>> Clips = new(()
        => SynthesisedClips.Make().ToDictionary(c => c.Name, c => c.Samples.ToArray()));

    private static IEnumerable<AudioName> Catalogue => Enum.GetValues<AudioName>().Where(n => n != AudioName.None);

    /// <summary>The music as it reaches the output: the bed under its source volume.</summary>
    private static float[] Music => [.. Clips.Value[AudioSetup.MusicClipName].Select(s => s * AudioSetup.MusicVolume)];

    [Fact]
    public void There_is_one_clip_for_every_name_of_the_catalogue_and_the_music_bed_and_no_other()
    {
        var expected = Catalogue.Select(n => n.ToString()).Append(AudioSetup.MusicClipName).Order();
        Assert.Equal(expected, Clips.Value.Keys.Order());
    }

    [Fact]
    public void Each_sound_is_at_the_loudness_of_its_kind_unless_its_peak_would_pass_the_ceiling()
    {
        output.WriteLine($"{"clip",-20} {"kind",-7} {"length",7}  level (loudness = loudest 0.1 s)");
        foreach (var name in Catalogue)
        {
            var samples = Clips.Value[name.ToString()];
            var level = SoundLevels.Measure(samples);
            var kind = SoundRecipes.All[name].Loudness;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {kind,-7} {samples.Length / (float)Synth.SampleRate,6:F2}s  {level}"));

            Assert.True(level.Peak <= SoundRecipes.PeakCeiling + 1e-4f, $"{name} peaks at {level.PeakDb:F1} dBFS");
            var target = SoundRecipes.LoudnessDb(kind);
            // Below the ceiling the loudness must meet its target within 0.1 dB. A clip held back
            // by its peak may fall up to 9 dB short but not exceed it: a target of -20 then
            // accepts -29 to -19.9.
            if (level.Peak < SoundRecipes.PeakCeiling - 1e-3f) Assert.InRange(level.LoudnessDb, target - 0.1f, target + 0.1f);
            else Assert.InRange(level.LoudnessDb, target - 9f, target + 0.1f);
        }
        var music = SoundLevels.Measure(Music);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{$"Music (at {AudioSetup.MusicVolume})",-20} {"bed",-7} {Music.Length / (float)Synth.SampleRate,6:F2}s  {music}"));
    }

    [Fact]
    public void The_music_sits_under_every_effect_the_quiet_ones_and_the_half_volume_fill_included()
    {
        var music = SoundLevels.Measure(Music);
        foreach (var name in Catalogue)
        {
            // The gain is applied before measuring, so the fill is judged as it is heard; 6 dB is
            // about twice the amplitude of the music.
            var gain = name == AudioName.Fill ? ComboController.FillVolume : 1f;
            var effect = SoundLevels.Measure([.. Clips.Value[name.ToString()].Select(s => s * gain)]);
            Assert.True(effect.LoudnessDb >= music.LoudnessDb + 6f,
                $"{name} ({effect.LoudnessDb:F1} dBFS) is not clearly over the music ({music.LoudnessDb:F1} dBFS)");
        }
    }

    [Fact]
    public void The_sounds_of_one_placement_that_closes_a_box_and_a_line_mix_over_the_music_without_clipping()
    {
        // As the game schedules them (docs/PLACEMENT.md): the drop, the box's fill two frames later at half volume
        // and the quickest combo pitch, the line two frames after that cutting the fill, and the win on top of it.
        var frame = Synth.SampleRate / 60;
        var mix = Music.Take(3 * Synth.SampleRate).ToArray();
        // Sums a clip into the mix from sample index at. The end of the mix, the end of the clip
        // or cut stops it; cut is an exclusive index in the mix, not a length of the clip.
        void Add(AudioName name, int at, float gain, float pitch = 1f, int? cut = null)
        {
            var clip = Clips.Value[name.ToString()];
            for (var i = 0; at + i < mix.Length && (cut is null || at + i < cut); i++)
            {
                // Pitch is a reading speed with linear interpolation: at pitch 1.5, i = 3 gives
                // position 4.5, halfway between clip[4] and clip[5].
                var position = i * pitch;
                var j = (int)position;
                if (j + 1 >= clip.Length) break;
                mix[at + i] += gain * (clip[j] + (clip[j + 1] - clip[j]) * (position - j));
            }
        }
        Add(AudioName.Drop, 0, 1f, 1.2f);
        // Starts at frame 2 and is cut at frame 4, so two frames are heard, which at pitch 1.8 use
        // up 3.6 frames of the clip.
        Add(AudioName.Fill, 2 * frame, ComboController.FillVolume, 1.8f, cut: 4 * frame);
        Add(AudioName.CompletedRow, 4 * frame, 1f);
        Add(AudioName.Excellent, 4 * frame + 57 * frame, 1f);
        Add(AudioName.Win, 6 * frame, 1f);

        var level = SoundLevels.Measure(mix);
        output.WriteLine($"placement mix: {level}");
        Assert.True(level.Peak < 0.95f, $"the mix peaks at {level.PeakDb:F1} dBFS");
    }
}
