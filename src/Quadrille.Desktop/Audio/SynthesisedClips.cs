using Quadrille.Engine.Audio;
using Quadrille.Game.AudioSystem;

namespace Quadrille.Desktop.Audio;

/// <summary>Makes the game's sounds and its music bed at start-up and hands them to the engine's audio by name.</summary>
public static class SynthesisedClips
{
    /// <summary>Every clip, in a fixed order; the sounds are rendered side by side over the cores.</summary>
    public static IReadOnlyList<AudioClip> Make()
    {
        var names = SoundRecipes.All.Keys.ToArray();
        var clips = new AudioClip[names.Length + 1];
        Parallel.For(0, clips.Length, i => clips[i] = i < names.Length
            ? new AudioClip(names[i].ToString(), SoundRecipes.Render(names[i]), Synth.SampleRate)
            : new AudioClip(AudioSetup.MusicClipName, MusicBed.Render(), Synth.SampleRate));
        return clips;
    }

    /// <summary>Made off the main thread, so that the program can open its window meanwhile.</summary>
    public static Task<IReadOnlyList<AudioClip>> MakeAsync() => Task.Run(Make);

    public static void Register(AudioSystem audio, IReadOnlyList<AudioClip>? made = null)
    {
        foreach (var clip in made ?? Make()) audio.RegisterClip(clip);
    }
}
