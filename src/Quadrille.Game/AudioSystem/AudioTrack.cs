using Quadrille.Engine.Audio;

namespace Quadrille.Game.AudioSystem;

public sealed partial class AudioManager
{
    /// <summary>
    /// A group of sounds that share a source template and therefore a mixer. A track that can play over gives every
    /// sound a pooled source of its own; one that cannot plays them all on its single source, so each cuts the last.
    /// </summary>
    public sealed class AudioTrack
    {
        public string name = "";

        /// <summary>The preconfigured source copied for the track; its output group decides the track's mixer.</summary>
        public AudioSource? source;

        public bool CanPlayOver;

        /// <summary>The track's sounds. A name without a clip takes the clip registered under its name when first played.</summary>
        public Dictionary<AudioName, AudioClip?> Audios = [];

        public AudioSourcePool? AudioSourcePool { get; internal set; }

        /// <summary>The one source of a track that cannot play over, made on first use.</summary>
        public AudioSource? ActiveAudioSource { get; internal set; }

        /// <summary>The mixer whose "_Volume" mutes the track, or none without a routed template.</summary>
        public AudioMixer? Mixer => source?.OutputGroup?.Mixer;

        public override string ToString() => name;
    }
}
