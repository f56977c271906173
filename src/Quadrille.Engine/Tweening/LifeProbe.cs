using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tweening;

/// <summary>Tells whether the scene object behind a tween's target is gone, without holding any other knowledge of it.</summary>
internal readonly struct LifeProbe
{
    private readonly Component? _component;
    private readonly GameObject? _gameObject;

    private LifeProbe(Component? component, GameObject? gameObject)
    {
        _component = component;
        _gameObject = gameObject;
    }

    public static LifeProbe Of(object? target) => target switch
    {
        Component c => new LifeProbe(c, null),
        GameObject g => new LifeProbe(null, g),
        Transform t => new LifeProbe(null, t.GameObject),
        _ => default,
    };

    public bool IsGone => (_component is { IsDestroyed: true }) || (_gameObject is { IsDestroyed: true });
}
