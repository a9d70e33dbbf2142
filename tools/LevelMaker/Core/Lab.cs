/*
 * Converts between 8-bit sRGB and Lab through linear light and XYZ, so that DeltaE can measure how
 * far apart two colours look.
 */
namespace LevelMaker;

/// <summary>CIE Lab (D65) colour, used to compare colours the way the eye does.</summary>
public readonly record struct Lab(float L, float A, float B)
{
    /// <summary>
    /// Linear light for each byte value, worked out once. Bytes 0 to 10 take the straight part of
    /// the sRGB curve and the rest the power part; 128 becomes about 0.216.
    /// </summary>
    static readonly float[] Linear = BuildLinear();

    static float[] BuildLinear()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            t[i] = (float)(c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4));
        }
        return t;
    }

    /// <summary>
    /// Channels must lie in 0..255, as they index the table. Dividing x and z by the white point
    /// makes white L 100 with A and B near 0, and greys stay near 0 too.
    /// </summary>
    public static Lab FromRgb(int r, int g, int b)
    {
        float lr = Linear[r], lg = Linear[g], lb = Linear[b];
        double x = (0.4124 * lr + 0.3576 * lg + 0.1805 * lb) / 0.95047;
        double y = 0.2126 * lr + 0.7152 * lg + 0.0722 * lb;
        double z = (0.0193 * lr + 0.1192 * lg + 0.9505 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab((float)(116 * fy - 16), (float)(500 * (fx - fy)), (float)(200 * (fy - fz)));
    }

    public static Lab FromRgb(Rgb c) => FromRgb(c.R, c.G, c.B);

    static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;

    /// <summary>
    /// Undoes FromRgb up to rounding. A Lab value outside what sRGB can show is clamped channel by
    /// channel, so it does not come back unchanged.
    /// </summary>
    public Rgb ToRgb()
    {
        double fy = (L + 16) / 116, fx = fy + A / 500.0, fz = fy - B / 200.0;
        double x = 0.95047 * Inv(fx), y = Inv(fy), z = 1.08883 * Inv(fz);
        double r = 3.2406 * x - 1.5372 * y - 0.4986 * z;
        double g = -0.9689 * x + 1.8758 * y + 0.0415 * z;
        double b = 0.0557 * x - 0.2040 * y + 1.0570 * z;
        return new Rgb(Gamma(r), Gamma(g), Gamma(b));
    }

    static double Inv(double t) => t * t * t > 0.008856 ? t * t * t : (t - 16.0 / 116) / 7.787;

    static byte Gamma(double c)
    {
        // Math.Max keeps a negative channel from reaching Pow, which would give NaN.
        c = c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(Math.Max(c, 0), 1 / 2.4) - 0.055;
        return (byte)Math.Clamp((int)Math.Round(c * 255), 0, 255);
    }

    /// <summary>CIE76 colour difference.</summary>
    public static float DeltaE(Lab a, Lab b)
    {
        float dl = a.L - b.L, da = a.A - b.A, db = a.B - b.B;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }
}
