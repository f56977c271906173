using System.Text;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Platform;

/// <summary>The analytics services a phone build reports to: level starts and ends, and named design events.</summary>
public interface IAnalytics
{
    void LevelStarted(int level);

    void LevelFinished(bool completed, int score, int level);

    void DesignEvent(string name);

    void DesignEvent(string name, float value);
}

public enum AnalyticsEventKind { LevelStarted, LevelFinished, Design }

/// <summary>One reported event. Fields that do not belong to its kind are none.</summary>
public sealed record AnalyticsEvent(
    AnalyticsEventKind Kind, string? Name, int? Level, bool? Completed, int? Score, float? Value, double Time, long Frame);

/// <summary>
/// Desktop analytics: each event is kept in memory, logged, and appended as one JSON object per line to a file in the
/// data folder, stamped with game time and frame. A line that would take the file past <see cref="MaxFileBytes"/>
/// first moves the file aside to one older file (replacing the one before), so the two never hold more than twice
/// that. A file that cannot be written is logged; the game goes on.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    /// <summary>About ten thousand events: weeks of play, and still a file a person can open.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private const int MaxKept = 4096;

    private readonly List<AnalyticsEvent> _events = [];
    private readonly Func<PlatformStamp> _clock;
    private long? _fileBytes;

    public DesktopAnalytics(string filePath, Func<PlatformStamp>? clock = null, long maxFileBytes = DefaultMaxFileBytes)
    {
        FilePath = filePath;
        _clock = clock ?? (() => default);
        MaxFileBytes = Math.Max(1, maxFileBytes);
    }

    public string FilePath { get; }

    public long MaxFileBytes { get; }

    /// <summary>Where the full file goes: "analytics.jsonl" becomes "analytics.1.jsonl".</summary>
    public string OlderFilePath => Path.ChangeExtension(FilePath, null) + ".1" + Path.GetExtension(FilePath);

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LevelStarted(int level)
        => Report(AnalyticsEventKind.LevelStarted, null, level, null, null, null, $"level {level}");

    public void LevelFinished(bool completed, int score, int level)
        => Report(AnalyticsEventKind.LevelFinished, null, level, completed, score, null,
            $"level {level} {(completed ? "completed" : "failed")} score {score}");

    public void DesignEvent(string name) => Report(AnalyticsEventKind.Design, name, null, null, null, null, name);

    public void DesignEvent(string name, float value)
        => Report(AnalyticsEventKind.Design, name, null, null, null, value, $"{name} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    private void Report(AnalyticsEventKind kind, string? name, int? level, bool? completed, int? score, float? value, string summary)
    {
        var now = _clock();
        var e = new AnalyticsEvent(kind, name, level, completed, score, value, now.Time, now.Frame);
        if (_events.Count >= MaxKept) _events.RemoveRange(0, MaxKept / 4);
        _events.Add(e);
        Log.Info($"Analytics {kind}: {summary}");
        Append(e);
    }

    private void Append(AnalyticsEvent e)
    {
        var line = Encoding.UTF8.GetBytes(ToJsonLine(e) + "\n");
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // Read once: another copy of the game never writes here (the data folder is locked), so counting suffices.
            var size = _fileBytes ??= File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (size > 0 && size + line.Length > MaxFileBytes)
            {
                File.Move(FilePath, OlderFilePath, overwrite: true);
                Log.Info($"Analytics file reached {size} bytes: moved to {Path.GetFileName(OlderFilePath)}, a new one begins.");
                size = 0;
            }
            using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read)) file.Write(line);
            _fileBytes = size + line.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Counted again from the disk next time, whatever the failed write left there.
            _fileBytes = null;
            Log.Error($"Analytics write failed: {ex.Message}");
        }
    }

    /// <summary>
    /// One event as a single-line JSON object: "time" (game seconds), "frame", "kind", then a design event's "name"
    /// and its "number" if it has one, or a level report's "level" and, when it finished, "completed" and "score".
    /// </summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", e.Time);
            json.WriteNumber("frame", e.Frame);
            json.WriteString("kind", e.Kind.ToString());
            if (e.Name is not null) json.WriteString("name", e.Name);
            if (e.Value is { } value)
            {
                // JSON has no NaN or infinity; the event still counts, its number is unknown.
                if (float.IsFinite(value)) json.WriteNumber("number", value);
                else json.WriteNull("number");
            }
            if (e.Level is { } level) json.WriteNumber("level", level);
            if (e.Completed is { } completed) json.WriteBoolean("completed", completed);
            if (e.Score is { } score) json.WriteNumber("score", score);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
