using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Audio;

/// <summary>
/// The game installed in a headless world, with a short generated clip registered under every catalogue name
/// (or none), so what the audio manager plays shows in the world's play log. Resets the save record and the
/// manager's instance around each use.
/// </summary>
internal sealed class AudioHarness : IDisposable
{
    public const float ClipSeconds = 0.5f;

    private AudioHarness(GameHarness harness) => H = harness;

    public GameHarness H { get; }
    public World World => H.World;
    public AudioManager Manager => World.Scenes.PersistentScene.FindObjectOfType<AudioManager>(includeInactive: true)
                                   ?? throw new InvalidOperationException("The game made no audio manager.");
    public IReadOnlyList<PlayedSound> Played => World.Audio.PlayLog;

    /// <summary>The game without a first scene; one frame is run so the manager has started.</summary>
    public static AudioHarness Boot(int seed = 1, bool clips = true, string? scene = null, string? dataDirectory = null, bool music = false)
    {
        ResetStatics();
        var h = GameHarness.Boot(scene, seed, world =>
        {
            if (clips) RegisterClips(world);
            if (music) world.Audio.RegisterClip(Engine.Audio.AudioClip.Silent(AudioSetup.MusicClipName, 4f));
            GameBootstrap.Install(world);
        }, dataDirectory);
        h.Frame();
        return new AudioHarness(h);
    }

    /// <summary>A 0.5 s tone per name, each at its own frequency.</summary>
    public static void RegisterClips(World world, float seconds = ClipSeconds)
    {
        const int rate = 8000;
        var i = 0;
        foreach (var name in AudioSetup.AllNames)
        {
            var frequency = 300f + 40f * i++;
            var samples = new float[(int)(seconds * rate)];
            for (var s = 0; s < samples.Length; s++) samples[s] = 0.5f * MathF.Sin(MathF.Tau * frequency * s / rate);
            world.Audio.RegisterClip(new AudioClip(name.ToString(), samples, rate));
        }
    }

    public PlayedSound[] PlayedOf(AudioName name) => Played.Where(p => p.ClipName == name.ToString()).ToArray();

    public AudioManager.AudioTrack TrackOf(AudioName name) => Manager.GetAudioTrack(name) ?? throw new InvalidOperationException($"No track holds {name}.");

    /// <summary>Sources of the manager that sound a name now.</summary>
    public AudioSource[] Sounding(AudioName name)
        => Manager.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.IsPlaying && s.Clip?.Name == name.ToString()).ToArray();

    public float MixerVolume(int track)
    {
        Assert.True(Manager.tracks[track].Mixer!.GetFloat(AudioManager.VOLUME_PARAM, out var db));
        return db;
    }

    /// <summary>Runs an action inside the next frame's update, as a game component would.</summary>
    public long DuringNextFrame(Action action)
    {
        var caller = new GameObject("Caller", World.Scenes.PersistentScene).AddComponent<Caller>();
        caller.Once = action;
        H.Frame();
        GameObject.Destroy(caller.GameObject);
        return caller.Frame;
    }

    public void Dispose()
    {
        try
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            H.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }

    private static void ResetStatics()
    {
        SaveData.ClearInstance();
        MonoSingleton<AudioManager>.ClearInstance();
        MonoSingleton<SaveController>.ClearInstance();
    }

    private sealed class Caller : Component
    {
        public Action? Once;
        public long Frame;

        protected override void Update()
        {
            if (Once is not { } action) return;
            Once = null;
            Frame = World.Clock.FrameCount;
            action();
        }
    }
}
