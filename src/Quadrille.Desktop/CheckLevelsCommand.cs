namespace Quadrille.Desktop;

/// <summary>
/// The --check-levels seam. The game has no level tables yet; once it does, this reads and validates them
/// through the game's own loader (reporting file, line and cell) and returns non-zero on the first bad table.
/// </summary>
public static class CheckLevelsCommand
{
    public static int Run(TextWriter output)
    {
        output.WriteLine("no level tables yet");
        return Cli.ExitCodes.Ok;
    }
}
