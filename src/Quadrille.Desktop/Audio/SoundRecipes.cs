namespace Quadrille.Desktop.Audio;

/// <summary>The sounds the game plays by name, each a few synthesised notes.</summary>
public static class SoundRecipes
{
    private static Note[] Chime(float frequency, float start, float duration, float volume)
        =>
        [
            new(frequency, start, duration, volume, DecayPerSecond: 5f),
            new(frequency * 2f, start, duration * 0.7f, volume * 0.3f, DecayPerSecond: 8f),
            new(frequency * 3f, start, duration * 0.4f, volume * 0.12f, DecayPerSecond: 12f),
        ];

    public static readonly IReadOnlyDictionary<string, Note[]> All = new Dictionary<string, Note[]>(StringComparer.Ordinal)
    {
        // A shape set down: a soft low knock.
        ["Drop"] =
        [
            new(190f, 0f, 0.12f, 0.7f, GlideTo: 110f, DecayPerSecond: 28f),
            new(2000f, 0f, 0.025f, 0.15f, Waveform.Noise, DecayPerSecond: 120f),
        ],
        // A box closing: a quick bright rise.
        ["Fill"] = [new(620f, 0f, 0.16f, 0.45f, Waveform.Triangle, GlideTo: 930f, DecayPerSecond: 14f), .. Chime(1240f, 0.05f, 0.2f, 0.2f)],
        ["Win"] = [.. Chime(523.25f, 0f, 0.5f, 0.4f), .. Chime(659.25f, 0.11f, 0.5f, 0.4f), .. Chime(783.99f, 0.22f, 0.55f, 0.4f), .. Chime(1046.5f, 0.33f, 0.8f, 0.45f)],
        ["Lose"] =
        [
            new(392f, 0f, 0.3f, 0.4f, Waveform.Triangle, DecayPerSecond: 4f),
            new(329.63f, 0.22f, 0.3f, 0.4f, Waveform.Triangle, DecayPerSecond: 4f),
            new(261.63f, 0.44f, 0.6f, 0.45f, Waveform.Triangle, GlideTo: 240f, DecayPerSecond: 3f),
        ],
        ["Click"] =
        [
            new(1500f, 0f, 0.03f, 0.35f, Waveform.Square, DecayPerSecond: 90f),
            new(4000f, 0f, 0.012f, 0.12f, Waveform.Noise, DecayPerSecond: 200f),
        ],
        ["Pop"] = [new(320f, 0f, 0.09f, 0.6f, GlideTo: 880f, DecayPerSecond: 25f)],
        ["Coin"] = [.. Chime(987.77f, 0f, 0.09f, 0.35f), .. Chime(1318.5f, 0.07f, 0.35f, 0.38f)],
        // A full line: a fast rising run.
        ["Line"] = [.. Chime(523.25f, 0f, 0.25f, 0.3f), .. Chime(659.25f, 0.05f, 0.25f, 0.3f), .. Chime(783.99f, 0.1f, 0.25f, 0.3f), .. Chime(1046.5f, 0.15f, 0.3f, 0.32f), .. Chime(1318.5f, 0.2f, 0.45f, 0.34f)],
    };
}
