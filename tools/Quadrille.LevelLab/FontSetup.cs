namespace Quadrille.LevelLab;

/// <summary>
/// The chart's text needs a font. The drawing library bundled here reads no system font list on Linux, so a
/// TrueType font from the usual folders is handed to it by file; with none found the chart is drawn without text.
/// </summary>
internal static class FontSetup
{
    public const string FontName = "LevelLab Sans";

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    private static readonly Lock Gate = new();
    private static bool _done;

    /// <summary>Whether a font file was found and handed over.</summary>
    public static bool Found { get; private set; }

    public static void Ensure()
    {
        lock (Gate)
        {
            if (_done) return;
            _done = true;
            var file = Candidates.FirstOrDefault(File.Exists) ?? FindAny();
            if (file is null) return;
            ScottPlot.Fonts.AddFontFile(FontName, file);
            ScottPlot.Fonts.Default = FontName;
            Found = true;
        }
    }

    private static string? FindAny()
    {
        foreach (var folder in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(folder)) continue;
            var ttf = Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).FirstOrDefault();
            if (ttf is not null) return ttf;
        }
        return null;
    }
}
