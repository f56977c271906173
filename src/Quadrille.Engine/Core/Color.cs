/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and hue, saturation
 * and value. Construction does not clamp, so unclamped blends, products and HSV results can leave
 * 0 to 1; ToByte limits them when ToHtml writes text. Parsing unpacks the hex digits into bytes
 * and hands them to FromBytes.
 */
using System.Globalization;

namespace Quadrille.Engine.Core;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates: 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so an opaque byte is appended: 336699 becomes 336699FF, and
        // both lengths unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public string ToHtml() => $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";

    /// <summary>
    /// Clamping before the byte cast stops wrap-around: 1.2 scales to 306 and yields 255, not 50.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>Hue, saturation and value, each 0 to 1.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        v = max;
        s = max <= 0f ? 0f : delta / max;
        // Greys have no dominant channel; returning here also avoids dividing by zero below.
        if (delta <= 0f) { h = 0f; return; }
        float hue;
        // Adding 6 keeps the hue from going negative when blue exceeds green: (1, 0, 0.5) gives
        // -0.5 + 6 = 5.5, so h is about 0.917.
        if (max == c.R) hue = (c.G - c.B) / delta + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) hue = (c.B - c.R) / delta + 2f;
        else hue = (c.R - c.G) / delta + 4f;
        h = hue / 6f;
    }

    /// <summary>Back from hue, saturation and value; the value is not clamped, as the engine this mirrors does not.</summary>
    public static Color HSVToRGB(float h, float s, float v, float alpha = 1f)
    {
        if (s <= 0f) return new Color(v, v, v, alpha);
        // Hue wraps, so 1.25 and -0.75 both act as 0.25, which scales to 1.5: sector 1, f = 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        var sector = (int)MathF.Floor(h);
        var f = h - sector;
        var p = v * (1f - s);
        // Within a sector q falls from v to p as t rises from p to v.
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }
}
