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
        // Columns, then rows: each line is independent, so they run in parallel with a scratch set per worker.
        Parallel.For(0, w, () => new Scratch(n), (x, _, s) =>
        {
            for (int y = 0; y < h; y++) s.Line[y] = f[y * w + x];
            Transform(s.Line, h, s.D, s.V, s.Z);
            for (int y = 0; y < h; y++) f[y * w + x] = s.D[y];
            return s;
        }, _ => { });
        var result = new float[w * h];
        Parallel.For(0, h, () => new Scratch(n), (y, _, s) =>
        {
            Array.Copy(f, y * w, s.Line, 0, w);
            Transform(s.Line, w, s.D, s.V, s.Z);
            for (int x = 0; x < w; x++) result[y * w + x] = (float)Math.Sqrt(s.D[x]);
            return s;
        }, _ => { });
        return result;
    }

    sealed class Scratch(int n)
    {
        public readonly double[] Line = new double[n], D = new double[n], Z = new double[n + 1];
        public readonly int[] V = new int[n];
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
