using System.Runtime.InteropServices;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>
/// A person's mouse and keys, made by the X server's test extension: the events come to the program's window the way
/// a real device's do, through the window library's own reading of them. Points are in the window's pixels.
/// </summary>
public sealed class RealInput
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int LeftButton = 1;
    private static readonly TimeSpan KeyHold = TimeSpan.FromMilliseconds(80);
    private static readonly TimeSpan BetweenKeys = TimeSpan.FromMilliseconds(150);

    private readonly IntPtr _display;
    private readonly int _originX;
    private readonly int _originY;

    private RealInput(IntPtr display, int originX, int originY)
    {
        _display = display;
        _originX = originX;
        _originY = originY;
    }

    public static bool Available => NativeLibrary.TryLoad(Xtst, out _);

    /// <summary>Plays into the program's window on the display; false when the window is not there.</summary>
    public static bool Play(string displayName, int processId, Action<RealInput> play) => WindowRequests.WithWindow(processId, (display, window) =>
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out var x, out var y, out _);
        play(new RealInput(display, x, y));
        return true;
    }, displayName);

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, _originX + x, _originY + y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, LeftButton, down, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the key of an X keysym name ("2", "Up", "Return").</summary>
    public void Key(string keysym)
    {
        var code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        XTestFakeKeyEvent(_display, code, true, 0);
        XFlush(_display);
        Thread.Sleep(KeyHold);
        XTestFakeKeyEvent(_display, code, false, 0);
        XFlush(_display);
        Thread.Sleep(BetweenKeys);
    }

    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y,
        out int destinationX, out int destinationY, out ulong child);
    [DllImport(X11)] private static extern ulong XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
