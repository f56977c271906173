namespace Quadrille.Desktop.Cli;

/// <summary>Process exit codes, distinct so scripts and tests can tell failures apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int Usage = 2;
    public const int NoWindow = 3;
    public const int Content = 4;
    public const int AlreadyRunning = 5;
}
