using Quadrille.Engine.Core;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>Fades a button's whole branch while it cannot be pressed, so a locked button reads as locked at a glance.</summary>
public sealed class DimWhenDisabled : Component
{
    public const float DisabledAlpha = 0.4f;

    public Button? button;
    public CanvasGroup? group;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (button is null || group is null) return;
        group.Alpha = button.Interactable ? 1f : DisabledAlpha;
    }
}
