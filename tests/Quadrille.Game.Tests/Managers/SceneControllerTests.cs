/*
 * Drives SceneController through its scene loads and checks the level mode, the variant value and
 * the review request that go with them. RegisterScenes gives the world a stub for each scene name,
 * since the controller's loads are followed by looking at the active scene. A load only takes
 * effect as the world is stepped: one step is enough for the game, endless and tutorial scenes,
 * while the tests give the main menu three. What the controller sets at once is therefore asserted
 * before the step, and what belongs to arrival after it.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Managers;

public class SceneControllerTests
{
    /// <summary>
    /// Counts the requests in place of a platform review prompt, so a test can tell no request from
    /// one or several.
    /// </summary>
    private sealed class Review : IInAppReview
    {
        public int Requests;
        public void RequestReview() => Requests++;
    }

    private static void RegisterScenes(World world)
    {
        // Each stub scene holds a single empty root object, which is enough for a load to finish
        // and for ActiveScene to carry the name.
        foreach (var name in new[]
                 {
                     SceneController.MainMenuSceneName, SceneController.GameSceneName,
                     SceneController.InfiniteSceneName, SceneController.TutorialSceneName,
                 })
            world.Scenes.Register(new LambdaScene(name, _ => new GameObject(name + " root")));
    }

    [Fact]
    public void The_scene_names_are_the_games_own()
    {
        Assert.Equal("MainMenu", SceneController.MainMenuSceneName);
        Assert.Equal("GameScene", SceneController.GameSceneName);
        Assert.Equal("InfiniteScene", SceneController.InfiniteSceneName);
        Assert.Equal("TutorialScene", SceneController.TutorialSceneName);
    }

    [Fact]
    public void The_variant_value_is_v_hno_n_until_a_debug_option_overrides_it_and_stays_across_scenes()
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var scenes = new SceneController();
        Assert.Equal("VHnoN", scenes.ABValue);
        scenes.LoadGameScene();
        t.Step();
        Assert.Equal("VHnoN", scenes.ABValue);

        // What the "VHonly" debug option does.
        scenes.OverrideAB = true;
        // The override takes two members, the flag and the value. The loads that follow show that
        // neither is reset by a change of scene.
        scenes.ABOverride = "VHonly";
        scenes.LoadMainMenu(false);
        t.Step(3);
        scenes.InfiniteGameScene();
        t.Step();

        Assert.Equal("VHonly", scenes.ABValue);
    }

    [Fact]
    public void Game_and_endless_scenes_set_the_mode_and_load_at_the_next_frame()
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var scenes = new SceneController();
        Assert.Equal(LevelMode.Misson, scenes.LevelMode);

        scenes.InfiniteGameScene();
        // The mode changes in the call itself, before the frame that brings the scene in, so code
        // in the new scene can already rely on it.
        Assert.Equal(LevelMode.Infinite, scenes.LevelMode);
        t.Step();
        Assert.Equal("InfiniteScene", t.World.Scenes.ActiveScene!.Name);

        scenes.LoadGameScene();
        Assert.Equal(LevelMode.Misson, scenes.LevelMode);
        t.Step();
        Assert.Equal("GameScene", t.World.Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// The first two rows start from the opposite mode, so a load that left the mode alone would
    /// fail them. The tutorial row starts and ends with Infinite, because that scene has no mode of
    /// its own to set.
    /// </summary>
    [Theory]
    [InlineData(SceneController.InfiniteSceneName, LevelMode.Misson, LevelMode.Infinite)]
    [InlineData(SceneController.GameSceneName, LevelMode.Infinite, LevelMode.Misson)]
    [InlineData(SceneController.TutorialSceneName, LevelMode.Infinite, LevelMode.Infinite)]
    public void A_scene_opened_by_name_gets_the_mode_its_own_entry_gives(string scene, LevelMode before, LevelMode after)
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var scenes = new SceneController { LevelMode = before };

        scenes.LoadByName(scene);
        t.Step();

        Assert.Equal(scene, t.World.Scenes.ActiveScene!.Name);
        Assert.Equal(after, scenes.LevelMode);
    }

    [Theory]
    [InlineData(LevelMode.Misson)]
    [InlineData(LevelMode.Infinite)]
    public void The_tutorial_leaves_the_mode_as_it_was(LevelMode mode)
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var scenes = new SceneController { LevelMode = mode };

        scenes.LoadTutorialScene();
        t.Step();

        Assert.Equal("TutorialScene", t.World.Scenes.ActiveScene!.Name);
        Assert.Equal(mode, scenes.LevelMode);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Arriving_at_the_main_menu_asks_for_a_review_only_at_saved_level_three(int level, int requests)
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var review = new Review();
        var scenes = new SceneController(review);
        SaveData.Instance.Level = level;

        scenes.LoadMainMenu(true);
        Assert.True(scenes.IsLevelMenu);
        // The menu flag is set by the call, but the review must wait for the menu to arrive, so
        // the count is still zero here even at level three.
        Assert.Equal(0, review.Requests);
        t.Step(3);

        Assert.Equal("MainMenu", t.World.Scenes.ActiveScene!.Name);
        Assert.Equal(requests, review.Requests);
        // The "rate" log line goes with the request, so both counts must agree: one each at level
        // 3, none at levels 2 and 4.
        Assert.Equal(requests, t.Log.Messages(LogLevel.Info).Count(m => m == "rate"));
    }

    [Fact]
    public void Every_main_menu_load_at_level_three_asks_again()
    {
        using var t = new SaveTestWorld();
        RegisterScenes(t.World);
        var review = new Review();
        var scenes = new SceneController(review);
        SaveData.Instance.Level = 3;

        scenes.LoadMainMenu(false);
        t.Step(3);
        // Leaving for the game scene makes the second menu load a true arrival. With the level
        // still 3 it asks again, so nothing remembers the first request.
        scenes.LoadGameScene();
        t.Step();
        scenes.LoadMainMenu(true);
        t.Step(3);

        Assert.Equal(2, review.Requests);
    }
}
