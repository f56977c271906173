using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Tutorial;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Tutorial;

/// <summary>A first launch into the tutorial, with the shipped lesson or one of a test's own, played through the pointer.</summary>
public sealed class TutorialWorld : IDisposable
{
    /// <summary>Two parts of one and two shapes on the first level's board.</summary>
    public const string TwoParts = """
        board; 4x5
        part; First part
        place; UShapeB (1,0)
        deal; RectangleH (1,0)
        part; Second part
        place; LShapeTL (0,2) UShapeR (1,2)
        deal; LShapeR (0,2)
        deal; RectangleV (3,3)
        end; All done
        """;

    private static readonly Lazy<IReadOnlyList<ShapeDefinition>> Shapes
        = new(() => ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName));

    private TutorialWorld(GameHarness h)
    {
        H = h;
        Pointer = new PointerPlayer(h);
    }

    public GameHarness H { get; }
    public PointerPlayer Pointer { get; }
    public TutorialMovableSpawner Spawner => H.Find<TutorialMovableSpawner>();
    public Grid Grid => H.Resolve<GridController>().Grid!;

    public static TutorialScript Script(string text) => TutorialScript.Parse(text, "test.txt", Shapes.Value);

    /// <summary>Boots with no save (or the given folder) and runs until start-up has opened the tutorial.</summary>
    public static TutorialWorld Boot(string? script = null, string? dataDirectory = null, int seed = 7,
        Action<Engine.Core.World>? beforeStart = null)
    {
        var lesson = script is null ? null : Script(script);
        var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, seed, install: w =>
        {
            GameBootstrap.Install(w, lesson);
            beforeStart?.Invoke(w);
        }, dataDirectory: dataDirectory);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.TutorialSceneName, 5f), "start-up did not open the tutorial");
        return new TutorialWorld(h);
    }

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>Runs until scripted shape <paramref name="number"/> (from 0) is offered with its hand showing the way.</summary>
    public Movable WaitForStep(int number)
    {
        Assert.True(H.RunUntil(() => Spawner.SpawnCounter == number + 1 && Spawner.IsHandPlaying, 5f), $"step {number} did not open");
        Assert.True(Pointer.WaitForOffer());
        return Assert.Single(Spawner.CurrentMovables);
    }

    /// <summary>Drags the offered scripted shape to where its hand goes and lets go there.</summary>
    public void PlayStep(int number)
    {
        var shape = WaitForStep(number);
        var go = Spawner.handGoNode[number];
        Assert.True(Pointer.Place(shape, Node(go.x, go.y)), $"step {number}'s shape was not over its place");
        Assert.True(H.RunUntil(() => !Spawner.CurrentMovables.Contains(shape), 1f), $"step {number}'s shape was not placed");
    }

    public void Dispose() => H.Dispose();
}
