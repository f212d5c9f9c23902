/*
 * Turns raw pixels into a PNG file and back, in memory. Encode compresses unfiltered rows into a
 * single IDAT chunk between IHDR and IEND, and Chunk frames each with its length and CRC. Decode
 * walks the chunks, checks each CRC, joins the IDAT data, inflates it and undoes the row filters.
 * Decode takes RGBA only, so a 3-channel file from Encode is refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace PackageTool;

/// <summary>Writes and reads 8-bit RGBA PNG files, all the icons need.</summary>
public static class PngFile
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>An 8-bit PNG of <paramref name="channels"/> 4 (RGBA) or 3 (RGB) bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, int channels = 4)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "RGB or RGBA only");
        if (rgba.Length != width * height * channels) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, since closing writes the last compressed
        // bytes and the checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter number; 0 means the bytes are stored as they
                // are.
                z.WriteByte(0);
                z.Write(rgba, y * width * channels, width * channels);
            }
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2);  // RGBA or RGB
        using var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        // Type and data are joined because the CRC covers both, but not the length.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    /// <summary>Reads an 8-bit RGBA PNG (any row filter); anything else is refused with the reason.</summary>
    public static (int width, int height, byte[] rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (int at = 8; ;)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC around no data. Only IEND
            // ends the loop normally.
            if (at + 12 > file.Length) throw new InvalidDataException("the PNG file runs past the end before its last chunk");
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (len < 0 || at + 12 + len > file.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, len);
            if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + len)) != Crc32(file.AsSpan(at + 4, 4 + len)))
                throw new InvalidDataException($"the PNG chunk {type} fails its CRC");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA PNG files without interlacing are read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Other chunk types are skipped once their CRC passes. A 13-byte IHDR at 8 puts the
            // next chunk at 33.
            at += 12 + len;
        }
        // Both stay 0 when no IHDR came before IEND.
        if (width <= 0 || height <= 0) throw new InvalidDataException("the PNG file has no header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * 4;
        // One filter byte precedes each row: a 2x2 picture has a stride of 8 and needs 18 bytes.
        var rows = new byte[(stride + 1) * height];
        try { z.ReadExactly(rows); }
        catch (EndOfStreamException) { throw new InvalidDataException("the PNG picture data is cut short"); }
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            var filter = rows[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = rows[y * (stride + 1) + 1 + x];
                // Neighbours come from px, already unfiltered, so rows must run top down and bytes
                // left to right. Four bytes back is the same channel of the previous pixel;
                // outside the picture counts as 0.
                int left = x >= 4 ? px[y * stride + x - 4] : 0;
                int up = y > 0 ? px[(y - 1) * stride + x] : 0;
                int upLeft = x >= 4 && y > 0 ? px[(y - 1) * stride + x - 4] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The sum wraps at 256, as PNG filters require: 250 + 10 is stored as 4.
                px[y * stride + x] = (byte)v;
            }
        }
        return (width, height, px);
    }

    /// <summary>
    /// Picks the neighbour nearest to left + up - upLeft, ties going to left, then up. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static uint Crc32(ReadOnlySpan<byte> data) => TaigaEngine.Crc32.Of(data);
}
