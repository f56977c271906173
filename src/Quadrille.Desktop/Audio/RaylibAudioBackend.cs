using System.Runtime.InteropServices;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Audio;

/// <summary>
/// The engine's voices played through Raylib: each clip is loaded once as a sound, each one-shot voice plays an alias
/// of it (so one clip can sound several times at once) with its own volume and pitch. A loop is streamed instead, from
/// the clip kept in memory as a WAV file, so it runs from its end into its start with no gap and can start part-way.
/// Raylib cannot start a sound part-way, so a one-shot handed over past its middle is let go.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Frames per half of a loop's stream buffer: about 0.19 s, so a long frame (a scene being built) does not run
    /// the stream dry, which would be heard as a click.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, WavInMemory> _loopFiles = new(ReferenceEqualityComparer.Instance);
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
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            return new RaylibAudioBackend();
        }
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
        if (loop)
        {
            StartLoop(voiceId, clip, volume, pitch, startSeconds);
            return;
        }
        LoadClip(clip);
        if (!_sounds.TryGetValue(clip, out var sound)) return;
        if (startSeconds > clip.Length * 0.5f) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        _voices[voiceId] = new Voice(alias);
    }

    private unsafe void StartLoop(int voiceId, AudioClip clip, float volume, float pitch, float startSeconds)
    {
        if (clip.SampleCount == 0) return;
        if (!_loopFiles.TryGetValue(clip, out var file)) _loopFiles[clip] = file = WavInMemory.Encode(clip);
        // Raylib reads the stream straight from this memory: it is kept, one copy per clip, until the backend goes.
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, file.Data, file.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Could not stream the loop '{clip.Name}'.");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, Math.Max(pitch, 0.01f));
        Raylib.PlayMusicStream(music);
        if (startSeconds > 0f && clip.Length > 0f) Raylib.SeekMusicStream(music, startSeconds % clip.Length);
        _voices[voiceId] = new Voice(music);
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        if (voice.Stream is { } music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    public void PauseVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        if (voice.Stream is { } music) Raylib.PauseMusicStream(music);
        else Raylib.PauseSound(voice.Alias);
        voice.Paused = true;
    }

    public void ResumeVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        if (voice.Stream is { } music) Raylib.ResumeMusicStream(music);
        else Raylib.ResumeSound(voice.Alias);
        voice.Paused = false;
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        if (voice.Stream is { } music) Raylib.SetMusicVolume(music, volume);
        else Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public void SetVoicePitch(int voiceId, float pitch)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        pitch = Math.Max(pitch, 0.01f);
        if (voice.Stream is { } music) Raylib.SetMusicPitch(music, pitch);
        else Raylib.SetSoundPitch(voice.Alias, pitch);
    }

    /// <summary>Tops up the loops' streams and lets finished one-shots go (the engine stops them too, by its own clock).</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (voice.Stream is { } music)
            {
                if (!voice.Paused) Raylib.UpdateMusicStream(music);
            }
            else if (!voice.Paused && !Raylib.IsSoundPlaying(voice.Alias)) _finished.Add(id);
        }
        foreach (var id in _finished) StopVoice(id);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        foreach (var file in _loopFiles.Values) file.Dispose();
        _loopFiles.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public Voice(Sound alias) => Alias = alias;

        public Voice(Music stream) => Stream = stream;

        public Sound Alias { get; }

        /// <summary>Set for a loop, which streams instead of playing a sound alias.</summary>
        public Music? Stream { get; }

        public bool Paused { get; set; }
    }

    /// <summary>A clip as a mono 16-bit WAV file in unmanaged memory, for Raylib to stream from.</summary>
    internal sealed unsafe class WavInMemory : IDisposable
    {
        private WavInMemory(byte* data, int length)
        {
            Data = data;
            Length = length;
        }

        public byte* Data { get; private set; }
        public int Length { get; }

        public static WavInMemory Encode(AudioClip clip)
        {
            var pcm = Synth.ToPcm16(clip.Samples);
            var bytes = WavFile.Encode(pcm, clip.SampleRate);
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            return new WavInMemory(data, bytes.Length);
        }

        public void Dispose()
        {
            if (Data == null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
