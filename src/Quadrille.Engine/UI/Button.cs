namespace Quadrille.Engine.UI;

/// <summary>A button: clicked when a press and its release both land on it.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks it as the pointer would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal override void OnPointerClick() => Click();
}
