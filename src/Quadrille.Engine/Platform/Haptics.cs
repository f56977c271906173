using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Platform;

/// <summary>The seven kinds of feedback a phone's haptics offer.</summary>
public enum HapticFeedback { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact }

public interface IHaptics
{
    /// <summary>Whether anything actually vibrates.</summary>
    bool IsSupported { get; }

    void Play(HapticFeedback kind);
}

public readonly record struct HapticPulse(HapticFeedback Kind, double Time, long Frame);

/// <summary>Nothing to vibrate on a desktop: every request is recorded (the latest few thousand) and logged.</summary>
public sealed class DesktopHaptics : IHaptics
{
    private const int MaxRecorded = 4096;

    private readonly List<HapticPulse> _played = [];
    private readonly Func<PlatformStamp> _clock;

    public DesktopHaptics(Func<PlatformStamp>? clock = null) => _clock = clock ?? (() => default);

    public bool IsSupported => false;

    public IReadOnlyList<HapticPulse> Played => _played;

    public int Count(HapticFeedback kind) => _played.Count(p => p.Kind == kind);

    public void Clear() => _played.Clear();

    public void Play(HapticFeedback kind)
    {
        var now = _clock();
        if (_played.Count >= MaxRecorded) _played.RemoveRange(0, MaxRecorded / 4);
        _played.Add(new HapticPulse(kind, now.Time, now.Frame));
        Log.Info($"Haptic: {kind}");
    }
}
