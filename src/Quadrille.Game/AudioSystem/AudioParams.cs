namespace Quadrille.Game.AudioSystem;

/// <summary>How one job plays its sound. Every job gets its own, so a caller may change it until the job runs.</summary>
public sealed class AudioParams
{
    public float Volume = 1f;

    /// <summary>Seconds of a linear volume fade; 0 plays at the volume at once.</summary>
    public float FadeDuration;

    /// <summary>Seconds (game clock) to wait after the job's first frame; none starts it then.</summary>
    public float? Delay;

    /// <summary>Seconds a pooled source is held; 0 holds it for the clip's own length.</summary>
    public float Length;

    public bool IsRandomPitch;
    public float MinPitch;
    public float MaxPitch;
    public float Pitch = 1f;
    public bool Looped;
    public float SpatialBlend;

    // Carried for a gamepad build; nothing reads them here.
    public bool PlayOnGamepad;
    public int GamepadIndex;
}
