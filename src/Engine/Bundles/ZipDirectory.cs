/*
 * Lists a zip file's entries from its central directory, then unpacks them one by one. Read must
 * come first: it finds the end record, loads the directory it points to and tests each record, and
 * the Entry values it returns are what Inflate relies on for sizes and offsets. Both work on the
 * same caller-owned stream, which must be seekable, and set its Position themselves, so two calls
 * must not run on one stream at once. Crc32 gives the checksum that Inflate compares last. Bad
 * content is reported as BundleFormatException, while a failing read of the stream surfaces as its
 * own exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TaigaEngine;

/// <summary>
/// The few parts of the zip format a bundle needs, read with every number checked: the end record and the
/// central directory (counted and summed against the limits while they are read, before any entry is
/// inflated), then each entry inflated to exactly its stated size and checked against its CRC.
/// </summary>
internal static class ZipDirectory
{
    /// <summary>
    /// Filled from the central directory, not from the local header. HeaderOffset is where the
    /// local header starts, counted from the start of the stream; the data begins later, after a
    /// name and extra field of varying length.
    /// </summary>
    internal readonly record struct Entry(string Name, int Method, uint Crc, long PackedSize, long Size, long HeaderOffset);

    /// <summary>
    /// Compared as little-endian numbers, so 0x06054b50 is the bytes 50 4B 05 06 in the file, "PK"
    /// and two more.
    /// </summary>
    const uint EndSignature = 0x06054b50, CentralSignature = 0x02014b50, LocalSignature = 0x04034b50;
    /// <summary>
    /// Sizes of the fixed parts only; names, extra fields and comments follow them and are added
    /// where needed.
    /// </summary>
    const int EndSize = 22, CentralSize = 46, LocalSize = 30;

    public static List<Entry> Read(Stream s, BundleLimits limits)
    {
        var (count, dirSize, dirOffset) = FindEnd(s);
        if (count > limits.MaxEntries) throw new BundleFormatException($"{count} entries, more than the limit of {limits.MaxEntries}");
        // Keeps the allocation below within the file's own length. A record takes at least 46
        // bytes, so 10 entries need a directory of 460 or more, and a small file cannot claim a
        // large count.
        if (dirOffset + dirSize > s.Length || dirSize < (long)count * CentralSize)
            throw new BundleFormatException("not a bundle archive (the central directory lies outside the file)");
        var dir = new byte[dirSize];
        s.Position = dirOffset;
        s.ReadExactly(dir);
        var list = new List<Entry>(count);
        long declared = 0;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            // The length test comes first, so the signature is not read past the end of the array.
            if (at + CentralSize > dir.Length || U32(dir, at) != CentralSignature)
                throw new BundleFormatException($"not a bundle archive (directory record {i} is damaged)");
            int flags = U16(dir, at + 8), method = U16(dir, at + 10);
            uint crc = U32(dir, at + 16), packed = U32(dir, at + 20), size = U32(dir, at + 24);
            int nameLen = U16(dir, at + 28), extraLen = U16(dir, at + 30), commentLen = U16(dir, at + 32);
            uint offset = U32(dir, at + 42);
            // Must hold before the name is decoded, and it keeps the next record's start inside
            // the directory.
            if (at + CentralSize + nameLen + extraLen + commentLen > dir.Length)
                throw new BundleFormatException($"not a bundle archive (directory record {i} runs past the directory)");
            var name = Encoding.UTF8.GetString(dir, at + CentralSize, nameLen);
            at += CentralSize + nameLen + extraLen + commentLen;
            // Bit 0 of the flags marks an encrypted entry.
            if ((flags & 1) != 0) throw new BundleFormatException($"entry '{Printable(name)}' is encrypted");
            if (method is not (0 or 8)) throw new BundleFormatException($"entry '{Printable(name)}' uses compression method {method}, not stored or deflate");
            // All ones in a 32-bit field means that the real value is in a zip64 extra field,
            // which is not read here.
            if (packed == uint.MaxValue || size == uint.MaxValue || offset == uint.MaxValue)
                throw new BundleFormatException($"entry '{Printable(name)}' is a zip64 entry, larger than a bundle may be");
            if (size > limits.MaxEntryBytes) throw new BundleFormatException($"entry '{Printable(name)}' is {size} bytes, more than the limit of {limits.MaxEntryBytes}");
            // Summed as a long and tested at each entry, so a sum of 32-bit sizes cannot wrap past
            // the limit.
            declared += size;
            if (declared > limits.MaxTotalBytes)
                throw new BundleFormatException($"the entries declare more than {limits.MaxTotalBytes} bytes in all, beyond the size limit");
            // Packed data must end before the directory starts: at offset 0 with 100 packed bytes,
            // dirOffset must be at least 130. The cast to long stops the sum from wrapping at 32
            // bits.
            if (offset + (long)LocalSize + packed > dirOffset)
                throw new BundleFormatException($"entry '{Printable(name)}' lies outside the file's data");
            list.Add(new Entry(name, method, crc, packed, size, offset));
        }
        return list;
    }

    static (int count, long dirSize, long dirOffset) FindEnd(Stream s)
    {
        // Also guarantees that the scan below has at least one position to try.
        if (s.Length < EndSize) throw new BundleFormatException("not a bundle archive (too short for a zip file)");
        // The end record sits in the last 22 bytes plus a comment of at most 65535.
        int tail = (int)Math.Min(s.Length, EndSize + 0xFFFF);
        var buf = new byte[tail];
        s.Position = s.Length - tail;
        s.ReadExactly(buf);
        // Goes backwards, so the match nearest the file's end wins; with no archive comment the
        // first position tried is the right one.
        for (int i = tail - EndSize; i >= 0; i--)
        {
            if (U32(buf, i) != EndSignature) continue;
            int disk = U16(buf, i + 4), dirDisk = U16(buf, i + 6), onDisk = U16(buf, i + 8), count = U16(buf, i + 10);
            uint dirSize = U32(buf, i + 12), dirOffset = U32(buf, i + 16);
            // The second argument turns the buffer index into a file position: for 100000 bytes
            // the tail is 65557, and index 65535 gives 34443 + 65535 = 99978, which is 22 before
            // the end.
            if (count == 0xFFFF || dirSize == uint.MaxValue || dirOffset == uint.MaxValue)
                return Zip64End(s, s.Length - tail + i);
            if (disk != 0 || dirDisk != 0 || onDisk != count) throw new BundleFormatException("not a bundle archive (a multi-part zip)");
            return (count, dirSize, dirOffset);
        }
        throw new BundleFormatException("not a bundle archive (no zip end record)");
    }

    // A zip64 end names its counts in 64 bits; only the count is read, to refuse a huge one by its number.
    static (int count, long dirSize, long dirOffset) Zip64End(Stream s, long endAt)
    {
        // The zip64 locator is 20 bytes long and stands directly before the end record.
        if (endAt < 20) throw new BundleFormatException("not a bundle archive (a damaged zip64 end)");
        var loc = new byte[20];
        s.Position = endAt - 20;
        s.ReadExactly(loc);
        if (U32(loc, 0) != 0x07064b50) throw new BundleFormatException("not a bundle archive (a damaged zip64 end)");
        // A value above long.MaxValue turns negative in the cast and is refused by the next test.
        long recAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(loc.AsSpan(8));
        if (recAt < 0 || recAt + 56 > s.Length) throw new BundleFormatException("not a bundle archive (a damaged zip64 end)");
        var rec = new byte[56];
        s.Position = recAt;
        s.ReadExactly(rec);
        if (U32(rec, 0) != 0x06064b50) throw new BundleFormatException("not a bundle archive (a damaged zip64 end)");
        ulong count = BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(32));
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(40));
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(rec.AsSpan(48));
        // The halved bounds let Read add offset and size without overflow. A count such as 70000
        // passes here and is then held against MaxEntries in Read, as for a plain zip.
        if (count > int.MaxValue || size > long.MaxValue / 2 || offset > long.MaxValue / 2)
            throw new BundleFormatException($"{count} entries, more than a bundle may hold");
        return ((int)count, (long)size, (long)offset);
    }

    /// <summary>The entry's bytes: exactly its stated size, with its CRC; anything else is a damaged entry.</summary>
    public static byte[] Inflate(Stream s, Entry e)
    {
        var local = new byte[LocalSize];
        s.Position = e.HeaderOffset;
        s.ReadExactly(local);
        if (U32(local, 0) != LocalSignature) throw new BundleFormatException($"entry '{Printable(e.Name)}' is damaged (no local header)");
        // The name and extra lengths are taken from the local header, as its extra field can
        // differ in length from the directory's. With the header at 100, an 11-byte name and no
        // extra field, the data starts at 141.
        long dataAt = e.HeaderOffset + LocalSize + U16(local, 26) + U16(local, 28);
        if (dataAt + e.PackedSize > s.Length) throw new BundleFormatException($"entry '{Printable(e.Name)}' is damaged (its data runs past the file)");
        s.Position = dataAt;
        // The size is allocated as stated, so the entry has to come from Read, which has held it
        // to MaxEntryBytes.
        var data = new byte[e.Size];
        using (var packed = new BoundedStream(s, e.PackedSize))
        {
            // A stored entry (method 0) gets no inflater and is read straight from the window.
            // Disposing the window does not close the archive stream, which is needed for the next
            // entry.
            using var inflated = e.Method == 8 ? new DeflateStream(packed, CompressionMode.Decompress, leaveOpen: true) : null;
            Stream body = inflated ?? (Stream)packed;
            try
            {
                // One Read may return fewer bytes than asked for, so it repeats until the array is
                // full or the data ends.
                int got = 0, n;
                while (got < data.Length && (n = body.Read(data, got, data.Length - got)) > 0) got += n;
                if (got < data.Length)
                    throw new BundleFormatException($"entry '{Printable(e.Name)}' holds {got} bytes, not the {e.Size} its header states");
                // A byte more than the header states is a size lie: the entry is refused, not cut.
                if (body.Read(new byte[1], 0, 1) > 0)
                    throw new BundleFormatException($"entry '{Printable(e.Name)}' holds more than the {e.Size} bytes its header states");
            }
            catch (InvalidDataException x) { throw new BundleFormatException($"entry '{Printable(e.Name)}' is damaged ({x.Message})"); }
        }
        if (Crc32.Of(data) != e.Crc) throw new BundleFormatException($"entry '{Printable(e.Name)}' is damaged (its checksum does not match)");
        return data;
    }

    /// <summary>
    /// Entry names come from the file, so control characters are replaced before they reach a
    /// message: a line break shows as "?".
    /// </summary>
    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    /// <summary>A window of a stream: reads stop at its length.</summary>
    sealed class BoundedStream(Stream inner, long length) : Stream
    {
        readonly long total = length;
        long left = length;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => total;
        public override long Position { get => total - left; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Zero tells the inflater that its input has ended. Without this stop its buffered
            // reads would run on into the bytes after the entry.
            if (left <= 0) return 0;
            // The minimum is taken as a long and is no larger than count, so the cast back to int
            // loses nothing.
            int n = inner.Read(buffer, offset, (int)Math.Min(count, left));
            left -= n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>The zip format's CRC-32 (reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    static readonly uint[] table = Build();

    /// <summary>
    /// Works out the effect of eight bit steps for each byte value, so Of needs one lookup per
    /// byte. For 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones, so leading zero bytes change the result, and inverts at the end. Empty
    /// data gives 0, and the ASCII text "123456789" gives 0xCBF43926, a handy test after any
    /// change.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
