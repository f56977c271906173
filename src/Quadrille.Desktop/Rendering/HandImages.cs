using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The tutorial's pointing hand: a white cartoon glove with its index finger up and the other fingers curled, a
/// dark outline around each part so it reads over the board and the shapes, and a soft shadow. The pressing picture
/// adds a ring around the fingertip. Drawn in full colour (shown with a white tint) from signed distances.
/// </summary>
public static class HandImages
{
    public const int Width = 128;
    public const int Height = 160;

    /// <summary>The fingertip, in pixels from the top-left: the point the game places the hand by.</summary>
    public static readonly Vector2 Fingertip = new(44f, 30f);

    private const float Outline = 3.5f;
    private static readonly Vector3 Glove = new(0.98f, 0.98f, 1f);
    private static readonly Vector3 GloveShade = new(0.80f, 0.83f, 0.92f);
    private static readonly Vector3 Ink = new(0.12f, 0.14f, 0.23f);
    private static readonly Vector3 Cuff = new(0.62f, 0.70f, 0.88f);
    private static readonly Vector3 Ripple = new(1f, 1f, 1f);

    private const float FingerRadius = 12f;
    private static readonly Vector2 FingerBase = new(44f, 92f);
    private static readonly Vector2 FingerTop = Fingertip + new Vector2(0f, FingerRadius);

    /// <summary>The hand at rest, pointing.</summary>
    public static PixelImage Pointing() => Draw(pressed: false);

    /// <summary>The hand pressing: the same hand with a ring around the fingertip.</summary>
    public static PixelImage Pressing() => Draw(pressed: true);

    private static PixelImage Draw(bool pressed)
    {
        var image = new PixelImage(Width, Height);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var colour = Vector3.One;
            var alpha = 0f;

            void Over(Vector3 c, float a)
            {
                if (a <= 0f) return;
                colour = alpha <= 0f ? c : Vector3.Lerp(colour, c, a);
                alpha = a + alpha * (1f - a);
            }

            // A part: an inked rim inside its edge, the glove inside that, a little darker to the lower right.
            void Part(float distance)
            {
                var cover = Math.Clamp(0.5f - distance, 0f, 1f);
                if (cover <= 0f) return;
                var shade = Math.Clamp((p.X - 30f) / 90f * 0.5f + (p.Y - 40f) / 120f * 0.5f, 0f, 1f);
                var fill = Vector3.Lerp(Glove, GloveShade, shade * shade);
                var inside = Math.Clamp(-distance - Outline + 0.5f, 0f, 1f);
                Over(Vector3.Lerp(Ink, fill, inside), cover);
            }

            // The soft shadow of the whole hand, down and to the right.
            var shadow = Union(p - new Vector2(4f, 5f));
            Over(Vector3.Zero, 0.28f * Math.Clamp(0.5f - shadow / 5f, 0f, 1f));

            Part(Capsule(p, new Vector2(38f, 118f), new Vector2(22f, 100f), 10f));
            Part(RoundedBox(p, new Vector2(66f, 112f), new Vector2(32f, 26f), 16f));
            Part(Capsule(p, new Vector2(104f, 96f), new Vector2(104f, 106f), 9f));
            Part(Capsule(p, new Vector2(86f, 90f), new Vector2(86f, 100f), 10f));
            Part(Capsule(p, new Vector2(66f, 86f), new Vector2(66f, 96f), 11f));
            Part(Capsule(p, FingerTop, FingerBase, FingerRadius));
            var cuff = RoundedBox(p, new Vector2(68f, 148f), new Vector2(30f, 10f), 5f);
            var cuffCover = Math.Clamp(0.5f - cuff, 0f, 1f);
            Over(Vector3.Lerp(Ink, Cuff, Math.Clamp(-cuff - Outline + 0.5f, 0f, 1f)), cuffCover);

            if (pressed)
            {
                var ring = MathF.Abs((p - Fingertip).Length() - 21f) - 2.2f;
                Over(Ripple, 0.85f * Math.Clamp(0.5f - ring, 0f, 1f));
            }

            var i = (y * Width + x) * 4;
            image.Rgba[i] = ToByte(alpha > 0f ? colour.X : 1f);
            image.Rgba[i + 1] = ToByte(alpha > 0f ? colour.Y : 1f);
            image.Rgba[i + 2] = ToByte(alpha > 0f ? colour.Z : 1f);
            image.Rgba[i + 3] = ToByte(alpha);
        }
        return image;
    }

    // Every part at once, for the shadow.
    private static float Union(Vector2 p)
    {
        var d = Capsule(p, FingerTop, FingerBase, FingerRadius);
        d = MathF.Min(d, RoundedBox(p, new Vector2(66f, 112f), new Vector2(32f, 26f), 16f));
        d = MathF.Min(d, Capsule(p, new Vector2(38f, 118f), new Vector2(22f, 100f), 10f));
        d = MathF.Min(d, Capsule(p, new Vector2(66f, 86f), new Vector2(66f, 96f), 11f));
        d = MathF.Min(d, Capsule(p, new Vector2(86f, 90f), new Vector2(86f, 100f), 10f));
        d = MathF.Min(d, Capsule(p, new Vector2(104f, 96f), new Vector2(104f, 106f), 9f));
        return MathF.Min(d, RoundedBox(p, new Vector2(68f, 148f), new Vector2(30f, 10f), 5f));
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
