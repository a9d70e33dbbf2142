namespace Qorra.Larkspin.Import;

/// <summary>Exact Euclidean distance transform (Felzenszwalb and Huttenlocher), in pixels.</summary>
public static class DistanceField
{
    // Far larger than any squared distance inside a picture, small enough that q² still counts next to it.
    const double Far = 1e12;

    /// <summary>Distance of every pixel to the nearest pixel whose <paramref name="isSeed"/> is true.</summary>
    public static float[] Compute(bool[] isSeed, int w, int h)
    {
        var f = new double[w * h];
        for (int i = 0; i < f.Length; i++) f[i] = isSeed[i] ? 0 : Far;
        int n = Math.Max(w, h);
        var line = new double[n];
        var d = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            Transform(line, h, d, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = d[y];
        }
        var result = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(f, y * w, line, 0, w);
            Transform(line, w, d, v, z);
            for (int x = 0; x < w; x++) result[y * w + x] = (float)Math.Sqrt(d[x]);
        }
        return result;
    }

    static void Transform(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k]) { k--; s = Meet(f, q, v[k]); }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    static double Meet(double[] f, int q, int p) =>
        ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
}
