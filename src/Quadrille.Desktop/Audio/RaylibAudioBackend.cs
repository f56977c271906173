using Quadrille.Engine.Audio;
using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Audio;

/// <summary>
/// The engine's voices played through Raylib: each clip is loaded once as a sound, each voice plays an alias of it
/// (so one clip can sound several times at once) with its own volume and pitch. Loops restart when they run out;
/// Raylib cannot start a sound part-way, so a voice handed over mid-clip starts from the top (a loop) or, past its
/// middle, is let go (a one-shot).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device, or logs one warning and gives none when the machine has no sound.</summary>
    public static RaylibAudioBackend? Open()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device: the game runs silent.");
        return null;
    }

    public int LoadedClipCount => _sounds.Count;
    public int VoiceCount => _voices.Count;

    public unsafe void LoadClip(AudioClip clip)
    {
        if (_sounds.ContainsKey(clip) || clip.SampleCount == 0) return;
        var pcm = Synth.ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into its own buffer, so ours can go once this returns.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            _sounds[clip] = Raylib.LoadSoundFromWave(wave);
        }
    }

    public void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        StopVoice(voiceId);
        LoadClip(clip);
        if (!_sounds.TryGetValue(clip, out var sound)) return;
        if (!loop && startSeconds > clip.Length * 0.5f) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        _voices[voiceId] = new Voice(alias, loop);
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    public void PauseVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        Raylib.PauseSound(voice.Alias);
        voice.Paused = true;
    }

    public void ResumeVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        Raylib.ResumeSound(voice.Alias);
        voice.Paused = false;
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        if (_voices.TryGetValue(voiceId, out var voice)) Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public void SetVoicePitch(int voiceId, float pitch)
    {
        if (_voices.TryGetValue(voiceId, out var voice)) Raylib.SetSoundPitch(voice.Alias, Math.Max(pitch, 0.01f));
    }

    /// <summary>Restarts loops that ran out and lets finished one-shots go (the engine stops them too, by its own clock).</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused || Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) StopVoice(id);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
    }
}
