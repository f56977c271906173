namespace Quadrille.Engine.Diagnostics;

/// <summary>
/// The log file in the data folder. A log file that cannot be written (a full disk, a folder that is a file) never
/// takes the game down: the first failure is told once on the console, with its reason, and the file takes no
/// more lines while the console goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter _fallback;
    private StreamWriter? _writer;

    /// <summary>Opens (and empties) the file; a file that cannot be opened is reported like one that fails later.</summary>
    public FileLogSink(string path, TextWriter? fallback = null)
    {
        Path = path;
        _fallback = fallback ?? Console.Error;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Fail(e);
        }
    }

    /// <summary>Writes to a stream the caller opened; <paramref name="path"/> names it in the failure line.</summary>
    public FileLogSink(Stream stream, string path, TextWriter? fallback = null)
    {
        Path = path;
        _fallback = fallback ?? Console.Error;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Why the file stopped taking lines; none while it works.</summary>
    public string? Failure { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine($"{entry.Frame,6} {entry.Level,-7} {entry.Message}");
            }
            catch (Exception e) when (IsFileFault(e))
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Fail(Exception e)
    {
        Failure = e.Message;
        Close();
        try
        {
            lock (_fallback)
                _fallback.WriteLine($"[{LogLevel.Warning}] The log file {Path} cannot be written ({e.Message}); the log goes on on the console only.");
        }
        catch (Exception fallbackFault) when (fallbackFault is IOException or ObjectDisposedException)
        {
            // A console that is gone as well leaves nowhere to tell; the game still goes on.
        }
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // Closing flushes what is still buffered, which fails again on a full disk; the handle is released anyway.
            writer?.Dispose();
        }
        catch (Exception e) when (IsFileFault(e))
        {
        }
    }

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
