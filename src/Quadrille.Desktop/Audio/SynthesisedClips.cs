using Quadrille.Engine.Audio;

namespace Quadrille.Desktop.Audio;

/// <summary>Makes the game's sounds at start-up and hands them to the engine's audio by name.</summary>
public static class SynthesisedClips
{
    public static IReadOnlyList<AudioClip> Make()
        => SoundRecipes.All.Select(r => new AudioClip(r.Key, Synth.Render(r.Value), Synth.SampleRate)).ToList();

    public static void Register(AudioSystem audio)
    {
        foreach (var clip in Make()) audio.RegisterClip(clip);
    }
}
