namespace CarGen;

/// <summary>
/// The win screen's two round pictures: Images/Coin.png, a gold coin with a rim, and Images/Medal.png, a disc
/// hanging from a two-strap ribbon, drawn light so the screen tints it in the medal's own colour.
/// </summary>
public static class WinPictures
{
    const int N = 64;
    const double C = 31.5;

    static byte[] Draw(Func<double, double, (byte, byte, byte, byte)?> at)
    {
        var px = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
                if (at(x, y) is { } c)
                {
                    int i = (y * N + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = c;
                }
        return PackageTool.PngFile.Encode(N, N, px);
    }

    public static byte[] Coin() => Draw(Coin);

    static (byte, byte, byte, byte)? Coin(double x, double y)
    {
        double d = Math.Sqrt((x - C) * (x - C) + (y - C) * (y - C));
        if (d > 30) return null;
        if (d > 26) return (196, 140, 30, 255); // the rim
        if (d > 23) return (236, 184, 52, 255);
        if (d > 20) return (204, 150, 36, 255); // the raised ring inside
        // A flat face with a lighter upper left, as the sun catches it.
        if (x + y < 2 * C - 6) return (252, 210, 84, 255);
        return (240, 190, 60, 255);
    }

    public static byte[] Medal() => Draw(Medal);

    static (byte, byte, byte, byte)? Medal(double x, double y)
    {
        const double cy = 40, r = 22;
        double d = Math.Sqrt((x - C) * (x - C) + (y - cy) * (y - cy));
        if (d <= r - 4) return (255, 255, 255, 255);
        if (d <= r) return (205, 205, 205, 255);
        // Two straps from the top corners down to the disc: a V of ribbon, a shade darker.
        bool left = y < cy && Math.Abs(x - (8 + (C - 8) * y / cy * 0.9)) <= 6;
        bool right = y < cy && Math.Abs(x - (N - 1 - 8 - (C - 8) * y / cy * 0.9)) <= 6;
        if (left || right) return (150, 150, 150, 255);
        return null;
    }

    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        yield return ("Images/Coin.png", Coin());
        yield return ("Images/Medal.png", Medal());
    }
}
