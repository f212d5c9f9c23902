/*
 * Paints two 64 by 64 RGBA pictures in memory, a dark plate first and an arrow over it, and hands
 * them out as PNG bytes with the paths the generator passes on.
 */
namespace CarGen;

/// <summary>The gear selector's two pictures: Images/dr1.png (forwards) and dr2.png (reverse).</summary>
public static class GearPictures
{
    const int N = 64;

    public static byte[] Draw(bool up, (byte r, byte g, byte b, byte a) colour)
    {
        var px = new byte[N * N * 4];
        void Set(int x, int y, (byte r, byte g, byte b, byte a) c)
        {
            int i = (y * N + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = c;
        }
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // A dark rounded plate.
                double dx = Math.Max(0, Math.Abs(x - 31.5) - 24), dy = Math.Max(0, Math.Abs(y - 31.5) - 24);
                // The rounding radius is 7, so the plate covers pixels 1 to 62 at its widest, and
                // the pixels outside it stay zero, fully transparent.
                if (dx * dx + dy * dy <= 49) Set(x, y, (40, 44, 40, 230));
            }
        // An arrow: a triangle head and a shaft, pointing up (forwards) or down (reverse).
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Mirroring the row turns the arrow over: its tip, yy = 12, lands on row 12 for up
                // and row 51 for down.
                int yy = up ? y : N - 1 - y;
                bool head = yy >= 12 && yy <= 32 && Math.Abs(x - 31.5) <= (yy - 12) * 0.9 + 1;
                bool shaft = yy > 32 && yy <= 52 && Math.Abs(x - 31.5) <= 6;
                if (head || shaft) Set(x, y, colour);
            }
        return PackageTool.PngFile.Encode(N, N, px);
    }

    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        yield return ("Images/dr1.png", Draw(true, (235, 235, 225, 255)));
        yield return ("Images/dr2.png", Draw(false, (230, 80, 60, 255)));
    }
}
