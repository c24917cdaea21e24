namespace Kelvane.Lockstep.Network;

/// <summary>A first-in first-out byte stream kept in chunks of one size, which are reused once read.</summary>
public class CircularBuffer : Stream
{
    public readonly int ChunkSize;

    private readonly Queue<byte[]> bufferQueue = new();
    private readonly Queue<byte[]> bufferCache = new();
    private byte[] lastBuffer = [];

    public CircularBuffer()
        : this(8192) { }

    public CircularBuffer(int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        ChunkSize = chunkSize;
        AddLast();
    }

    /// <summary>Where the next byte is written in the newest chunk.</summary>
    public int LastIndex { get; set; }

    /// <summary>Where the next byte is read in the oldest chunk.</summary>
    public int FirstIndex { get; set; }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => true;

    /// <summary>A stored value that nothing uses.</summary>
    public override long Position { get; set; }

    public override long Length
    {
        get
        {
            if (bufferQueue.Count == 0)
                return 0;
            var length = (bufferQueue.Count - 1L) * ChunkSize + LastIndex - FirstIndex;
            if (length < 0)
                Log.Error($"TBuffer count < 0: {bufferQueue.Count}, {LastIndex}, {FirstIndex}");
            return length;
        }
    }

    public byte[] First
    {
        get
        {
            EnsureChunk();
            return bufferQueue.Peek();
        }
    }

    public byte[] Last
    {
        get
        {
            EnsureChunk();
            return lastBuffer;
        }
    }

    public void AddLast()
    {
        if (bufferQueue.Count == 0)
            LastIndex = 0;
        lastBuffer = bufferCache.TryDequeue(out var spare) ? spare : new byte[ChunkSize];
        bufferQueue.Enqueue(lastBuffer);
    }

    public void RemoveFirst() => bufferCache.Enqueue(bufferQueue.Dequeue());

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (buffer.Length < (long)offset + count)
            throw new ArgumentException($"bufferList length < coutn, buffer length: {buffer.Length} {offset} {count}");
        var target = buffer.AsSpan(offset, (int)Math.Min(count, Length));
        Take(target);
        return target.Length;
    }

    public void Write(byte[] buffer) => Append(buffer);

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (count > 0)
            Append(buffer.AsSpan(offset, count));
    }

    /// <summary>Moves what the oldest chunk holds out to the stream.</summary>
    public async Task ReadAsync(Stream stream)
    {
        var size = (int)Math.Min(Length, ChunkSize - FirstIndex);
        await stream.WriteAsync(First.AsMemory(FirstIndex, size));
        Consume(size);
    }

    /// <summary>Fills the newest chunk with one read from the stream. The result is 0 at the stream's end.</summary>
    public async Task<int> WriteAsync(Stream stream)
    {
        MakeRoom();
        var size = await stream.ReadAsync(lastBuffer.AsMemory(LastIndex));
        LastIndex += size;
        MakeRoom();
        return size;
    }

    /// <summary>Does nothing: a written byte is in the queue at once, so a writer that flushes loses nothing.</summary>
    public override void Flush() { }

    /// <exception cref="NotSupportedException">Always: a queue of bytes has no position to move to.</exception>
    public override long Seek(long offset, SeekOrigin origin) =>
        throw new NotSupportedException("A circular buffer is read from its front and cannot seek.");

    /// <exception cref="NotSupportedException">Always: a queue's length is what has been written and not yet read.</exception>
    public override void SetLength(long value) =>
        throw new NotSupportedException("A circular buffer's length is what it holds and cannot be set.");

    internal void Append(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            MakeRoom();
            var size = Math.Min(bytes.Length, ChunkSize - LastIndex);
            bytes[..size].CopyTo(lastBuffer.AsSpan(LastIndex));
            LastIndex += size;
            bytes = bytes[size..];
        }
    }

    /// <summary>Fills the target, for which the buffer must hold enough.</summary>
    internal void Take(Span<byte> target)
    {
        while (!target.IsEmpty)
        {
            var size = Math.Min(target.Length, ChunkSize - FirstIndex);
            First.AsSpan(FirstIndex, size).CopyTo(target);
            Consume(size);
            target = target[size..];
        }
    }

    private void Consume(int size)
    {
        FirstIndex += size;
        if (FirstIndex < ChunkSize)
            return;
        FirstIndex = 0;
        RemoveFirst();
    }

    private void EnsureChunk()
    {
        if (bufferQueue.Count == 0)
            AddLast();
    }

    private void MakeRoom()
    {
        if (bufferQueue.Count > 0 && LastIndex < ChunkSize)
            return;
        AddLast();
        LastIndex = 0;
    }
}
