using System.IO.Hashing;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Pooling;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Loading;
using Kelvane.Resources.Storage;
using Kelvane.Resources.Updating;

namespace Kelvane.Resources;

/// <summary>
/// Reads version lists, checks and downloads resources, applies packs and loads assets. It owns the tables and hands
/// the work to helpers that it makes and drops as a cycle goes on. <see cref="ResourceManager"/> and
/// <see cref="GameResourceManager"/> are its two faces.
/// </summary>
/// <remarks>This file holds the set-up and the storage; the other two hold updating and loading.</remarks>
public abstract partial class ResourceModule : IResourceModule, IFrameworkModule
{
    private readonly HashSet<string> _readWriteFileSystemPaths = new(StringComparer.Ordinal);
    private FileSystemManager? _fileSystemManager;
    private DecryptResourceCallback? _decryptResourceCallback;
    private string? _currentVariant;
    private bool _refuseSetCurrentVariant;

    private protected ResourceModule(bool isMain)
    {
        IsMain = isMain;
        if (isMain)
            Loader = new ResourceLoader(this);
    }

    public FrameStage Stage => FrameStage.Resources;
    public int Priority => 70;

    public string? ReadOnlyPath { get; private set; }
    public string? ReadWritePath { get; private set; }
    public ResourceMode ResourceMode { get; private set; }
    public string? CurrentVariant => InheritedVariant is null ? _currentVariant : InheritedVariant();
    public PackageVersionListSerializer? PackageVersionListSerializer { get; private set; }
    public UpdatableVersionListSerializer? UpdatableVersionListSerializer { get; private set; }
    public ReadOnlyVersionListSerializer? ReadOnlyVersionListSerializer { get; private set; }
    public ReadWriteVersionListSerializer? ReadWriteVersionListSerializer { get; private set; }
    public ResourcePackVersionListSerializer? ResourcePackVersionListSerializer { get; private set; }
    public string? ApplicableGameVersion => Catalog.ApplicableGameVersion;
    public int InternalResourceVersion => Catalog.InternalResourceVersion;
    public int AssetCount => Catalog.Assets.Count;
    public int ResourceCount => Catalog.Resources.Count;
    public int ResourceGroupCount => Catalog.Groups.Count;

    internal bool IsMain { get; }
    internal ResourceCatalog Catalog { get; } = new();
    internal IResourceHelper? ResourceHelper { get; private set; }

    /// <summary>What goes before a name to make its path below a root: "" or a game name and "/".</summary>
    internal virtual string Prefix => "";

    /// <summary>Supplies the variant until one is set on this module.</summary>
    internal Func<string?>? InheritedVariant { get; set; }

    private FileSystemManager FileSystems => Require(_fileSystemManager, "File system manager");

    public void SetReadOnlyPath(string readOnlyPath)
    {
        Require(readOnlyPath, "Readonly path");
        RequireNoAgents("readonly path");
        ReadOnlyPath = readOnlyPath;
    }

