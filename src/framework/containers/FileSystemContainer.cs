using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Microsoft.Win32.SafeHandles;

namespace Kelvane.Framework.Containers;

/// <summary>Many named entries in one file. docs/content-formats.md gives the layout.</summary>
/// <remarks>
/// The file is a header and a log of blocks, each of which stores or deletes one entry. A change appends a block and
/// then moves the header's end mark past it, so a process killed at any point leaves the old entries or the new ones.
/// Bytes before the end mark never change; dead space is reclaimed by writing a new file and renaming it.
/// </remarks>
public sealed class FileSystemContainer : IDisposable
{
    /// <summary>Appended to a container's path while its compacted copy is written.</summary>
    public const string StagingSuffix = ".staging";

    private const int HeaderLength = 24;
    private const int BlockPrefixLength = 6;
    private const int ChecksumLength = 4;
    private const int Deleted = -1;
    private const FileShare Shared = FileShare.ReadWrite | FileShare.Delete;

    private readonly bool _writable;
    private Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private SafeFileHandle _file;
    private int _maxFileCount;
    private int _maxBlockCount;
    private int _blockCount;
    private long _end = HeaderLength;
    private long _deadLength;

    private FileSystemContainer(string fullPath, FileMode mode, bool writable, int maxFileCount, int maxBlockCount)
    {
        FullPath = fullPath;
        _writable = writable;
        _maxFileCount = maxFileCount;
        _maxBlockCount = maxBlockCount;
        _file = File.OpenHandle(fullPath, mode, writable ? FileAccess.ReadWrite : FileAccess.Read, Shared);
    }

    public string FullPath { get; }
    public int FileCount => _entries.Count;

    private static ReadOnlySpan<byte> Magic => "KFS\u0001"u8;

