/*
 * Computes repeatable noise from a shuffled table built once. Perlin hashes the four corners of
 * the cell around a point, takes a gradient value at each and blends them with Fade's weights. The
 * pattern repeats every 256 units along both axes.
 */
namespace TaigaEngine;

/// <summary>Classic 2D gradient noise, mapped to 0..1.</summary>
internal static class Noise
{
    static readonly int[] perm = BuildPermutation();

    static int[] BuildPermutation()
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        // Fixed seed: the same terrain on every machine.
        var rng = new Random(1337);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var r = new int[512];
        // The table is doubled so that Perlin's largest index, 255 + 255 + 1 = 511, needs no
        // wrapping.
        for (int i = 0; i < 512; i++) r[i] = p[i & 255];
        return r;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int h, float x, float y) => (h & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    public static float Perlin(float x, float y)
    {
        // Masking also wraps negative cells: -1 becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);
        // At whole-number coordinates the gradients cancel, so the result there is 0.5.
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
