using System.Diagnostics;

namespace Quadrille.Desktop.Host;

/// <summary>
/// Keeps the frame rate in the host instead of leaving the wait to Raylib, so that the window is polled about
/// every millisecond between frames: Raylib keeps one button state per poll, and a click that begins and ends
/// within one poll never shows. The host may sleep; the game never does.
/// </summary>
internal sealed class FramePacer
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _frameStart;
    private TimeSpan _due;
    private bool _started;

    /// <summary>Starts a frame; gives the seconds since the last one started (one period for the first).</summary>
    public float BeginFrame(float periodSeconds)
    {
        var now = _clock.Elapsed;
        var seconds = _started ? (now - _frameStart).TotalSeconds : periodSeconds;
        if (!_started) _due = now;
        _started = true;
        _frameStart = now;
        return (float)seconds;
    }

    /// <summary>Polls the window until the next frame is due, or until <paramref name="stop"/> says so.</summary>
    public void WaitForNextFrame(float periodSeconds, Action poll, Func<bool> stop)
    {
        var period = TimeSpan.FromSeconds(periodSeconds);
        _due += period;
        // Far behind (a slow frame, a stall): start the count afresh rather than rush frames to catch up.
        if (_due < _clock.Elapsed - period) _due = _clock.Elapsed;
        for (var left = _due - _clock.Elapsed; left > TimeSpan.Zero && !stop(); left = _due - _clock.Elapsed)
        {
            // A whole interval even when less is left: a frame a fraction of a millisecond late costs less than a spin.
            Thread.Sleep(PollInterval);
            poll();
        }
    }
}
