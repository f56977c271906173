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

        // The rest of the game's catalogue, one sound per name it asks for.

        // A shape lifted: a light upward tick, the opposite of the drop's knock.
        ["Pick"] =
        [
            new(700f, 0f, 0.07f, 0.45f, Waveform.Triangle, GlideTo: 1100f, DecayPerSecond: 30f),
            new(3000f, 0f, 0.015f, 0.1f, Waveform.Noise, DecayPerSecond: 250f),
        ],
        // Out of moves: three falling notes, slow and soft.
        ["Fail"] =
        [
            new(392f, 0f, 0.3f, 0.4f, Waveform.Triangle, DecayPerSecond: 4f),
            new(329.63f, 0.22f, 0.3f, 0.4f, Waveform.Triangle, DecayPerSecond: 4f),
            new(261.63f, 0.44f, 0.6f, 0.45f, Waveform.Triangle, GlideTo: 240f, DecayPerSecond: 3f),
        ],
        // Praise: a sparkling run up an E major chord over a warm low note.
        ["Excellent"] =
        [
            new(659.25f, 0f, 0.6f, 0.22f, DecayPerSecond: 4f),
            .. Chime(1318.5f, 0f, 0.35f, 0.26f), .. Chime(1661.2f, 0.06f, 0.35f, 0.26f),
            .. Chime(1975.5f, 0.12f, 0.4f, 0.27f), .. Chime(2637f, 0.18f, 0.5f, 0.28f),
        ],
        // A line clears: a rising sweep with a breath of air, landing on two bright notes.
        ["CompletedRow"] =
        [
            new(260f, 0f, 0.4f, 0.35f, Waveform.Triangle, GlideTo: 1400f, DecayPerSecond: 5f),
            new(5000f, 0f, 0.3f, 0.08f, Waveform.Noise, Attack: 0.08f, DecayPerSecond: 10f),
            .. Chime(1046.5f, 0.18f, 0.4f, 0.3f), .. Chime(1568f, 0.24f, 0.5f, 0.28f),
        ],
        // Home or replay: a soft step down, a page turning back.
        ["HomeReplay"] =
        [
            new(392f, 0f, 0.12f, 0.22f, Waveform.Triangle, GlideTo: 262f, DecayPerSecond: 18f),
            .. Chime(783.99f, 0f, 0.16f, 0.3f), .. Chime(523.25f, 0.08f, 0.32f, 0.32f),
        ],
        // An endless game begins: a quick D major climb that settles on an open chord.
        ["InfiniteMode"] =
        [
            new(587.33f, 0f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            new(739.99f, 0.08f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            new(880f, 0.16f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            .. Chime(587.33f, 0.24f, 0.6f, 0.24f), .. Chime(880f, 0.24f, 0.6f, 0.22f), .. Chime(1174.66f, 0.24f, 0.7f, 0.26f),
        ],
        // A menu's play button: a firm click with a little body.
        ["Button"] =
        [
            new(900f, 0f, 0.05f, 0.4f, GlideTo: 700f, DecayPerSecond: 60f),
            new(1500f, 0f, 0.03f, 0.22f, Waveform.Square, DecayPerSecond: 90f),
            new(4000f, 0f, 0.012f, 0.08f, Waveform.Noise, DecayPerSecond: 200f),
        ],
        // Smaller buttons (boosters, popups, settings): a soft bubble.
        ["Button2"] =
        [
            new(420f, 0f, 0.08f, 0.5f, GlideTo: 760f, DecayPerSecond: 35f),
            new(1520f, 0.01f, 0.05f, 0.08f, DecayPerSecond: 60f),
        ],
        // The bomb: a deep falling boom under a short burst.
        ["Bomb"] =
        [
            new(140f, 0f, 0.6f, 0.8f, GlideTo: 38f, DecayPerSecond: 6f),
            new(70f, 0.02f, 0.5f, 0.4f, Waveform.Triangle, GlideTo: 30f, DecayPerSecond: 5f),
            new(1200f, 0f, 0.4f, 0.3f, Waveform.Noise, DecayPerSecond: 14f),
        ],
        // The row-and-column blast: a zap falling across the board over a thump.
        ["HVExplode"] =
        [
            new(1800f, 0f, 0.35f, 0.26f, Waveform.Square, GlideTo: 180f, DecayPerSecond: 7f),
            new(1200f, 0.05f, 0.3f, 0.2f, Waveform.Triangle, GlideTo: 300f, DecayPerSecond: 8f),
            new(220f, 0f, 0.5f, 0.6f, GlideTo: 55f, DecayPerSecond: 6f),
            new(2500f, 0f, 0.3f, 0.22f, Waveform.Noise, DecayPerSecond: 12f),
        ],
        // Bought: a tick and a bright climb to a ringing top note.
        ["PurchaseCompleted"] =
        [
            new(3500f, 0f, 0.02f, 0.12f, Waveform.Noise, DecayPerSecond: 180f),
            .. Chime(987.77f, 0f, 0.12f, 0.3f), .. Chime(1318.5f, 0.08f, 0.15f, 0.3f),
            .. Chime(1661.2f, 0.16f, 0.25f, 0.3f), .. Chime(1975.5f, 0.24f, 0.6f, 0.34f),
        ],
        // Coins take off towards the counter: an airy rise.
        ["CoinCollectStart"] =
        [
            new(600f, 0f, 0.22f, 0.3f, Waveform.Triangle, GlideTo: 1500f, Attack: 0.03f, DecayPerSecond: 8f),
            new(6000f, 0f, 0.2f, 0.05f, Waveform.Noise, Attack: 0.05f, DecayPerSecond: 10f),
        ],
        // A coin lands: a short high ding, light enough to repeat quickly.
        ["CoinCollectReached"] = [.. Chime(1318.5f, 0f, 0.06f, 0.28f), .. Chime(1975.5f, 0.045f, 0.25f, 0.3f)],
        // A gem lifts off: a glassy rise with a faint ring.
        ["CollectItemStart"] =
        [
            new(880f, 0f, 0.18f, 0.35f, Waveform.Triangle, GlideTo: 1760f, DecayPerSecond: 10f),
            .. Chime(2093f, 0.08f, 0.3f, 0.18f),
        ],
        // A gem reaches its goal: a crystal chord.
        ["CollectItemReached"] =
        [
            new(880f, 0f, 0.3f, 0.2f, DecayPerSecond: 8f),
            .. Chime(1760f, 0f, 0.4f, 0.3f), .. Chime(2637f, 0.05f, 0.5f, 0.25f),
        ],
    };
}
