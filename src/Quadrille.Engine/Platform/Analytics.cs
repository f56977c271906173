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
/// data folder, stamped with game time and frame. A file that cannot be written is logged; the game goes on.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    private const int MaxKept = 4096;

    private readonly List<AnalyticsEvent> _events = [];
    private readonly Func<PlatformStamp> _clock;

    public DesktopAnalytics(string filePath, Func<PlatformStamp>? clock = null)
    {
        FilePath = filePath;
        _clock = clock ?? (() => default);
    }

    public string FilePath { get; }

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
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            File.AppendAllText(FilePath, ToJsonLine(e) + "\n", new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics write failed: {ex.Message}");
        }
    }

    /// <summary>One event as a single-line JSON object.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", e.Kind.ToString());
            if (e.Name is not null) json.WriteString("name", e.Name);
            if (e.Level is { } level) json.WriteNumber("level", level);
            if (e.Completed is { } completed) json.WriteBoolean("completed", completed);
            if (e.Score is { } score) json.WriteNumber("score", score);
            if (e.Value is { } value)
            {
                // JSON has no NaN or infinity; the event still counts, its number is unknown.
                if (float.IsFinite(value)) json.WriteNumber("value", value);
                else json.WriteNull("value");
            }
            json.WriteNumber("time", e.Time);
            json.WriteNumber("frame", e.Frame);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
