using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>Routes Raylib's own messages into the game's log: its errors as errors, the rest as detail.</summary>
internal static unsafe class RaylibLog
{
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Raylib warns about things the host already reports in its own words (no audio device, say),
            // so its warnings stay detail and only the host's own warnings reach the console as warnings.
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Info(message);
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
