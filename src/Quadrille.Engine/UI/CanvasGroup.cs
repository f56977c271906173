using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of the UI: alphas of nested groups multiply, and a branch is interactable or
/// blocks the pointer only when every group above agrees (up to a group that ignores its parents).
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>What the groups on and above an object say for it. A switched-off group has no say.</summary>
    public static GroupState Resolve(GameObject obj)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            // Indexed: a foreach over the read-only list would box its enumerator, for every graphic drawn.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return new GroupState(alpha, interactable, blocks);
    }
}

/// <summary>The combined say of the canvas groups over one object.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts);
