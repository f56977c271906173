using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;

namespace Quadrille.Game.AudioSystem;

/// <summary>
/// The audio manager as the application carries it: its tracks, their source templates, the two mixers the mute
/// switches act on, and the music bed. Clips are taken by the catalogue's names from the clips the host registered.
/// </summary>
public static class AudioSetup
{
    /// <summary>The clip the music track loops; without it there is no music.</summary>
    public const string MusicClipName = "Music";

    public const int MinPlayingAudioAtATime = 8;
    public const int MaxPlayingAudioAtATime = 24;

    /// <summary>The music sits under the effects.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>
    /// Each mixer's exposed volume rests at -10 dB when not muted; its track group lifts the level back by as much,
    /// so an unmuted game plays at full level.
    /// </summary>
    public const float TrackGroupDb = -AudioManager.UnmutedVolume;

    /// <summary>Short effects, each on a pooled source of its own, so quick repeats overlap.</summary>
    public static readonly AudioName[] EffectNames =
    [
        AudioName.Pick, AudioName.Drop, AudioName.Fail, AudioName.Excellent, AudioName.CompletedRow, AudioName.InfiniteMode,
        AudioName.Win, AudioName.Bomb, AudioName.HVExplode, AudioName.Button2, AudioName.PurchaseCompleted,
        AudioName.CoinCollectStart, AudioName.CoinCollectReached, AudioName.CollectItemStart, AudioName.CollectItemReached,
    ];

    /// <summary>The box chime: one at a time, each new box restarts it at its own pitch.</summary>
    public static readonly AudioName[] FillNames = [AudioName.Fill];

    /// <summary>Menu buttons: a press cuts the previous press's sound.</summary>
    public static readonly AudioName[] ButtonNames = [AudioName.Button, AudioName.HomeReplay];

    /// <summary>Every name the tracks hold, each once.</summary>
    public static IEnumerable<AudioName> AllNames => EffectNames.Concat(FillNames).Concat(ButtonNames);

    /// <summary>Makes the manager among the application's persistent objects and wakes it.</summary>
    public static AudioManager Create(World world)
    {
        var holder = new GameObject(nameof(AudioManager), world.Scenes.PersistentScene, active: false);
        var sound = TrackGroup("SFX", world.Audio.SfxGroup);
        var music = TrackGroup("Music", world.Audio.MusicGroup);

        var manager = holder.AddComponent<AudioManager>();
        manager.minPlayingAudioAtATime = MinPlayingAudioAtATime;
        manager.maxPlayingAudioAtATime = MaxPlayingAudioAtATime;
        // Index 0 is the sound track and 1 the music track: the mute switches address them so.
        manager.tracks =
        [
            Track(world, holder, "Effects", sound, canPlayOver: true, EffectNames),
            Track(world, holder, "Music", music, canPlayOver: false, []),
            Track(world, holder, "Fill", sound, canPlayOver: false, FillNames),
            Track(world, holder, "Buttons", sound, canPlayOver: false, ButtonNames),
        ];

        var bed = new GameObject("Music", holder.Transform).AddComponent<AudioSource>();
        bed.Clip = world.Audio.GetClip(MusicClipName);
        bed.Loop = true;
        bed.Volume = MusicVolume;
        bed.OutputGroup = music;
        manager.musicSource = bed;

        holder.SetActive(true);
        return manager;
    }

    /// <summary>A mixer of its own for a track kind, exposing "_Volume", feeding a group of the world's mix.</summary>
    private static AudioMixerGroup TrackGroup(string name, AudioMixerGroup output)
    {
        var mixer = new AudioMixer(name) { Output = output };
        mixer.ExposeVolume(AudioManager.VOLUME_PARAM, mixer.Master);
        var group = mixer.AddGroup(name);
        group.BaseVolumeDb = TrackGroupDb;
        return group;
    }

    private static AudioManager.AudioTrack Track(World world, GameObject holder, string name, AudioMixerGroup output,
        bool canPlayOver, IEnumerable<AudioName> names)
    {
        // The template never plays: it is switched off and only copied.
        var templateObject = new GameObject($"{name} Source", holder.Transform, active: false);
        var template = templateObject.AddComponent<AudioSource>();
        template.OutputGroup = output;
        return new AudioManager.AudioTrack
        {
            name = name,
            source = template,
            CanPlayOver = canPlayOver,
            Audios = names.ToDictionary(n => n, n => world.Audio.GetClip(n.ToString())),
        };
    }
}
