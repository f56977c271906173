using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>One drawn segment (stick) of a shape.</summary>
public sealed class Piece : Component
{
    /// <summary>Placed sticks draw under the loose shapes.</summary>
    public const int PlacedSortingOrder = -1;
    public const int LooseSortingOrder = 1;

    public Movable? movable;

    /// <summary>The segment has left the board (cleared, bombed or skipped); the fit test and writing ignore it.</summary>
    public bool IsFall;

    public SpriteRenderer? sRenderer;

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
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        SetSortingOrder(LooseSortingOrder);
    }

    private void SetSortingOrder(int order)
    {
        if (sRenderer is not null) sRenderer.SortingOrder = order;
    }
}
