using Quadrille.Desktop.Cli;
using Quadrille.Desktop.Host;

namespace Quadrille.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Console.Out, Console.Error, options =>
    {
        // The program's own start only: tests run hosts side by side in one process.
        JitProfile.Start(options.DataDirectory);
        return DesktopHost.Run(options);
    });
}
