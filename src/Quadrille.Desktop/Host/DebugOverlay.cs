/*
 * Draws the open debug console as a scrolling list of options and runs the one that is clicked.
 * Draw lays the rows out and records where each visible one landed; HandleMouse tests a press
 * against those areas. The host handles the mouse before it steps the world and draws the console
 * after the game, so a click is matched with the rows of the last frame drawn. The scroll offset
 * is shared too: the wheel moves it in HandleMouse and Draw limits it to the length of the list.
 */
using System.Numerics;
using Quadrille.Desktop.Rendering;
using Quadrille.Engine.Platform;
using Raylib_cs;
using EngineColor = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The debug console drawn over the game: its options grouped under headers, each a row to click. While it is open
/// it takes the mouse, so a click on an option never reaches the board below.
/// </summary>
internal sealed class DebugOverlay
{
    private static readonly EngineColor Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly EngineColor Panel = EngineColor.FromBytes(0x22, 0x28, 0x3E);
    private static readonly EngineColor Row = EngineColor.FromBytes(0x2E, 0x36, 0x52);
    private static readonly EngineColor RowHover = EngineColor.FromBytes(0x3C, 0x47, 0x6B);
    private static readonly EngineColor Header = EngineColor.FromBytes(0x8C, 0x95, 0xB5);
    private static readonly EngineColor Text = EngineColor.FromBytes(0xF2, 0xF4, 0xFA);

    /// <summary>
    /// The host makes the atlas and the text renderer and disposes them, so this class only borrows
    /// them.
    /// </summary>
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    /// <summary>
    /// Holds only the rows drawn in full, in the pixels they were drawn at.
    /// </summary>
    private readonly List<(Rectangle Area, DebugOption Option)> _rows = [];
    /// <summary>
    /// Pixels the list is moved up by; 0 shows its start.
    /// </summary>
    private float _scroll;

    public DebugOverlay(SpriteAtlas atlas, TextRenderer text)
    {
        _atlas = atlas;
        _text = text;
    }

    /// <summary>Handles this frame's mouse for an open console; true when the console took the mouse.</summary>
    public bool HandleMouse(IDebugConsole console, InputFeeder feeder)
    {
        if (!console.IsOpen) return false;
        var (press, wheel) = feeder.TakePointerForOverlay();
        // A positive wheel step moves back towards the start: from 100 one step gives 60, and from
        // 20 it gives 0. The upper limit waits for Draw, which knows the list's height.
        _scroll = MathF.Max(0f, _scroll - wheel * 40f);
        if (press is not { } mouse) return true;
        foreach (var (area, option) in _rows)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, area)) continue;
            console.Run(option);
            break;
        }
        // A press that hits no row is still taken, so it cannot fall through to the board.
        return true;
    }

    public void Draw(IDebugConsole console, int width, int height)
    {
        // Cleared even while closed, so a reopened console cannot answer a click with rows from
        // its last showing.
        _rows.Clear();
        if (!console.IsOpen) return;
        // The smaller ratio keeps the layout within both sides: 1080x960 gives min(2, 1) = 1.
        var scale = MathF.Min(width / 540f, height / 960f);
        float margin = 24f * scale, rowHeight = 44f * scale, gap = 6f * scale, textSize = 22f * scale, headerSize = 18f * scale;
        var panelBorder = new Vector4(18f * scale);
        QuadDrawer.DrawRect(_atlas.White, 0, 0, width, height, Dim);
        var panelStyle = _atlas.Get("panel");
        QuadDrawer.DrawRect(panelStyle, margin, margin, width - 2 * margin, height - 2 * margin, Panel, panelBorder);

        var left = margin * 2f;
        var rowWidth = width - 4f * margin;
        var y = margin * 2f;
        _text.Draw("Debug console", new Vector2(left, y), 30f * scale, Text, bold: true);
        _text.Draw("` closes", new Vector2(left + rowWidth - _text.Measure("` closes", headerSize, false), y + 8f * scale), headerSize, Header);
        y += 52f * scale;
        var top = y;
        var bottom = height - margin * 2f;
        if (console.Options.Count == 0)
        {
            _text.Draw("No options yet.", new Vector2(left, y), textSize, Header);
            return;
        }

        // Brings the mouse into the render pixels the rows are laid out in, or hover would miss on
        // a high-density screen.
        var mouse = Raylib.GetMousePosition() * RaylibWindowInput.PixelRatio();
        y -= _scroll;
        foreach (var group in console.Groups)
        {
            // The group's name as the game gives it: the console is where a developer finds an option by it.
            if (y >= top && y + headerSize < bottom) _text.Draw(group, new Vector2(left, y), headerSize, Header, bold: true);
            // The position advances for headers and rows that are not drawn too, because the
            // scroll limit below needs the full height.
            y += headerSize + gap * 2f;
            foreach (var option in console.Options)
            {
                if (option.Group != group) continue;
                // Nothing clips the list, so a row is drawn only if it fits whole. At 540x960 the
                // list ends at 912: a 44-pixel row at 868 shows, one at 870 does not.
                if (y >= top && y + rowHeight <= bottom)
                {
                    var area = new Rectangle(left, y, rowWidth, rowHeight);
                    var hover = Raylib.CheckCollisionPointRec(mouse, area);
                    QuadDrawer.DrawRect(panelStyle, area.X, area.Y, area.Width, area.Height, hover ? RowHover : Row, new Vector4(10f * scale));
                    _text.Draw(option.Label, new Vector2(left + 14f * scale, y + (rowHeight - textSize) / 2f), textSize, Text);
                    _rows.Add((area, option));
                }
                y += rowHeight + gap;
            }
            y += gap * 2f;
        }
        // Keep the last row reachable, and no further.
        var overflow = y + _scroll - bottom;
        // Adding the scroll back gives the list's unscrolled end: 1200 against a bottom of 912
        // allows 288. A list that fits gives a negative overflow and a limit of 0.
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, overflow));
    }
}
