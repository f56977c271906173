using System.Numerics;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.AudioSystem;

/// <summary>
/// Plays the game's sounds by name. Each request becomes a job that runs one frame later, so the caller can still
/// change its settings; the job takes a source from the track that holds the clip. Keeps the sound and music
/// mute switches on the tracks' mixers. Lives across scene loads.
/// </summary>
public sealed partial class AudioManager : MonoSingleton<AudioManager>
{
    /// <summary>The exposed volume of each track's mixer.</summary>
    public const string VOLUME_PARAM = "_Volume";

    public const float MutedVolume = -80f;
    public const float UnmutedVolume = -10f;

    public const int SoundTrackIndex = 0;
    public const int MusicTrackIndex = 1;

    public int minPlayingAudioAtATime = 8;
    public int maxPlayingAudioAtATime = 16;
    public List<AudioTrack> tracks = [];

    /// <summary>What plays on the music track: started once the saved settings are applied; none plays no music.</summary>
    public AudioSource? musicSource;

    // Searched in order for conflicts, so it keeps the order jobs were asked in.
    private readonly OrderedDictionary<AudioName, JobRecord> jobTable = new();
    private readonly Dictionary<AudioName, AudioTrack> audioTable = [];
    private readonly List<AudioSource> currentPlayingAudioSources = [];

    public bool IsSoundMuted => SaveData.Instance.IsSoundMuted;
    public bool IsMusicMuted => SaveData.Instance.IsMusicMuted;

    /// <summary>Sources started by jobs and not yet stopped or returned.</summary>
    public IReadOnlyList<AudioSource> CurrentPlayingAudioSources => currentPlayingAudioSources;

    /// <summary>Names with a job asked for and not run yet.</summary>
    public IReadOnlyList<AudioName> PendingJobs => [.. jobTable.Keys];

    public AudioJob PlayAudio(AudioName audioName) => PlayAudio(audioName, Vector3.Zero);

    /// <summary>Starts a sound; a position other than (0, 0, 0) moves its source there.</summary>
    public AudioJob PlayAudio(AudioName audioName, Vector3 position)
    {
        var job = new AudioJob(AudioAction.Start, audioName);
        AddJob(job, position);
        return job;
    }

    public void StopAudio(AudioName audioName) => AddJob(new AudioJob(AudioAction.Stop, audioName), Vector3.Zero);

    public AudioJob ReplayAudio(AudioName audioName) => ReplayAudio(audioName, Vector3.Zero);

    public AudioJob ReplayAudio(AudioName audioName, Vector3 position)
    {
        var job = new AudioJob(AudioAction.Replay, audioName);
        AddJob(job, position);
        return job;
    }

    /// <summary>Applies the saved mute switches to the sound and music mixers.</summary>
    public void Init()
    {
        ToggleAudioTrack(SoundTrackIndex, IsSoundMuted);
        ToggleAudioTrack(MusicTrackIndex, IsMusicMuted);
    }

    public void ToggleAudioTrack(int index, bool mute)
    {
        if (index < 0 || index >= tracks.Count) return;
        tracks[index].Mixer?.SetFloat(VOLUME_PARAM, mute ? MutedVolume : UnmutedVolume);
    }

    public bool GetIsMuted(int index)
    {
        if (index < 0 || index >= tracks.Count) return false;
        return tracks[index].Mixer is { } mixer && mixer.GetFloat(VOLUME_PARAM, out var volume) && volume == MutedVolume;
    }

    /// <summary>The track that plays a name, or none (also for <see cref="AudioName.None"/>).</summary>
    public AudioTrack? GetAudioTrack(AudioName audioName) => audioTable.GetValueOrDefault(audioName);

    /// <summary>The clip a track plays for a name; one not given takes the clip registered under the name, if any.</summary>
    public AudioClip? GetAudioClipFromAudioTrack(AudioName audioName, AudioTrack track)
    {
        if (track.Audios.TryGetValue(audioName, out var clip) && clip is not null) return clip;
        clip = World.Audio.GetClip(audioName.ToString());
        if (clip is not null) track.Audios[audioName] = clip;
        return clip;
    }

    public void AddJob(AudioJob job, Vector3 position)
    {
        var track = GetAudioTrack(job.AudioName);
        if (track is null) return;
        if (!track.CanPlayOver) RemoveConflictingJobs(job.AudioName);
        // A switched-off manager runs nothing; its routines would outlive the switch.
        if (!IsActiveAndEnabled) return;
        var routine = StartCoroutine(token => RunAudioJob(job, track, position, token), $"Audio {job}");
        // A second job of a name that plays over runs too, but the first keeps the record.
        jobTable.TryAdd(job.AudioName, new JobRecord(job, routine));
    }

    /// <summary>On a single-source track a new job replaces the one asked for the same name and the one waiting for the same source.</summary>
    public void RemoveConflictingJobs(AudioName audioName)
    {
        if (jobTable.ContainsKey(audioName)) RemoveJob(audioName);
        if (!audioTable.TryGetValue(audioName, out var track)) return;
        foreach (var other in jobTable.Keys)
        {
            if (!audioTable.TryGetValue(other, out var otherTrack)) continue;
            if (otherTrack.ActiveAudioSource is { } source && ReferenceEquals(source, track.ActiveAudioSource))
            {
                RemoveJob(other);
                return;
            }
        }
    }

    public void RemoveJob(AudioName audioName)
    {
        if (!jobTable.Remove(audioName, out var record)) return;
        record.Routine.Stop();
    }

