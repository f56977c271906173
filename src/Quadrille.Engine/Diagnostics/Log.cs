namespace Quadrille.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// One log: its sinks and the frame number stamped on its entries. Each world has its own, so the lines of two
/// worlds in one process never mix; sinks may be called from the save writer's background job.
/// </summary>
public sealed class LogHub
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    /// <summary>Frame number stamped on entries; the world sets it.</summary>
    public Func<long> FrameSource { get; set; } = () => 0;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource());
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                // A sink that fails (a full disk under the log file) must never take the game down with it.
                RemoveSink(sink);
                Console.Error.WriteLine($"[Warning] A log sink ({sink.GetType().Name}) failed and was dropped: {e.Message}");
            }
        }
    }
}

/// <summary>
/// The game's way to its log: lines go to the log of the world current in this flow of execution (its thread and
/// the tasks it starts). A line written where no world is current goes to the console.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogHub?> CurrentHub = new();

    /// <summary>The log lines go to from this flow of execution, if any.</summary>
    public static LogHub? Current => CurrentHub.Value;

    /// <summary>Sends this flow's lines (and those of tasks it starts from now on) to <paramref name="hub"/>.</summary>
    public static void Use(LogHub? hub)
    {
        if (!ReferenceEquals(CurrentHub.Value, hub)) CurrentHub.Value = hub;
    }

    /// <summary>Adds a sink to the current log (the console gets lines written while there is none).</summary>
    public static void AddSink(ILogSink sink)
        => (CurrentHub.Value ?? throw new InvalidOperationException("No log is current: create a world or call Log.Use first.")).AddSink(sink);

    public static void RemoveSink(ILogSink sink) => CurrentHub.Value?.RemoveSink(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context)
        => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (CurrentHub.Value is { } hub) hub.Write(level, message);
        else (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{level}] {message}");
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        lock (writer) writer.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}

/// <summary>
/// The log lines of a test, kept within bounds so that a long run measures the game rather than its log: the last
/// <see cref="Capacity"/> lines, and the first <see cref="ProblemCapacity"/> warnings and errors however old. A read
/// of the whole history once older lines were let go throws rather than answer from part of it.
/// </summary>
public sealed class CaptureLogSink : ILogSink
{
    public const int DefaultCapacity = 4096;
    public const int DefaultProblemCapacity = 1024;

    private readonly Queue<LogEntry> _recent = new();
    private readonly List<LogEntry> _problems = [];
    private long _dropped;
    private long _problemsDropped;
    private long _written;

    public CaptureLogSink(int capacity = DefaultCapacity, int problemCapacity = DefaultProblemCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(problemCapacity, 1);
        Capacity = capacity;
        ProblemCapacity = problemCapacity;
    }

    public int Capacity { get; }
    public int ProblemCapacity { get; }

    /// <summary>Every line written since the start or the last <see cref="Clear"/>, kept or not.</summary>
    public long Written
    {
        get { lock (_recent) return _written; }
    }

    /// <summary>Every line since the start or the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_recent)
            {
                if (_dropped > 0) throw LetGo(_dropped, "lines", "Recent");
                return _recent.ToArray();
            }
        }
    }

    /// <summary>The last lines, at most <see cref="Capacity"/>, whatever went before them.</summary>
    public IReadOnlyList<LogEntry> Recent
    {
        get { lock (_recent) return _recent.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => OfLevel(level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_recent)
        {
            bool Match(LogEntry e) => (level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal);
            // A kept warning or error answers yes even after the lines around it went; a no needs the whole history.
            if (_problems.Any(Match) || _recent.Any(Match)) return true;
            if (_dropped > 0 && level is not (LogLevel.Warning or LogLevel.Error)) throw LetGo(_dropped, "lines", "Recent");
            if (_problemsDropped > 0) throw LetGo(_problemsDropped, "warnings and errors", "Recent");
            return false;
        }
    }

    public void Clear()
    {
        lock (_recent)
        {
            _recent.Clear();
            _problems.Clear();
            _dropped = _problemsDropped = _written = 0;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_recent)
        {
            _written++;
            _recent.Enqueue(entry);
            if (_recent.Count > Capacity)
            {
                _recent.Dequeue();
                _dropped++;
            }
            if (entry.Level is LogLevel.Warning or LogLevel.Error)
            {
                if (_problems.Count < ProblemCapacity) _problems.Add(entry);
                else _problemsDropped++;
            }
        }
    }

    private IReadOnlyList<LogEntry> OfLevel(LogLevel level)
    {
        lock (_recent)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
            {
                if (_problemsDropped > 0) throw LetGo(_problemsDropped, "warnings and errors", "Recent");
                return _problems.Where(e => e.Level == level).ToArray();
            }
            if (_dropped > 0) throw LetGo(_dropped, "lines", "Recent");
            return _recent.Where(e => e.Level == level).ToArray();
        }
    }

    private static InvalidOperationException LetGo(long count, string what, string recent)
        => new($"The capture let go of {count} older {what}, so it cannot answer for the whole run: Clear() it between the parts of a long run, or read {recent}.");
}
