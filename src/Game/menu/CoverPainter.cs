/*
 * Fills a Texture pixel by pixel, back to front, so that each layer covers the one before. Paint
 * takes the style's palette, draws sky and sun, three ridges, the style's scenery, the road and
 * last the vignette, which darkens what is already there; Apply follows once all pixels are set.
 * One Random passes through the scenery helpers, so the number and order of its draws are part of
 * the picture. Row 0 is the top. PaintLock is separate and uses no randomness.
 */
using TaigaEngine;

/// <summary>
/// Paints the menu's landscape pictures (pack covers, mission thumbnails) by code: a sky, a sun, two ridges
/// of hills and a foreground that tells the packs apart. The same style and seed always give the same picture.
/// </summary>
public static class CoverPainter
{
    public enum Style { Forest, Village, Winter, Canyon }

    /// <summary>
    /// The role of accent depends on the style: pines in Forest and Winter, roofs in Village.
    /// accent2 colours house walls in Village and shrubs in Canyon.
    /// </summary>
    sealed record Palette(Color skyTop, Color skyLow, Color sun, Color far, Color mid, Color near, Color accent, Color accent2);

    /// <summary>
    /// One entry per Style, in the order of the enum, because Paint indexes by the style's number;
    /// a new style needs its palette at the same position.
    /// </summary>
    static readonly Palette[] palettes =
    [
        new(C(0.98f, 0.72f, 0.42f), C(1f, 0.9f, 0.68f), C(1f, 0.97f, 0.82f), C(0.56f, 0.5f, 0.55f), C(0.33f, 0.45f, 0.28f), C(0.22f, 0.32f, 0.18f), C(0.12f, 0.24f, 0.14f), C(0.47f, 0.33f, 0.2f)),
        new(C(0.55f, 0.72f, 0.9f), C(0.98f, 0.86f, 0.64f), C(1f, 0.93f, 0.7f), C(0.52f, 0.6f, 0.5f), C(0.62f, 0.66f, 0.3f), C(0.5f, 0.55f, 0.24f), C(0.7f, 0.3f, 0.18f), C(0.93f, 0.84f, 0.66f)),
        new(C(0.46f, 0.52f, 0.74f), C(0.96f, 0.76f, 0.7f), C(1f, 0.9f, 0.86f), C(0.75f, 0.78f, 0.88f), C(0.86f, 0.88f, 0.94f), C(0.96f, 0.97f, 1f), C(0.2f, 0.3f, 0.3f), C(0.9f, 0.93f, 0.98f)),
        new(C(0.93f, 0.5f, 0.3f), C(1f, 0.8f, 0.5f), C(1f, 0.95f, 0.75f), C(0.75f, 0.42f, 0.3f), C(0.66f, 0.3f, 0.18f), C(0.8f, 0.5f, 0.3f), C(0.5f, 0.22f, 0.12f), C(0.4f, 0.5f, 0.25f)),
    ];

    static Color C(float r, float g, float b) => new(r, g, b);

