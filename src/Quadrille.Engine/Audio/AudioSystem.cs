using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Time;

namespace Quadrille.Engine.Audio;

/// <summary>What was played: the clip, its volume and pitch as asked, the final gain, and when (unscaled clock, frame).</summary>
public readonly record struct PlayedSound(
    string ClipName, AudioClip Clip, float Volume, float Pitch, float Gain, bool Loop, bool OneShot,
    double Time, long Frame, string? SourceName, AudioMixerGroup? Group);

/// <summary>
/// Clips by name, the voices that sound now, the default mixer (Master, Music and SFX, exposed as "MasterVolume",
/// "MusicVolume" and "SFXVolume"), and the backend that makes them heard (silent until the host gives one).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private const int MaxReportedBackendFaults = 10;

    private readonly List<Voice> _voices = [];
    // The voices as a frame began (a voice that ends may start another), kept so no frame makes a new copy.
    private readonly List<Voice> _updating = [];
    private readonly Action _updateBackend;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _clipOrder = [];
    private readonly HashSet<AudioClip> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlayedSound> _log = [];
    private IAudioBackend _backend = new SilentAudioBackend();
    private int _nextVoiceId = 1;
    private int _backendFaults;
    private float _listenerVolume = 1f;

    public AudioSystem()
    {
        _updateBackend = () => _backend.Update();
        DefaultMixer = new AudioMixer("Main");
        MusicGroup = DefaultMixer.AddGroup("Music");
        SfxGroup = DefaultMixer.AddGroup("SFX");
        DefaultMixer.ExposeVolume("MasterVolume", DefaultMixer.Master);
        DefaultMixer.ExposeVolume("MusicVolume", MusicGroup);
        DefaultMixer.ExposeVolume("SFXVolume", SfxGroup);
    }

    public IAudioBackend Backend => _backend;
    public AudioMixer DefaultMixer { get; }
    public AudioMixerGroup MasterGroup => DefaultMixer.Master;
    public AudioMixerGroup MusicGroup { get; }
    public AudioMixerGroup SfxGroup { get; }

    /// <summary>The volume of everything heard, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioClip> Clips => _clipOrder;

    /// <summary>Sounds started, oldest first; only the latest few thousand are kept.</summary>
    public IReadOnlyList<PlayedSound> PlayLog => _log;

    public int MaxLogEntries { get; set; } = 2048;

    public event Action<PlayedSound>? Played;

    public int PlayingVoiceCount => _voices.Count;

    public void ClearPlayLog() => _log.Clear();

    /// <summary>Swaps the device: live voices move over at the point they had reached.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        foreach (var v in _voices) Call(() => _backend.StopVoice(v.Id));
        _backend = backend;
        _loaded.Clear();
        foreach (var clip in _clipOrder) EnsureLoaded(clip);
        foreach (var v in _voices)
        {
            EnsureLoaded(v.Clip);
            StartOnBackend(v);
            if (v.Paused) Call(() => _backend.PauseVoice(v.Id));
        }
    }

    /// <summary>Adds a clip under its name (a later clip of the same name replaces it) and loads it on the backend.</summary>
    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out var old)) _clipOrder.Remove(old);
        _clips[clip.Name] = clip;
        _clipOrder.Add(clip);
        EnsureLoaded(clip);
    }

    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool TryGetClip(string name, out AudioClip clip)
    {
        clip = _clips.GetValueOrDefault(name)!;
        return clip is not null;
    }

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        foreach (var v in _voices.ToArray()) End(v);
    }

    /// <summary>How long the music takes to fade down when the game pauses, and up again when it goes on.</summary>
    public const float PauseFadeSeconds = 0.5f;

    private float _pauseFade = 1f;

    /// <summary>What the pause leaves of the music's volume: 1 in play, down to 0 while paused.</summary>
    public float PauseFade => _pauseFade;

    /// <summary>
    /// Advances voices on the unscaled clock, ends those past their clip, and passes new volumes and pitches on.
    /// Paused, voices keep their place and only the music's fade moves, by the real time of the frame.
    /// </summary>
    internal void Update(float realDelta, bool paused)
    {
        var step = Math.Clamp(realDelta, 0f, 1f) / PauseFadeSeconds;
        _pauseFade = paused ? Math.Max(0f, _pauseFade - step) : Math.Min(1f, _pauseFade + step);
        _updating.Clear();
        _updating.AddRange(_voices);
        foreach (var v in _updating)
        {
            if (v.Source.IsDestroyed)
            {
                End(v);
                continue;
            }
            if (!v.Paused && !paused)
            {
                var now = v.Clock.UnscaledTime;
                v.Position += (now - v.LastTime) * v.Source.Pitch;
                v.LastTime = now;
                var length = (double)v.Clip.Length;
                var loop = !v.OneShot && v.Source.Loop;
                if (v.Position >= length - 1e-6)
                {
                    if (!loop)
                    {
                        End(v);
                        continue;
                    }
                    if (length > 0) v.Position %= length;
                    // Looping was switched on after the device started it once through: start it again, looping.
                    if (!v.BackendLoop) StartOnBackend(v);
                }
            }
            var gain = GainOf(v);
            if (gain != v.SentVolume) SendVolume(v, gain);
            var pitch = v.Source.Pitch;
            if (pitch != v.SentPitch) SendPitch(v, pitch);
        }
        _updating.Clear();
        Call(_updateBackend);
    }

    // Their own methods: a lambda in the loop above would make its closure for every voice on every frame, sent or not.
    private void SendVolume(Voice v, float gain)
    {
        v.SentVolume = gain;
        Call(() => _backend.SetVoiceVolume(v.Id, gain));
    }

    private void SendPitch(Voice v, float pitch)
    {
        v.SentPitch = pitch;
        Call(() => _backend.SetVoicePitch(v.Id, pitch));
    }

    public void Dispose() => StopAll();

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        EnsureLoaded(clip);
        var clock = source.World.Clock;
        var voice = new Voice(source, clip, volumeScale, oneShot, clock) { LastTime = clock.UnscaledTime };
        _voices.Add(voice);
        StartOnBackend(voice);
        var played = new PlayedSound(clip.Name, clip, source.Volume * volumeScale, source.Pitch, voice.SentVolume,
            !oneShot && source.Loop, oneShot, clock.UnscaledTime, clock.FrameCount, source.GameObjectOrNull?.Name, source.OutputGroup);
        if (_log.Count >= Math.Max(1, MaxLogEntries)) _log.RemoveRange(0, Math.Max(1, _log.Count / 4));
        _log.Add(played);
        try
        {
            Played?.Invoke(played);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Audio played listener");
        }
        return voice;
    }

    internal void End(Voice voice)
    {
        if (!_voices.Remove(voice)) return;
        Call(() => _backend.StopVoice(voice.Id));
        voice.Source.VoiceEnded(voice);
    }

    internal void Pause(Voice voice)
    {
        if (voice.Paused || !_voices.Contains(voice)) return;
        // Bring it up to now first, so the pause keeps the point it reached.
        voice.Position += (voice.Clock.UnscaledTime - voice.LastTime) * voice.Source.Pitch;
        voice.Paused = true;
        Call(() => _backend.PauseVoice(voice.Id));
    }

    internal void Resume(Voice voice)
    {
        if (!voice.Paused || !_voices.Contains(voice)) return;
        voice.Paused = false;
        voice.LastTime = voice.Clock.UnscaledTime;
        Call(() => _backend.ResumeVoice(voice.Id));
    }

    internal void Seek(Voice voice, float seconds)
    {
        if (!_voices.Contains(voice)) return;
        voice.Position = Math.Clamp(float.IsNaN(seconds) ? 0f : seconds, 0f, voice.Clip.Length);
        voice.LastTime = voice.Clock.UnscaledTime;
        StartOnBackend(voice);
        if (voice.Paused) Call(() => _backend.PauseVoice(voice.Id));
    }

    private float GainOf(Voice v)
    {
        var s = v.Source;
        if (s.Mute) return 0f;
        var fade = _pauseFade < 1f && IsMusic(s.OutputGroup) ? _pauseFade : 1f;
        return s.Volume * v.VolumeScale * (s.OutputGroup?.Gain ?? 1f) * _listenerVolume * fade;
    }

    private bool IsMusic(AudioMixerGroup? group)
    {
        // Up through the parents, and from a mixer's master on into the group it feeds.
        for (var g = group; g is not null; g = g.Parent ?? (ReferenceEquals(g, g.Mixer.Master) ? g.Mixer.Output : null))
            if (ReferenceEquals(g, MusicGroup)) return true;
        return false;
    }

    /// <summary>(Re)starts a voice on the device under a fresh id, from the point it has reached.</summary>
    private void StartOnBackend(Voice v)
    {
        if (v.Started) Call(() => _backend.StopVoice(v.Id));
        v.Id = _nextVoiceId++;
        v.Started = true;
        v.BackendLoop = !v.OneShot && v.Source.Loop;
        v.SentVolume = GainOf(v);
        v.SentPitch = v.Source.Pitch;
        Call(() => _backend.StartVoice(v.Id, v.Clip, v.SentVolume, v.SentPitch, v.BackendLoop, (float)v.Position));
    }

    private void EnsureLoaded(AudioClip clip)
    {
        if (_loaded.Add(clip)) Call(() => _backend.LoadClip(clip));
    }

    /// <summary>A failing device must not stop the game: the fault is logged (the first few times) and play goes on.</summary>
    private void Call(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            if (++_backendFaults <= MaxReportedBackendFaults) Log.Exception(e, $"Audio backend {_backend.GetType().Name}");
        }
    }

    /// <summary>One sounding clip: a source's main clip or one of its one-shots.</summary>
    internal sealed class Voice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, GameClock clock)
    {
        public AudioSource Source { get; } = source;
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public bool OneShot { get; } = oneShot;
        public GameClock Clock { get; } = clock;
        public int Id { get; set; }
        public bool Started { get; set; }
        public bool BackendLoop { get; set; }
        public double Position { get; set; }
        public double LastTime { get; set; }
        public bool Paused { get; set; }
        public float SentVolume { get; set; }
        public float SentPitch { get; set; }
    }
}
