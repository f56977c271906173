using Quadrille.Desktop.Cli;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Desktop;

/// <summary>
/// --check-levels: reads the shipped level tables with start-up's reader and prints every finding, one a line:
/// errors (start-up stops on them) and warnings (start-up logs them and plays on). Either gives the content exit code.
/// </summary>
public static class CheckLevelsCommand
{
    public static int Run(TextWriter output, TextWriter error, Func<LevelTableFindings>? check = null)
    {
        LevelTableFindings findings;
        try
        {
            findings = (check ?? LevelTableCheck.CheckShipped)();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or LevelTableException)
        {
            error.WriteLine($"Cannot read the level tables: {e.Message}");
            return ExitCodes.Content;
        }
        if (findings.Count == 0)
        {
            output.WriteLine("Level tables: no problems found.");
            return ExitCodes.Ok;
        }
        foreach (var problem in findings.Errors) error.WriteLine($"error: {problem}");
        foreach (var problem in findings.Warnings) error.WriteLine($"warning: {problem}");
        error.WriteLine($"Level tables: {Count(findings.Errors.Count, "error")}, {Count(findings.Warnings.Count, "warning")} " +
                        "(start-up stops on an error; it logs a warning and plays on).");
        return ExitCodes.Content;
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
}
