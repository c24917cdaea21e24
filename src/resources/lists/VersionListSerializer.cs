using Kelvane.Framework;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Lists;

/// <summary>Reads one value from the start of a list's body.</summary>
public delegate bool TryGetValueCallback(Stream stream, string key, out object? value);

/// <summary>
/// Reads and writes one kind of list: its three-letter header, a version byte, and a body that is left to the function
/// registered for that version. Registering a version again replaces its function.
/// </summary>
public abstract class VersionListSerializer<T>(string header)
    where T : struct, IVersionList
{
    private readonly Dictionary<byte, Func<Stream, T, bool>> _writers = [];
    private readonly Dictionary<byte, Func<Stream, T>> _readers = [];
    private readonly Dictionary<byte, TryGetValueCallback> _valueReaders = [];

    public void RegisterSerializeCallback(byte version, Func<Stream, T, bool> callback) => _writers[version] = callback;

    public void RegisterDeserializeCallback(byte version, Func<Stream, T> callback) => _readers[version] = callback;

    public void RegisterTryGetValueCallback(byte version, TryGetValueCallback callback) =>
        _valueReaders[version] = callback;

    /// <summary>Writes the list in the highest registered version.</summary>
    public bool Serialize(Stream stream, T list)
    {
        if (_writers.Count == 0)
            throw new FrameworkException("No serialize callback registered.");
        var version = _writers.Keys.Max();
        stream.Write([(byte)header[0], (byte)header[1], (byte)header[2], version]);
        return _writers[version](stream, list);
    }

    /// <summary>Reads a list, and refuses one with a name that could not safely be used as a path.</summary>
    public T Deserialize(Stream stream)
    {
        var found = ReadHeader(stream);
        if (found != header)
            throw new FrameworkException($"Header is invalid, need '{header}', current '{found}'.");
        var version = (byte)stream.ReadByte();
        if (!_readers.TryGetValue(version, out var read))
            throw new FrameworkException($"Deserialize callback '{version}' is not exist.");
        var list = read(stream);
        CheckNames(list);
        return list;
    }

    public bool TryGetValue(Stream stream, string key, out object? value)
    {
        value = null;
        return ReadHeader(stream) == header
            && _valueReaders.TryGetValue((byte)stream.ReadByte(), out var read)
            && read(stream, key, out value);
    }

    /// <summary>
    /// Reads a list and hands it to <paramref name="takeIn"/>. The framework's own errors pass; any other, from either
    /// step, is raised as the parse error of this <paramref name="kind"/> of list.
    /// </summary>
    internal TResult Parse<TResult>(Stream stream, string kind, Func<T, TResult> takeIn)
    {
        try
        {
            var list = Deserialize(stream);
            return list.IsValid
                ? takeIn(list)
                : throw new FrameworkException($"Deserialize {kind} version list failure.");
        }
        catch (Exception error) when (error is not FrameworkException)
        {
            throw new FrameworkException($"Parse {kind} version list exception '{error.Message}'.", error);
        }
    }

    private static string ReadHeader(Stream stream) =>
        new([(char)(byte)stream.ReadByte(), (char)(byte)stream.ReadByte(), (char)(byte)stream.ReadByte()]);

    private static void CheckNames(T list)
    {
        foreach (var name in list.AllResources.Select(resource => resource.ResourceName.FullName))
        {
            if (!ResourcePaths.IsSafe(name))
                throw new InvalidDataException($"Resource name '{name}' is not allowed.");
        }
        foreach (var name in list.AllFileSystems.Select(fileSystem => fileSystem.Name))
        {
            if (!ResourcePaths.StaysBelowRoot(name) || !ResourcePaths.IsSafe(ResourcePaths.ContainerFileName(name)))
                throw new InvalidDataException($"File system name '{name}' is not allowed.");
        }
    }
}

/// <summary>The list of an application that never updates.</summary>
public sealed class PackageVersionListSerializer() : VersionListSerializer<PackageVersionList>("VLP");

/// <summary>The list that a content server offers.</summary>
public sealed class UpdatableVersionListSerializer() : VersionListSerializer<UpdatableVersionList>("VLU");

/// <summary>The list of what ships with an updatable application.</summary>
public sealed class ReadOnlyVersionListSerializer() : VersionListSerializer<LocalVersionList>("VLR");

/// <summary>The list of what has been downloaded.</summary>
public sealed class ReadWriteVersionListSerializer() : VersionListSerializer<LocalVersionList>("VLW");

/// <summary>The head of a resource pack.</summary>
public sealed class ResourcePackVersionListSerializer() : VersionListSerializer<ResourcePackVersionList>("VLK");
