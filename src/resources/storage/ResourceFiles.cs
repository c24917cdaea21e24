using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Resources.Storage;

/// <summary>File operations of the read-write area. None holds more than one small buffer in memory.</summary>
internal static class ResourceFiles
{
    private const int BufferLength = 1 << 16;

    public static long LengthOf(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : -1;

    /// <summary>The CRC-32 of a file's plain bytes, deciphering them as the load type says.</summary>
    public static int Crc(string path, LoadType loadType = LoadType.LoadFromFile, int key = 0)
    {
        using var file = File.OpenRead(path);
        return Crc(file, loadType, key);
    }

    /// <summary>The CRC-32 of the rest of a stream.</summary>
    public static int Crc(Stream stream, LoadType loadType = LoadType.LoadFromFile, int key = 0)
    {
        var crc = new Crc32();
        Pump(
            stream,
            long.MaxValue,
            (bytes, position) =>
            {
                ResourceCipher.Apply(bytes, position, loadType, key);
                crc.Append(bytes);
            }
        );
        return (int)crc.GetCurrentHashAsUInt32();
    }

    /// <summary>
    /// Writes at most <paramref name="limit"/> bytes of a stream to the disk and returns their count.
    /// </summary>
    public static long Save(Stream source, string path, long limit)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        var count = Copy(source, file, limit);
        file.Flush(flushToDisk: true);
        return count;
    }

    /// <summary>
    /// Inflates a gzip file into a readable, seekable stream, stopping one byte past the expected length. Returns the
    /// count written, which the caller must compare, or null when the input is not a whole gzip stream: one member or
    /// more, the last one ending with the file.
    /// </summary>
    public static long? Inflate(string zipPath, Stream target, int expectedLength)
    {
        using var zip = File.OpenRead(zipPath);
        if (ReadTrailer(zip) is not var (crc, size))
            return null;
        var start = target.Position;
        long count;
        using (var inflater = new GZipStream(zip, CompressionMode.Decompress, leaveOpen: true))
        {
            try
            {
                count = Copy(inflater, target, expectedLength + 1L);
            }
            catch (InvalidDataException)
            {
                return null;
            }
        }
        if (count > expectedLength)
            return count;
        // The inflater checks the trailer of each member that it finishes, but a stream cut short of one ends as if
        // whole, and so does one with bytes after its last member: the file's last 8 bytes must be the trailer of what
        // came out last.
        if (size > count)
            return null;
        var end = target.Position;
        target.Position = start + count - size;
        var lastCrc = (uint)Crc(target);
        target.Position = end;
        return lastCrc == crc ? count : null;
    }

    /// <summary>The CRC-32 and the length modulo 2^32 that close a gzip member, if the file is long enough for one.</summary>
    private static (uint Crc, uint Size)? ReadTrailer(FileStream zip)
    {
        const int headerLength = 10;
        Span<byte> trailer = stackalloc byte[8];
        if (zip.Length < headerLength + trailer.Length)
            return null;
        zip.Position = zip.Length - trailer.Length;
        zip.ReadExactly(trailer);
        zip.Position = 0;
        return (
            BinaryPrimitives.ReadUInt32LittleEndian(trailer),
            BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..])
        );
    }

    public static void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <inheritdoc cref="StagedFile.Discard"/>
    public static void Discard(string path) => StagedFile.Discard(path);

    /// <summary>
    /// Deletes each of the directories that holds nothing, and then each parent that is left empty, up to the root,
    /// which stays. Other directories, such as the player's own, and links are left alone.
    /// </summary>
    public static void RemoveEmptyDirectories(string root, IEnumerable<string> directories)
    {
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        foreach (var start in directories.Distinct())
        {
            var directory = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(start)));
            while (directory.FullName.StartsWith(top, StringComparison.Ordinal) && RemoveIfEmpty(directory))
                directory = directory.Parent!;
        }
    }

    /// <summary>Returns whether the directory is gone.</summary>
    private static bool RemoveIfEmpty(DirectoryInfo directory)
    {
        try
        {
            if (!directory.Exists)
                return true;
            if (directory.LinkTarget is not null || directory.EnumerateFileSystemInfos().Any())
                return false;
            directory.Delete();
            return true;
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            // An empty directory that stays does no harm.
            return false;
        }
    }

    private static long Copy(Stream source, Stream target, long limit) =>
        Pump(source, limit, (bytes, _) => target.Write(bytes));

    private static long Pump(Stream source, long limit, SpanAction<byte, long> consume)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferLength);
        try
        {
            long total = 0;
            int count;
            while (total < limit && (count = source.Read(buffer, 0, (int)Math.Min(BufferLength, limit - total))) > 0)
            {
                consume(buffer.AsSpan(0, count), total);
                total += count;
            }
            return total;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
