/*
 * Converts 8-bit sRGB to CIE Lab and back, and measures how far apart two colours are. FromRgb
 * linearises through a lookup table, goes to XYZ scaled by the white point and applies F; ToRgb
 * undoes this with Inv and Gamma. DeltaE is the plain distance used to quantize fills, while
 * palette merging uses DeltaE2000, which weighs lightness, chroma and hue separately.
 */
namespace Qorra.Larkspin.Import;

/// <summary>CIE Lab (D65) colour, used to compare colours the way the eye does.</summary>
public readonly record struct Lab(float L, float A, float B)
{
    /// <summary>
    /// One entry per byte value, so a channel outside 0 to 255 throws in FromRgb.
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

    /// <summary>
    /// Near zero a straight piece replaces the cube root; F(0) = 16/116 makes black come out at L =
    /// 0.
    /// </summary>
    static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;

    /// <summary>
    /// Lab reaches beyond sRGB, and such colours are clipped per channel, so converting back with
    /// FromRgb may give a different Lab.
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

    /// <summary>
    /// Tests the cube against F's threshold, so a value is undone by the branch that made it.
    /// </summary>
    static double Inv(double t) => t * t * t > 0.008856 ? t * t * t : (t - 16.0 / 116) / 7.787;

    static byte Gamma(double c)
    {
        c = c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(Math.Max(c, 0), 1 / 2.4) - 0.055;
        return (byte)Math.Clamp((int)Math.Round(c * 255), 0, 255);
    }

    /// <summary>CIE ΔE2000 colour difference (reference weights kL = kC = kH = 1).</summary>
    public static float DeltaE2000(Lab x, Lab y)
    {
        double l1 = x.L, a1 = x.A, b1 = x.B, l2 = y.L, a2 = y.A, b2 = y.B;
        double c1 = Math.Sqrt(a1 * a1 + b1 * b1), c2 = Math.Sqrt(a2 * a2 + b2 * b2), cm = (c1 + c2) / 2;
        // Stretches a for weak colours: g is 0.5 at zero chroma and falls towards 0 as chroma
        // grows. The added 25^7 keeps the divisor above zero for two greys.
        double cm7 = Math.Pow(cm, 7), g = 0.5 * (1 - Math.Sqrt(cm7 / (cm7 + Math.Pow(25, 7))));
        double ap1 = a1 * (1 + g), ap2 = a2 * (1 + g);
        double cp1 = Math.Sqrt(ap1 * ap1 + b1 * b1), cp2 = Math.Sqrt(ap2 * ap2 + b2 * b2);
        double Hue(double b, double a) { if (a == 0 && b == 0) return 0; double h = Math.Atan2(b, a) * 180 / Math.PI; return h < 0 ? h + 360 : h; }
        double hp1 = Hue(b1, ap1), hp2 = Hue(b2, ap2);
        double dl = l2 - l1, dc = cp2 - cp1, dh;
        // Takes the short way round the circle: from hue 350 to 10 the difference is −340, which
        // becomes 20.
        if (cp1 * cp2 == 0) dh = 0;
        else { dh = hp2 - hp1; if (dh > 180) dh -= 360; else if (dh < -180) dh += 360; }
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(dh * Math.PI / 360);
        double lm = (l1 + l2) / 2, cpm = (cp1 + cp2) / 2, hm;
        // A grey has hue 0, so the sum is the other colour's hue. Otherwise the mean follows the
        // short arc: 350 and 10 give 0, not 180.
        if (cp1 * cp2 == 0) hm = hp1 + hp2;
        else if (Math.Abs(hp1 - hp2) <= 180) hm = (hp1 + hp2) / 2;
        else hm = hp1 + hp2 < 360 ? (hp1 + hp2 + 360) / 2 : (hp1 + hp2 - 360) / 2;
        double Rad(double d) => d * Math.PI / 180;
        double t = 1 - 0.17 * Math.Cos(Rad(hm - 30)) + 0.24 * Math.Cos(Rad(2 * hm)) + 0.32 * Math.Cos(Rad(3 * hm + 6)) - 0.20 * Math.Cos(Rad(4 * hm - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hm - 275) / 25, 2));
        double cpm7 = Math.Pow(cpm, 7), rc = 2 * Math.Sqrt(cpm7 / (cpm7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lm - 50) * (lm - 50) / Math.Sqrt(20 + (lm - 50) * (lm - 50));
        double sc = 1 + 0.045 * cpm, sh = 1 + 0.015 * cpm * t, rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double fl = dl / sl, fc = dc / sc, fh = dH / sh;
        return (float)Math.Sqrt(fl * fl + fc * fc + fh * fh + rt * fc * fh);
    }

    public static float DeltaE2000(Rgb x, Rgb y) => DeltaE2000(FromRgb(x), FromRgb(y));

    /// <summary>CIE76 colour difference.</summary>
    public static float DeltaE(Lab a, Lab b)
    {
        float dl = a.L - b.L, da = a.A - b.A, db = a.B - b.B;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }
}
