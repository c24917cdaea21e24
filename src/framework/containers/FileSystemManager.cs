using Kelvane.Engine;

namespace Kelvane.Framework.Containers;

/// <summary>Keeps each container open once, however many modules use it.</summary>
/// <remarks>Ask for a container each time it is needed: another user may have destroyed it meanwhile.</remarks>
public sealed class FileSystemManager : IFrameworkModule
{
    private readonly Dictionary<string, FileSystemContainer> _open = new(StringComparer.Ordinal);

    public FrameStage Stage => FrameStage.Services;

    /// <summary>The container that is open at this path, or null.</summary>
    public FileSystemContainer? GetFileSystem(string fullPath) => _open.GetValueOrDefault(Path.GetFullPath(fullPath));

    /// <inheritdoc cref="FileSystemContainer.Open"/>
    public FileSystemContainer LoadFileSystem(string fullPath, bool writable) =>
        Add(fullPath, () => FileSystemContainer.Open(fullPath, writable));

    /// <inheritdoc cref="FileSystemContainer.Create"/>
    public FileSystemContainer CreateFileSystem(string fullPath) =>
        Add(fullPath, () => FileSystemContainer.Create(fullPath));

    /// <summary>Closes a container and deletes its file.</summary>
    public void DestroyFileSystem(FileSystemContainer container)
    {
        _open.Remove(Path.GetFullPath(container.FullPath));
        container.Dispose();
        File.Delete(container.FullPath);
    }

    public void Update(float elapseSeconds, float realElapseSeconds) { }

    public void Shutdown()
    {
        foreach (var container in _open.Values)
            container.Dispose();
        _open.Clear();
    }

    private FileSystemContainer Add(string fullPath, Func<FileSystemContainer> open)
    {
        if (GetFileSystem(fullPath) is not null)
            throw new FrameworkException($"File system '{fullPath}' is already open.");
        return _open[Path.GetFullPath(fullPath)] = open();
    }
}
