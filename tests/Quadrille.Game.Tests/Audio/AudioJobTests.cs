/*
 * Checks when a requested sound really starts and with which settings. Each test boots its own
 * harness, asks the manager for sounds, steps frames or game seconds, then reads the pending jobs,
 * the log of started sounds and the sources still sounding. A request only queues a job, so a test
 * has to step at least one frame before it can expect a sound.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.AudioSystem;

namespace Quadrille.Game.Tests.Audio;

/// <summary>When a job runs and with what: the frame in between, delays, pitch, fades and missing clips.</summary>
public class AudioJobTests
{
    [Fact]
    public void A_job_asked_during_a_frame_runs_in_the_next_with_the_settings_changed_meanwhile()
    {
        using var a = AudioHarness.Boot();
        // The setters run after PlayAudio has returned, so they can only count if the job reads
        // its settings when it runs. The answer is the frame of the request: asked in frame 10,
        // the sound is logged in frame 11.
        var asked = a.DuringNextFrame(() => a.Manager.PlayAudio(AudioName.Drop).SetVolume(0.3f).SetPitch(1.1f).SetLoop(true));

        Assert.Empty(a.Played);
        Assert.Equal([AudioName.Drop], a.Manager.PendingJobs);

        a.H.Frame();
        var played = Assert.Single(a.Played);
        Assert.Equal("Drop", played.ClipName);
        Assert.Equal(asked + 1, played.Frame);
        Assert.Equal(0.3f, played.Volume, 4);
        Assert.Equal(1.1f, played.Pitch, 4);
        Assert.True(played.Loop);
        Assert.Empty(a.Manager.PendingJobs);
    }

    [Fact]
    public void A_delay_waits_after_the_first_frame_on_the_game_clock()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Win).SetDelay(0.5f);
        var asked = a.World.Clock.Time;

        // 0.45 s falls short of the 0.5 s delay, and the next 0.1 s reaches 0.55 s, so the start
        // must lie between the two checks.
        a.H.Seconds(0.45f);
        Assert.Empty(a.Played);
        a.H.Seconds(0.1f);
        var played = Assert.Single(a.Played);
        Assert.InRange(played.Time - asked, 0.5, 0.55);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    public void A_random_pitch_stays_in_its_range_and_repeats_under_the_same_seed(int seed)
    {
        // Boots a fresh harness on each call, so the two runs share nothing but the seed.
        float[] Pitches()
        {
            using var a = AudioHarness.Boot(seed);
            for (var i = 0; i < 12; i++)
            {
                a.Manager.PlayAudio(AudioName.Pick).SetRandomPitch(1f, 1.2f);
                a.H.Frame();
            }
            return a.PlayedOf(AudioName.Pick).Select(p => p.Pitch).ToArray();
        }

        var first = Pitches();
        Assert.Equal(12, first.Length);
        Assert.All(first, p => Assert.InRange(p, 1f, 1.2f));
        // A constant pitch would pass both the range check and the repeat check; more than 6
        // different values out of 12 rule that out.
        Assert.True(first.Distinct().Count() > 6, "the pitch varies");
        Assert.Equal(first, Pitches());
    }

    [Fact]
    public void A_fade_raises_a_started_sound_from_silence_to_its_volume()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Button).SetVolume(0.8f).SetFade(0.4f);
        a.H.Frame();
        var source = Assert.Single(a.Sounding(AudioName.Button));
        Assert.InRange(source.Volume, 0f, 0.1f);

        a.H.Seconds(0.2f);
        // Halfway through the 0.4 s fade the volume should be near half of 0.8, that is 0.4.
        Assert.InRange(source.Volume, 0.3f, 0.5f);
        a.H.Seconds(0.25f);
        Assert.Equal(0.8f, source.Volume, 3);
    }

    [Fact]
    public void Without_clips_every_request_is_quiet_and_nothing_is_logged()
    {
        using var a = AudioHarness.Boot(clips: false);
        foreach (var name in Enum.GetValues<AudioName>())
        {
            a.Manager.PlayAudio(name);
            a.Manager.ReplayAudio(name);
            a.Manager.StopAudio(name);
        }
        a.H.Seconds(1f);

        Assert.Empty(a.Played);
        Assert.Equal(0, a.World.Audio.PlayingVoiceCount);
        Assert.Empty(a.H.Log.Messages(LogLevel.Warning));
        Assert.Empty(a.H.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void None_and_names_of_no_track_are_ignored_at_once()
    {
        using var a = AudioHarness.Boot();
        // Drops the lines written while booting, so the final check sees only what these requests
        // log.
        a.H.Log.Clear();
        a.Manager.PlayAudio(AudioName.None);
        a.Manager.PlayAudio((AudioName)99);
        a.Manager.StopAudio(AudioName.None);
        a.Manager.ReplayAudio((AudioName)99);
        // Checked before a frame is stepped: the names are refused when asked for, not when a job
        // runs.
        Assert.Empty(a.Manager.PendingJobs);
        a.H.Frame();
        Assert.Empty(a.Played);
        // Silently: not a line in the log.
        Assert.Empty(a.H.Log.Entries);
    }

    [Fact]
    public void A_disabled_manager_drops_the_jobs_not_yet_run()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Fill);
        a.Manager.PlayAudio(AudioName.Pick);
        a.Manager.Enabled = false;
        a.H.Frame(3);
        Assert.Empty(a.Manager.PendingJobs);
        Assert.Empty(a.Played);

        // Enabling again must not bring the dropped jobs back: the single sound logged is the Pick
        // asked for after this line.
        a.Manager.Enabled = true;
        a.Manager.PlayAudio(AudioName.Pick);
        a.H.Frame();
        Assert.Single(a.Played);
    }
}