    public static Texture Paint(Style style, int width, int height, int seed)
    {
        var p = palettes[(int)style];
        var tex = new Texture(width, height, p.skyLow, "Cover/" + style + "/" + seed) { smooth = true };
        // Draws are taken in a fixed order: ridge offset, sun position, then scenery. An extra
        // draw in between shifts the later ones and changes existing covers.
        var rnd = new System.Random(seed * 7919 + (int)style);
        float ox = (float)rnd.NextDouble() * 100f;
        float sunX = width * (0.2f + 0.6f * (float)rnd.NextDouble()), sunY = height * 0.3f, sunR = height * 0.12f;

        for (int y = 0; y < height; y++)
        {
            float t = y / (float)height;
            // The factor 1.6 brings the sky to its low colour at 1 / 1.6 = 62.5% of the height;
            // the clamp holds it there below.
            var sky = Color.Lerp(p.skyTop, p.skyLow, MathX.Clamp01(t * 1.6f));
            for (int x = 0; x < width; x++)
            {
                float dx = x - sunX, dy = y - sunY;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The glow starts at the disc's rim with 65% sky and 35% sun and fades to pure sky
                // at 2.6 sun radii, where the clamped term reaches 1.
                var c = d < sunR ? p.sun : Color.Lerp(p.sun, sky, MathX.Clamp01((d - sunR) / (sunR * 1.6f)) * 0.35f + 0.65f);
                tex.SetPixel(x, y, d < sunR ? p.sun : c);
            }
        }

        // Far to near, since each ridge fills down to the bottom edge and the next must cover it.
        // Adding 31 and 77 moves to other stretches of noise, so the outlines differ.
        Ridge(tex, p.far, 0.45f, 0.18f, 2.2f, ox, style == Style.Canyon ? 4 : 0);
        Ridge(tex, p.mid, 0.62f, 0.12f, 3.5f, ox + 31f, style == Style.Canyon ? 3 : 0);
        Ridge(tex, p.near, 0.8f, 0.05f, 5f, ox + 77f, 0);

        switch (style)
        {
            case Style.Forest:
                for (int i = 0; i < 14; i++) Pine(tex, rnd, p.accent, 0.62f, 0.95f);
                break;
            case Style.Winter:
                for (int i = 0; i < 10; i++) Pine(tex, rnd, p.accent, 0.62f, 0.95f);
                Snowfall(tex, rnd);
                break;
            case Style.Village:
                for (int i = 0; i < 4; i++) House(tex, rnd, p.accent, p.accent2);
                for (int i = 0; i < 5; i++) Pine(tex, rnd, C(0.2f, 0.32f, 0.16f), 0.6f, 0.8f);
                break;
            case Style.Canyon:
                for (int i = 0; i < 6; i++) Shrub(tex, rnd, p.accent2);
                break;
        }
        Road(tex, style == Style.Winter ? C(0.82f, 0.84f, 0.9f) : C(0.45f, 0.32f, 0.22f));
        Vignette(tex);
        tex.Apply();
        return tex;
    }

