using System.Globalization;
using System.Text;

namespace Quadrille.Engine.Input;

/// <summary>
/// What a recorded run started from, kept as comment lines at the top of its script so the file alone is enough to
/// replay it: the seed, the screen size, the scene start-up was sent to, and the save file's text (on one line).
/// </summary>
public sealed record RecordingHeader(int Seed, int Width, int Height, string? Scene, string? Save)
{
    private const string Mark = "# recorded ";
    private const string NoSave = "none";

    public string Format()
    {
        var text = new StringBuilder();
        text.Append("# recorded run of Quadrille: replay with --replay FILE\n");
        text.Append(CultureInfo.InvariantCulture, $"{Mark}seed {Seed}\n");
        text.Append(CultureInfo.InvariantCulture, $"{Mark}window {Width}x{Height}\n");
        if (Scene is not null) text.Append(CultureInfo.InvariantCulture, $"{Mark}scene {Scene}\n");
        text.Append(CultureInfo.InvariantCulture, $"{Mark}save {(Save is null ? NoSave : OneLine(Save))}\n");
        return text.ToString();
    }

    /// <summary>The header of a recorded script; a script that has none (written by hand) gives null.</summary>
    public static RecordingHeader? Read(string script)
    {
        int? seed = null;
        int width = 0, height = 0;
        string? scene = null, save = null;
        var sawSave = false;
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith(Mark, StringComparison.Ordinal)) continue;
            var rest = line[Mark.Length..];
            var space = rest.IndexOf(' ');
            if (space < 0) continue;
            var (name, value) = (rest[..space], rest[(space + 1)..]);
            switch (name)
            {
                case "seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "window":
                    var parts = value.Split('x');
                    if (parts.Length == 2) (width, height) = (Whole(parts[0]), Whole(parts[1]));
                    break;
                case "scene":
                    scene = value;
                    break;
                case "save":
                    sawSave = true;
                    save = value == NoSave ? null : value;
                    break;
            }
        }
        return seed is { } found && width > 0 && height > 0 && sawSave ? new RecordingHeader(found, width, height, scene, save) : null;
    }

    private static int Whole(string word)
        => int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The save's JSON without its line breaks; a text that is not JSON is kept as it is, breaks made spaces.</summary>
    private static string OneLine(string save)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(save);
            using var buffer = new MemoryStream();
            using (var writer = new System.Text.Json.Utf8JsonWriter(buffer)) document.RootElement.WriteTo(writer);
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        catch (System.Text.Json.JsonException)
        {
            return save.ReplaceLineEndings(" ");
        }
    }
}
