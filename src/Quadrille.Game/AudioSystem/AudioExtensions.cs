/*
 * Sets playback options on an AudioJob by writing to its Params and returning the job it was
 * given, so that calls can be chained. Values are passed on as they come, with no range check
 * here, and repeating a setter overwrites its earlier value.
 */
namespace Quadrille.Game.AudioSystem;

/// <summary>Chainable settings of a job, for the frame between asking for a sound and its playing.</summary>
public static class AudioExtensions
{
    public static AudioJob SetVolume(this AudioJob job, float volume)
    {
        job.Params.Volume = volume;
        return job;
    }

    public static AudioJob SetFade(this AudioJob job, float fadeDuration)
    {
        job.Params.FadeDuration = fadeDuration;
        return job;
    }

    public static AudioJob SetDelay(this AudioJob job, float delay)
    {
        job.Params.Delay = delay;
        return job;
    }

    public static AudioJob SetLoop(this AudioJob job, bool looped)
    {
        job.Params.Looped = looped;
        return job;
    }

    public static AudioJob SetLength(this AudioJob job, float length)
    {
        job.Params.Length = length;
        return job;
    }

    public static AudioJob SetPitch(this AudioJob job, float pitch)
    {
        job.Params.Pitch = pitch;
        return job;
    }

    /// <summary>
    /// Turns on IsRandomPitch together with its two limits. SetPitch does not touch that flag, so
    /// calling it afterwards leaves random pitch switched on.
    /// </summary>
    public static AudioJob SetRandomPitch(this AudioJob job, float minPitch, float maxPitch)
    {
        job.Params.IsRandomPitch = true;
        job.Params.MinPitch = minPitch;
        job.Params.MaxPitch = maxPitch;
        return job;
    }

    public static AudioJob SetSpatialBlend(this AudioJob job, float spatialBlend)
    {
        job.Params.SpatialBlend = spatialBlend;
        return job;
    }
}