    public void SetReadWritePath(string readWritePath)
    {
        Require(readWritePath, "Read-write path");
        RequireNoAgents("read-write path");
        ReadWritePath = readWritePath;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The serializers are new after each change, and have no format functions until some are registered.
    /// </remarks>
    public void SetResourceMode(ResourceMode resourceMode)
    {
        if (resourceMode is ResourceMode.Unspecified or > ResourceMode.UpdatableWhilePlaying)
            throw new FrameworkException("Resource mode is invalid.");
        Loader ??= new ResourceLoader(this);
        if (ResourceMode is not (ResourceMode.Unspecified or ResourceMode.Updatable))
        {
            if (resourceMode != ResourceMode)
                throw new FrameworkException("You can not change resource mode at this time.");
            return;
        }

        DropCycleHelpers();
        ResourceMode = resourceMode;
        if (resourceMode == ResourceMode.Package)
        {
            PackageVersionListSerializer = new();
            _initer = new ResourceIniter(this, OnIniterResourceInitComplete);
            return;
        }
        UpdatableVersionListSerializer = new();
        ReadOnlyVersionListSerializer = new();
        ReadWriteVersionListSerializer = new();
        ResourcePackVersionListSerializer = new();
        _processor = new VersionListProcessor(this);
        _checker = new ResourceChecker(this, game: "", OnCheckerResourceCheckComplete);
        Updater = new ResourceUpdater(this);
    }

    public void SetCurrentVariant(string? currentVariant)
    {
        if (_refuseSetCurrentVariant)
            throw new FrameworkException("You can net set current variant at this time.");
        _currentVariant = currentVariant;
        InheritedVariant = null;
    }

    public void SetObjectPoolManager(ObjectPoolManager objectPoolManager)
    {
        Require(objectPoolManager, "Object pool manager");
        Loader?.SetObjectPoolManager(objectPoolManager);
    }

    public void SetFileSystemManager(FileSystemManager fileSystemManager) =>
        _fileSystemManager = Require(fileSystemManager, "File system manager");

    public void SetDownloadManager(DownloadManager downloadManager)
    {
        Require(downloadManager, "Download manager");
        _processor?.SetDownloadManager(downloadManager);
        Updater?.SetDownloadManager(downloadManager);
    }

    public void SetDecryptResourceCallback(DecryptResourceCallback? decryptResourceCallback)
    {
        RequireNoAgents("decrypt resource callback");
        _decryptResourceCallback = decryptResourceCallback;
    }

    public void SetResourceHelper(IResourceHelper resourceHelper)
    {
        Require(resourceHelper, "Resource helper");
        RequireNoAgents("resource helper");
        ResourceHelper = resourceHelper;
    }

    public void AddLoadResourceAgentHelper(ILoadResourceAgentHelper loadResourceAgentHelper)
    {
        var resourceHelper = RequireResourceHelper();
        Root(readOnly: true);
        Root(readOnly: false);
        Loader?.AddLoadResourceAgentHelper(loadResourceAgentHelper, resourceHelper);
    }

    public bool HasResourceGroup(string? resourceGroupName) => GetResourceGroup(resourceGroupName) is not null;

    public IResourceGroup? GetResourceGroup(string? resourceGroupName = null) =>
        Catalog.Groups.GetValueOrDefault(resourceGroupName ?? "");

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        Updater?.Update();
        Loader?.Tasks.Update(elapseSeconds, realElapseSeconds);
    }

    /// <summary>Drops the helpers and the tables. The mode, roots, variant, services and subscribers stay.</summary>
    public virtual void Shutdown()
    {
        DropCycleHelpers();
        Loader?.Shutdown(destroyPools: !IsMain);
        Loader = null;
        Catalog.Clear();
        _checkedArea = null;
        _readWriteFileSystemPaths.Clear();
    }

    /// <summary>The built-in cipher, for bytes that begin at the start of their file.</summary>
    public static void DefaultDecryptResourceCallback(
        byte[] bytes,
        int startIndex,
        int count,
        string name,
        string? variant,
        string extension,
        bool storageInReadOnly,
        string? fileSystem,
        LoadType loadType,
        int length,
        int hashCode
    )
    {
        if (!ResourceCipher.IsEnciphered(loadType))
            throw new FrameworkException("Not supported load type when decrypt resource.");
        ResourceCipher.Apply(bytes.AsSpan(startIndex, count), position: 0, loadType, hashCode);
    }

    /// <summary>
    /// Deciphers bytes that were read from <paramref name="position"/> of a resource, if its type asks.
    /// </summary>
    internal void Decrypt(ResourceInfo info, byte[] bytes, int startIndex, int count, int position)
    {
        if (!ResourceCipher.IsEnciphered(info.LoadType))
            return;
        var name = info.ResourceName;
        if (_decryptResourceCallback is { } custom)
            custom(
                bytes,
                startIndex,
                count,
                name.Name,
                name.Variant,
                name.Extension,
                info.StorageInReadOnly,
                info.FileSystemName,
                info.LoadType,
                info.Length,
                info.HashCode
            );
        else
            ResourceCipher.Apply(bytes.AsSpan(startIndex, count), position, info.LoadType, info.HashCode);
    }

    /// <summary>
    /// Compares the plain bytes of a copy that was read whole with the hash code that its list gives. A downloaded copy
    /// that differs is removed, so that nothing uses it again and the next check fetches it.
    /// </summary>
    /// <returns>Why the copy may not be used, or null when it is good.</returns>
    internal string? FindWrongCopy(ResourceInfo info, ReadOnlySpan<byte> plainBytes) =>
        UsesLooseFiles ? null : FindWrongCopy(info, (int)Crc32.HashToUInt32(plainBytes));

    /// <inheritdoc cref="FindWrongCopy(ResourceInfo, ReadOnlySpan{byte})"/>
    /// <param name="info">The resource.</param>
    /// <param name="crc">The CRC-32 of the copy's plain bytes.</param>
    internal string? FindWrongCopy(ResourceInfo info, int crc) =>
        crc == info.HashCode ? null : TakeOutOfUse(info, $"damaged: need hash code '{info.HashCode}', read '{crc}'");

