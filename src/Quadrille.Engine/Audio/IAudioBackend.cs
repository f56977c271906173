namespace Quadrille.Engine.Audio;

/// <summary>
/// What the host's sound device does for the engine. The engine decides what plays and when it ends (from the clip's
/// length and pitch); a backend only makes it heard. Voice ids are the engine's and never reused while a voice lives.
/// Volumes are final linear gains (source, one-shot scale, mute, mixer groups and listener already applied).
/// </summary>
public interface IAudioBackend
{
    void LoadClip(AudioClip clip);

    void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds);

    void StopVoice(int voiceId);

    void PauseVoice(int voiceId);

    void ResumeVoice(int voiceId);

    void SetVoiceVolume(int voiceId, float volume);

    void SetVoicePitch(int voiceId, float pitch);

    /// <summary>Once per frame, after the engine's audio update (for streaming backends).</summary>
    void Update();
}

public enum AudioBackendCallKind { Load, Start, Stop, Pause, Resume, Volume, Pitch }

/// <summary>One call a <see cref="SilentAudioBackend"/> received.</summary>
public readonly record struct AudioBackendCall(AudioBackendCallKind Kind, int VoiceId, string? Clip, float Volume, float Pitch, bool Loop);

/// <summary>No device: every call is recorded, for headless runs and tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const int MaxCalls = 4096;

    private readonly List<AudioBackendCall> _calls = [];
    private readonly List<AudioClip> _loaded = [];
    private readonly Dictionary<int, string> _voices = [];

    /// <summary>The latest calls, oldest first (older ones are dropped past a few thousand).</summary>
    public IReadOnlyList<AudioBackendCall> Calls => _calls;

    public IReadOnlyList<AudioClip> LoadedClips => _loaded;

    /// <summary>Voices started and not stopped, by id, with their clip names.</summary>
    public IReadOnlyDictionary<int, string> ActiveVoices => _voices;

    public int UpdateCount { get; private set; }

    public void ClearCalls() => _calls.Clear();

    public void LoadClip(AudioClip clip)
    {
        if (!_loaded.Contains(clip)) _loaded.Add(clip);
        Record(new AudioBackendCall(AudioBackendCallKind.Load, 0, clip.Name, 0f, 0f, false));
    }

    public void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        _voices[voiceId] = clip.Name;
        Record(new AudioBackendCall(AudioBackendCallKind.Start, voiceId, clip.Name, volume, pitch, loop));
    }

    public void StopVoice(int voiceId)
    {
        _voices.Remove(voiceId, out var clip);
        Record(new AudioBackendCall(AudioBackendCallKind.Stop, voiceId, clip, 0f, 0f, false));
    }

    public void PauseVoice(int voiceId) => Record(new AudioBackendCall(AudioBackendCallKind.Pause, voiceId, _voices.GetValueOrDefault(voiceId), 0f, 0f, false));

    public void ResumeVoice(int voiceId) => Record(new AudioBackendCall(AudioBackendCallKind.Resume, voiceId, _voices.GetValueOrDefault(voiceId), 0f, 0f, false));

    public void SetVoiceVolume(int voiceId, float volume)
        => Record(new AudioBackendCall(AudioBackendCallKind.Volume, voiceId, _voices.GetValueOrDefault(voiceId), volume, 0f, false));

    public void SetVoicePitch(int voiceId, float pitch)
        => Record(new AudioBackendCall(AudioBackendCallKind.Pitch, voiceId, _voices.GetValueOrDefault(voiceId), 0f, pitch, false));

    public void Update() => UpdateCount++;

    private void Record(AudioBackendCall call)
    {
        if (_calls.Count >= MaxCalls) _calls.RemoveRange(0, MaxCalls / 4);
        _calls.Add(call);
    }
}
