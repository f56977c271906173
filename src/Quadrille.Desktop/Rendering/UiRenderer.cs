using System.Numerics;
using System.Runtime.CompilerServices;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Raylib_cs;
using Image = Quadrille.Engine.UI.Image;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the world in the engine's UI order: images (plain, sliced, linearly and radially filled),
/// rich-text labels with inline sprites, and spotlight masks with their holes cut out.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly SpotlightPainter _spotlights;
    // Weak: a label that goes takes its layout with it.
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();

    public UiRenderer(SpriteAtlas atlas, TextRenderer text)
    {
        _atlas = atlas;
        _text = text;
        _spotlights = new SpotlightPainter(atlas);
    }

    private IReadOnlyList<Graphic> _frame = [];
    private int _next;
    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Lists this frame's graphics; camera canvases come first, then the overlays.</summary>
    public void BeginFrame(World world, int screenWidth, int screenHeight)
    {
        _frame = world.Canvases.InDrawOrder();
        _next = 0;
        (_screenWidth, _screenHeight) = (screenWidth, screenHeight);
    }

    /// <summary>The camera canvases' graphics that go under world renderers of this sorting order.</summary>
    public void DrawCameraCanvasesBelow(int sortingOrder)
    {
        while (_next < _frame.Count && _frame[_next].Canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera } canvas
                                    && canvas.SortingOrder < sortingOrder)
            DrawGraphic(_frame[_next++], _screenWidth, _screenHeight);
    }

    /// <summary>Whatever is left: camera canvases above the whole world, then every overlay.</summary>
    public void DrawRest()
    {
        while (_next < _frame.Count) DrawGraphic(_frame[_next++], _screenWidth, _screenHeight);
        _frame = [];
    }

    private void DrawGraphic(Graphic graphic, int screenWidth, int screenHeight)
    {
        switch (graphic)
        {
            case SpotlightMask mask:
                _spotlights.Draw(mask, screenWidth, screenHeight);
                break;
            case Image image:
                DrawImage(image);
                break;
            case RawImage raw:
                DrawRawImage(raw);
                break;
            case Label label:
                DrawLabel(label);
                break;
        }
    }

    private void DrawRawImage(RawImage raw)
    {
        var color = raw.EffectiveColor;
        if (color.A <= 0f) return;
        QuadDrawer.DrawUv(_atlas.Get(raw.Texture?.Id), raw.GetScreenQuad(), color, raw.UvRect);
    }

    private void DrawImage(Image image)
    {
        var color = image.EffectiveColor;
        if (color.A <= 0f) return;
        var style = image.Sprite is null ? _atlas.White : _atlas.Get(image.Sprite.Id);
        var quad = image.GetDrawScreenQuad();
        var border = Border(image, style, quad);
        if (image.TryGetRadialSector(out var start, out var sweep))
        {
            QuadDrawer.DrawRadial(style, quad, color, start, sweep, border);
            return;
        }
        var crop = image.Type == ImageType.Filled ? image.GetFillUV() : (Rect?)null;
        QuadDrawer.Draw(style, quad.BottomLeft, quad.BottomRight, quad.TopLeft, color, border, crop);
    }

    /// <summary>A border the game set (sliced images) wins; otherwise the style's own rule for its corners.</summary>
    private static Vector4 Border(Image image, SpriteStyle style, ScreenQuad quad)
    {
        if (style.Slice <= 0f) return Vector4.Zero;
        var set = image.SliceBorder;
        if (image.Type != ImageType.Simple && set != Vector4.Zero) return set * image.PixelsPerUnit;
        return new Vector4(style.BorderPixels(quad.Width, quad.Height, image.PixelsPerUnit, onCanvas: true));
    }

    private void DrawLabel(Label label)
    {
        var quad = label.GetScreenQuad();
        var width = quad.Width;
        var height = quad.Height;
        if (width <= 0f || height <= 0f) return;
        var ppu = label.PixelsPerUnit;
        var placed = _layouts.GetOrCreateValue(label).For(label, ppu, width, height, _text);

        // The label's own axes on screen, so turned labels turn their text.
        var right = (quad.TopRight - quad.TopLeft) / width;
        var down = (quad.BottomLeft - quad.TopLeft) / height;
        var rotation = quad.RotationDegrees;
        for (var i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var at = quad.TopLeft + right * p.X + down * p.Y;
            var color = label.RunColor(p.Run);
            if (p.Run.IsSprite)
            {
                if (label.SpriteAt(p.Run.SpriteIndex) is not { } sprite) continue;
                var style = _atlas.Get(sprite.Id);
                var topLeft = at;
                var bottomLeft = at + down * p.PixelSize;
                var border = new Vector4(style.BorderPixels(p.Width, p.PixelSize, ppu, onCanvas: true));
                QuadDrawer.Draw(style, bottomLeft, bottomLeft + right * p.Width, topLeft, color, border);
                continue;
            }
            _text.Draw(p.Text, at, p.PixelSize, color, label.IsBold(p.Run), rotation);
        }
    }

    public void Dispose() => _spotlights.Dispose();
}

/// <summary>
/// A label's text as last laid out, kept until what the layout read changes: the parsed lines (its text, font size
/// and rich-text switch), its size on screen, its layout settings and the shapes of its inline sprites. Laying every
/// label out again every frame was most of the drawing's garbage.
/// </summary>
internal sealed class LabelLayout
{
    private readonly List<float> _spriteAspects = [];
    private IReadOnlyList<RichTextLine>? _lines;
    private float _pixelsPerUnit, _width, _height, _fontSize, _lineSpacing;
    private TextAlignment _alignment;
    private bool _wordWrap, _bold;
    private readonly List<PlacedRun> _placed = [];
    private readonly TextLayout.Buffers _buffers = new();
    // One label's, made on its first layout: the same every time after.
    private TextLayout.Measure? _measure;
    private Func<RichTextRun, float, float>? _spriteWidth;
    private Func<RichTextRun, bool>? _isBold;

