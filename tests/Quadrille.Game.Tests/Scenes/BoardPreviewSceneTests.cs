/*
 * Boots the game through the normal bootstrap, registers one extra scene builder and loads the
 * scene by its usual name, then inspects the result. Shapes are told apart by their parent: one
 * without a parent counts as snapped to the board, one with a parent as dealt into a slot. Both
 * groups are compared with the lists the builder exposes, so those lists and the scene have to
 * change together.
 */
using System.Numerics;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Scenes;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

public class BoardPreviewSceneTests
{
    [Fact]
    public void TheGameSceneDrawsTheBoardTheSnappedShapesAndThreeDealtOnes()
    {
        using var h = GameHarness.Boot(install: world =>
        {
            GameBootstrap.Install(world);
            world.Scenes.Register(new BoardPreviewSceneBuilder());
        });
        h.LoadScene(SceneController.GameSceneName);
        h.Seconds(1.2f);

        var grid = h.Resolve<GridController>().Grid!;
        Assert.Equal((6, 6), (grid.width, grid.height));
        Assert.All(grid.AllNodes(), n => Assert.True(n.GridVisual!.image!.IsVisible));

        var shapes = h.ActiveScene.FindObjectsOfType<Movable>().ToList();
        var snapped = shapes.Where(m => m.Transform.Parent is null).ToList();
        var dealt = shapes.Where(m => m.Transform.Parent is not null).ToList();
        Assert.Equal(BoardPreviewSceneBuilder.Snapped.Count, snapped.Count);
        Assert.Equal(BoardPreviewSceneBuilder.Dealt, dealt.Select(m => m.PoolTag));
        // Both totals agree only if as many lines are filled as the snapped shapes have pieces, so
        // two pieces sharing a line would break this.
        Assert.Equal(snapped.Sum(m => m.Pieces.Count()), h.Resolve<GridController>().FilledLineCount);
        Assert.All(dealt, m => Assert.True(m.IsAvailable));

        // Every shape draws in the theme colour, and the slots sit under the board, inside the camera.
        var color = ThemeColorController.instance.CurrentColor;
        Assert.All(shapes.SelectMany(m => m.Pieces), p => Assert.Equal(color, p.sRenderer!.Color));
        var camera = h.World.Rendering.MainCamera!;
        foreach (var m in dealt)
        {
            var viewport = camera.WorldToViewportPoint(m.Transform.Position);
            Assert.InRange(viewport.X, 0.05f, 0.95f);
            Assert.InRange(viewport.Y, 0.05f, 0.95f);
            // Row 5 is the last row of the 6 by 6 board, and a slot has to lie more than one world
            // unit below it.
            Assert.True(m.Transform.Position.Y < grid.GetNodeWithoutCoord(0, 5)!.YPos - 1f);
        }
        Assert.Contains(h.World.Rendering.InDrawOrder(), r => r is SpriteRenderer { Sprite.Id: "joint_DR" });
    }
}
