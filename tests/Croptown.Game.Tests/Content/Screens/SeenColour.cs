using Croptown.Engine;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>
/// Colours as eyes see them: the full colour-vision deficiencies simulated in linear light (the matrices of
/// Machado, Oliveira and Fernandes, 2009, at full severity), distances in CIELAB (ΔE 1976), and the contrast
/// ratio of the web's accessibility rules. Worked out here apart from the game's own code.
/// </summary>
public static class SeenColour
{
    public enum Eyes { Usual, Protanopia, Deuteranopia, Tritanopia }

    private static readonly float[][] matrices =
    {
        new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>The colour's linear light as seen by <paramref name="eyes"/>.</summary>
    public static (double R, double G, double B) Seen(Colour c, Eyes eyes)
    {
        var m = matrices[(int)eyes];
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (Clamp(m[0] * r + m[1] * g + m[2] * b), Clamp(m[3] * r + m[4] * g + m[5] * b), Clamp(m[6] * r + m[7] * g + m[8] * b));
        static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);
    }

    /// <summary>CIELAB (D65) of a linear colour.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        double y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        double z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>How far apart two colours look to <paramref name="eyes"/>, in ΔE.</summary>
    public static double Distance(Colour a, Colour b, Eyes eyes)
    {
        var p = Lab(Seen(a, eyes));
        var q = Lab(Seen(b, eyes));
        return Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Contrast(Colour a, Colour b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
        static double Luminance(Colour c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary><paramref name="top"/> laid over an opaque <paramref name="under"/> by its alpha.</summary>
    public static Colour Over(Colour top, Colour under) =>
        new(under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A);
}
