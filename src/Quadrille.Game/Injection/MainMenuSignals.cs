using System.Numerics;
using Quadrille.Engine.Signals;

namespace Quadrille.Game.Injection;

public sealed class OnMainScreen;

public sealed class OnChallengeScreen;

/// <summary>What the two spotlight-mask signals carry; never fired itself.</summary>
public abstract class ShowMaskBase
{
    public Vector3? MaskWorldPosition;
    public Vector2? MaskUIPosition;
    public float Opacity = 0.85f;
    public float MaskHeight = 250f;
    public float MaskWidth = 4000f;
}

/// <summary>Declares the main menu's signals on its bus.</summary>
public static class MainMenuSignals
{
    public static readonly IReadOnlyList<Type> All = [typeof(OnMainScreen), typeof(OnChallengeScreen)];

    public static void DeclareAll(SignalBus bus)
    {
        foreach (var type in All) bus.DeclareSignal(type);
    }
}
