using System.Text;
using System.Text.Json;

namespace Quadrille.Desktop.Host;

/// <summary>
/// Where the window was and how big when the game last closed: the windowed frame (kept while full screen or
/// maximised, to come back to), whether it was full screen and whether maximised. A small file of its own in the data
/// folder, apart from the save.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool FullScreen, bool Maximised = false)
{
    public const string FileName = "window.json";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The remembered state, or null when there is none or it cannot be read (the window then opens as new).</summary>
    public static WindowState? Load(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        // A first start has no file: asking is far cheaper than the exception, which costs the first frame ~15 ms.
        if (!File.Exists(path)) return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            int Number(string name) => root.GetProperty(name).GetInt32();
            bool Flag(string name) => root.TryGetProperty(name, out var flag) && flag.ValueKind == JsonValueKind.True;
            var state = new WindowState(Number("x"), Number("y"), Number("width"), Number("height"), Flag("fullScreen"), Flag("maximised"));
            return state.Width > 0 && state.Height > 0 ? state : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole or not at all: a temporary file beside it, then put in its place.</summary>
    public bool Save(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        var temporary = path + ".tmp";
        try
        {
            using (var buffer = new MemoryStream())
            {
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("x", X);
                    writer.WriteNumber("y", Y);
                    writer.WriteNumber("width", Width);
                    writer.WriteNumber("height", Height);
                    writer.WriteBoolean("fullScreen", FullScreen);
                    writer.WriteBoolean("maximised", Maximised);
                    writer.WriteEndObject();
                }
                buffer.Write(Encoding.UTF8.GetBytes("\n"));
                File.WriteAllBytes(temporary, buffer.ToArray());
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quadrille.Engine.Diagnostics.Log.Warning($"Cannot keep the window's place in {path}: {e.Message}");
            return false;
        }
    }
}