    /// <summary>Makes an empty container, replacing any file at the path.</summary>
    public static FileSystemContainer Create(string fullPath, int maxFileCount = 16384, int maxBlockCount = 262144)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileCount);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(maxBlockCount, maxFileCount);
        CreateDirectoryOf(fullPath);
        var container = new FileSystemContainer(fullPath, FileMode.Create, true, maxFileCount, maxBlockCount);
        return container.Prepared(() => container.WriteHeader(container._file, HeaderLength));
    }

    /// <exception cref="InvalidDataException">The file is not a container, or is damaged.</exception>
    public static FileSystemContainer Open(string fullPath, bool writable)
    {
        var container = new FileSystemContainer(fullPath, FileMode.Open, writable, 0, 0);
        return container.Prepared(() =>
        {
            container.ReadDirectory();
            if (writable)
                container.Attempt(container.DropUnfinishedWrites);
        });
    }

    /// <summary>The entry's length in bytes, or -1 when there is no such entry.</summary>
    public int GetFileLength(string name) => _entries.TryGetValue(name, out var entry) ? entry.Length : -1;

    /// <summary>The whole entry, or null when there is none.</summary>
    public byte[]? ReadFile(string name) => ReadFileSegment(name, 0, int.MaxValue);

    /// <summary>Up to <paramref name="length"/> bytes from an offset, or null when there is no such entry.</summary>
    public byte[]? ReadFileSegment(string name, int offset, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (!_entries.TryGetValue(name, out var entry))
            return null;
        var bytes = new byte[Math.Clamp(entry.Length - offset, 0, length)];
        ReadExactly(_file, bytes, entry.Offset + offset);
        return bytes;
    }

    /// <summary>Fills as much of the buffer as the entry holds from an offset, and returns that count.</summary>
    public int ReadFileSegment(string name, int offset, Span<byte> buffer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (!_entries.TryGetValue(name, out var entry))
            return 0;
        var count = Math.Clamp(entry.Length - offset, 0, buffer.Length);
        ReadExactly(_file, buffer[..count], entry.Offset + offset);
        return count;
    }

    /// <summary>
    /// A stream over the entry as it is now, or null when there is none. It has its own file handle, so it may be
    /// read on any thread and outlives changes to the container.
    /// </summary>
    public Stream? OpenRead(string name) =>
        _entries.TryGetValue(name, out var entry)
            ? new EntryStream(File.OpenHandle(FullPath, share: Shared), entry.Offset, entry.Length)
            : null;

    /// <summary>Stores a file as an entry, replacing any of that name. False leaves the entries as they were.</summary>
    public bool WriteFile(string name, string filePath) => WriteFile(name, filePath, out _);

    /// <inheritdoc cref="WriteFile(string, string)"/>
    /// <param name="error">What the disk refused, such as for want of space; null when the container is full.</param>
    public bool WriteFile(string name, string filePath, out Exception? error)
    {
        RequireWritable();
        error = null;
        if (_entries.Count >= _maxFileCount && !_entries.ContainsKey(name))
            return false;
        return Attempt(
            () =>
            {
                using var source = File.OpenHandle(filePath);
                var length = RandomAccess.GetLength(source);
                if (length > int.MaxValue)
                    throw new IOException($"'{filePath}' is too long for a container.");
                Append(name, source, (int)length);
            },
            out error
        );
    }

    /// <summary>Copies an entry out to a file, creating its directory.</summary>
    public bool SaveAsFile(string name, string filePath) =>
        _entries.TryGetValue(name, out var entry)
        && Attempt(() =>
        {
            CreateDirectoryOf(filePath);
            using var target = File.OpenHandle(filePath, FileMode.Create, FileAccess.Write);
            Copy(_file, entry.Offset, target, 0, entry.Length);
            RandomAccess.FlushToDisk(target);
        });

    /// <summary>False when there is no such entry.</summary>
    public bool DeleteFile(string name)
    {
        RequireWritable();
        if (!_entries.ContainsKey(name))
            return false;
        Append(name, null, Deleted);
        return true;
    }

    public void Dispose() => _file.Dispose();

    private static void CreateDirectoryOf(string path) =>
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);

    private static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (!buffer.IsEmpty)
        {
            var count = RandomAccess.Read(file, buffer, offset);
            if (count == 0)
                throw new EndOfStreamException();
            buffer = buffer[count..];
            offset += count;
        }
    }

    private static void Copy(SafeFileHandle source, long from, SafeFileHandle target, long to, int length)
    {
        var buffer = new byte[Math.Min(length, 1 << 16)];
        for (long done = 0; done < length; done += buffer.Length)
        {
            var step = buffer.AsSpan(0, (int)Math.Min(buffer.Length, length - done));
            ReadExactly(source, step, from + done);
            RandomAccess.Write(target, step, to + done);
        }
    }

    private static void Seal(Span<byte> record) =>
        BinaryPrimitives.WriteUInt32LittleEndian(
            record[^ChecksumLength..],
            Crc32.HashToUInt32(record[..^ChecksumLength])
        );

    private static bool IsSealed(ReadOnlySpan<byte> record) =>
        BinaryPrimitives.ReadUInt32LittleEndian(record[^ChecksumLength..])
        == Crc32.HashToUInt32(record[..^ChecksumLength]);

    private static Entry WriteBlockHead(SafeFileHandle file, long offset, string name, int length)
    {
        var nameLength = Encoding.UTF8.GetByteCount(name);
        if (nameLength is 0 or > ushort.MaxValue)
            throw new FrameworkException("Name is invalid.");
        var head = new byte[BlockPrefixLength + nameLength + ChecksumLength];
        BinaryPrimitives.WriteInt32LittleEndian(head, length);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)nameLength);
        Encoding.UTF8.GetBytes(name, head.AsSpan(BlockPrefixLength));
        Seal(head);
        RandomAccess.Write(file, head, offset);
        return new Entry(offset + head.Length, length, head.Length);
    }

    private FileSystemContainer Prepared(Action prepare)
    {
        try
        {
            prepare();
            return this;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private bool Attempt(Action work) => Attempt(work, out _);

    private bool Attempt(Action work, out Exception? error)
    {
        try
        {
            work();
            error = null;
            return true;
        }
        catch (Exception caught) when (StorageFault.Is(caught))
        {
            Log.Warning($"File system '{FullPath}': {caught.Message}");
            error = caught;
            return false;
        }
    }

    private void RequireWritable()
    {
        if (!_writable)
            throw new FrameworkException($"File system '{FullPath}' is not writable.");
    }

    private void Require(bool sound)
    {
        if (!sound)
            throw new InvalidDataException($"File system '{FullPath}' is damaged.");
    }

    private void ReadDirectory()
    {
        var fileLength = RandomAccess.GetLength(_file);
        Require(fileLength >= HeaderLength);
        Span<byte> header = stackalloc byte[HeaderLength];
        ReadExactly(_file, header, 0);
        _maxFileCount = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        _maxBlockCount = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        var end = BinaryPrimitives.ReadInt64LittleEndian(header[12..]);
        Require(header.StartsWith(Magic) && IsSealed(header) && end >= HeaderLength && end <= fileLength);
        Require(_maxFileCount > 0 && _maxBlockCount > _maxFileCount);

        Span<byte> prefix = stackalloc byte[BlockPrefixLength];
        while (_end < end)
        {
            Require(end - _end >= BlockPrefixLength);
            ReadExactly(_file, prefix, _end);
            var length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
            var head = new byte[
                BlockPrefixLength + BinaryPrimitives.ReadUInt16LittleEndian(prefix[4..]) + ChecksumLength
            ];
            var entry = new Entry(_end + head.Length, length, head.Length);
            Require(length >= Deleted && entry.End <= end);
            ReadExactly(_file, head, _end);
            Require(IsSealed(head));
            Enter(Encoding.UTF8.GetString(head.AsSpan(BlockPrefixLength..^ChecksumLength)), entry);
        }
    }

    private void WriteHeader(SafeFileHandle file, long end)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], _maxFileCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], _maxBlockCount);
        BinaryPrimitives.WriteInt64LittleEndian(header[12..], end);
        Seal(header);
        RandomAccess.Write(file, header, 0);
    }

    private void Append(string name, SafeFileHandle? source, int length)
    {
        Entry entry;
        try
        {
            entry = WriteBlockHead(_file, _end, name, length);
            if (source is not null)
                Copy(source, 0, _file, entry.Offset, length);
            // The block must be on the disk before the header that vouches for it.
            RandomAccess.FlushToDisk(_file);
        }
        catch
        {
            Attempt(DropUnfinishedWrites);
            throw;
        }
        WriteHeader(_file, entry.End);
        Enter(name, entry);

        // The change is already safe, so a compaction that fails (a full disk, say) only costs space.
        if (_blockCount >= _maxBlockCount || _deadLength > _end / 2)
            Attempt(Compact);
    }

    /// <summary>A write that ran out of space would otherwise go on holding all the space there was.</summary>
    private void DropUnfinishedWrites()
    {
        if (RandomAccess.GetLength(_file) > _end)
            RandomAccess.SetLength(_file, _end);
        File.Delete(FullPath + StagingSuffix);
    }

    private void Enter(string name, Entry entry)
    {
        if (_entries.Remove(name, out var old))
            _deadLength += old.HeadLength + (long)old.Length;
        if (entry.Length == Deleted)
            _deadLength += entry.HeadLength;
        else
            _entries.Add(name, entry);
        _end = entry.End;
        _blockCount++;
    }

    private void Compact()
    {
        var stagingPath = FullPath + StagingSuffix;
        var staging = File.OpenHandle(stagingPath, FileMode.Create, FileAccess.ReadWrite, Shared);
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        long end = HeaderLength;
        try
        {
            foreach (var (name, old) in _entries)
            {
                var entry = entries[name] = WriteBlockHead(staging, end, name, old.Length);
                Copy(_file, old.Offset, staging, entry.Offset, old.Length);
                end = entry.End;
            }
            WriteHeader(staging, end);
            RandomAccess.FlushToDisk(staging);
            ReplaceWith(stagingPath);
        }
        catch
        {
            staging.Dispose();
            File.Delete(stagingPath);
            throw;
        }
        (_file, _entries, _end, _blockCount, _deadLength) = (staging, entries, end, entries.Count, 0);
    }

    // Windows cannot rename over an open file.
    private void ReplaceWith(string stagingPath)
    {
        _file.Dispose();
        try
        {
            File.Move(stagingPath, FullPath, overwrite: true);
        }
        catch
        {
            _file = File.OpenHandle(FullPath, FileMode.Open, FileAccess.ReadWrite, Shared);
            throw;
        }
    }

    private readonly record struct Entry(long Offset, int Length, int HeadLength)
    {
        public long End => Offset + Math.Max(Length, 0);
    }
}
