/*
 * Looks for a font file in three stages and stops at the first hit: the fontconfig answer, a fixed
 * list of paths, then a recursive folder scan. Answers from the first two stages must pass
 * IsUsable, while the scan lists files straight from disk. A stage that finds nothing yields null,
 * which passes control to the next. No result is cached, so each call to Find searches again.
 */
using System.Diagnostics;

namespace Quadrille.Desktop.Rendering;

/// <summary>Finds a sans TrueType font on this machine: fontconfig first, then the usual folders.</summary>
public static class FontFinder
{
    /// <summary>
    /// Order is priority: Find returns the first path that exists, and entries for other platforms
    /// simply fail that test.
    /// </summary>
    private static readonly string[] KnownRegularFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] KnownBoldFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", "/Library/Fonts", @"C:\Windows\Fonts"];

    /// <summary>A font file path, or null when the machine has none (the caller falls back to the built-in font).</summary>
    public static string? Find(bool bold = true, Func<string?>? fontconfig = null)
    {
        // A supplied delegate replaces the fc-match process entirely. Its answer is still checked,
        // because fc-match names its closest match even when that is a format IsUsable rejects,
        // such as .ttc.
        var fromFontconfig = (fontconfig ?? (() => AskFontconfig(bold ? "sans:bold" : "sans")))();
        if (IsUsable(fromFontconfig)) return fromFontconfig;
        foreach (var file in bold ? KnownBoldFiles : KnownRegularFiles)
            if (IsUsable(file)) return file;
        return ScanFolders(FontFolders);
    }

    /// <summary>The first bold TrueType file under the folders, else the first TrueType file at all.</summary>
    public static string? ScanFolders(IEnumerable<string> folders)
    {
        // Holds the first non-preferred file across all folders. With A.ttf in the first folder
        // and B-Bold.ttf in the second, B-Bold.ttf is still returned.
        string? any = null;
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                // EnumerateFiles is lazy, so ToList must stay inside the try for read errors to be
                // caught here. Sorting makes the choice independent of file system order.
                files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                    .Order(StringComparer.Ordinal).ToList();
            }
            catch (IOException)
            {
                continue;
            }
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // Substring tests: "DejaVuSans-Bold" and "SemiBold" names pass, while
                // "DejaVuSans-BoldOblique" can only become the fallback.
                if (name.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase)
                    && !name.Contains("Italic", StringComparison.OrdinalIgnoreCase)) return file;
                any ??= file;
            }
        }
        return any;
    }

    /// <summary>
    /// Checks existence and extension only; the font data is not opened.
    /// </summary>
    private static bool IsUsable(string? path)
        => !string.IsNullOrWhiteSpace(path) && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            // Redirecting output requires UseShellExecute to be false. The format prints just the
            // matched file's path.
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000)) return null;
            // A failed exit code becomes null, so Find moves on to the known files.
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
