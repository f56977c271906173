namespace Quadrille.Desktop.Audio;

/// <summary>How loud a stretch of samples is: its peak, its RMS, and its loudest tenth of a second.</summary>
public readonly record struct SoundLevel(float Peak, float Rms, float Loudness)
{
    public float PeakDb => SoundLevels.ToDb(Peak);
    public float RmsDb => SoundLevels.ToDb(Rms);
    public float LoudnessDb => SoundLevels.ToDb(Loudness);

    public override string ToString()
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"peak {PeakDb,6:F1} dBFS, rms {RmsDb,6:F1} dBFS, loudness {LoudnessDb,6:F1} dBFS");
}

/// <summary>Level measures for the synthesised sounds and for recordings of the game's output.</summary>
public static class SoundLevels
{
    /// <summary>
    /// The window of <see cref="SoundLevel.Loudness"/>: about how long the ear sums a sound before judging its
    /// loudness, so a click has to peak higher than a held tone to sound as loud.
    /// </summary>
    public const float LoudnessWindowSeconds = 0.1f;

    public static float ToDb(float gain) => gain <= 1e-6f ? -120f : 20f * MathF.Log10(gain);

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    public static SoundLevel Measure(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        if (samples.IsEmpty) return default;
        var peak = 0f;
        var sum = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * (double)s;
        }
        var rms = (float)Math.Sqrt(sum / samples.Length);

        // A running sum over the window; a sound shorter than the window is measured over the whole window.
        var window = Math.Max(1, (int)(LoudnessWindowSeconds * sampleRate));
        var running = 0.0;
        var loudest = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            running += samples[i] * (double)samples[i];
            if (i >= window) running -= samples[i - window] * (double)samples[i - window];
            loudest = Math.Max(loudest, running);
        }
        return new SoundLevel(peak, rms, (float)Math.Sqrt(Math.Max(0, loudest) / window));
    }

    /// <summary>The RMS of one stretch, in samples from <paramref name="start"/> (clipped to the samples there are).</summary>
    public static float Rms(ReadOnlySpan<float> samples, int start, int count)
    {
        start = Math.Clamp(start, 0, samples.Length);
        count = Math.Clamp(count, 0, samples.Length - start);
        if (count == 0) return 0f;
        var sum = 0.0;
        foreach (var s in samples.Slice(start, count)) sum += s * (double)s;
        return (float)Math.Sqrt(sum / count);
    }

    public static float Peak(ReadOnlySpan<float> samples, int start, int count)
    {
        start = Math.Clamp(start, 0, samples.Length);
        count = Math.Clamp(count, 0, samples.Length - start);
        var peak = 0f;
        foreach (var s in samples.Slice(start, count)) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
