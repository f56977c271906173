using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Audio;

/// <summary>The audio device and the synthesised sounds loaded into it; silent when the machine has no device.</summary>
public sealed class RaylibAudio : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);

    private RaylibAudio(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }
    public IReadOnlyDictionary<string, Sound> Sounds => _sounds;

    /// <summary>Opens the device; with none, logs one warning and gives a silent instance.</summary>
    public static RaylibAudio Open()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.");
            return new RaylibAudio(false);
        }
        return new RaylibAudio(true);
    }

    /// <summary>Synthesises and loads every sound of the recipes.</summary>
    public void LoadRecipes(IReadOnlyDictionary<string, Note[]> recipes)
    {
        if (!Enabled) return;
        foreach (var (name, notes) in recipes) Load(name, Synth.Render(notes));
    }

    public unsafe Sound? Load(string name, float[] samples)
    {
        if (!Enabled || samples.Length == 0) return null;
        var pcm = Synth.ToPcm16(samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into its own buffer, so ours can go once this returns.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (_sounds.Remove(name, out var old)) Raylib.UnloadSound(old);
        _sounds[name] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (Enabled) Raylib.CloseAudioDevice();
    }
}
