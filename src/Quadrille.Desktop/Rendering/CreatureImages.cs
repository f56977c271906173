using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The little frog of the video screen, hopping in place: a crouch, a spring, the top of the hop, a landing and a
/// blink, one picture per frame. Drawn in full colour (shown with a white tint) from signed distances, anti-aliased.
/// </summary>
public static class CreatureImages
{
    public const int Size = 160;
    public const int FrameCount = 8;

    private static readonly Vector3 Body = new(0.36f, 0.80f, 0.46f);
    private static readonly Vector3 BodyShade = new(0.20f, 0.58f, 0.33f);
    private static readonly Vector3 Belly = new(0.80f, 0.95f, 0.70f);
    private static readonly Vector3 EyeWhite = new(0.97f, 0.98f, 1f);
    private static readonly Vector3 Pupil = new(0.08f, 0.09f, 0.14f);
    private static readonly Vector3 Cheek = new(1f, 0.55f, 0.62f);
    private static readonly Vector3 Shadow = new(0f, 0f, 0f);

    // Per frame: how high the frog is off the ground (share of the picture), its squash, and whether it blinks.
    private static readonly (float Lift, float Squash, bool Blink)[] Frames =
    [
        (0.00f, 0.86f, false),
        (0.05f, 1.00f, false),
        (0.13f, 1.10f, false),
        (0.17f, 1.06f, false),
        (0.13f, 1.02f, false),
        (0.05f, 0.98f, false),
        (0.00f, 0.84f, false),
        (0.00f, 0.94f, true),
    ];

    public static PixelImage Frog(int frame, int size = Size)
    {
        var (lift, squash, blink) = Frames[((frame % FrameCount) + FrameCount) % FrameCount];
        var image = new PixelImage(size, size);
        var s = size / 160f;
        var ground = 140f * s;
        var stretch = 1f / squash;
        var bodyCentre = new Vector2(80f * s, ground - 36f * s * squash - lift * size);
        var bodyHalf = new Vector2(50f * s * stretch, 34f * s * squash);
        var eyeY = bodyCentre.Y - bodyHalf.Y * 0.95f;
        var eyeDx = 26f * s * stretch;
        var eyeRadius = 17f * s;
        var shadowHalf = new Vector2(46f * s * (1f - lift * 1.8f), 7f * s);

        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var colour = Vector3.Zero;
            var alpha = 0f;
            void Paint(float distance, Vector3 c, float opacity = 1f)
            {
                var a = Math.Clamp(0.5f - distance, 0f, 1f) * opacity;
                if (a <= 0f) return;
                colour = Vector3.Lerp(colour, c, alpha <= 0f ? 1f : a);
                alpha = a + alpha * (1f - a);
            }

            Paint(Ellipse(p, new Vector2(80f * s, ground), shadowHalf), Shadow, 0.28f);
            // Feet first, so the body sits on them.
            foreach (var side in new[] { -1f, 1f })
                Paint(Ellipse(p, new Vector2(80f * s + side * 40f * s * stretch, bodyCentre.Y + bodyHalf.Y * 0.78f),
                    new Vector2(20f * s, 9f * s)), BodyShade);
            var body = Ellipse(p, bodyCentre, bodyHalf);
            // Lit from above: the lower part of the body falls into a darker green.
            var shade = Math.Clamp((p.Y - bodyCentre.Y) / bodyHalf.Y * 0.6f + 0.2f, 0f, 1f);
            Paint(body, Vector3.Lerp(Body, BodyShade, shade * 0.6f));
            Paint(Ellipse(p, bodyCentre + new Vector2(0f, bodyHalf.Y * 0.35f), bodyHalf * new Vector2(0.62f, 0.55f)), Belly);
            foreach (var side in new[] { -1f, 1f })
            {
                var eye = new Vector2(80f * s + side * eyeDx, eyeY);
                Paint((p - eye).Length() - eyeRadius, Body);
                if (blink)
                {
                    Paint(Ellipse(p, eye + new Vector2(0f, 2f * s), new Vector2(eyeRadius * 0.7f, 2.2f * s)), Pupil);
                    continue;
                }
                Paint((p - eye).Length() - eyeRadius * 0.72f, EyeWhite);
                Paint((p - (eye + new Vector2(side * 2f * s, 2f * s))).Length() - eyeRadius * 0.38f, Pupil);
                Paint((p - (eye + new Vector2(-3f * s, -4f * s))).Length() - eyeRadius * 0.14f, EyeWhite);
                Paint(Ellipse(p, new Vector2(80f * s + side * 34f * s * stretch, bodyCentre.Y + 2f * s), new Vector2(8f * s, 5f * s)), Cheek, 0.7f);
            }
            // A smile: a thin arc under the eyes.
            var mouthCentre = new Vector2(80f * s, bodyCentre.Y - 14f * s);
            var arc = MathF.Abs((p - mouthCentre).Length() - 14f * s) - 1.8f * s;
            if (p.Y > mouthCentre.Y + 4f * s) Paint(arc, Pupil);

            var i = (y * size + x) * 4;
            image.Rgba[i] = ToByte(alpha > 0f ? colour.X : 1f);
            image.Rgba[i + 1] = ToByte(alpha > 0f ? colour.Y : 1f);
            image.Rgba[i + 2] = ToByte(alpha > 0f ? colour.Z : 1f);
            image.Rgba[i + 3] = ToByte(alpha);
        }
        return image;
    }

    // An approximate signed distance to an ellipse, in pixels: good enough for a one-pixel soft edge.
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = (p - centre) / half;
        var k = q.Length();
        return (k - 1f) * MathF.Min(half.X, half.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
