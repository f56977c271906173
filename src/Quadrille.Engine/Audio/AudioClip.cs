namespace Quadrille.Engine.Audio;

/// <summary>A mono sound: its samples (-1..1) at a sample rate. The game's sounds are made in code at start-up.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of silence of a given length (tests, and placeholders while content loads).</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 44100)
        => new(name, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    public string Name { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public int Channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
