using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;

namespace Quadrille.Game.Video;

/// <summary>Loops the character of the video screen: each frame in turn for <see cref="gifSpeed"/> seconds.</summary>
public sealed class FrogGifController : Component
{
    public List<Sprite> FrogGifList = [];
    public Image? image;

    /// <summary>Seconds each frame shows.</summary>
    public float gifSpeed = 0.12f;

    private RoutineHandle? gifCo;

    /// <summary>The frame showing now (an index into <see cref="FrogGifList"/>).</summary>
    public int CurrentFrame { get; private set; }

    public void StartGif()
    {
        if (image is not null) image.Enabled = true;
        gifCo?.Stop();
        gifCo = RunAsync(Loop, "FrogGif");
    }

    public void StopGif()
    {
        if (image is not null) image.Enabled = false;
        gifCo?.Stop();
        gifCo = null;
    }

    private async Task Loop(CancellationToken token)
    {
        if (FrogGifList.Count == 0) return;
        while (true)
        {
            for (var i = 0; i < FrogGifList.Count; i++)
            {
                CurrentFrame = i;
                if (image is not null) image.Sprite = FrogGifList[i];
                await Wait.Seconds(gifSpeed, token);
            }
        }
    }
}
