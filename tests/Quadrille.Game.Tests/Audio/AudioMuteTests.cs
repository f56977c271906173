/*
 * Checks the way of the two mute flags from the save record to the mixers, and from there to what
 * is heard. The flags live in the shared SaveData.Instance, and writing one changes no mixer by
 * itself: the tests set the flags first and then call Init on the manager. At a start with a save
 * file, the flags take effect once the loading scene has read it. Muting lowers the mixer only, so
 * muted sounds are still started and logged, with a gain of zero.
 */
using System.Text.Json;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Audio;

/// <summary>The sound and music switches: the mixers' exposed volume, what is heard, and the save file.</summary>
public class AudioMuteTests
{
    [Fact]
    public void Both_switches_start_unmuted_at_minus_ten_decibels_and_the_game_is_heard_at_full_level()
    {
        using var a = AudioHarness.Boot();
        Assert.Equal(AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.SoundTrackIndex));
        Assert.Equal(AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.MusicTrackIndex));

        a.Manager.PlayAudio(AudioName.Drop);
        a.H.Frame();
        // Taken alone, -10 dB would be a gain of about 0.316. The expected gain of 1 shows that
        // the unmuted level counts as full.
        Assert.Equal(1f, Assert.Single(a.Played).Gain, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_switch_sets_its_own_mixer_to_minus_eighty_at_once_and_back_to_minus_ten(bool sound, bool music)
    {
        using var a = AudioHarness.Boot();
        // Both flags are written before Init, which carries them to the mixers.
        SaveData.Instance.IsSoundMuted = sound;
        SaveData.Instance.IsMusicMuted = music;
        a.Manager.Init();

        Assert.Equal(sound ? AudioManager.MutedVolume : AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.SoundTrackIndex));
        Assert.Equal(music ? AudioManager.MutedVolume : AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.MusicTrackIndex));
        Assert.Equal((sound, music), (a.Manager.GetIsMuted(AudioManager.SoundTrackIndex), a.Manager.GetIsMuted(AudioManager.MusicTrackIndex)));
        Assert.Equal((sound, music), (a.Manager.IsSoundMuted, a.Manager.IsMusicMuted));

        // Every effect track is behind the sound switch.
        a.Manager.PlayAudio(AudioName.Fill);
        a.Manager.PlayAudio(AudioName.Pick);
        a.Manager.PlayAudio(AudioName.Button);
        a.H.Frame();
        // Only the sound flag decides here: with sound on and music muted, the three effects still
        // have a gain of 1.
        Assert.All(a.Played, p => Assert.Equal(sound ? 0f : 1f, p.Gain, 3));

        SaveData.Instance.IsSoundMuted = false;
        SaveData.Instance.IsMusicMuted = false;
        a.Manager.Init();
        Assert.Equal(AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.SoundTrackIndex));
        Assert.Equal(AudioManager.UnmutedVolume, a.MixerVolume(AudioManager.MusicTrackIndex));
        Assert.False(a.Manager.GetIsMuted(AudioManager.SoundTrackIndex));
    }

    /// <summary>
    /// Boots twice on one data folder: the first run writes the flags, the second must find them
    /// again.
    /// </summary>
    [Fact]
    public void The_switches_are_saved_and_applied_again_once_the_save_file_is_read_at_the_next_start()
    {
        var folder = GameHarness.NewDataDirectory();
        try
        {
            using (var first = AudioHarness.Boot(scene: GameBootstrap.LoadingSceneName, dataDirectory: folder))
            {
                // The flags are set only once loading is done, so that reading the save cannot
                // replace them afterwards.
                Assert.True(first.H.RunUntil(() => SaveController.instance.LoadingDone, 3f));
                SaveData.Instance.IsSoundMuted = true;
                SaveData.Instance.IsMusicMuted = true;
                first.Manager.Init();
                SaveController.instance.Save(default, false);
                // The file is written in the background, so reading it before the pending writes
                // end could find it missing or incomplete.
                Assert.True(SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10)));

                using var document = JsonDocument.Parse(File.ReadAllText(SerializationManager.GetSavePath(SaveController.SaveName)));
                Assert.True(document.RootElement.GetProperty(nameof(SaveData.IsSoundMuted)).GetBoolean());
                Assert.True(document.RootElement.GetProperty(nameof(SaveData.IsMusicMuted)).GetBoolean());
            }

            // The manager starts before the file is read (here, before the loading scene even exists).
            using var again = AudioHarness.Boot(dataDirectory: folder);
            // Still unmuted although the file says muted, which shows that the later change comes
            // from loading and not from the boot.
            Assert.Equal(AudioManager.UnmutedVolume, again.MixerVolume(AudioManager.SoundTrackIndex));
            again.H.LoadScene(GameBootstrap.LoadingSceneName);
            Assert.True(again.H.RunUntil(() => SaveController.instance.LoadingDone, 3f));
            again.H.Frame();
            Assert.Equal(AudioManager.MutedVolume, again.MixerVolume(AudioManager.SoundTrackIndex));
            Assert.Equal(AudioManager.MutedVolume, again.MixerVolume(AudioManager.MusicTrackIndex));
        }
        finally
        {
            // The second harness is declared inside the try block, so it is disposed before the
            // folder is deleted here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Music_loops_on_the_music_mixer_from_when_the_saved_settings_are_applied_and_its_switch_silences_it()
    {
        using var a = AudioHarness.Boot(music: true);
        // Three frames without a sound show that music does not start with the manager but waits
        // for the saved settings.
        a.H.Frame(3);
        Assert.Empty(a.Played);

        a.H.LoadScene(GameBootstrap.LoadingSceneName);
        Assert.True(a.H.RunUntil(() => SaveController.instance.LoadingDone, 3f));
        a.H.Frame();
        var music = Assert.Single(a.Played, p => p.ClipName == AudioSetup.MusicClipName);
        Assert.True(music.Loop);
        Assert.Same(a.Manager.tracks[AudioManager.MusicTrackIndex].Mixer, music.Group!.Mixer);
        Assert.True(a.Manager.musicSource!.EffectiveVolume > 0f);

        SaveData.Instance.IsMusicMuted = true;
        a.Manager.Init();
        Assert.Equal(0f, a.Manager.musicSource.EffectiveVolume);
        // The switch silences the music without stopping it, so the source keeps playing at an
        // effective volume of zero.
        Assert.True(a.Manager.musicSource.IsPlaying);
    }
}
