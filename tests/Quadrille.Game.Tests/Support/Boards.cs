/*
 * Builds bare boards, a bus with the game's signals declared, and hand-written edges, so that test
 * scenes can set up a position without playing it.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Support;

public static class Boards
{
    public static Grid Plain(int width, int height, float cellSize = 1f, Vector3 origin = default)
        => new(width, height, cellSize, origin, static (g, xp, yp, x, y) => new Node(g, xp, yp, x, y));

    public static SignalBus GameBus()
    {
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);
        return bus;
    }

    /// <summary>A loose piece on an object of its own in the active scene.</summary>
    public static Piece NewPiece(string name = "Piece") => new GameObject(name).AddComponent<Piece>();

    /// <summary>Writes a whole edge (both halves) drawn by one piece, as the placement does.</summary>
    public static void WriteEdge(Grid grid, int x, int y, Directions direction, Piece piece)
    {
        // An edge is stored at both of its nodes: Right from (2,3) is also Left from (3,3). Up
        // falls to the last arm. Both nodes must lie on the board.
        var (ox, oy, opposite) = direction switch
        {
            Directions.Right => (x + 1, y, Directions.Left),
            Directions.Left => (x - 1, y, Directions.Right),
            Directions.Down => (x, y + 1, Directions.Up),
            _ => (x, y - 1, Directions.Down),
        };
        // Both halves share one piece. Nothing here looks for an edge already written, so callers
        // check first, as SpawnerScene.DrawEdge does.
        foreach (var (nx, ny, d) in new[] { (x, y, direction), (ox, oy, opposite) })
        {
            var node = grid.GetNodeWithoutCoord(nx, ny)!;
            node.UsedDirectionsList.Add(d);
            node.AddDirectionObject(new DirectionObject(d, piece));
        }
    }
}