    /// <summary>
    /// Makes a resource not ready and removes its downloaded copy, once the read-write list names the copy as unsettled:
    /// the list then vouches for no copy that is wrong or gone, and a kill at any point leaves nothing that the next
    /// check does not remove. A packaged copy stays.
    /// </summary>
    /// <param name="info">The resource.</param>
    /// <param name="verdict">Such as "refused: its signature does not match".</param>
    /// <returns>What is wrong with the copy, where it lies, and whether it was removed.</returns>
    private protected string TakeOutOfUse(ResourceInfo info, string verdict)
    {
        var where = info.UseFileSystem
            ? $"{ContainerPath(info.FileSystemName, info.StorageInReadOnly)}:{info.StoredName}"
            : PathOf(info);
        var message = $"The copy '{where}' of resource '{info.ResourceName}' is {verdict}.";
        if (info.StorageInReadOnly)
            return message;
        try
        {
            AreaOf(info)?.Unsettle(info.ResourceName.WithoutPrefix(info.Game), info.FileSystemName, info.LoadType);
        }
        catch (FrameworkException error)
        {
            // The list still vouches for the copy, so it stays where the list says; this start does not use it.
            Log.Error(CannotRemove(error));
            return message;
        }
        try
        {
            if (info.UseFileSystem)
                FindReadWriteFileSystem(info.FileSystemName)?.DeleteFile(info.StoredName);
            else
                ResourceFiles.Delete(PathOf(info));
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            return CannotRemove(error);
        }
        message += " It is removed, and will be downloaded again.";
        info.MarkRemoved(message);
        Log.Warning(message);
        return message;

        string CannotRemove(Exception error)
        {
            message += $" It cannot be removed: {error.Message}";
            info.MarkRemoved(message);
            return message;
        }
    }

    internal IResourceHelper RequireResourceHelper() => Require(ResourceHelper, "Resource helper");

    internal string PathIn(bool readOnly, string relativePath) => ResourcePaths.Join(Root(readOnly), relativePath);

    internal string PathOf(ResourceInfo looseResource) =>
        PathIn(looseResource.StorageInReadOnly, looseResource.StoredName);

    /// <summary>Containers carry no game prefix: all games, and both modules, share them.</summary>
    internal FileSystemContainer GetFileSystem(string? fileSystemName, bool storageInReadOnly)
    {
        var path = ContainerPath(fileSystemName, storageInReadOnly);
        return storageInReadOnly
            ? FileSystems.GetFileSystem(path) ?? FileSystems.LoadFileSystem(path, writable: false)
            : FindReadWriteFileSystem(fileSystemName) ?? FileSystems.CreateFileSystem(path);
    }

    /// <summary>Null when there is no such file. A damaged container is replaced by an empty one.</summary>
    internal FileSystemContainer? FindReadWriteFileSystem(string? fileSystemName)
    {
        var path = ContainerPath(fileSystemName, readOnly: false);
        _readWriteFileSystemPaths.Add(path);
        try
        {
            return FileSystems.GetFileSystem(path)
                ?? (File.Exists(path) ? FileSystems.LoadFileSystem(path, writable: true) : null);
        }
        catch (InvalidDataException error)
        {
            Log.Warning($"{error.Message} Its resources will be downloaded again.");
            return FileSystems.CreateFileSystem(path);
        }
    }

    internal void RemoveEmptyFileSystems()
    {
        foreach (var path in _readWriteFileSystemPaths)
        {
            if (FileSystems.GetFileSystem(path) is { FileCount: 0 } empty)
                FileSystems.DestroyFileSystem(empty);
        }
    }

    /// <summary>Returns the value, unless it is null or an empty string.</summary>
    private protected static T Require<T>(T? value, string what)
        where T : class => value is null or "" ? throw new FrameworkException($"{what} is invalid.") : value;

    private string Root(bool readOnly) =>
        readOnly ? Require(ReadOnlyPath, "Readonly path") : Require(ReadWritePath, "Read-write path");

    private string ContainerPath(string? fileSystemName, bool readOnly) =>
        PathIn(readOnly, ResourcePaths.ContainerFileName(Require(fileSystemName, "File system name")));

    private void RequireNoAgents(string what)
    {
        if (LoadTotalAgentCount > 0)
            throw new FrameworkException($"You must set {what} before add load resource agent helper.");
    }
}
