using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Audio;

/// <summary>
/// Plays clips on its object. Whether it is playing is known to the engine itself, from the clip's length and the
/// pitch on the unscaled clock, so the game and tests see the same thing with or without a sound device.
/// Switching the object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioSystem.Voice> _oneShots = [];
    private AudioSystem.Voice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed and tone together: 2 plays an octave up in half the time. Kept between 0 and 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source is switched on. Off unless asked, so pooled sources stay quiet.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group it plays into; none plays straight to the listener.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Carried for the game's settings; the desktop mix is flat.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The main clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => (_main is { Paused: false }) || _oneShots.Any(v => !v.Paused);

    public bool IsPaused => (_main?.Paused ?? false) || _oneShots.Any(v => v.Paused);

    /// <summary>Seconds into the main clip (0 when it is not playing). Setting it seeks.</summary>
    public float Time
    {
        get => _main is null ? 0f : (float)_main.Position;
        set
        {
            if (_main is not null) World.Audio.Seek(_main, value);
        }
    }

    /// <summary>The gain a voice of this source plays at now, after mute, the mixer and the listener.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (OutputGroup?.Gain ?? 1f) * World.Audio.ListenerVolume;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what it was playing (one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay() || Clip is null) return;
        StopMain();
        _main = World.Audio.Start(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip over whatever plays, once, scaled in volume; it never loops.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay()) return;
        _oneShots.Add(World.Audio.Start(this, clip, Math.Max(0f, volumeScale), oneShot: true));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots.ToArray()) World.Audio.End(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main is not null) World.Audio.Pause(_main);
        foreach (var v in _oneShots) World.Audio.Pause(v);
    }

    public void UnPause()
    {
        if (_main is not null) World.Audio.Resume(_main);
        foreach (var v in _oneShots) World.Audio.Resume(v);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    internal void VoiceEnded(AudioSystem.Voice voice)
    {
        if (ReferenceEquals(_main, voice)) _main = null;
        else _oneShots.Remove(voice);
    }

    private void StopMain()
    {
        if (_main is { } main) World.Audio.End(main);
        _main = null;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Can not play a disabled audio source ({Name}).");
        return false;
    }
}
