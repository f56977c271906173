using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Bench;

/// <summary>
/// One frame of the real game scene as the program runs it, headless: the world's step, then the draw lists the
/// renderer walks (world renderers and canvas graphics in drawing order) and what it reads of each (corners,
/// colours, label lines, screen quads). Idle: nothing touched. Drag: a shape held over the board, the finger moving a
/// pixel to and fro within one node, so the preview stands and only the frame's own work is left. Both should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;

    private World _world = null!;
    private string _dataDir = "";
    private Vector2 _finger;
    private int _wobble;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Boot();

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        Boot();
        var grid = ((GridController)_world.Scenes.ActiveScene!.Services.GetService(typeof(GridController))!).Grid!;
        var spawner = _world.Scenes.ActiveScene.FindObjectOfType<MovableSpawner>(includeInactive: true)!;
        var (shape, node) = FirstFit(spawner, grid);
        var camera = _world.Rendering.MainCamera!;
        var grab = camera.WorldToScreenPoint(shape.boxCollider is { } area ? new Vector3(area.WorldCenter, 0f) : shape.Transform.Position);
        _world.Input.FeedPointerPosition(grab);
        _world.Input.FeedPointerButton(true);
        _world.Step(FrameSeconds);
        var lifted = shape.Transform.Position;
        var finger = camera.ScreenToWorldPoint(grab) + (new Vector3(node.XPos, node.YPos, lifted.Z) - lifted) / Movable.XMultiplier;
        _finger = camera.WorldToScreenPoint(finger with { Z = 0f });
        for (var i = 1; i <= 10; i++)
        {
            _world.Input.FeedPointerPosition(Vector2.Lerp(grab, _finger, i / 10f));
            _world.Step(FrameSeconds);
        }
        if (!ReferenceEquals(shape.LastCheckedNode, node)) throw new InvalidOperationException("The shape must stand over its node.");
        for (var i = 0; i < 120; i++) DragFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        _world.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int IdleFrame()
    {
        _world.Step(FrameSeconds);
        return WalkDrawLists();
    }

    [Benchmark]
    public int DragFrame()
    {
        _world.Input.FeedPointerPosition(_finger + new Vector2(++_wobble % 2, 0f));
        _world.Step(FrameSeconds);
        return WalkDrawLists();
    }

    /// <summary>The program started into the game scene of a returning player, stepped until the deal has settled.</summary>
    private void Boot()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "quadrille-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dataDir, "saves"));
        File.WriteAllText(Path.Combine(_dataDir, "saves", "save.save"), """{ "IsFirstTime": false, "LastPlayedLevel": 2 }""");
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDir, ScreenWidth = 540, ScreenHeight = 960 });
        GameBootstrap.Start(_world, SceneController.GameSceneName);
        for (var i = 0; i < 600; i++) IdleFrame();
        if (_world.Scenes.ActiveScene?.Name != SceneController.GameSceneName) throw new InvalidOperationException("The game scene did not open.");
    }

    /// <summary>What the renderer reads of every renderer and graphic it draws, indexed as it walks them.</summary>
    private int WalkDrawLists()
    {
        var sum = 0;
        Span<Vector3> corners = stackalloc Vector3[4];
        var renderers = _world.Rendering.RenderersInDrawOrder();
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is SpriteRenderer sprite)
            {
                sprite.GetWorldCorners(corners);
                sum += sprite.Sprite?.Id.Length ?? 0;
            }
        var graphics = _world.Canvases.InDrawOrder();
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (graphic.EffectiveColor.A <= 0f) continue;
            switch (graphic)
            {
                case Label label:
                    sum += label.Lines.Count + (int)label.GetScreenQuad().Width + (int)label.PixelsPerUnit;
                    break;
                case Image image:
                    sum += (int)image.GetDrawScreenQuad().Width;
                    break;
            }
        }
        return sum;
    }

    private static (Movable Shape, Node Node) FirstFit(MovableSpawner spawner, Grid grid)
    {
        foreach (var shape in spawner.CurrentMovables)
            for (var y = 0; y < grid.height; y++)
                for (var x = 0; x < grid.width; x++)
                    if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is { } node)
                        return (shape, node);
        throw new InvalidOperationException("No offered shape fits the board.");
    }
}
