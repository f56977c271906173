using Quadrille.Engine.Audio;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Desktop.Audio;

/// <summary>
/// Records what the game plays: a software mixer fed the very calls the sound device gets (which it passes on to the
/// device, when there is one), writing the mix to a WAV file as the game runs. It keeps to the game's unscaled clock,
/// not the sound card's, so a run with a fixed step records the same sound every time, and no device is needed.
/// Every change is mixed from the moment it was asked: before a voice starts, stops or changes, the mix is brought up to
/// the current time with the voices as they were, which puts each sound at the start of the frame that started it.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend, IDisposable
{
    private readonly IAudioBackend? _device;
    private readonly Func<double> _now;
    private readonly WavWriter _writer;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private float[] _mix = new float[4096];
    private float _peak;
    private long _clipped;
    private bool _disposed;

    /// <param name="path">The WAV file to write.</param>
    /// <param name="now">The game's unscaled time in seconds.</param>
    /// <param name="device">The sound device to pass every call on to, or none.</param>
    public RecordingAudioBackend(string path, Func<double> now, IAudioBackend? device = null, int sampleRate = Synth.SampleRate)
    {
        _now = now;
        _device = device;
        _writer = new WavWriter(path, sampleRate);
    }

    /// <summary>Starts a recording, or logs why the file cannot be written and gives none.</summary>
    public static RecordingAudioBackend? Open(string path, Func<double> now, IAudioBackend? device)
    {
        try
        {
            return new RecordingAudioBackend(path, now, device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot write the sound recording {path}: {e.Message}");
            return null;
        }
    }

    public string Path => _writer.Path;
    public int SampleRate => _writer.SampleRate;
    public double RecordedSeconds => _writer.Seconds;

    /// <summary>The loudest sample mixed so far (before the 16-bit limit).</summary>
    public float Peak => _peak;

    /// <summary>Samples the mix took past full scale, which a device would clip as well.</summary>
    public long ClippedSamples => _clipped;

    public int VoiceCount => _voices.Count;

    public void LoadClip(AudioClip clip) => _device?.LoadClip(clip);

    public void StartVoice(int voiceId, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        MixUntilNow();
        _voices[voiceId] = new Voice(clip, volume, pitch, loop) { Position = Math.Max(0f, startSeconds) * clip.SampleRate };
        _device?.StartVoice(voiceId, clip, volume, pitch, loop, startSeconds);
    }

    public void StopVoice(int voiceId)
    {
        MixUntilNow();
        _voices.Remove(voiceId);
        _device?.StopVoice(voiceId);
    }

    public void PauseVoice(int voiceId)
    {
        MixUntilNow();
        if (_voices.TryGetValue(voiceId, out var voice)) voice.Paused = true;
        _device?.PauseVoice(voiceId);
    }

    public void ResumeVoice(int voiceId)
    {
        MixUntilNow();
        if (_voices.TryGetValue(voiceId, out var voice)) voice.Paused = false;
        _device?.ResumeVoice(voiceId);
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        MixUntilNow();
        if (_voices.TryGetValue(voiceId, out var voice)) voice.Volume = volume;
        _device?.SetVoiceVolume(voiceId, volume);
    }

    public void SetVoicePitch(int voiceId, float pitch)
    {
        MixUntilNow();
        if (_voices.TryGetValue(voiceId, out var voice)) voice.Pitch = pitch;
        _device?.SetVoicePitch(voiceId, pitch);
    }

    public void Update()
    {
        MixUntilNow();
        _device?.Update();
    }

    /// <summary>Mixes every sounding voice from where the recording stands up to the game's time now.</summary>
    public void MixUntilNow()
    {
        if (_disposed) return;
        var target = (long)Math.Round(Math.Max(0, _now()) * SampleRate);
        // A long frame (a scene being built) is a long stretch here: the voices run on through it as on a device.
        var count = (int)Math.Min(int.MaxValue / 2, target - _writer.SampleCount);
        if (count <= 0) return;
        if (_mix.Length < count) _mix = new float[Math.Max(count, _mix.Length * 2)];
        var mix = _mix.AsSpan(0, (int)count);
        mix.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused) continue;
            for (var i = 0; i < mix.Length && !voice.Finished; i++) mix[i] += voice.Next(SampleRate);
            // The engine stops a voice by its own clock as well; one that ran out here is simply not mixed any more.
            if (voice.Finished) _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
        _ended.Clear();
        foreach (var sum in mix)
        {
            var magnitude = MathF.Abs(sum);
            if (magnitude > _peak) _peak = magnitude;
            if (magnitude > 1f) _clipped++;
            _writer.Write((short)Math.Clamp((int)MathF.Round(sum * short.MaxValue), -short.MaxValue, short.MaxValue));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        MixUntilNow();
        _disposed = true;
        _writer.Dispose();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Recorded {_writer.Seconds:F2} s of the game's sound to {Path}: peak {SoundLevels.ToDb(_peak):F1} dBFS, {_clipped} samples clipped."));
    }

    private sealed class Voice(AudioClip clip, float volume, float pitch, bool loop)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public float Pitch { get; set; } = pitch;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
        public bool Finished { get; private set; }

        /// <summary>Where the voice is in its clip, in clip samples (fractional: pitch resamples it).</summary>
        public double Position { get; set; }

        /// <summary>The voice's next output sample at its volume, read between clip samples.</summary>
        public float Next(int outputRate)
        {
            var samples = Clip.Samples;
            var length = samples.Length;
            if (Position >= length)
            {
                if (!Loop || length == 0)
                {
                    Finished = true;
                    return 0f;
                }
                Position %= length;
            }
            var index = (int)Position;
            var fraction = (float)(Position - index);
            var next = index + 1 < length ? samples[index + 1] : Loop ? samples[0] : 0f;
            var value = samples[index] + (next - samples[index]) * fraction;
            Position += Math.Max(0f, Pitch) * Clip.SampleRate / outputRate;
            return value * Volume;
        }
    }
}
