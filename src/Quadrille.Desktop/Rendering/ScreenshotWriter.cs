using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>Writes what has been drawn this frame to a PNG; called before the buffers swap, while the frame is whole.</summary>
internal static class ScreenshotWriter
{
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Pending batched quads must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            Log.Error($"Could not write the screenshot {full}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>This frame's pixels as RGBA, top row first.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colours, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImageColors(colours);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static string Numbered(string folder, long frame) => Path.Combine(folder, $"frame_{frame:D6}.png");
}
