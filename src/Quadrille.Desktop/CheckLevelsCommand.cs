using Quadrille.Desktop.Cli;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Desktop;

/// <summary>--check-levels: reads the shipped level tables as start-up does and prints every problem, one a line.</summary>
public static class CheckLevelsCommand
{
    public static int Run(TextWriter output, TextWriter error, Func<IReadOnlyList<string>>? check = null)
    {
        IReadOnlyList<string> problems;
        try
        {
            problems = (check ?? LevelTableCheck.CheckShipped)();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"Cannot read the level tables: {e.Message}");
            return ExitCodes.Content;
        }
        if (problems.Count == 0)
        {
            output.WriteLine("Level tables: no problems found.");
            return ExitCodes.Ok;
        }
        foreach (var problem in problems) error.WriteLine(problem);
        error.WriteLine($"Level tables: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}.");
        return ExitCodes.Content;
    }
}
