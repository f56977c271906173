namespace Quadrille.Desktop.Host;

/// <summary>Says why no window can open before Raylib tries (and fails less clearly).</summary>
public static class DisplayCheck
{
    public static string? WhyNoDisplay(Func<string, string?> environment, bool? isLinux = null)
    {
        if (!(isLinux ?? OperatingSystem.IsLinux())) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "Cannot open the game's window: no display (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
               "Run it in a desktop session, or under a virtual X server: xvfb-run -a dotnet run --project src/Quadrille.Desktop";
    }
}
