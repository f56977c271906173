using System.Runtime.InteropServices;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>
/// What a window manager asks of a program's window, sent from another X client: close it (the WM_DELETE_WINDOW
/// message of a close button), mark it minimised (the WM_STATE a manager sets when it iconifies a window, which is
/// what the window's own library watches), and move the keyboard focus away from it and back. The window is found by
/// the process id it declares (_NET_WM_PID).
/// </summary>
public static class WindowRequests
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>True when the message was sent; false when no window of that process was found.</summary>
    public static bool Close(int processId) => WithWindow(processId, (display, window) =>
    {
        var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
        // Mask 0 without propagation delivers the event to the client that created the window. A
        // nonzero result means the event was sent, not that the program acted on it.
        return XSendEvent(display, window, false, 0, ref message) != 0;
    });

    /// <summary>True when the window's state was set to iconic.</summary>
    public static bool Minimise(int processId) => WithWindow(processId, (display, window) =>
    {
        const int iconicState = 3;
        var wmState = XInternAtom(display, "WM_STATE", false);
        // WM_STATE holds a state and an icon window, and 0 means there is no icon window. Xlib
        // reads format 32 data as C longs, hence long[] and not int[].
        long[] state = [iconicState, 0];
        return XChangeProperty(display, window, wmState, wmState, 32, 0, state, state.Length) != 0;
    });

    /// <summary>Takes the keyboard focus away from every window, as a click on another program's window would.</summary>
    public static bool TakeFocus(int processId) => WithWindow(processId, (display, _) =>
    {
        // No window at all: following the pointer instead could hand the focus straight back.
        const ulong none = 0;
        const int revertToNone = 0;
        return XSetInputFocus(display, none, revertToNone, 0) != 0;
    });

    /// <summary>Gives the program's window the keyboard focus, as a click on it would; false while it is not shown.</summary>
    public static bool GiveFocus(int processId) => WithWindow(processId, (display, window) =>
    {
        const int revertToParent = 2;
        return IsViewable(display, window) && XSetInputFocus(display, window, revertToParent, 0) != 0;
    });

    // Of XWindowAttributes (LP64): map_state, after the geometry, visual, root, gravities, backing and colormap fields.
    private const int MapStateOffset = 92;
    private const int IsViewableState = 2;

    private static bool IsViewable(IntPtr display, ulong window)
    {
        var attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(display, window, attributes) != 0 && Marshal.ReadInt32(attributes, MapStateOffset) == IsViewableState;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    // Xlib's own handler ends the process at any error, and a request can race the window's closing (the window gone,
    // or no longer shown): such a request does nothing, and the test run goes on.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    /// <summary>
    /// Runs the request with the program's window on the display (the test's own DISPLAY, or the one named); false
    /// when there is no such window.
    /// </summary>
    internal static bool WithWindow(int processId, Func<IntPtr, ulong, bool> request, string? displayName = null)
    {
        XSetErrorHandler(IgnoreErrors);
        var display = displayName is null ? XOpenDisplay(IntPtr.Zero) : XOpenNamedDisplay(displayName);
        if (display == IntPtr.Zero) return false;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            if (pidAtom == 0) return false;
            if (Find(display, XDefaultRootWindow(display), pidAtom, processId) is not { } window) return false;
            var done = request(display, window);
            XFlush(display);
            return done;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Whether an X display can be opened here (these requests work under X only).</summary>
    public static bool Available
    {
        get
        {
            // A missing library shows up as an exception on the first native call and counts as no
            // display. WithWindow has no such catch, so ask here first.
            try
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) return false;
                XCloseDisplay(display);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Searches depth first, a window before its children, and returns the first match. It must
    /// descend because a window manager may wrap the program's window in a frame of its own.
    /// </summary>
    private static ulong? Find(IntPtr display, ulong window, ulong pidAtom, int processId)
    {
        if (Pid(display, window, pidAtom) == processId) return window;
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Window ids are C unsigned longs, so child 2 lies at byte 16.
                var child = (ulong)Marshal.ReadInt64(children, i * 8);
                if (Find(display, child, pidAtom, processId) is { } found) return found;
            }
            return null;
        }
        finally
        {
            // Xlib allocates the list and the caller must free it; the pointer is null when the
            // window has no children.
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>
    /// Gives -1, which matches no real process id, when the property is absent, has another type or
    /// is not a single 32-bit value.
    /// </summary>
    private static long Pid(IntPtr display, ulong window, ulong pidAtom)
    {
        const ulong cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>
    /// Mirrors the 64-bit C layout, where an int before a long leaves a four-byte gap, so serial
    /// starts at 8. Size 192 is that of the whole XEvent union, which XSendEvent expects a pointer
    /// to.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public ulong serial;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long data0;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11, EntryPoint = "XOpenDisplay")] private static extern IntPtr XOpenNamedDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref XClientMessageEvent message);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, ulong window, IntPtr attributes);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);
}
