namespace Quadrille.Desktop;

/// <summary>Where the game keeps its saves, log and analytics on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "quadrille";

    /// <summary>
    /// The override when given; on Linux the XDG data home (<c>$XDG_DATA_HOME</c>, or <c>~/.local/share</c> when unset
    /// or not absolute, as the XDG rules say) plus the game's folder; elsewhere the platform's local application data.
    /// </summary>
    public static string Resolve(string? overrideDirectory, Func<string, string?> environment, bool? isLinux = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        if (isLinux ?? OperatingSystem.IsLinux())
        {
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "quadrille.log");
}
