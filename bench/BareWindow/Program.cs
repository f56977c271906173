using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare Raylib-cs program: the game's window (same size and flags), one frame of 76 rounded quads and 4 runs of
// text, then it quits, saying when that frame was on screen. Start-up of the game is measured against this.
const int Width = 540, Height = 960, Quads = 76;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(Width, Height, "Bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Cannot open a window.");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(28, 32, 52, 255));
for (var i = 0; i < Quads; i++)
{
    var x = 40 + i % 7 * 66;
    var y = 120 + i / 7 * 66;
    Raylib.DrawRectangleRounded(new Rectangle(x, y, 58, 58), 0.25f, 6, new Color(90, 200, 120, 255));
}
foreach (var (text, y) in new[] { ("Lvl. 1", 20), ("0", 60), ("TARGET 40", 100), ("Quadrille", 880) })
    Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(40, y), 32, 2, Color.White);
Raylib.EndDrawing();

// The frame is shown once EndDrawing has swapped it.
var shown = DateTimeOffset.UtcNow;
var sinceStart = shown - Process.GetCurrentProcess().StartTime.ToUniversalTime();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"first frame shown {sinceStart.TotalMilliseconds:0} ms after the process started (Unix time {shown.ToUnixTimeMilliseconds()} ms)"));
Raylib.CloseWindow();
return 0;
