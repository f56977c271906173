using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Injection;

namespace Quadrille.Game.UI;

/// <summary>Covers the game while a level is torn down and built again, and uncovers it shortly after it is ready.</summary>
public sealed class GameSceneLoading : Component, IInjectable
{
    public const float DefaultTime = 0.1f;

    /// <summary>The cover (set by the scene).</summary>
    public GameObject? screen;

    /// <summary>Seconds the cover stays after the level is ready.</summary>
    public float time = DefaultTime;

    private RoutineHandle? _closing;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        Listen<OnLevelLoad>(bus, Close);
        Listen<OnLevelUnload>(bus, Open);
    }

    public void Open()
    {
        // A close still waiting belongs to the level being torn down; it must not uncover the next one early.
        _closing?.Stop();
        _closing = null;
        screen?.SetActive(true);
    }

    public void Close()
    {
        _closing?.Stop();
        _closing = StartCoroutine(async token =>
        {
            await Wait.Seconds(time, token);
            screen?.SetActive(false);
        }, "GameSceneLoading.Close");
    }
}