    public IReadOnlyList<PlacedRun> For(Label label, float pixelsPerUnit, float width, float height, TextRenderer text)
    {
        var lines = label.Lines;
        if (ReferenceEquals(lines, _lines) && pixelsPerUnit == _pixelsPerUnit && width == _width && height == _height
            && label.FontSize == _fontSize && label.LineSpacing == _lineSpacing && label.Alignment == _alignment
            && label.WordWrap == _wordWrap && label.Bold == _bold && SameSprites(label))
            return _placed;
        _lines = lines;
        (_pixelsPerUnit, _width, _height) = (pixelsPerUnit, width, height);
        (_fontSize, _lineSpacing, _alignment, _wordWrap, _bold) = (label.FontSize, label.LineSpacing, label.Alignment, label.WordWrap, label.Bold);
        _spriteAspects.Clear();
        foreach (var sprite in label.Sprites) _spriteAspects.Add(Aspect(sprite));
        // Laid out again into the same lists: a label in a tween changes size every frame.
        TextLayout.Layout(lines, pixelsPerUnit, label.FontSize, width, height, label.Alignment, label.WordWrap, label.LineSpacing,
            _measure ??= text.Measure, _spriteWidth ??= SpriteWidthOf(label), _isBold ??= label.IsBold, _buffers, _placed);
        return _placed;
    }

    // The maker of the sprite-width rule stands apart: a lambda that captures the label makes its closure on entry
    // to the method that holds it, so in the method above it would cost every frame, laid out again or not.
    private static Func<RichTextRun, float, float> SpriteWidthOf(Label label) => (run, size) => SpriteWidth(label, run, size);

    private bool SameSprites(Label label)
    {
        var sprites = label.Sprites;
        if (sprites.Count != _spriteAspects.Count) return false;
        for (var i = 0; i < sprites.Count; i++)
            if (Aspect(sprites[i]) != _spriteAspects[i]) return false;
        return true;
    }

    private static float Aspect(Sprite? sprite) => sprite is null || sprite.Size.Y <= 0f ? 0f : sprite.Size.X / sprite.Size.Y;

    /// <summary>Inline sprites are as tall as their run's text, at the sprite's own aspect.</summary>
    private static float SpriteWidth(Label label, RichTextRun run, float pixelSize)
    {
        var sprite = label.SpriteAt(run.SpriteIndex);
        if (sprite is null || sprite.Size.Y <= 0f) return pixelSize;
        return pixelSize * sprite.Size.X / sprite.Size.Y;
    }
}

/// <summary>
/// A spotlight mask: the dim cover is drawn into an offscreen layer, every hole is erased out of it (with the hole
/// sprite's own soft edge), and the layer goes over the screen. The layer holds premultiplied colour so an erased
/// edge fades cleanly.
/// </summary>
internal sealed class SpotlightPainter : IDisposable
{
    private readonly SpriteAtlas _atlas;
    private RenderTexture2D _layer;
    private bool _hasLayer;

    public SpotlightPainter(SpriteAtlas atlas) => _atlas = atlas;

    public void Draw(SpotlightMask mask, int width, int height)
    {
        var color = mask.EffectiveColor;
        if (color.A <= 0f) return;
        var cover = mask.GetDrawScreenQuad();
        var holes = mask.GetScreenHoles();
        if (holes.Count == 0)
        {
            QuadDrawer.Draw(_atlas.White, cover.BottomLeft, cover.BottomRight, cover.TopLeft, color);
            return;
        }
        EnsureLayer(width, height);

        Raylib.BeginTextureMode(_layer);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The cover replaces what is in the layer, premultiplied.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var a = Math.Clamp(color.A, 0f, 1f);
        QuadDrawer.Draw(_atlas.White, cover.BottomLeft, cover.BottomRight, cover.TopLeft, new Engine.Core.Color(color.R * a, color.G * a, color.B * a, a));
        Raylib.EndBlendMode();
        // Each hole scales what lies under it by one minus its coverage.
        Rlgl.SetBlendFactors(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        for (var i = 0; i < holes.Count; i++)
        {
            var hole = holes[i];
            var style = hole.Sprite is { } sprite ? _atlas.Get(sprite.Id) : hole.Shape == HoleShape.Ellipse ? _atlas.Ellipse : _atlas.White;
            var q = hole.Quad;
            var border = hole.Border != Vector4.Zero ? hole.Border : new Vector4(style.BorderPixels(q.Width, q.Height, 1f, onCanvas: false));
            QuadDrawer.Draw(style, q.BottomLeft, q.BottomRight, q.TopLeft, Engine.Core.Color.White, border);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up.
        Raylib.DrawTextureRec(_layer.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private void EnsureLayer(int width, int height)
    {
        if (_hasLayer && _layer.Texture.Width == width && _layer.Texture.Height == height) return;
        if (_hasLayer) Raylib.UnloadRenderTexture(_layer);
        _layer = Raylib.LoadRenderTexture(width, height);
        _hasLayer = true;
    }

    public void Dispose()
    {
        if (_hasLayer) Raylib.UnloadRenderTexture(_layer);
        _hasLayer = false;
    }
}
