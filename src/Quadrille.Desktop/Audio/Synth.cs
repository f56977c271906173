namespace Quadrille.Desktop.Audio;

public enum Waveform { Sine, Triangle, Square, Noise }

/// <summary>
/// One voice of a synthesised sound: a waveform from <see cref="Frequency"/> gliding to <see cref="GlideTo"/>,
/// a short linear attack, then an exponential decay at <see cref="DecayPerSecond"/>.
/// </summary>
public sealed record Note(float Frequency, float Start, float Duration, float Volume = 0.5f, Waveform Waveform = Waveform.Sine,
    float GlideTo = 0f, float Attack = 0.004f, float DecayPerSecond = 6f);

/// <summary>Renders notes to mono PCM: short tones, clicks and chimes made at start-up instead of shipped files.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample after mixing; louder mixes are scaled down, never clipped.</summary>
    public const float Peak = 0.85f;

    /// <summary>Fade at every note's end so none stops with a click.</summary>
    private const float ReleaseSeconds = 0.008f;

    public static float[] Render(IReadOnlyList<Note> notes)
    {
        var length = notes.Count == 0 ? 0f : notes.Max(n => n.Start + n.Duration);
        var samples = new float[(int)MathF.Ceiling(length * SampleRate)];
        foreach (var note in notes) Add(samples, note);
        var loudest = samples.Length == 0 ? 0f : samples.Max(MathF.Abs);
        if (loudest > Peak)
        {
            var scale = Peak / loudest;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return samples;
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    private static void Add(float[] samples, Note note)
    {
        var first = (int)(note.Start * SampleRate);
        var count = Math.Min(samples.Length - first, (int)(note.Duration * SampleRate));
        var phase = 0.0;
        // A fixed-seed generator so a noise burst sounds the same every run.
        var noise = 0x9E3779B9u ^ (uint)(note.Frequency * 1000);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var progress = t / note.Duration;
            var frequency = note.GlideTo > 0 ? note.Frequency * MathF.Pow(note.GlideTo / note.Frequency, progress) : note.Frequency;
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
            float wave;
            switch (note.Waveform)
            {
                case Waveform.Triangle:
                    wave = (float)(4 * Math.Abs(phase - 0.5) - 1);
                    break;
                case Waveform.Square:
                    // Softened edges: a square this short would otherwise buzz.
                    wave = MathF.Tanh(4f * MathF.Sin((float)(phase * Math.Tau)));
                    break;
                case Waveform.Noise:
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    wave = noise / (float)uint.MaxValue * 2f - 1f;
                    break;
                default:
                    wave = MathF.Sin((float)(phase * Math.Tau));
                    break;
            }
            var envelope = MathF.Min(1f, t / MathF.Max(note.Attack, 1e-4f)) * MathF.Exp(-note.DecayPerSecond * t);
            var remaining = note.Duration - t;
            if (remaining < ReleaseSeconds) envelope *= remaining / ReleaseSeconds;
            samples[first + i] += wave * envelope * note.Volume;
        }
    }
}
