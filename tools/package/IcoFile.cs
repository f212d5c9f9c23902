/*
 * Packs finished PNG files into one icon file and takes them out again, leaving the picture bytes
 * untouched. Build writes a 6-byte header, a table with a 16-byte entry for each picture, then the
 * PNGs in table order. Read follows each entry's length and offset back to the bytes. The size
 * travels beside the PNG as the caller gives it.
 */
using System.Buffers.Binary;

namespace PackageTool;

/// <summary>A Windows icon holding PNG pictures (read by Windows since Vista and by the compiler's icon embedding).</summary>
public static class IcoFile
{
    public static byte[] Build(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var s = new MemoryStream();
        // Two pictures make a head of 6 + 32 = 38 bytes, so the first PNG starts at 38 and, if it
        // is 100 bytes long, the second at 138. Bytes not set below stay zero.
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);  // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentException($"an icon picture is 1 to 256 pixels, not {size}", nameof(images));
            var e = head.AsSpan(6 + 16 * i);
            e[0] = (byte)(size & 255);  // 256 is written as 0
            e[1] = (byte)(size & 255);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);   // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += png.Length;
        }
        s.Write(head);
        foreach (var (_, png) in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>The pictures of an icon file, with the size each entry states.</summary>
    public static List<(int size, byte[] png)> Read(byte[] ico)
    {
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1) throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var list = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // Undoes Build's one-byte size, where 256 & 255 gives 0; the width byte alone decides
            // it.
            int size = e[0] == 0 ? 256 : e[0];
            int len = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            if (at < 0 || len < 0 || at + len > ico.Length) throw new InvalidDataException("an icon entry runs past the end of the file");
            list.Add((size, ico.AsSpan(at, len).ToArray()));
        }
        return list;
    }
}
