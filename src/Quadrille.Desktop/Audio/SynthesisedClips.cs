using Quadrille.Engine.Audio;
using Quadrille.Game.AudioSystem;

namespace Quadrille.Desktop.Audio;

/// <summary>Makes the game's sounds and its music bed at start-up and hands them to the engine's audio by name.</summary>
public static class SynthesisedClips
{
    public static IReadOnlyList<AudioClip> Make()
        =>
        [
            .. SoundRecipes.All.Keys.Select(name => new AudioClip(name.ToString(), SoundRecipes.Render(name), Synth.SampleRate)),
            new AudioClip(AudioSetup.MusicClipName, MusicBed.Render(), Synth.SampleRate),
        ];

    public static void Register(AudioSystem audio)
    {
        foreach (var clip in Make()) audio.RegisterClip(clip);
    }
}
