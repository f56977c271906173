using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The player's colour wheel: a press spins it about five turns onto a colour other than the one shown, forces that
/// colour for the rest of the run of the program, and recolours the board when the wheel comes to rest.
/// </summary>
public sealed class ColorWheel : Component, IInjectable
{
    public const float SpinSeconds = 2f;

    /// <summary>Five full turns: the spin always ends on the colour's own angle.</summary>
    public const float SpinDegrees = 1800f;

    /// <summary>A press this soon after the wheel stops is still part of the spin (unscaled time).</summary>
    public const float SettleSeconds = 0.1f;

    /// <summary>Two colours are one when their squared difference is below this.</summary>
    public const float SameColorTolerance = 1e-10f;

    /// <summary>The transform that turns (set in the scene); its colour at angle i × the angle per colour is entry i.</summary>
    public Transform? wheel;

    public ColorsSO? colorsSo;

    private SignalBus? _signalBus;
    private Color _currentColor;
    private int _wheelAnglePerColor;
    private bool _isWheelAnimationPlaying;

    /// <summary>Whole degrees per palette entry: 60 for six colours, 51 for seven.</summary>
    public static int AnglePerColor(int colorCount) => colorCount <= 0 ? 0 : 360 / colorCount;

    public bool IsWheelAnimationPlaying => _isWheelAnimationPlaying;
    public int WheelAnglePerColor => _wheelAnglePerColor;

    /// <summary>The palette colour the wheel shows.</summary>
    public Color CurrentColor => _currentColor;

    public void Inject(IServiceProvider services) => _signalBus = services.GetRequiredService<SignalBus>();

    protected override void Awake()
    {
        colorsSo ??= ThemeColorController.instance.colorsSo;
        _wheelAnglePerColor = AnglePerColor(colorsSo.Colors.Count);
        SetWheelAngle(false, null);
    }

    public float GetColorAngle(int colorIndex) => colorIndex * _wheelAnglePerColor;

    /// <summary>The wheel's button.</summary>
    public void OnSetRandomColor()
    {
        if (_isWheelAnimationPlaying || colorsSo is null) return;
        var others = colorsSo.Colors.Where(c => !SameColor(c.color, _currentColor)).ToList();
        if (others.Count == 0) return;
        Taptic.Play(HapticFeedback.Selection);
        _isWheelAnimationPlaying = true;
        var chosen = others[World.Random.Range(0, others.Count)];
        AnalyticsManager.instance.FireColorChangeEvent(chosen.colorName);
        ThemeColorController.instance.ForceSetCurrentColor(chosen.color);
        SetWheelAngle(true, SetColor);
    }

    public void SetColor() => _signalBus?.Fire(new UpdateColors());

    public void SetWheelAngle(bool useAnimation, Action? OnColorSetted)
    {
        var current = ThemeColorController.instance.CurrentColor;
        var index = colorsSo?.colors.FindIndex(c => SameColor(c.color, current)) ?? -1;
        // A colour the palette does not hold (the festive white) leaves the wheel on its first entry.
        _currentColor = index >= 0 ? colorsSo!.colors[index].color : current;
        var angle = GetColorAngle(Math.Max(index, 0));
        if (wheel is null) return;
        if (!useAnimation)
        {
            Tweens.Kill(wheel);
            wheel.LocalEulerZ = angle;
            _isWheelAnimationPlaying = false;
            return;
        }
        wheel.TweenLocalRotateZ(-(SpinDegrees - angle), SpinSeconds)
            .SetEase(Ease.OutCubic)
            .SetTarget(wheel)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                OnColorSetted?.Invoke();
                Tweens.DelayedCall(SettleSeconds, () => _isWheelAnimationPlaying = false, ignoreTimeScale: true).SetLink(GameObject);
            });
    }

    private static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SameColorTolerance;
    }
}
