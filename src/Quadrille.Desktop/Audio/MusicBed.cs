namespace Quadrille.Desktop.Audio;

/// <summary>
/// The music bed: four slow bars in C major (C, A minor, F, G) of soft pads over a low root, with a quiet bell
/// arpeggio on top, made at start-up. It is rendered round a circle: whatever rings on past the last bar is added back
/// at the start, so the end runs into the beginning with no seam to hear when it loops.
/// </summary>
public static class MusicBed
{
    public const float BeatsPerMinute = 76f;
    public const int Bars = 4;
    public const int BeatsPerBar = 4;

    /// <summary>The loudest sample: well under the effects, so the bed never covers a sound the player should hear.</summary>
    public const float Peak = 0.14f;

    public static float BeatSeconds => 60f / BeatsPerMinute;
    public static float BarSeconds => BeatsPerBar * BeatSeconds;
    public static float LoopSeconds => Bars * BarSeconds;

    private const double C2 = 65.406, G2 = 97.999, A2 = 110.0, F2 = 87.307;
    private const double F3 = 174.614, G3 = 195.998, A3 = 220.0, B3 = 246.942;
    private const double C4 = 261.626, D4 = 293.665, E4 = 329.628, F4 = 349.228, G4 = 391.995, A4 = 440.0, B4 = 493.883;
    private const double C5 = 523.251, D5 = 587.330, E5 = 659.255, F5 = 698.456, G5 = 783.991;

    private sealed record Bar(double Bass, double[] Pad, double[] Arpeggio);

    // Roots walk C, A, F, G; the pads move by the smallest steps so the chords melt into each other.
    private static readonly Bar[] Progression =
    [
        new(C2 * 2, [G3, C4, E4, B4], [C5, G4, E5, G4, D5, G4, E5, G4]),
        new(A2, [A3, C4, E4, G4], [A4, E5, C5, E5, B4, E5, C5, E5]),
        new(F2, [A3, C4, F4, E4 * 2], [F4 * 2, C5, A4, C5, G4, C5, A4, C5]),
        new(G2, [G3, B3, D4, A4], [G4, D5, B4, D5, A4, D5, G5, D5]),
    ];

    public static float[] Render()
    {
        var rate = Synth.SampleRate;
        var samples = new float[(int)Math.Round(LoopSeconds * rate)];
        var beat = BeatSeconds;
        for (var b = 0; b < Progression.Length; b++)
        {
            var bar = Progression[b];
            var start = b * BarSeconds;
            // The pads swell in slowly and let go over the next bar's start.
            foreach (var f in bar.Pad)
            {
                AddPad(samples, f, start, BarSeconds + 1.8f, 0.05f);
                // A second voice a few cents sharp gives the pad a slow shimmer.
                AddPad(samples, f * 1.0035, start, BarSeconds + 1.8f, 0.03f);
            }
            AddTone(samples, bar.Bass, start, BarSeconds + 0.6f, 0.16f, attack: 0.08f, decayPerSecond: 0.5f, overtone: 0.2f);
            for (var i = 0; i < bar.Arpeggio.Length; i++)
            {
                var at = start + i * beat / 2f;
                // Down-beats a little firmer than off-beats; a faint echo three eighths later fills the space.
                var volume = i % 2 == 0 ? 0.07f : 0.045f;
                AddTone(samples, bar.Arpeggio[i], at, 1.6f, volume, attack: 0.01f, decayPerSecond: 2.6f, overtone: 0.18f);
                AddTone(samples, bar.Arpeggio[i], at + beat * 1.5f, 1.6f, volume * 0.3f, attack: 0.02f, decayPerSecond: 3f, overtone: 0.05f);
            }
        }

        var loudest = samples.Max(MathF.Abs);
        if (loudest > 0f)
        {
            var scale = Peak / loudest;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return StartAtZeroCrossing(samples);
    }

    /// <summary>A sustained tone: a sine with a soft octave above, a slow raised-cosine swell and fade.</summary>
    private static void AddPad(float[] samples, double frequency, float start, float duration, float volume)
        => Add(samples, frequency, start, duration, new Envelope(volume, Rise: 1.3f, Fall: 1.8f, Smooth: true, DecayPerSecond: 0f), overtone: 0.25f);

    /// <summary>A struck tone: a short rise, an exponential decay, and a fade to silence before it ends.</summary>
    private static void AddTone(float[] samples, double frequency, float start, float duration, float volume, float attack,
        float decayPerSecond, float overtone)
        => Add(samples, frequency, start, duration, new Envelope(volume, attack, Fall: 0.15f, Smooth: false, decayPerSecond), overtone);

    /// <summary>A rise from silence, a fall back to it at the end (raised-cosine or straight), and a decay between.</summary>
    private readonly record struct Envelope(float Volume, float Rise, float Fall, bool Smooth, float DecayPerSecond)
    {
        public float Ramp(float t, float length)
        {
            if (t >= length) return 1f;
            var x = t / length;
            return Smooth ? 0.5f - 0.5f * MathF.Cos(MathF.PI * x) : x;
        }
    }

    /// <summary>Adds a sine and its octave under an envelope, wrapping past the end back to the start.</summary>
    private static void Add(float[] samples, double frequency, float start, float duration, Envelope envelope, float overtone)
    {
        var rate = Synth.SampleRate;
        var first = (int)Math.Round(start * rate);
        var count = (int)(duration * rate);
        // Rotating phasors instead of a sine per sample: the same waves for a fraction of the work.
        double step = Math.Tau * frequency / rate;
        double c1 = Math.Cos(step), s1 = Math.Sin(step), c2 = Math.Cos(2 * step), s2 = Math.Sin(2 * step);
        double x1 = 1, y1 = 0, x2 = 1, y2 = 0;
        var decayStep = MathF.Exp(-envelope.DecayPerSecond / rate);
        var level = envelope.Volume;
        var index = first % samples.Length;
        var riseEnd = (int)(envelope.Rise * rate);
        var fallStart = count - (int)(envelope.Fall * rate);
        for (var i = 0; i < count; i++)
        {
            var gain = level;
            if (i < riseEnd) gain *= envelope.Ramp(i / (float)rate, envelope.Rise);
            if (i > fallStart) gain *= envelope.Ramp((count - i) / (float)rate, envelope.Fall);
            samples[index] += (float)(y1 + overtone * y2) * gain;
            if (++index == samples.Length) index = 0;
            level *= decayStep;
            (x1, y1) = (x1 * c1 - y1 * s1, x1 * s1 + y1 * c1);
            (x2, y2) = (x2 * c2 - y2 * s2, x2 * s2 + y2 * c2);
        }
    }

    /// <summary>
    /// Turns the circle so it starts where the wave rises through zero: the first note of the first play then begins
    /// without a click, and the seam stays as smooth as any other point.
    /// </summary>
    private static float[] StartAtZeroCrossing(float[] samples)
    {
        var start = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] >= 0f || samples[i] < 0f) continue;
            start = MathF.Abs(samples[i - 1]) < MathF.Abs(samples[i]) ? i - 1 : i;
            break;
        }
        return [.. samples.AsSpan(start), .. samples.AsSpan(0, start)];
    }
}
