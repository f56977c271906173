using Quadrille.Game.AudioSystem;

namespace Quadrille.Desktop.Audio;

/// <summary>How loud a sound is meant to be heard, beside the others.</summary>
public enum Loudness
{
    /// <summary>Handling and buttons: heard often, never in the way.</summary>
    Light,

    /// <summary>Something happened: a shape put down, a coin, a gem, a game mode.</summary>
    Medium,

    /// <summary>The moments the player plays for: a box, a line, praise, a win, a booster going off.</summary>
    Strong,
}

/// <summary>One sound of the catalogue: its notes and how loud it is made.</summary>
public sealed record Recipe(Loudness Loudness, Note[] Notes);

/// <summary>The sounds the game plays, one per name of its catalogue, each a few synthesised notes.</summary>
public static class SoundRecipes
{
    /// <summary>The loudest tenth of a second of each kind of sound (dBFS), before the game's own volume.</summary>
    public static float LoudnessDb(Loudness loudness) => loudness switch
    {
        Loudness.Light => -24f,
        Loudness.Medium => -20f,
        _ => -16f,
    };

    /// <summary>
    /// No sound peaks above this (about -4.4 dBFS): headroom for the music and for the sounds that overlap in play (a
    /// drop, its box and its line together peak near -5 dBFS).
    /// </summary>
    public const float PeakCeiling = 0.6f;

    private static Note[] Chime(float frequency, float start, float duration, float volume)
        =>
        [
            new(frequency, start, duration, volume, DecayPerSecond: 5f),
            new(frequency * 2f, start, duration * 0.7f, volume * 0.3f, DecayPerSecond: 8f),
            new(frequency * 3f, start, duration * 0.4f, volume * 0.12f, DecayPerSecond: 12f),
        ];

