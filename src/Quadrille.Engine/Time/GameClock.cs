namespace Quadrille.Engine.Time;

/// <summary>Game and unscaled time, advanced once per frame by the world.</summary>
public sealed class GameClock
{
    /// <summary>Steps longer than this are cut, so a stall does not teleport every animation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        FrameCount++;
    }
}
