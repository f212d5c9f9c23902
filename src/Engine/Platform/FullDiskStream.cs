namespace TaigaEngine;

/// <summary>A writer that takes so many bytes and then fails as a full disk does; tests hand it in through <see cref="FileLayer.WrapWrite"/>.</summary>
public sealed class FullDiskStream(Stream inner, long room) : Stream
{
    /// <summary>A hook for <see cref="FileLayer.WrapWrite"/>: the files whose name ends so get a disk with that much room.</summary>
    public static Func<string, Stream, Stream> For(string nameEnd, long room) =>
        (path, s) => path.EndsWith(nameEnd, StringComparison.Ordinal) ? new FullDiskStream(s, room) : s;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int n = (int)Math.Min(room, buffer.Length);
        inner.Write(buffer[..n]);
        room -= n;
        if (n < buffer.Length) throw new IOException("No space left on device");
    }

    public override void Flush() => inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
