namespace PackageTool;

/// <summary>
/// The game's icon, drawn from code in the game's low-poly look: a pine and a 4x4 on a trail under a warm sky,
/// on a round badge. Coordinates are fractions of the icon's side, y down.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes desktops look for; the Windows icon takes those up to 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Render(int size)
    {
        var r = new Raster(size);
        var badge = Ngon(0.5f, 0.5f, 0.485f, 20, 0);
        r.Fill(badge, 0x1E3A2C);
        r.ClipTo(Ngon(0.5f, 0.5f, 0.435f, 20, 0));
        Sky(r);
        Hills(r);
        Pine(r, 0.24f, 0.66f, 0.50f);
        Trail(r);
        Truck(r);
        r.ClipTo(null);
        return r.Rgba();
    }

    static void Sky(Raster r)
    {
        r.Fill(Box(0, 0, 1, 1), 0xF3C27C);
        r.Fill(Box(0, 0, 1, 0.36f), 0x8EC3D1);
        r.Fill([(0, 0.36f), (1, 0.30f), (1, 0.46f), (0, 0.48f)], 0xC9D9C0);
        r.Fill(Ngon(0.70f, 0.36f, 0.075f, 8, 0.2f), 0xFFE7A8);
    }

    static void Hills(Raster r)
    {
        // Far ridge with a snowy peak, then the near meadow.
        r.Fill([(0, 0.62f), (0.18f, 0.44f), (0.30f, 0.52f), (0.52f, 0.30f), (0.72f, 0.50f), (0.86f, 0.42f), (1, 0.56f), (1, 1), (0, 1)], 0x5D7E8C);
        r.Fill([(0.52f, 0.30f), (0.72f, 0.50f), (0.52f, 0.60f)], 0x4B6A78);
        r.Fill([(0.52f, 0.30f), (0.59f, 0.37f), (0.55f, 0.39f), (0.52f, 0.36f), (0.48f, 0.39f), (0.46f, 0.36f)], 0xF4F6F2);
        r.Fill([(0, 0.66f), (0.30f, 0.58f), (0.62f, 0.63f), (1, 0.57f), (1, 1), (0, 1)], 0x5F8B3C);
        r.Fill([(0, 0.80f), (0.45f, 0.74f), (1, 0.78f), (1, 1), (0, 1)], 0x4A7530);
    }

    /// <summary>Three tiers, each a lit and a shaded half, on a short trunk.</summary>
    static void Pine(Raster r, float x, float baseY, float height)
    {
        float w = height * 0.42f;
        r.Fill(Box(x - w * 0.09f, baseY - height * 0.12f, x + w * 0.09f, baseY + height * 0.05f), 0x5B3A22);
        for (int t = 0; t < 3; t++)
        {
            float bottom = baseY - height * (0.08f + t * 0.26f);
            float top = bottom - height * 0.42f;
            float half = w * (0.5f - t * 0.11f);
            r.Fill([(x, top), (x, bottom + height * 0.03f), (x - half, bottom)], 0x2F7A45);
            r.Fill([(x, top), (x + half, bottom), (x, bottom + height * 0.03f)], 0x215A36);
        }
    }

    static void Trail(Raster r)
    {
        r.Fill([(0.05f, 0.87f), (0.40f, 0.76f), (0.98f, 0.74f), (0.98f, 0.85f), (0.55f, 0.88f), (0.20f, 0.98f)], 0x7A5636);
        r.Fill([(0.30f, 0.83f), (0.55f, 0.80f), (0.70f, 0.82f), (0.45f, 0.86f)], 0x5E412A);
    }

    /// <summary>A boxy 4x4 seen from the side, nose to the right: body, cab, glass, bull bar, big wheels.</summary>
    static void Truck(Raster r)
    {
        const float y = 0.80f;  // wheel centres
        r.Fill([(0.31f, y - 0.02f), (0.31f, y - 0.13f), (0.81f, y - 0.13f), (0.84f, y - 0.09f), (0.84f, y - 0.02f)], 0xD8542B);
        r.Fill([(0.31f, y - 0.02f), (0.31f, y - 0.07f), (0.84f, y - 0.07f), (0.84f, y - 0.02f)], 0xAF3F1F);
        r.Fill([(0.47f, y - 0.13f), (0.5f, y - 0.25f), (0.69f, y - 0.25f), (0.75f, y - 0.13f)], 0xE46A3A);
        r.Fill([(0.52f, y - 0.14f), (0.535f, y - 0.225f), (0.59f, y - 0.225f), (0.59f, y - 0.14f)], 0xBFE4EE);
        r.Fill([(0.61f, y - 0.14f), (0.61f, y - 0.225f), (0.675f, y - 0.225f), (0.72f, y - 0.14f)], 0x9DD0E0);
        r.Fill(Box(0.49f, y - 0.285f, 0.70f, y - 0.255f), 0x3B3B3B);  // roof rack
        r.Fill(Box(0.835f, y - 0.11f, 0.865f, y - 0.03f), 0x3B3B3B);  // bull bar
        r.Fill(Box(0.81f, y - 0.115f, 0.84f, y - 0.09f), 0xFFE08A);   // headlamp
        foreach (var cx in new[] { 0.41f, 0.73f })
        {
            r.Fill(Ngon(cx, y, 0.075f, 10, 0.1f), 0x262626);
            r.Fill(Ngon(cx, y, 0.032f, 6, 0), 0xA8A8A8);
        }
    }

    static (float, float)[] Box(float x0, float y0, float x1, float y1) => [(x0, y0), (x1, y0), (x1, y1), (x0, y1)];

    static (float, float)[] Ngon(float cx, float cy, float radius, int n, float turn)
    {
        var p = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            var t = (i + turn) * 2 * MathF.PI / n;
            p[i] = (cx + radius * MathF.Cos(t), cy + radius * MathF.Sin(t));
        }
        return p;
    }
}
