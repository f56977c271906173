/*
 * Checks which audio source a request lands on and what becomes of that source. A single-source
 * track, as for Fill and Button, has one source, so a newer request replaces the job still waiting
 * for it. A play-over track, as for Pick and Drop, takes a source from a pool for each sound, so
 * sounds overlap and jobs do not cancel one another. Pooled sources go back after the clip's
 * length or a set length, and the pool keeps a limited number of them. Jobs run on a later frame,
 * so the tests step one between asking and checking.
 */
using Quadrille.Game.AudioSystem;

namespace Quadrille.Game.Tests.Audio;

/// <summary>Sources of the tracks: single-source conflicts, stop and replay, and the pools of play-over tracks.</summary>
public class AudioTrackTests
{
    [Fact]
    public void The_catalogue_is_spread_over_tracks_whose_mixers_the_two_switches_address()
    {
        using var a = AudioHarness.Boot();
        Assert.All(AudioSetup.AllNames, n => Assert.NotNull(a.Manager.GetAudioTrack(n)));
        Assert.True(a.TrackOf(AudioName.Pick).CanPlayOver);
        Assert.True(a.TrackOf(AudioName.Drop).CanPlayOver);
        Assert.False(a.TrackOf(AudioName.Fill).CanPlayOver);
        Assert.False(a.TrackOf(AudioName.Button).CanPlayOver);
        // With one mixer for both tracks, either switch would mute effects and music together.
        Assert.NotSame(a.Manager.tracks[AudioManager.SoundTrackIndex].Mixer, a.Manager.tracks[AudioManager.MusicTrackIndex].Mixer);
        // Every effect goes through the sound switch's mixer.
        Assert.All(AudioSetup.AllNames, n => Assert.Same(a.Manager.tracks[AudioManager.SoundTrackIndex].Mixer, a.TrackOf(n).Mixer));
    }

