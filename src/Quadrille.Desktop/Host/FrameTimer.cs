using System.Diagnostics;
using System.Globalization;

namespace Quadrille.Desktop.Host;

/// <summary>The host's own measure of each frame: the world's step and the drawing, without the wait for vsync.</summary>
public sealed class FrameTimer
{
    /// <summary>Frames left out of the figures while the runtime compiles the first calls.</summary>
    public const int WarmUpFrames = 10;

    private readonly List<double> _update = [];
    private readonly List<double> _draw = [];
    private long _start;

    public void BeginUpdate() => _start = Stopwatch.GetTimestamp();

    public void EndUpdateBeginDraw()
    {
        var now = Stopwatch.GetTimestamp();
        _update.Add(Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds);
        _start = now;
    }

    public void EndDraw() => _draw.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    public int Count => _draw.Count;

    public double LastUpdateMs => _update.Count > 0 ? _update[^1] : 0;
    public double LastDrawMs => _draw.Count > 0 ? _draw[^1] : 0;

    public void Record(double updateMs, double drawMs)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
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
        var skip = _draw.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var update = _update.Skip(skip).Take(_draw.Count - skip).ToArray();
        var draw = _draw.Skip(skip).ToArray();
        if (draw.Length == 0) return "frame time: no frames";
        var total = update.Zip(draw, (u, d) => u + d).ToArray();
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        return $"frame time over {draw.Length} frames (first {skip} left out): " +
               $"mean {F(total.Average())} ms, 95th percentile {F(Percentile(total, 0.95))} ms, max {F(total.Max())} ms " +
               $"(update mean {F(update.Average())} max {F(update.Max())}; draw mean {F(draw.Average())} max {F(draw.Max())})";
    }
}
