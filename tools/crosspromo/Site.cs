/*
 * Produces the sample site in memory as pairs of path and bytes, leaving the writing to the
 * caller. Files yields two pictures and a text list naming them; Banner paints each picture from
 * the dot patterns in Font and encodes it as a PNG.
 */
using System.Text;

namespace SiteMaker;

/// <summary>
/// A sample cross-promotion list and banner pictures, to serve with
/// python3 -m http.server 8766 --bind 127.0.0.1 --directory tools/crosspromo/site
/// </summary>
public static class Site
{
    // 5x7 capitals, one row a group.
    static readonly Dictionary<char, string> Font = new()
    {
        ['A'] = "01110 10001 10001 11111 10001 10001 10001", ['B'] = "11110 10001 11110 10001 10001 10001 11110",
        ['C'] = "01111 10000 10000 10000 10000 10000 01111", ['D'] = "11110 10001 10001 10001 10001 10001 11110",
        ['E'] = "11111 10000 11110 10000 10000 10000 11111", ['F'] = "11111 10000 11110 10000 10000 10000 10000",
        ['G'] = "01111 10000 10000 10111 10001 10001 01111", ['H'] = "10001 10001 11111 10001 10001 10001 10001",
        ['I'] = "11111 00100 00100 00100 00100 00100 11111", ['K'] = "10001 10010 11100 10010 10001 10001 10001",
        ['L'] = "10000 10000 10000 10000 10000 10000 11111", ['M'] = "10001 11011 10101 10001 10001 10001 10001",
        ['N'] = "10001 11001 10101 10011 10001 10001 10001", ['O'] = "01110 10001 10001 10001 10001 10001 01110",
        ['P'] = "11110 10001 11110 10000 10000 10000 10000", ['R'] = "11110 10001 11110 10010 10001 10001 10001",
        ['S'] = "01111 10000 01110 00001 00001 00001 11110", ['T'] = "11111 00100 00100 00100 00100 00100 00100",
        ['U'] = "10001 10001 10001 10001 10001 10001 01110", ['W'] = "10001 10001 10001 10101 10101 11011 10001",
        ['V'] = "10001 10001 10001 10001 10001 01010 00100",
        ['Y'] = "10001 10001 01010 00100 00100 00100 00100", [' '] = "00000 00000 00000 00000 00000 00000 00000",
        ['!'] = "00100 00100 00100 00100 00100 00000 00100",
    };

    /// <summary>
    /// Put directly before the picture names in the list, so it must end in a slash and match the
    /// address the folder is served at.
    /// </summary>
    const string Root = "http://127.0.0.1:8766/";

    /// <summary>A 640x100 banner: a top-to-bottom fade with the title in big block letters across its middle.</summary>
    public static byte[] Banner(string title, (int r, int g, int b) top, (int r, int g, int b) bottom)
    {
        const int w = 640, h = 100, s = 6;
        var px = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes t exactly 0 on the top row and 1 on the bottom one, so both
            // given colours appear unmixed.
            double t = y / (double)(h - 1);
            byte Mix(int a, int b) => (byte)(int)(a + (b - a) * t);
            byte r = Mix(top.r, bottom.r), g = Mix(top.g, bottom.g), b = Mix(top.b, bottom.b);
            for (int x = 0; x < w; x++) (px[(y * w + x) * 3], px[(y * w + x) * 3 + 1], px[(y * w + x) * 3 + 2]) = (r, g, b);
        }
        // A letter is 5 dots and a gap, 6 * 6 = 36 pixels, and the last gap is taken off. "SNOW
        // RALLY" is 10 * 36 - 6 = 354 wide and starts at x = 143, y = 29. At most 17 characters
        // fit; with 18, x0 goes negative.
        int tw = title.Length * 6 * s - s, x0 = (w - tw) / 2, y0 = (h - 7 * s) / 2;
        for (int n = 0; n < title.Length; n++)
        {
            // A character missing from Font throws here: titles can't use lower case, digits or J,
            // Q, X and Z.
            var rows = Font[title[n]].Split(' ');
            for (int row = 0; row < rows.Length; row++)
                for (int col = 0; col < rows[row].Length; col++)
                    if (rows[row][col] == '1')
                        for (int dy = 0; dy < s; dy++)
                            for (int dx = 0; dx < s; dx++)
                            {
                                // Three bytes a pixel, rows first. The first dot of that title's
                                // S, at column 1, starts at x = 149, y = 29, so i = (29 * 640 +
                                // 149) * 3 = 56127.
                                int i = ((y0 + row * s + dy) * w + x0 + (n * 6 + col) * s + dx) * 3;
                                px[i] = px[i + 1] = px[i + 2] = 255;
                            }
        }
        return PackageTool.PngFile.Encode(w, h, px, channels: 3);
    }

    /// <summary>Everything the site holds, by path under site/. The list mixes separators and names this game itself, as real lists do.</summary>
    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        // The names are repeated in the list's text below, so rename both together.
        yield return ("snowrally.png", Banner("SNOW RALLY", (40, 90, 160), (10, 30, 70)));
        yield return ("ferry.png", Banner("RIVER FERRY!", (120, 80, 30), (60, 35, 10)));
        yield return ("taigatrail/android/games.txt", Encoding.ASCII.GetBytes(
            $"{Root}snowrally.png;com.taigatrail.snowrally\r\n{Root}ferry.png,com.taigatrail.ferry,\n{Root}snowrally.png;com.taigatrail.game\n"));
    }
}
