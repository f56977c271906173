using Quadrille.Engine.Diagnostics;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Endless;

public sealed class EndlessSceneTests
{
    [Fact]
    public void Start_up_sent_to_the_endless_scene_plays_a_6x6_board_in_endless_mode_with_its_sound()
    {
        using var g = EndlessGame.Boot(sounds: true);
        var h = g.H;

        Assert.Equal(LevelMode.Infinite, h.Resolve<SceneController>().LevelMode);
        Assert.Equal((6, 6), (g.Grid.width, g.Grid.height));
        g.WaitForOffer();
        Assert.Equal(3, g.Spawner.CurrentMovables.Count);
        Assert.Equal(g.Offered, g.Snapshot.SpawnTags);
        Assert.Equal(1, h.World.Audio.PlayLog.Count(p => p.ClipName == nameof(AudioName.InfiniteMode)));
        // Neither the mission header nor the level caption: the endless header shows the score and the best.
        Assert.Null(h.ActiveScene.FindObjectOfType<ScoreUIController>(includeInactive: true));
        Assert.Null(h.ActiveScene.FindObjectOfType<LevelCaption>(includeInactive: true));
        Assert.NotNull(h.Find<InfiniteScoreUIController>().bestScoreText);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
