namespace Quadrille.Testing;

/// <summary>
/// The script example of README.md and the command it is run with, read from the README itself so the tests that
/// play it and the text a newcomer copies can never drift apart.
/// </summary>
public static class ReadmeExample
{
    public const string Heading = "### Example";

    /// <summary>What stands for a fresh data folder in the README's command.</summary>
    public const string FreshFolder = "$(mktemp -d)";

    private const string RunPrefix = "dotnet run --project src/Quadrille.Desktop -- ";

    /// <summary>README.md of the checkout the tests were built from.</summary>
    public static string ReadmePath
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var readme = Path.Combine(dir.FullName, "README.md");
                if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Quadrille.sln"))) return readme;
            }
            throw new FileNotFoundException("No README.md beside Quadrille.sln above " + AppContext.BaseDirectory);
        }
    }

    private static string Section()
    {
        var text = File.ReadAllText(ReadmePath).Replace("\r\n", "\n");
        var start = text.IndexOf("\n" + Heading + "\n", StringComparison.Ordinal);
        if (start < 0) throw new InvalidDataException($"README.md has no '{Heading}' section");
        // The next heading of any level below the title; a script's own "#" comment lines are not headings.
        var end = text.IndexOf("\n##", start + Heading.Length + 2, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    /// <summary>The script: the first fenced block of the section, as it stands.</summary>
    public static string Script()
    {
        var section = Section();
        var open = section.IndexOf("\n```\n", StringComparison.Ordinal);
        var close = open < 0 ? -1 : section.IndexOf("\n```", open + 5, StringComparison.Ordinal);
        if (close < 0) throw new InvalidDataException($"README.md's '{Heading}' section has no fenced script");
        return section[(open + 5)..(close + 1)];
    }

    /// <summary>
    /// The program's flags in the section's run command (what follows "--"), split at spaces, with
    /// <paramref name="freshDataFolder"/> where the command makes a fresh folder.
    /// </summary>
    public static IReadOnlyList<string> Arguments(string freshDataFolder)
    {
        var section = Section();
        var at = section.IndexOf(RunPrefix, StringComparison.Ordinal);
        if (at < 0) throw new InvalidDataException($"README.md's '{Heading}' section has no '{RunPrefix}…' command");
        var rest = section[(at + RunPrefix.Length)..];
        var end = rest.IndexOf('`');
        var command = rest[..(end < 0 ? rest.Length : end)];
        if (!command.Contains(FreshFolder, StringComparison.Ordinal))
            throw new InvalidDataException($"README.md's example command does not run from a fresh data folder ({FreshFolder}): {command}");
        return command.Replace(FreshFolder, freshDataFolder, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
