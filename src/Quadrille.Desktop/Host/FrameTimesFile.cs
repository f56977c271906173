using System.Diagnostics;
using System.Globalization;

namespace Quadrille.Desktop.Host;

/// <summary>
/// --frame-times: one CSV line per frame, for measuring start-up and slow frames from outside. The time is the
/// system's monotonic clock in nanoseconds (CLOCK_MONOTONIC on Linux), so a launcher that notes the same clock before
/// it starts the program gets the time from process start to any frame.
/// </summary>
public sealed class FrameTimesFile : IDisposable
{
    public const string Header = "frame,shown_ns,update_ms,draw_ms,scene";

    private readonly StreamWriter _writer;

    private FrameTimesFile(StreamWriter writer) => _writer = writer;

    /// <summary>The file, or none when it cannot be made (said once in the log; the game plays on).</summary>
    public static FrameTimesFile? Open(string path)
    {
        try
        {
            var writer = new StreamWriter(path, append: false) { NewLine = "\n" };
            writer.WriteLine(Header);
            return new FrameTimesFile(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Warning($"Cannot write the frame times to {path}: {e.Message}");
            return null;
        }
    }

    public static long NowNanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    public void Frame(long frame, double updateMs, double drawMs, string? scene)
        => _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame},{NowNanoseconds()},{updateMs:0.000},{drawMs:0.000},{scene}"));

    public void Dispose() => _writer.Dispose();
}
