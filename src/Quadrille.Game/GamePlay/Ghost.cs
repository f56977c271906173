using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>The outline of a shape shown where it would land, and (as a copy) the shape's drop shadow.</summary>
public sealed class Ghost : Component
{
    /// <summary>Where the shadow copy sits under its shape.</summary>
    public static readonly Vector3 ShadowOffset = new(0.06f, -0.06f, 1f);

    public const int OutlineSortingOrder = -1;
    public const int ShadowSortingOrder = -2;

    public List<SpriteRenderer> pieces = [];
    public Material? material;
    public Material? materialShadow;

    protected override void Start()
    {
        foreach (var r in pieces) r.SortingOrder = OutlineSortingOrder;
    }

    public void Set(Color color)
    {
        foreach (var r in pieces) ResetDefault(color, r);
    }

    public void SetColor(Color c)
    {
        foreach (var r in pieces)
        {
            r.Color = c;
            r.SortingOrder = OutlineSortingOrder;
        }
    }

    public void ResetDefault(Color color, SpriteRenderer sRenderer)
    {
        Transform.LocalScale = Vector3.One;
        sRenderer.Color = color;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Turns this copy into the shape's shadow, a frame after it was made.</summary>
    public void SetShadow() => RunAsync(async token =>
    {
        await Engine.Tasks.Wait.NextFrame(token);
        Transform.LocalPosition = ShadowOffset;
        foreach (var r in pieces)
        {
            r.Material = materialShadow;
            r.SortingOrder = ShadowSortingOrder;
            r.GameObject.SetActive(false);
        }
        GameObject.SetActive(true);
    }, "Ghost.SetShadow");

    public void SetupAll()
    {
        pieces = GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToList();
        foreach (var r in pieces) r.Material = material;
    }
}
