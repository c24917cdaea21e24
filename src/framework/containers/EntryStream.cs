/*
 * Turns positions within the entry into file offsets by adding its start. Reads pass their offset
 * explicitly, so the only cursor is the stream's own position, which reading and seeking both
 * move.
 */
using Microsoft.Win32.SafeHandles;

namespace Kelvane.Framework.Containers;

/// <summary>A read-only window onto a range of a file. It owns the handle.</summary>
internal sealed class EntryStream(SafeFileHandle file, long start, long length) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get;
        set => field = value >= 0 ? value : throw new IOException("Can not seek before the start of the entry.");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Keeps a read inside the entry: at position 8 of 10, a 4-byte buffer gets 2. Past the end
        // the difference is negative and clamps to 0, which reports the end.
        var wanted = (int)Math.Clamp(length - Position, 0, buffer.Length);
        var count = wanted == 0 ? 0 : RandomAccess.Read(file, buffer[..wanted], start + Position);
        Position += count;
        return count;
    }

    /// <summary>
    /// A target before the start throws in the setter and leaves the position unchanged; one past
    /// the end is accepted.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin) =>
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => length + offset,
        };

    public override void Flush() { }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            file.Dispose();
        base.Dispose(disposing);
    }
}