    /// <summary>A padlock on a dark veil, for missions not yet open.</summary>
    public static Texture PaintLock(int size)
    {
        var tex = new Texture(size, size, new Color(0.08f, 0.05f, 0.03f, 0.72f), "Cover/Lock");
        var metal = new Color(0.95f, 0.78f, 0.35f);
        var shade = new Color(0.7f, 0.52f, 0.2f);
        float cx = size / 2f;
        // Body.
        for (int y = (int)(size * 0.48f); y < (int)(size * 0.78f); y++)
            for (int x = (int)(size * 0.3f); x < (int)(size * 0.7f); x++) tex.SetPixel(x, y, metal);
        // Shackle: a half ring above the body.
        float r0 = size * 0.12f, r1 = size * 0.17f, cy = size * 0.48f;
        // The rows stop at the ring's centre, which leaves its upper half. The ring's top lies at
        // 0.48 - 0.17 = 0.31 of the size, below the starting row.
        for (int y = (int)(size * 0.25f); y < (int)cy; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - cx, dy = y - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d >= r0 && d <= r1) tex.SetPixel(x, y, metal);
            }
        // Keyhole.
        for (int y = (int)(size * 0.56f); y < (int)(size * 0.68f); y++)
            for (int x = (int)(cx - size * 0.025f); x < (int)(cx + size * 0.025f); x++) tex.SetPixel(x, y, shade);
        tex.Apply();
        return tex;
    }

    // A ridge line across the picture; everything below it takes the colour. Terraces give flat-topped mesas.
    static void Ridge(Texture tex, Color c, float baseline, float amplitude, float frequency, float offset, int terraces)
    {
        int w = tex.width, h = tex.height;
        for (int x = 0; x < w; x++)
        {
            float n = MathX.PerlinNoise(offset + x / (float)w * frequency, offset * 0.37f);
            // Rounds the noise to steps of 1 / terraces: with 4 terraces, 0.6 becomes 2.4, then 2,
            // then 0.5, so neighbouring columns share one height.
            if (terraces > 0) n = MathF.Round(n * terraces) / terraces;
            int top = (int)(h * (baseline - amplitude * n));
            for (int y = Math.Max(0, top); y < h; y++)
            {
                float shade = 1f - 0.12f * (y - top) / Math.Max(1f, h - top);
                tex.SetPixel(x, y, new Color(c.r * shade, c.g * shade, c.b * shade));
            }
        }
    }

    static void Pine(Texture tex, System.Random rnd, Color c, float minBase, float maxBase)
    {
        int w = tex.width, h = tex.height;
        float bx = (float)rnd.NextDouble() * w, by = h * (minBase + (maxBase - minBase) * (float)rnd.NextDouble());
        float size = h * (0.12f + 0.1f * (by / h));
        for (int y = (int)(by - size); y < by; y++)
        {
            float half = size * 0.32f * (y - (by - size)) / size;
            for (int x = (int)(bx - half); x <= bx + half; x++) tex.SetPixel(x, y, c);
        }
        for (int y = (int)by; y < by + size * 0.12f; y++) tex.SetPixel((int)bx, y, new Color(0.3f, 0.2f, 0.12f));
    }

    static void House(Texture tex, System.Random rnd, Color roof, Color wall)
    {
        int w = tex.width, h = tex.height;
        int bx = (int)(rnd.NextDouble() * w), by = (int)(h * (0.7f + 0.15f * rnd.NextDouble()));
        int hw = (int)(h * 0.08f), hh = (int)(h * 0.09f);
        for (int y = by - hh; y < by; y++)
            for (int x = bx - hw; x < bx + hw; x++) tex.SetPixel(x, y, wall);
        for (int y = by - hh - hw; y < by - hh; y++)
        {
            // Each row down widens the roof by one pixel a side. With hw = 16 the half width runs
            // from 2 at the top to 17 at the eaves, one pixel past the wall.
            int half = hw + 2 - (by - hh - y);
            for (int x = bx - half; x < bx + half; x++) tex.SetPixel(x, y, roof);
        }
        for (int y = by - hh / 2 - 3; y < by - hh / 2 + 3; y++)
            for (int x = bx - 3; x < bx + 3; x++) tex.SetPixel(x, y, new Color(1f, 0.85f, 0.45f));
    }

    static void Shrub(Texture tex, System.Random rnd, Color c)
    {
        int w = tex.width, h = tex.height;
        int cx = (int)(rnd.NextDouble() * w), cy = (int)(h * (0.82f + 0.12f * rnd.NextDouble()));
        // The fixed 2 keeps a shrub visible in small pictures: height 40 gives 1 + 2 = 3, height
        // 200 gives 5 + 2 = 7.
        int r = (int)(h * 0.025f) + 2;
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= r * r) tex.SetPixel(cx + x, cy + y, c);
    }

    static void Snowfall(Texture tex, System.Random rnd)
    {
        // One flake per 300 pixels, so 320 by 180 gives 192; flakes may fall on the same pixel.
        int n = tex.width * tex.height / 300;
        for (int i = 0; i < n; i++) tex.SetPixel(rnd.Next(tex.width), rnd.Next(tex.height), new Color(1f, 1f, 1f));
    }

    // A dirt track winding from the bottom edge towards the horizon.
    static void Road(Texture tex, Color c)
    {
        int w = tex.width, h = tex.height;
        int top = (int)(h * 0.78f);
        for (int y = top; y < h; y++)
        {
            float t = (y - top) / (float)(h - top);
            // The sine runs through about half a wave, so the track starts at 55% of the width,
            // bends right to 67% and comes back near 55% at the bottom.
            float cx = w * (0.55f + 0.12f * MathF.Sin(t * 3.2f));
            float half = 2 + t * w * 0.09f;
            for (int x = (int)(cx - half); x <= cx + half; x++) tex.SetPixel(x, y, c);
        }
    }

    static void Vignette(Texture tex)
    {
        int w = tex.width, h = tex.height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x / (float)w - 0.5f, dy = y / (float)h - 0.5f;
                // Squared distances from the centre up to 0.12 stay unchanged. A corner has 0.25 +
                // 0.25 = 0.5, so k = 1 - 0.38 * 1.2 = 0.544.
                float k = 1f - MathX.Clamp01((dx * dx + dy * dy - 0.12f) * 1.2f);
                var c = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(c.r * k, c.g * k, c.b * k, 1f));
            }
    }
}
