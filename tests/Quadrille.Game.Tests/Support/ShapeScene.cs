using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Support;

/// <summary>A game-like scene: a bus with the game signals, a board owner, ground sprites and the pools shapes use.</summary>
public sealed class ShapeScene : IDisposable
{
    public static readonly Prefab Effect = new("Effect", parent => new GameObject("Effect", parent));

    public static readonly Prefab Burst = new("Burst", parent =>
    {
        var obj = new GameObject("Burst", parent);
        obj.AddComponent<ParticleSystem>().Looping = false;
        return obj;
    });

    public ShapeScene(int width = 6, int height = 6, int seed = 1)
    {
        T = new TestWorld(seed);
        ShapeTemplates.Register(T.World.Resources);
        T.LoadScene("Shapes", ctx =>
        {
            ctx.Bindings.Instance(Boards.GameBus());
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.StartedAndStopped<CreateGroundSprite>();
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = 100, MaxSize = 100 });
            pooler.pools.Add(new Pool { Tag = Movable.PlacedPoolTag, Prefab = Effect, InitialSize = 4, MaxSize = 8 });
            pooler.pools.Add(new Pool { Tag = Piece.BombStickPoolTag, Prefab = Burst, InitialSize = 2, MaxSize = 4 });
        });
        Grids = T.World.Resolve<GridController>();
        Bus = T.World.Resolve<SignalBus>();
        Grids.CreateGrid(width, height, 1f, false);
    }

    public TestWorld T { get; }
    public GridController Grids { get; }
    public SignalBus Bus { get; }
    public Grid Grid => Grids.Grid!;

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>A shape made from its template, standing over node (x, y) of the board.</summary>
    public Movable Shape(string name, int x = 0, int y = 0)
    {
        var movable = T.World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>();
        movable.Transform.Position = new Vector3(Node(x, y).XPos, Node(x, y).YPos, 0f);
        return movable;
    }

    /// <summary>A shape made from its template under a slot object, as the supply deals it.</summary>
    public Movable InSlot(string name, Vector3 slotPosition)
    {
        var slot = new GameObject("Slot");
        slot.Transform.Position = slotPosition;
        return T.World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>(slot.Transform);
    }

    /// <summary>Writes a shape's half-edges at an anchor, as a finished placement leaves them.</summary>
    public Movable Placed(string name, int x, int y)
    {
        var movable = Shape(name, x, y);
        movable.SetNodeValues(Grid, Node(x, y));
        return movable;
    }

    public void Dispose() => T.Dispose();
}