    public static readonly IReadOnlyDictionary<AudioName, Recipe> All = new Dictionary<AudioName, Recipe>
    {
        // A shape lifted: a soft rising blip with a breath of a tick, lighter than anything else.
        [AudioName.Pick] = new(Loudness.Light,
        [
            new(660f, 0f, 0.07f, 0.45f, GlideTo: 990f, DecayPerSecond: 35f),
            new(1320f, 0f, 0.05f, 0.1f, GlideTo: 1980f, DecayPerSecond: 45f),
            new(3000f, 0f, 0.01f, 0.06f, Waveform.Noise, DecayPerSecond: 300f),
        ]),
        // A shape set down: a wooden click, a short tock over a low knock.
        [AudioName.Drop] = new(Loudness.Medium,
        [
            new(2500f, 0f, 0.012f, 0.25f, Waveform.Noise, DecayPerSecond: 250f),
            new(1600f, 0f, 0.03f, 0.3f, DecayPerSecond: 140f),
            new(210f, 0f, 0.1f, 0.7f, GlideTo: 120f, DecayPerSecond: 30f),
        ]),
        // A box closing: a quick bright rise with a ring on top. The game raises its pitch as a combo grows.
        [AudioName.Fill] = new(Loudness.Strong,
        [
            new(600f, 0f, 0.16f, 0.35f, Waveform.Triangle, GlideTo: 900f, DecayPerSecond: 12f),
            new(600f, 0f, 0.16f, 0.25f, GlideTo: 900f, DecayPerSecond: 12f),
            .. Chime(1200f, 0.06f, 0.22f, 0.2f),
        ]),
        // Out of moves: two falling notes into a long low tone that sinks.
        [AudioName.Fail] = new(Loudness.Medium,
        [
            new(329.63f, 0f, 0.3f, 0.35f, Waveform.Triangle, DecayPerSecond: 4f),
            new(261.63f, 0.24f, 0.32f, 0.35f, Waveform.Triangle, DecayPerSecond: 4f),
            new(196f, 0.5f, 0.9f, 0.4f, Waveform.Triangle, GlideTo: 174.6f, Attack: 0.02f, DecayPerSecond: 2.2f),
            new(98f, 0.5f, 0.9f, 0.35f, GlideTo: 87.3f, Attack: 0.03f, DecayPerSecond: 2f),
        ]),
        // Praise: a sparkling run up an E major chord over a warm low note.
        [AudioName.Excellent] = new(Loudness.Strong,
        [
            new(659.25f, 0f, 0.6f, 0.22f, DecayPerSecond: 4f),
            .. Chime(1318.5f, 0f, 0.35f, 0.26f), .. Chime(1661.2f, 0.06f, 0.35f, 0.26f),
            .. Chime(1975.5f, 0.12f, 0.4f, 0.27f), .. Chime(2637f, 0.18f, 0.5f, 0.28f),
        ]),
        // A line clears: a rising sweep with a breath of air, landing on a two-note chime.
        [AudioName.CompletedRow] = new(Loudness.Strong,
        [
            new(260f, 0f, 0.4f, 0.35f, Waveform.Triangle, GlideTo: 1400f, DecayPerSecond: 5f),
            new(5000f, 0f, 0.3f, 0.08f, Waveform.Noise, Attack: 0.08f, DecayPerSecond: 10f),
            .. Chime(1046.5f, 0.18f, 0.4f, 0.3f), .. Chime(1568f, 0.24f, 0.5f, 0.28f),
        ]),
        // Home or replay: a soft step down, a page turning back.
        [AudioName.HomeReplay] = new(Loudness.Light,
        [
            new(392f, 0f, 0.12f, 0.22f, Waveform.Triangle, GlideTo: 262f, DecayPerSecond: 18f),
            .. Chime(783.99f, 0f, 0.16f, 0.3f), .. Chime(523.25f, 0.08f, 0.32f, 0.32f),
        ]),
        // An endless game begins: a quick D major climb that settles on an open chord.
        [AudioName.InfiniteMode] = new(Loudness.Medium,
        [
            new(587.33f, 0f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            new(739.99f, 0.08f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            new(880f, 0.16f, 0.1f, 0.3f, Waveform.Triangle, DecayPerSecond: 12f),
            .. Chime(587.33f, 0.24f, 0.6f, 0.24f), .. Chime(880f, 0.24f, 0.6f, 0.22f), .. Chime(1174.66f, 0.24f, 0.7f, 0.26f),
        ]),
        // A menu's play button: a firm click with a little body.
        [AudioName.Button] = new(Loudness.Light,
        [
            new(900f, 0f, 0.05f, 0.4f, GlideTo: 700f, DecayPerSecond: 60f),
            new(1500f, 0f, 0.03f, 0.22f, Waveform.Square, DecayPerSecond: 90f),
            new(4000f, 0f, 0.012f, 0.08f, Waveform.Noise, DecayPerSecond: 200f),
        ]),
        // A win: a fanfare up C major to a held chord, with sparkles over it.
        [AudioName.Win] = new(Loudness.Strong,
        [
            new(523.25f, 0f, 0.14f, 0.3f, Waveform.Triangle, DecayPerSecond: 8f),
            new(659.25f, 0.1f, 0.14f, 0.3f, Waveform.Triangle, DecayPerSecond: 8f),
            new(783.99f, 0.2f, 0.14f, 0.3f, Waveform.Triangle, DecayPerSecond: 8f),
            .. Chime(523.25f, 0.32f, 1.1f, 0.22f), .. Chime(659.25f, 0.32f, 1.1f, 0.2f),
            .. Chime(783.99f, 0.32f, 1.1f, 0.2f), .. Chime(1046.5f, 0.32f, 1.2f, 0.26f),
            new(261.63f, 0.32f, 1.1f, 0.25f, Waveform.Triangle, Attack: 0.02f, DecayPerSecond: 2.5f),
            .. Chime(2093f, 0.42f, 0.3f, 0.1f), .. Chime(2637f, 0.54f, 0.3f, 0.09f), .. Chime(3136f, 0.66f, 0.35f, 0.08f),
        ]),
        // The bomb: a deep falling boom under a short burst.
        [AudioName.Bomb] = new(Loudness.Strong,
        [
            new(140f, 0f, 0.6f, 0.8f, GlideTo: 38f, DecayPerSecond: 6f),
            new(70f, 0.02f, 0.5f, 0.4f, Waveform.Triangle, GlideTo: 30f, DecayPerSecond: 5f),
            new(1200f, 0f, 0.4f, 0.3f, Waveform.Noise, DecayPerSecond: 14f),
        ]),
        // The row-and-column blast: a zap falling across the board over a thump.
        [AudioName.HVExplode] = new(Loudness.Strong,
        [
            new(1800f, 0f, 0.35f, 0.26f, Waveform.Square, GlideTo: 180f, DecayPerSecond: 7f),
            new(1200f, 0.05f, 0.3f, 0.2f, Waveform.Triangle, GlideTo: 300f, DecayPerSecond: 8f),
            new(220f, 0f, 0.5f, 0.6f, GlideTo: 55f, DecayPerSecond: 6f),
            new(2500f, 0f, 0.3f, 0.22f, Waveform.Noise, DecayPerSecond: 12f),
        ]),
        // Smaller buttons (boosters, popups, settings): a soft bubble.
        [AudioName.Button2] = new(Loudness.Light,
        [
            new(420f, 0f, 0.08f, 0.5f, GlideTo: 760f, DecayPerSecond: 35f),
            new(1520f, 0.01f, 0.05f, 0.08f, DecayPerSecond: 60f),
        ]),
        // Bought: a tick and a bright climb to a ringing top note.
        [AudioName.PurchaseCompleted] = new(Loudness.Medium,
        [
            new(3500f, 0f, 0.02f, 0.12f, Waveform.Noise, DecayPerSecond: 180f),
            .. Chime(987.77f, 0f, 0.12f, 0.3f), .. Chime(1318.5f, 0.08f, 0.15f, 0.3f),
            .. Chime(1661.2f, 0.16f, 0.25f, 0.3f), .. Chime(1975.5f, 0.24f, 0.6f, 0.34f),
        ]),
        // Coins take off towards the counter: an airy rise.
        [AudioName.CoinCollectStart] = new(Loudness.Medium,
        [
            new(600f, 0f, 0.22f, 0.3f, Waveform.Triangle, GlideTo: 1500f, Attack: 0.03f, DecayPerSecond: 8f),
            new(6000f, 0f, 0.2f, 0.05f, Waveform.Noise, Attack: 0.05f, DecayPerSecond: 10f),
        ]),
        // A coin lands: a short high ding, light enough to repeat quickly.
        [AudioName.CoinCollectReached] = new(Loudness.Light, [.. Chime(1318.5f, 0f, 0.06f, 0.28f), .. Chime(1975.5f, 0.045f, 0.25f, 0.3f)]),
        // A gem lifts off: a glassy rise with a faint ring.
        [AudioName.CollectItemStart] = new(Loudness.Medium,
        [
            new(880f, 0f, 0.18f, 0.35f, Waveform.Triangle, GlideTo: 1760f, DecayPerSecond: 10f),
            .. Chime(2093f, 0.08f, 0.3f, 0.18f),
        ]),
        // A gem reaches its goal: a crystal chord.
        [AudioName.CollectItemReached] = new(Loudness.Medium,
        [
            new(880f, 0f, 0.3f, 0.2f, DecayPerSecond: 8f),
            .. Chime(1760f, 0f, 0.4f, 0.3f), .. Chime(2637f, 0.05f, 0.5f, 0.25f),
        ]),
    };

    /// <summary>A sound rendered and brought to its loudness, or down to the peak ceiling if that comes first.</summary>
    public static float[] Render(AudioName name)
    {
        var recipe = All[name];
        var samples = Synth.Render(recipe.Notes);
        var level = SoundLevels.Measure(samples);
        if (level.Loudness <= 0f) return samples;
        var gain = MathF.Min(SoundLevels.FromDb(LoudnessDb(recipe.Loudness)) / level.Loudness, PeakCeiling / level.Peak);
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}
