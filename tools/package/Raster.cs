namespace PackageTool;

/// <summary>
/// A tiny flat-colour polygon painter: each shape is covered exactly along x and sampled on sub-rows along y,
/// then laid over what is already there. Enough for crisp icons at 16 px and smooth ones at 512 px.
/// </summary>
public sealed class Raster
{
    public int Size { get; }
    readonly float[] r, g, b, a;
    float[]? clip;

    public Raster(int size)
    {
        Size = size;
        r = new float[size * size]; g = new float[size * size]; b = new float[size * size]; a = new float[size * size];
    }

    /// <summary>Sub-rows per pixel: small icons need more to keep thin edges even.</summary>
    int SubRows => Size <= 64 ? 16 : Size <= 128 ? 8 : 4;

    /// <summary>Coverage of a polygon given in 0..1 units of the icon, per pixel.</summary>
    public float[] Coverage(IReadOnlyList<(float x, float y)> poly)
    {
        var cov = new float[Size * Size];
        int n = SubRows;
        var xs = new List<float>();
        for (int py = 0; py < Size; py++)
            for (int s = 0; s < n; s++)
            {
                float y = (py + (s + 0.5f) / n) / Size;
                xs.Clear();
                for (int i = 0; i < poly.Count; i++)
                {
                    var p = poly[i];
                    var q = poly[(i + 1) % poly.Count];
                    if ((p.y <= y) == (q.y <= y)) continue;
                    xs.Add((p.x + (y - p.y) / (q.y - p.y) * (q.x - p.x)) * Size);
                }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2) AddSpan(cov, py, xs[k], xs[k + 1], 1f / n);
            }
        return cov;
    }

    void AddSpan(float[] cov, int py, float x0, float x1, float w)
    {
        x0 = Math.Clamp(x0, 0, Size);
        x1 = Math.Clamp(x1, 0, Size);
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        var row = py * Size;
        if (i0 == i1) { cov[row + i0] += (x1 - x0) * w; return; }
        cov[row + i0] += (i0 + 1 - x0) * w;
        for (int i = i0 + 1; i < i1; i++) cov[row + i] += w;
        if (i1 < Size) cov[row + i1] += (x1 - i1) * w;
    }

    /// <summary>Shapes filled from now on show only inside this polygon (null: everywhere).</summary>
    public void ClipTo(IReadOnlyList<(float x, float y)>? poly) => clip = poly == null ? null : Coverage(poly);

    public void Fill(IReadOnlyList<(float x, float y)> poly, uint rgb)
    {
        var cov = Coverage(poly);
        float cr = ((rgb >> 16) & 255) / 255f, cg = ((rgb >> 8) & 255) / 255f, cb = (rgb & 255) / 255f;
        for (int i = 0; i < cov.Length; i++)
        {
            var c = Math.Min(cov[i], 1f);
            if (clip != null) c *= Math.Min(clip[i], 1f);
            if (c <= 0) continue;
            // Straight alpha "over".
            var keep = a[i] * (1 - c);
            var outA = c + keep;
            r[i] = (cr * c + r[i] * keep) / outA;
            g[i] = (cg * c + g[i] * keep) / outA;
            b[i] = (cb * c + b[i] * keep) / outA;
            a[i] = outA;
        }
    }

    /// <summary>The picture as RGBA bytes, row by row from the top.</summary>
    public byte[] Rgba()
    {
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < a.Length; i++)
        {
            px[i * 4] = ToByte(r[i]);
            px[i * 4 + 1] = ToByte(g[i]);
            px[i * 4 + 2] = ToByte(b[i]);
            px[i * 4 + 3] = ToByte(a[i]);
        }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
