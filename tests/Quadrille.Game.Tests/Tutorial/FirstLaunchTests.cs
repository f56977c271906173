using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Tutorial;

/// <summary>A new player's first two launches, played through the pointer with the shipped lesson.</summary>
public class FirstLaunchTests
{
    [Fact]
    public void A_new_player_is_taught_step_by_step_plays_on_with_the_ordinary_deal_and_is_not_taught_again_next_time()
    {
        var folder = GameHarness.NewDataDirectory();
        try
        {
            var lesson = TutorialWorld.Script(TutorialScript.ReadShippedFile());
            using (var t = TutorialWorld.Boot(dataDirectory: folder))
            {
                var s = t.Spawner;
                var h = t.H;
                Assert.False(SaveData.Instance.IsFirstTime);
                Assert.Equal(LevelMode.Misson, h.Resolve<SceneController>().LevelMode);

                // The stick closes the square that waits with three sides.
                t.WaitForStep(0);
                Assert.Equal(lesson.Parts[0].Text, s.tutorialText!.Text);
                Assert.Null(t.Node(1, 0).InBox);
                t.PlayStep(0);
                Assert.True(h.RunUntil(() => h.Signals.Count<OnFullCube>() == 1, 1f));
                Assert.NotNull(t.Node(1, 0).InBox);

                // The L closes the two squares beside each other at once.
                t.WaitForStep(1);
                Assert.Equal(lesson.Parts[1].Text, s.tutorialText.Text);
                t.PlayStep(1);
                Assert.True(h.RunUntil(() => h.Signals.Count<OnFullCube>() == 3, 1f));
                Assert.NotNull(t.Node(0, 2).InBox);
                Assert.NotNull(t.Node(1, 2).InBox);

                // The U closes the third square of that row, and the full row clears.
                t.WaitForStep(2);
                Assert.Equal(lesson.Parts[2].Text, s.tutorialText.Text);
                t.PlayStep(2);
                Assert.True(h.RunUntil(() => h.Signals.Count<OnLineCube>() == 1, 1f));
                var cleared = h.Signals.Last<OnLineCube>();
                Assert.False(cleared.IsColumn);
                Assert.Equal(2, cleared.Node.Y);
                h.Seconds(0.5f);
                Assert.Single(t.Grid.GetAllFilledNodes(null));

                // Then the ordinary deal: three shapes, the closing words, and points from here on.
                Assert.True(h.RunUntil(() => s.CurrentMovables.Count == 3, 1f));
                Assert.Equal(lesson.ClosingText, s.tutorialText.Text);
                Assert.Equal(0, h.Resolve<WinController>().CurrentScore);
                Assert.True(h.RunUntil(() => !s.IsTutorial, 1f));
                Assert.True(t.Pointer.WaitForOffer());
                Assert.True(t.Pointer.TryFindMove(out var shape, out var node));
                Assert.True(t.Pointer.Place(shape, node));
                Assert.True(h.RunUntil(() => h.Resolve<WinController>().CurrentScore > 0, 2f));
                Assert.Empty(h.Log.Messages(LogLevel.Error));
                Assert.DoesNotContain(h.Log.Messages(LogLevel.Warning), m => !m.StartsWith("Save file not found", StringComparison.Ordinal));
            }

            // The program starts again on the same folder: no lesson this time, the main menu instead.
            using var again = GameHarness.Boot(GameBootstrap.LoadingSceneName, dataDirectory: folder, install: w =>
            {
                GameBootstrap.Install(w);
                // Until the menu scene exists, a stand-in shows where start-up went.
                if (!w.Scenes.HasScene(SceneController.MainMenuSceneName))
                    w.Scenes.Register(new LambdaScene(SceneController.MainMenuSceneName, _ => { }));
            });
            var visited = new List<string>();
            again.World.Scenes.SceneLoaded += scene => visited.Add(scene.Name);
            Assert.True(again.RunUntil(() => again.World.Scenes.ActiveScene?.Name == SceneController.MainMenuSceneName, 8f));
            Assert.DoesNotContain(SceneController.TutorialSceneName, visited);
            Assert.False(SaveData.Instance.IsFirstTime);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
