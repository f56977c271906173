namespace Quadrille.Desktop.Host;

/// <summary>A rectangle of the desktop in screen pixels (a monitor, or a window's frame).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Brings a remembered window back where the player can see it, whatever monitors are there now.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The window on the monitor it overlaps most, shrunk to fit it and moved wholly inside it; a window on no monitor
    /// at all (one since unplugged) is centred on the first, the primary. With no monitors known it is left as it is.
    /// </summary>
    public static WindowState Clamp(WindowState state, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return state;
        var frame = new ScreenRect(state.X, state.Y, state.Width, state.Height);
        var best = monitors.MaxBy(frame.Overlap);
        var onNone = frame.Overlap(best) == 0;
        var monitor = onNone ? monitors[0] : best;
        var width = Math.Min(state.Width, monitor.Width);
        var height = Math.Min(state.Height, monitor.Height);
        var x = onNone ? monitor.X + (monitor.Width - width) / 2 : Math.Clamp(state.X, monitor.X, monitor.X + monitor.Width - width);
        var y = onNone ? monitor.Y + (monitor.Height - height) / 2 : Math.Clamp(state.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return state with { X = x, Y = y, Width = width, Height = height };
    }
}
