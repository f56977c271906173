using System.Text;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Platform;

/// <summary>
/// What a desktop player chooses that a phone never asked: whether the game pauses while its window is in the
/// background. A small document of its own in the data folder, apart from the save (whose members are the phone
/// game's), written whole through the save store each time a choice changes.
/// </summary>
public sealed class DesktopPreferences
{
    public const string FileName = "preferences.json";
    private const string PauseMember = "pauseInBackground";
    private const long MaxBytes = 64 * 1024;

    private readonly ISaveStore _store;
    private readonly string _path;
    private bool _pauseInBackground = true;

    private DesktopPreferences(ISaveStore store, string path)
    {
        _store = store;
        _path = path;
    }

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The choices kept in the folder; a missing or unreadable document gives the defaults (and says why).</summary>
    public static DesktopPreferences Load(ISaveStore store, string dataDirectory)
    {
        var preferences = new DesktopPreferences(store, PathIn(dataDirectory));
        try
        {
            var read = store.Read(preferences._path, MaxBytes);
            if (read.Kind == SaveStoreReadKind.TooLarge) throw new JsonException($"{read.Length} bytes, more than a preferences file holds");
            if (read.Kind != SaveStoreReadKind.Whole) return preferences;
            using var document = JsonDocument.Parse(read.Bytes);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(PauseMember, out var pause) && pause.ValueKind is JsonValueKind.True or JsonValueKind.False)
                preferences._pauseInBackground = pause.GetBoolean();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Cannot read the preferences in {preferences._path} ({e.Message}); the defaults apply.");
        }
        return preferences;
    }

    /// <summary>Whether the game stops while its window is in the background (on until the player turns it off).</summary>
    public bool PauseInBackground
    {
        get => _pauseInBackground;
        set
        {
            if (value == _pauseInBackground) return;
            _pauseInBackground = value;
            Write();
        }
    }

    private void Write()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteBoolean(PauseMember, _pauseInBackground);
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        try
        {
            _store.Write(_path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The choice holds for this run; only the next start will not know it.
            Log.Warning($"Cannot keep the preferences in {_path}: {e.Message}");
        }
    }
}