    /// <summary>Maps every name to the first track that holds it.</summary>
    public void GenerateAudioTable()
    {
        audioTable.Clear();
        foreach (var track in tracks)
        foreach (var audioName in track.Audios.Keys)
            audioTable.TryAdd(audioName, track);
    }

    /// <summary>Stops the jobs not run yet and forgets the playing sources.</summary>
    public void Dispose()
    {
        foreach (var record in jobTable.Values) record.Routine.Stop();
        jobTable.Clear();
        currentPlayingAudioSources.Clear();
    }

    protected override void Awake()
    {
        Register();
        if (IsDestroyed) return;
        GameObject.DontDestroyOnLoad(GameObject);
        foreach (var track in tracks)
            if (track.CanPlayOver)
                track.AudioSourcePool = new AudioSourcePool(() => CreateSource(track), minPlayingAudioAtATime, maxPlayingAudioAtATime);
        GenerateAudioTable();
    }

    protected override void Start()
    {
        Init();
        // The manager starts before the save file is read: apply the player's switches again once it is, and only
        // then let music begin, so a muted player never hears its first moment.
        RunAsync(async token =>
        {
            await Wait.Until(SavedSettingsLoaded, token);
            Init();
            if (musicSource is { Clip: not null, IsActiveAndEnabled: true, IsPlaying: false }) musicSource.Play();
        }, "AudioManager saved settings");
    }

    protected override void OnDisable() => Dispose();

    private bool SavedSettingsLoaded()
        => SaveController.CurrentOrNull is { LoadingDone: true } save && ReferenceEquals(save.World, World);

    private async Task RunAudioJob(AudioJob job, AudioTrack track, Vector3 position, CancellationToken token)
    {
        // The frame in between is what lets the caller set the job's parameters.
        await Wait.NextFrame(token);
        if (job.Params.Delay is { } delay) await Wait.Seconds(delay, token);

        var clip = GetAudioClipFromAudioTrack(job.AudioName, track);
        AudioSource source;
        if (track.CanPlayOver)
        {
            var pool = track.AudioSourcePool!;
            source = pool.Get();
            source.Clip = clip;
            var length = job.Params.Length > 0f ? job.Params.Length : clip?.Length ?? 0f;
            StartCoroutine(async releaseToken =>
            {
                await Wait.SecondsUnscaled(length, releaseToken);
                Tweens.Kill(source);
                pool.Release(source);
                currentPlayingAudioSources.Remove(source);
            }, $"Audio {job.AudioName} source");
        }
        else
        {
            if (track.ActiveAudioSource is not { IsDestroyed: false }) track.ActiveAudioSource = CreateSource(track);
            source = track.ActiveAudioSource;
            source.Clip = clip;
        }

        DoJob(source, track, job, position);
        if (jobTable.TryGetValue(job.AudioName, out var record) && ReferenceEquals(record.Job, job)) jobTable.Remove(job.AudioName);
    }

    private void DoJob(AudioSource source, AudioTrack track, AudioJob job, Vector3 position)
    {
        var p = job.Params;
        if (job.AudioAction != AudioAction.Stop) Tweens.Kill(source);
        source.Volume = p.Volume;
        if (position != Vector3.Zero) source.Transform.Position = position;
        source.SpatialBlend = p.SpatialBlend;
        source.Loop = p.Looped;
        source.Pitch = p.IsRandomPitch ? World.Random.Range(p.MinPitch, p.MaxPitch) : p.Pitch;

        var faded = source;
        float target;
        switch (job.AudioAction)
        {
            case AudioAction.Replay:
                source.Stop();
                source.Play();
                target = 1f;
                break;
            case AudioAction.Start:
                // A single source restarted again and again is listed once, or the list would grow with every box.
                if (!currentPlayingAudioSources.Contains(source)) currentPlayingAudioSources.Add(source);
                source.Play();
                target = p.Volume;
                break;
            default:
                // On a track that plays over, the sound to stop is the oldest one of this clip still sounding.
                if (track.CanPlayOver)
                {
                    var clip = source.Clip;
                    var playing = clip is null ? null : currentPlayingAudioSources.FirstOrDefault(s => ReferenceEquals(s.Clip, clip));
                    if (playing is null) return;
                    faded = playing;
                }
                currentPlayingAudioSources.Remove(faded);
                if (p.FadeDuration <= 0f)
                {
                    faded.Stop();
                    return;
                }
                target = 0f;
                break;
        }

        if (p.FadeDuration <= 0f) return;
        var stopping = job.AudioAction == AudioAction.Stop;
        // A fade in rises from silence; a fade out falls from where the sound is (an earlier fade stops there).
        Tweens.Kill(faded);
        if (!stopping) faded.Volume = 0f;
        var fade = Tweens.To(() => faded.Volume, v => faded.Volume = v, target, p.FadeDuration).SetEase(Ease.Linear).SetTarget(faded);
        if (stopping) fade.OnComplete(faded.Stop);
    }

    private AudioSource CreateSource(AudioTrack track)
    {
        var template = track.source;
        var holder = new GameObject(template?.Name ?? $"{track.name} Source", Transform);
        var source = holder.AddComponent<AudioSource>();
        if (template is null) return source;
        source.Clip = template.Clip;
        source.Volume = template.Volume;
        source.Pitch = template.Pitch;
        source.Loop = template.Loop;
        source.Mute = template.Mute;
        source.OutputGroup = template.OutputGroup;
        source.SpatialBlend = template.SpatialBlend;
        source.PlayOnAwake = template.PlayOnAwake;
        return source;
    }

    private sealed record JobRecord(AudioJob Job, RoutineHandle Routine);
}
