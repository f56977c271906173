using System.Diagnostics;
using System.Globalization;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The host's own measure of each frame: the world's step and the drawing, without the wait for vsync, and the
/// garbage collections that fell in it. Frames from the first playable one on (the loading cover gone) are what a
/// player feels, so the report gives their worst apart.
/// </summary>
public sealed class FrameTimer
{
    /// <summary>Frames left out of the figures while the runtime compiles the first calls.</summary>
    public const int WarmUpFrames = 10;

    private readonly List<double> _update = [];
    private readonly List<double> _draw = [];
    private readonly List<int> _gen0 = [];
    private readonly bool _keepEveryFrame;
    private long _start;
    private int _collectionsAtStart;
    private double _lastUpdate;
    private double _lastDraw;

    /// <param name="keepEveryFrame">
    /// Keep every frame's times for <see cref="Report"/>; otherwise only the last frame's, so that a long play
    /// keeps no growing record.
    /// </param>
    public FrameTimer(bool keepEveryFrame = true) => _keepEveryFrame = keepEveryFrame;

    /// <summary>The index of the first playable frame (0-based), or -1 while the game is still loading.</summary>
    public int FirstPlayable { get; private set; } = -1;

    public void BeginUpdate()
    {
        _collectionsAtStart = GC.CollectionCount(0);
        _start = Stopwatch.GetTimestamp();
    }

    public void EndUpdateBeginDraw()
    {
        var now = Stopwatch.GetTimestamp();
        _lastUpdate = Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds;
        _start = now;
    }

    public void EndDraw() => Record(_lastUpdate, Stopwatch.GetElapsedTime(_start).TotalMilliseconds, GC.CollectionCount(0) - _collectionsAtStart);

    /// <summary>The frame just ended is the first one a player can act in (said once; later calls change nothing).</summary>
    public void MarkPlayable()
    {
        if (FirstPlayable < 0 && Count > 0) FirstPlayable = Count - 1;
    }

    /// <summary>When the first playable frame was on screen, once it has been.</summary>
    public DateTimeOffset? PlayableShownAt { get; private set; }

    /// <summary>The frame just ended has been put on screen; the first playable one says when, for the start-up figure.</summary>
    public void Shown()
    {
        if (PlayableShownAt is null && FirstPlayable >= 0 && FirstPlayable == Count - 1) PlayableShownAt = DateTimeOffset.UtcNow;
    }

    /// <summary>The frames timed so far.</summary>
    public int Count { get; private set; }

    public double LastUpdateMs => _lastUpdate;
    public double LastDrawMs => _lastDraw;

    public void Record(double updateMs, double drawMs, int gen0Collections = 0)
    {
        Count++;
        _lastUpdate = updateMs;
        _lastDraw = drawMs;
        if (!_keepEveryFrame) return;
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _gen0.Add(gen0Collections);
    }

    /// <summary>The value below which the given share of frames fall (nearest rank).</summary>
    public static double Percentile(double[] values, double share)
    {
        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        if (!_keepEveryFrame) return $"frame time: {Count} frames, their times not kept";
        var skip = _draw.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var update = _update.Skip(skip).Take(_draw.Count - skip).ToArray();
        var draw = _draw.Skip(skip).ToArray();
        if (draw.Length == 0) return "frame time: no frames";
        var total = update.Zip(draw, (u, d) => u + d).ToArray();
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        var report = $"frame time over {draw.Length} frames (first {skip} left out): " +
                     $"mean {F(total.Average())} ms, 95th percentile {F(Percentile(total, 0.95))} ms, max {F(total.Max())} ms " +
                     $"(update mean {F(update.Average())} max {F(update.Max())}; draw mean {F(draw.Average())} max {F(draw.Max())}); " +
                     $"gen0 collections {_gen0.Skip(skip).Sum()}";
        if (FirstPlayable < 0) return report + "; never playable";
        // The worst frame a player could feel, whatever the warm-up frames left out above.
        var worst = FirstPlayable;
        for (var i = FirstPlayable; i < _draw.Count; i++)
            if (_update[i] + _draw[i] > _update[worst] + _draw[worst]) worst = i;
        var gen0 = _gen0.Skip(FirstPlayable).Sum();
        return report + $"; from the first playable frame ({FirstPlayable + 1}): max update+draw {F(_update[worst] + _draw[worst])} ms " +
               $"at frame {worst + 1}{(_gen0[worst] > 0 ? " (a collection in it)" : "")}, gen0 collections {gen0}" + StartUp();
    }

    /// <summary>Process start to the first playable frame on screen; the Unix time lets a launcher measure it too.</summary>
    private string StartUp()
    {
        if (PlayableShownAt is not { } shown) return "";
        var started = new DateTimeOffset(Process.GetCurrentProcess().StartTime);
        return string.Create(CultureInfo.InvariantCulture,
            $"; start-up: first playable frame shown {(shown - started).TotalMilliseconds:0} ms after the process started (Unix time {shown.ToUnixTimeMilliseconds()} ms)");
    }
}