    [Fact]
    public void Two_fills_asked_in_one_frame_on_a_single_source_track_play_only_the_second()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Fill).SetPitch(1.05f);
        a.Manager.PlayAudio(AudioName.Fill).SetPitch(1.1f);
        a.H.Frame(2);

        // The pitch tells the two requests apart: 1.1 belongs to the second, so the first was
        // dropped before it ran.
        var fill = Assert.Single(a.PlayedOf(AudioName.Fill));
        Assert.Equal(1.1f, fill.Pitch, 4);

        // Box after box restarts the one source; it is listed as playing once.
        for (var i = 0; i < 5; i++)
        {
            a.Manager.StopAudio(AudioName.Fill);
            a.Manager.PlayAudio(AudioName.Fill);
            a.H.Frame();
        }
        // After five more stops and starts the list still holds one entry, so a restart must not
        // add its source a second time.
        Assert.Equal([a.TrackOf(AudioName.Fill).ActiveAudioSource!], a.Manager.CurrentPlayingAudioSources);
    }

    [Fact]
    public void Stop_then_play_of_a_button_in_one_frame_plays_it_once_on_its_single_source()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Button);
        a.H.Frame();
        a.Manager.StopAudio(AudioName.Button);
        a.Manager.PlayAudio(AudioName.Button);
        // One job is left of the two: the play took the place of the stop. The old sound still
        // ends, because the play restarts the only source.
        Assert.Equal([AudioName.Button], a.Manager.PendingJobs);
        a.H.Frame();

        Assert.Equal(2, a.PlayedOf(AudioName.Button).Length);
        Assert.Same(a.TrackOf(AudioName.Button).ActiveAudioSource, Assert.Single(a.Sounding(AudioName.Button)));
    }

    /// <summary>
    /// On a play-over track the play does not replace the stop, so both jobs run in the same frame
    /// and in the order asked.
    /// </summary>
    [Fact]
    public void Stop_then_play_on_a_play_over_track_both_run_the_stop_halting_the_old_sound()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Pick);
        a.H.Frame();
        var old = Assert.Single(a.Sounding(AudioName.Pick));

        a.Manager.StopAudio(AudioName.Pick);
        a.Manager.PlayAudio(AudioName.Pick);
        a.H.Frame();

        Assert.False(old.IsPlaying);
        Assert.Equal(2, a.PlayedOf(AudioName.Pick).Length);
        var now = Assert.Single(a.Sounding(AudioName.Pick));
        // The new sound has a source of its own; if the stop had run last or hit every Pick,
        // nothing would be sounding here.
        Assert.NotSame(old, now);
        Assert.Equal([now], a.Manager.CurrentPlayingAudioSources);
    }

    [Fact]
    public void A_new_sound_on_a_single_source_track_cancels_another_name_waiting_for_that_source()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Button);
        a.H.Frame();
        // The settings panel's Home: the button sound is stopped, the home sound plays.
        a.Manager.StopAudio(AudioName.Button);
        a.Manager.PlayAudio(AudioName.HomeReplay);
        // Button and HomeReplay share one source, so the conflict is settled by track and not by
        // name: the waiting stop of Button gives way to HomeReplay.
        Assert.Equal([AudioName.HomeReplay], a.Manager.PendingJobs);
        a.H.Frame();

        Assert.Single(a.PlayedOf(AudioName.HomeReplay));
        Assert.Empty(a.Sounding(AudioName.Button));
        Assert.Single(a.Sounding(AudioName.HomeReplay));
    }

    /// <summary>
    /// Win plays on a pooled source and Fill on a single one, so both ways of stopping are covered.
    /// </summary>
    [Theory]
    [InlineData(AudioName.Win)]
    [InlineData(AudioName.Fill)]
    public void Stop_silences_a_sound_on_either_kind_of_track(AudioName name)
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(name);
        a.H.Frame();
        Assert.Single(a.Sounding(name));

        a.Manager.StopAudio(name);
        a.H.Frame();
        Assert.Empty(a.Sounding(name));
        Assert.Empty(a.Manager.CurrentPlayingAudioSources);
    }

    [Fact]
    public void Replay_starts_a_single_source_sound_again_from_the_beginning()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Button);
        a.H.Frame();
        var source = Assert.Single(a.Sounding(AudioName.Button));
        a.H.Seconds(0.2f);
        // Shows that the clip has really moved on by about 0.2 s; without this, the check for a
        // position near zero after the replay would prove nothing.
        Assert.InRange(source.Time, 0.15f, 0.25f);

        a.Manager.ReplayAudio(AudioName.Button).SetVolume(0.6f);
        a.H.Frame();
        Assert.Same(source, Assert.Single(a.Sounding(AudioName.Button)));
        Assert.InRange(source.Time, 0f, 0.02f);
        // A replay takes settings in the same way as a play.
        Assert.Equal(0.6f, source.Volume, 4);
        Assert.Equal(2, a.PlayedOf(AudioName.Button).Length);
    }

    [Fact]
    public void Replay_on_a_play_over_track_plays_over_the_sound_already_sounding()
    {
        using var a = AudioHarness.Boot();
        a.Manager.PlayAudio(AudioName.Excellent);
        a.H.Frame();
        a.Manager.ReplayAudio(AudioName.Excellent);
        a.H.Frame();
        // Unlike on a single-source track, the replay leaves the first sound alone, so two sources
        // are sounding.
        Assert.Equal(2, a.Sounding(AudioName.Excellent).Length);
    }

    [Fact]
    public void A_pooled_source_goes_back_after_the_clip_length_on_the_unscaled_clock_and_is_reused()
    {
        using var a = AudioHarness.Boot();
        var pool = a.TrackOf(AudioName.Drop).AudioSourcePool!;
        // With the time scale at zero, scaled game time stands still, so the source can only come
        // back if its return is timed on the unscaled clock.
        a.World.Clock.TimeScale = 0f;
        a.Manager.PlayAudio(AudioName.Drop);
        a.H.Frame();
        Assert.Equal(1, pool.CountActive);
        var source = Assert.Single(a.Manager.CurrentPlayingAudioSources);

        // Stops 0.05 s short of the clip's length, with the source still out; the next 0.1 s
        // carries it past the end.
        a.H.Seconds(AudioHarness.ClipSeconds - 0.05f);
        Assert.Equal(1, pool.CountActive);
        a.H.Seconds(0.1f);
        Assert.Equal((0, 1), (pool.CountActive, pool.CountInactive));
        Assert.Empty(a.Manager.CurrentPlayingAudioSources);
        Assert.False(source.GameObject.ActiveSelf);

        a.Manager.PlayAudio(AudioName.Pick);
        a.H.Frame();
        // The source that played Drop now plays Pick, so the two names draw on the same pool and
        // no second source is made.
        Assert.Same(source, Assert.Single(a.Sounding(AudioName.Pick)));
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void A_set_length_returns_the_source_early_and_cuts_the_sound()
    {
        using var a = AudioHarness.Boot();
        var pool = a.TrackOf(AudioName.Win).AudioSourcePool!;
        a.Manager.PlayAudio(AudioName.Win).SetLength(0.2f);
        a.H.Frame();
        // Steps just past the set 0.2 s, by when the source must be back in the pool and its sound
        // cut.
        a.H.Seconds(0.25f);
        Assert.Equal(0, pool.CountActive);
        Assert.Empty(a.Sounding(AudioName.Win));
    }

    [Fact]
    public void Sources_beyond_the_pool_maximum_are_destroyed_when_they_come_back()
    {
        using var a = AudioHarness.Boot();
        var pool = a.TrackOf(AudioName.Drop).AudioSourcePool!;
        // The maximum limits the idle sources kept, not the sounds at one time. With a maximum of
        // 10, 13 sounds would play together, 10 sources would be kept and 3 destroyed.
        var burst = a.Manager.maxPlayingAudioAtATime + 3;
        for (var i = 0; i < burst; i++) a.Manager.PlayAudio(AudioName.Drop);
        a.H.Frame();
        Assert.Equal(burst, a.Sounding(AudioName.Drop).Length);

        a.H.Seconds(AudioHarness.ClipSeconds + 0.1f);
        Assert.Equal(a.Manager.maxPlayingAudioAtATime, pool.CountInactive);
        Assert.Equal(a.Manager.maxPlayingAudioAtATime, pool.CountAll);
        // Pooled sources carry the same name as the track's own source, so counting by this name
        // finds that template and its copies.
        var effects = a.Manager.tracks[AudioManager.SoundTrackIndex].source!.Name;
        // The template plus the kept sources.
        Assert.Equal(a.Manager.maxPlayingAudioAtATime + 1,
            a.Manager.GetComponentsInChildren<Engine.Audio.AudioSource>(includeInactive: true).Count(s => s.Name == effects));
    }
}
