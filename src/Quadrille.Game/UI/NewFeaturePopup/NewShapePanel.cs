using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;

namespace Quadrille.Game.UI;

/// <summary>The backdrop of the win screen's unlock: up when the bar reaches the new shape, down with its button.</summary>
public sealed class NewShapePanel : Component, IInjectable
{
    public Button? button;
    public GameObject? screen;

    public bool IsShown => screen is { ActiveSelf: true };

    public void Inject(IServiceProvider services) => Listen<NewShapeScreen>(services.GetRequiredService<SignalBus>(), Show);

    protected override void Awake() => screen?.SetActive(false);

    protected override void OnEnable() => button?.OnClick.AddListener(Hide);

    protected override void OnDisable() => button?.OnClick.RemoveListener(Hide);

    private void Show() => screen?.SetActive(true);

    private void Hide() => screen?.SetActive(false);
}
