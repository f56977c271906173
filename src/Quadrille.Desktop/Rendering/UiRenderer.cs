using Quadrille.Engine.Core;

namespace Quadrille.Desktop.Rendering;

/// <summary>Draws the canvases over the world.</summary>
internal sealed class UiRenderer
{
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;

    public UiRenderer(SpriteAtlas atlas, TextRenderer text)
    {
        _atlas = atlas;
        _text = text;
    }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
    }
}
