using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>One drawn segment (stick) of a shape.</summary>
public sealed class Piece : Component
{
    /// <summary>Placed sticks draw under the loose shapes.</summary>
    public const int PlacedSortingOrder = -1;
    public const int LooseSortingOrder = 1;

    public const string BombStickPoolTag = "BombStickParticle";

    /// <summary>Each axis of the push given to a cleared stick is a whole number from −50 to 49.</summary>
    public const int FallForceMin = -50;
    public const int FallForceMaxExclusive = 50;

    public const float FallShrinkDelay = 0.25f;
    public const float FallShrinkDuration = 1f;

    /// <summary>Real seconds the bomb's stick burst stays out before it goes back to its pool.</summary>
    public const float BombParticleSeconds = 1f;

    public Movable? movable;

    /// <summary>The segment has left the board (cleared, bombed or skipped); the fit test and writing ignore it.</summary>
    public bool IsFall;

    public SpriteRenderer? sRenderer;
    public Rigidbody2D? rb;

    public void Place()
    {
        SetSortingOrder(PlacedSortingOrder);
        if (IsFall) FallSpawn();
    }

    public void UnPlace() => SetSortingOrder(LooseSortingOrder);

    public void FallSpawn()
    {
        IsFall = true;
        GameObject.SetActive(false);
    }

    public void ResetDefault(Color color, bool resetFall)
    {
        GameObject.SetActive(true);
        if (resetFall) IsFall = false;
        Transform.LocalScale = Vector3.One;
        if (sRenderer is not null) sRenderer.Color = color;
        if (rb is not null) rb.BodyType = RigidbodyType2D.Static;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        SetSortingOrder(LooseSortingOrder);
    }

    /// <summary>
    /// A cleared stick falls off the board: physics takes it, pushed at a point near the broken cell so it spins,
    /// and it shrinks away.
    /// </summary>
    public void FallLine(Node node, Vector2 offSet)
    {
        IsFall = true;
        if (rb is not null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            var random = World.Random;
            var force = new Vector2(random.Range(FallForceMin, FallForceMaxExclusive), random.Range(FallForceMin, FallForceMaxExclusive));
            rb.AddForceAtPosition(force, new Vector2(node.XPos + offSet.X, node.YPos + offSet.Y));
        }
        // Shrunk away, it is switched off as a skipped stick is: otherwise its body would fall for the rest of the run.
        Transform.TweenScale(Vector3.Zero, FallShrinkDuration).SetDelay(FallShrinkDelay).OnComplete(() => GameObject.SetActive(false));
        movable?.CheckNodePieces();
    }

    /// <summary>The bomb takes the stick away at once, in a burst of its colour.</summary>
    public void FallLineForBomb(Node node, Vector2 offSet, Directions direction, Color stickColor, SignalBus signalBus)
    {
        IsFall = true;
        Transform.LocalScale = Vector3.Zero;
        var pooler = ObjectPooler.instance;
        var at = (sRenderer?.Transform ?? Transform).Position;
        if (pooler.Spawn(BombStickPoolTag, at, Quaternion.Identity) is { } burst)
        {
            if (burst.GetComponentInChildren<ParticleSystem>(includeInactive: true) is { } particles) particles.StartColor = stickColor;
            Routines.Run(async token =>
            {
                await Wait.SecondsUnscaled(BombParticleSeconds, token);
                pooler.Release(burst, BombStickPoolTag);
            }, pooler.DestroyCancellationToken, "Piece.FallLineForBomb burst");
        }
        signalBus.Fire(new PieceBreakPowerUp());
        movable?.CheckNodePieces();
    }

    private void SetSortingOrder(int order)
    {
        if (sRenderer is not null) sRenderer.SortingOrder = order;
    }
}
