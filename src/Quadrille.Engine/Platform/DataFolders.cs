namespace Quadrille.Engine.Platform;

public enum DataFolderOs { Linux, MacOS, Windows, Other }

/// <summary>Where an application keeps its persistent data on this machine.</summary>
public static class DataFolders
{
    /// <summary>
    /// Linux: the XDG data home ($XDG_DATA_HOME, or ~/.local/share when it is unset or not absolute, as the XDG rules say)
    /// plus the application's folder. macOS: ~/Library/Application Support. Windows and others: local application data.
    /// </summary>
    public static string Default(string appName) => Default(appName, Environment.GetEnvironmentVariable, CurrentOs);

    public static string Default(string appName, Func<string, string?> environment, DataFolderOs os)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        switch (os)
        {
            case DataFolderOs.Linux:
            {
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appName);
                return Path.Combine(Home(environment), ".local", "share", appName);
            }
            case DataFolderOs.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", appName);
            case DataFolderOs.Windows:
            {
                var local = environment("LOCALAPPDATA");
                if (!string.IsNullOrEmpty(local) && Path.IsPathRooted(local)) return Path.Combine(local, appName);
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
            }
            default:
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        }
    }

    public static DataFolderOs CurrentOs
        => OperatingSystem.IsLinux() ? DataFolderOs.Linux
            : OperatingSystem.IsMacOS() ? DataFolderOs.MacOS
            : OperatingSystem.IsWindows() ? DataFolderOs.Windows
            : DataFolderOs.Other;

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
