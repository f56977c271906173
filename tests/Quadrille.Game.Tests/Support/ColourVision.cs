/*
 * Scores how well two colours can be told apart, using only pure functions over fixed matrices.
 * The perceptual score decodes each colour from sRGB, applies the matrix for one kind of vision,
 * converts to Lab and compares the two Lab points. The contrast ratio goes from decoded channels
 * straight to luminance, so the kind of vision does not enter into it. Alpha is ignored by both.
 */
using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Game.Tests.Support;

/// <summary>
/// How far apart two colours look, with full colour vision or simulated colour blindness: the full-severity
/// matrices of Machado, Oliveira and Fernandes (2009) on linear sRGB, then CIELAB (D65) and CIEDE2000.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Each kind needs an entry in Simulations, or Lab throws on the lookup.
    /// </summary>
    public enum Kind { Normal, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Each row of three sums to about 1, so greys stay grey under every simulation.
    /// </summary>
    private static readonly Dictionary<Kind, Matrix4x4> Simulations = new()
    {
        [Kind.Normal] = Matrix4x4.Identity,
        [Kind.Protanopia] = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
        [Kind.Deuteranopia] = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
        [Kind.Tritanopia] = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
    };

    public static double Difference(Color a, Color b, Kind kind) => Ciede2000(Lab(a, kind), Lab(b, kind));

    /// <summary>WCAG contrast ratio of two colours' relative luminance.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The 0.05 keeps the divisor above zero: white on black gives 1.05 / 0.05 = 21, equal
        // colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Returns L in X, a in Y and b in Z, the order Ciede2000 unpacks.
    /// </summary>
    public static Vector3 Lab(Color c, Kind kind)
    {
        var linear = Vector3.Transform(new Vector3(Linear(c.R), Linear(c.G), Linear(c.B)), Simulations[kind]);
        // The matrices can leave the displayable range: pure blue under Protanopia gets red
        // -0.204868, which becomes 0.
        linear = Vector3.Clamp(linear, Vector3.Zero, Vector3.One);
        double x = 0.4124564 * linear.X + 0.3575761 * linear.Y + 0.1804375 * linear.Z;
        double y = 0.2126729 * linear.X + 0.7151522 * linear.Y + 0.0721750 * linear.Z;
        double z = 0.0193339 * linear.X + 0.1191920 * linear.Y + 0.9503041 * linear.Z;
        // The divisors are the X and Z sums for white, so white comes out at about L 100, a 0, b
        // 0.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return new Vector3((float)(116 * fy - 16), (float)(500 * (fx - fy)), (float)(200 * (fy - fz)));
    }

    /// <summary>CIEDE2000 with unit weights, as Sharma, Wu and Dalal (2005) set it out.</summary>
    public static double Ciede2000(Vector3 lab1, Vector3 lab2)
    {
        double l1 = lab1.X, a1 = lab1.Y, b1 = lab1.Z, l2 = lab2.X, a2 = lab2.Y, b2 = lab2.Z;
        double meanC = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        // Near 0.5 for greyish pairs and near 0 for vivid ones, so a is stretched only where
        // chroma is low.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(meanC, 7) / (Math.Pow(meanC, 7) + Math.Pow(25, 7))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);

        var dl = l2 - l1;
        var dc = c2p - c1p;
        var dh = 0.0;
        // A grey has no hue, so the hue difference stays 0 if either chroma is 0.
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            // Takes the short way round the circle: 350 to 10 gives -340, then 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));

        var meanL = (l1 + l2) / 2;
        var meanCp = (c1p + c2p) / 2;
        double meanH;
        // Hue gives 0 for a grey, so the sum is the other colour's hue. Otherwise the mean lies on
        // the shorter arc: 350 and 20 give (370 - 360) / 2 = 5.
        if (c1p * c2p == 0) meanH = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) meanH = (h1p + h2p) / 2;
        else meanH = h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;

        var t = 1 - 0.17 * Math.Cos(Radians(meanH - 30)) + 0.24 * Math.Cos(Radians(2 * meanH))
                + 0.32 * Math.Cos(Radians(3 * meanH + 6)) - 0.20 * Math.Cos(Radians(4 * meanH - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(meanCp, 7) / (Math.Pow(meanCp, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(meanL - 50, 2) / Math.Sqrt(20 + Math.Pow(meanL - 50, 2));
        var sc = 1 + 0.045 * meanCp;
        var sh = 1 + 0.015 * meanCp * t;
        // Couples chroma and hue differences, mainly for vivid colours with a mean hue near 275,
        // where dTheta peaks.
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dl / sl, 2) + Math.Pow(dc / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dc / sc) * (dH / sh));
    }

    /// <summary>Relative luminance (0 black, 1 white).</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Both branches meet at 6/29; the straight part gives 16/116 at zero, so black has L 0.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>
    /// Degrees from 0 up to 360: Atan2's -90 becomes 270.
    /// </summary>
    private static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    // A row-vector matrix for Vector3.Transform: rows of the usual column form go into its columns.
    private static Matrix4x4 Rows(float m11, float m12, float m13, float m21, float m22, float m23, float m31, float m32, float m33)
        => new(m11, m21, m31, 0, m12, m22, m32, 0, m13, m23, m33, 0, 0, 0, 0, 1);
}
