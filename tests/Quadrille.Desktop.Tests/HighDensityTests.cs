using Quadrille.Desktop.Tests.Support;
using Quadrille.Game.Managers;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// On a screen of density 2 the 540x960 window is drawn in 1080x1920 pixels, and the game fills them as it fills a
/// 1080x1920 window on an ordinary screen: the same picture to the pixel, nothing drawn small or blown up.
/// </summary>
public sealed class HighDensityTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [SkippableFact]
    public void A_window_at_density_2_draws_the_same_pixels_as_a_window_twice_its_size_at_density_1()
    {
        Skip.If(!PrivateXServer.Available, "no Xvfb to start a screen of another density");
        var dense = Shot("dense", 192, []);
        var plain = Shot("plain", 96, ["--window", "1080x1920"]);

        Assert.Contains("The window is 540x960, drawn in 1080x1920 pixels (density 2)", dense.Log);
        Assert.Contains("The window is 1080x1920, drawn in 1080x1920 pixels (density 1)", plain.Log);
        Assert.Equal((1080, 1920), (dense.Image.Width, dense.Image.Height));
        Assert.Equal((plain.Image.Width, plain.Image.Height), (dense.Image.Width, dense.Image.Height));
        var differing = 0;
        for (var y = 0; y < dense.Image.Height; y++)
        for (var x = 0; x < dense.Image.Width; x++)
        {
            var (a, b) = (dense.Image.At(x, y), plain.Image.At(x, y));
            if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 24) differing++;
        }
        // A few pixels of slack for the rasteriser; a layout in the wrong units differs over most of the frame.
        Assert.True(differing < 2000, $"{differing} pixels differ");
    }

    private (string Log, RgbaImage Image) Shot(string name, int dpi, string[] more)
    {
        using var server = PrivateXServer.Start(2400, 2200, dpi);
        var shot = _temp.File(name + ".png");
        var result = DesktopProgram.Run(["--data-dir", _temp.File(name), "--seed", "3", "--fixed-step", "--scene", SceneController.GameSceneName,
                "--frames", "240", "--verbose", "--screenshot", shot, .. more],
            environment: e =>
            {
                e["DISPLAY"] = server.Display;
                e.Remove("WAYLAND_DISPLAY");
            });
        Assert.True(result.ExitCode == 0, result.ToString());
        return (result.Output, PngReader.Load(shot));
    }
}
