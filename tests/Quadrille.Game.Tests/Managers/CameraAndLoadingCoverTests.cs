/*
 * Checks two components of the game scene that react to level signals: CameraController, which
 * places and sizes the camera for the board, and GameSceneLoading, which covers the screen between
 * levels. Boot sets the screen size and builds the scene, and LoadLevel then makes a grid and
 * fires OnLevelLoad. The cover tests also step the clock, since the cover closes only after a
 * delay.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.UI;

namespace Quadrille.Game.Tests.Managers;

public class CameraAndLoadingCoverTests
{
    private const float Tolerance = 1e-4f;

    private sealed class Scene
    {
        public required SignalBus Bus;
        public required Camera Camera;
        public required CameraController CameraController;
        public required GameSceneLoading Loading;
        public required GameObject Cover;
        /// <summary>
        /// Resolved from the current world on each read, so it needs a loaded scene.
        /// </summary>
        public GridController Grid => World.Current.Resolve<GridController>();
    }

    /// <summary>A game scene with a camera, the camera fitter and the loading cover, as the scene builder sets them.</summary>
    private static Scene Boot(TestWorld t, int screenWidth = 540, int screenHeight = 960)
    {
        t.World.Screen.SetSize(screenWidth, screenHeight);
        // Made in the persistent scene before the game scene loads, because the build delegate
        // binds it.
        var sizes = new GameObject("SizeController", t.World.Scenes.PersistentScene).AddComponent<SizeController>();
        var bus = Boards.GameBus();
        Scene? scene = null;
        t.LoadScene("GameScene", ctx =>
        {
            ctx.Bindings.Instance(bus);
            ctx.Bindings.Instance(sizes);
            ctx.Bindings.Single<GridController>();
            var cameraObject = new GameObject("Main Camera");
            // A place that no board in these tests leads to, so a moved camera is easy to tell
            // from an untouched one. Only the depth of -10 is kept.
            cameraObject.Transform.Position = new Vector3(3, 3, -10);
            var camera = cameraObject.AddComponent<Camera>();
            var fitter = new GameObject("CameraController").AddComponent<CameraController>();
            fitter.cam = camera;
            var cover = new GameObject("Cover");
            var loading = new GameObject("GameSceneLoading").AddComponent<GameSceneLoading>();
            loading.screen = cover;
            scene = new Scene { Bus = bus, Camera = camera, CameraController = fitter, Loading = loading, Cover = cover };
        });
        return scene!;
    }

    /// <summary>
    /// The grid must exist before the signal goes out: the signal carries only the target score, so
    /// the camera gets the board size from elsewhere.
    /// </summary>
    private static void LoadLevel(Scene scene, int width, int height)
    {
        scene.Grid.CreateGrid(width, height, 1f, false);
        scene.Bus.Fire(new OnLevelLoad { TargetScore = 100 });
    }

    /// <summary>
    /// The halfway values lie midway between the other two rows: -5.95 between -6.2 and -5.7, and
    /// 6.25 between 5.8 and 6.7. The camera thus changes gradually with the screen shape and does
    /// not jump.
    /// </summary>
    [Theory]
    [InlineData(540, 960, -6.2f, 5.8f)] // 9:16
    [InlineData(515, 1000, -5.95f, 6.25f)] // halfway
    [InlineData(470, 1000, -5.7f, 6.7f)] // tall
    public void A_six_by_six_board_puts_the_camera_as_in_the_examples(int screenWidth, int screenHeight, float y, float size)
    {
        using var t = new TestWorld();
        var scene = Boot(t, screenWidth, screenHeight);

        LoadLevel(scene, 6, 6);

        var position = scene.Camera.Transform.Position;
        Assert.Equal(-0.5f, position.X, Tolerance);
        Assert.Equal(y, position.Y, Tolerance);
        Assert.Equal(-10f, position.Z);
        Assert.Equal(size, scene.Camera.OrthographicSize, Tolerance);
    }

    [Theory]
    [InlineData(5, 5, 0f)]
    [InlineData(7, 7, 0f)]
    [InlineData(4, 5, -0.5f)]
    [InlineData(6, 7, -0.5f)]
    public void An_odd_width_centres_the_camera_and_an_even_one_shifts_it_half_a_cell(int width, int height, float x)
    {
        using var t = new TestWorld();
        var scene = Boot(t);

        LoadLevel(scene, width, height);

        Assert.Equal(x, scene.Camera.Transform.Position.X);
        // Compared with the SizeController's own answer, so this shows only that the camera gets
        // that size; the numbers are pinned by the six by six cases.
        Assert.Equal(t.World.Resolve<SizeController>().GetCameraSize(width, height), scene.Camera.OrthographicSize);
    }

    [Fact]
    public void A_switched_off_camera_controller_ignores_the_level_load()
    {
        using var t = new TestWorld();
        var scene = Boot(t);
        scene.CameraController.Enabled = false;

        LoadLevel(scene, 6, 6);

        Assert.Equal(new Vector3(3, 3, -10), scene.Camera.Transform.Position);
    }

    [Fact]
    public void The_cover_opens_on_unload_and_closes_the_set_time_after_the_level_loads()
    {
        using var t = new TestWorld();
        var scene = Boot(t);
        Assert.Equal(GameSceneLoading.DefaultTime, scene.Loading.time);
        // Hidden by hand so that the unload has something to change.
        scene.Cover.SetActive(false);

        scene.Bus.Fire(new OnLevelUnload());
        Assert.True(scene.Cover.ActiveSelf);

        LoadLevel(scene, 6, 6);
        // The cover is still up after 0.05 seconds and gone after 0.12, so the delay must end
        // between the two.
        t.StepSeconds(0.05f);
        Assert.True(scene.Cover.ActiveSelf);
        t.StepSeconds(0.07f);
        Assert.False(scene.Cover.ActiveSelf);
    }

    [Fact]
    public void An_unload_while_the_cover_waits_to_close_keeps_it_shut()
    {
        using var t = new TestWorld();
        var scene = Boot(t);

        LoadLevel(scene, 6, 6);
        t.Step();
        scene.Bus.Fire(new OnLevelUnload());
        // Far beyond the 0.12 seconds by which a pending close has run in the test above, so the
        // unload must have cancelled it.
        t.StepSeconds(0.3f);

        Assert.True(scene.Cover.ActiveSelf);
    }
}
