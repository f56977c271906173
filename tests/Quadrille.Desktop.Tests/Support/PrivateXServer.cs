using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>
/// A virtual X server of the test's own, for what cannot be set on the shared one without changing every other test's
/// windows: here the screen's density (Xft.dpi, which the window library reads as the content scale).
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly Process _server;

    private PrivateXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY to give a program.</summary>
    public string Display { get; }

    /// <summary>Whether an Xvfb can be started here.</summary>
    public static bool Available => FindXvfb() is not null && NativeLibrary.TryLoad(X11, out _);

    /// <summary>Starts an Xvfb with one screen of this size, at the density of <paramref name="dpi"/> (96 is density 1).</summary>
    public static PrivateXServer Start(int width, int height, int dpi)
    {
        // -displayfd: the server picks a free display and says which; -noreset: the density outlives the setting client.
        var start = new ProcessStartInfo(FindXvfb()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say its display");
        }
        var x = new PrivateXServer(server, ":" + number.Trim());
        x.SetDensity(dpi);
        return x;
    }

    private void SetDensity(int dpi)
    {
        var display = XOpenDisplay(Display);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open {Display}");
        try
        {
            const ulong stringType = 31;
            const int replace = 0;
            var resources = System.Text.Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
            XChangeProperty(display, XDefaultRootWindow(display), XInternAtom(display, "RESOURCE_MANAGER", false), stringType, 8, replace,
                resources, resources.Length);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static string? FindXvfb()
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "Xvfb")).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int elements);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
}
