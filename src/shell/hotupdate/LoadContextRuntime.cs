using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Kelvane.Shell.HotUpdate;

/// <summary>Runs each load of the game in a collectible context. It needs a JIT-compiled, untrimmed host.</summary>
/// <remarks>
/// Such a context resolves nothing itself, so the game shares the host's libraries and their statics.
/// </remarks>
public sealed class LoadContextRuntime : IHotUpdateRuntime
{
    private readonly ConcurrentQueue<string> metadataNames = [];

    /// <summary>The assembly names of the metadata images that could be read, in order.</summary>
    public IReadOnlyCollection<string> MetadataNames => metadataNames;

    public Assembly Load(byte[] image)
    {
        var context = new AssemblyLoadContext("Hot update", isCollectible: true);
        try
        {
            return context.LoadFromStream(new MemoryStream(image, writable: false));
        }
        catch
        {
            context.Unload();
            throw;
        }
    }

    public void Unload(Assembly module)
    {
        if (AssemblyLoadContext.GetLoadContext(module) is { IsCollectible: true } context)
            context.Unload();
    }

    // The process-wide list would also show modules that were unloaded and are not collected yet.
    public Assembly? Find(string name) =>
        AssemblyLoadContext.Default.Assemblies.FirstOrDefault(module => module.GetName().Name == name);

    /// <remarks>
    /// A JIT-compiled host has all the metadata it needs, so the image is only identified. Loading it as code would
    /// make a second copy of its types and statics.
    /// </remarks>
    public MetadataResult AcceptMetadata(byte[] image, MetadataMode mode)
    {
        if (ReadAssemblyName(image) is not { } name)
            return MetadataResult.BadImage;
        metadataNames.Enqueue(name);
        return HostHas(name) ? MetadataResult.Accepted : MetadataResult.UnknownModule;
    }

    private static string? ReadAssemblyName(byte[] image)
    {
        try
        {
            using var file = new PEReader(new MemoryStream(image, writable: false));
            var metadata = file.GetMetadataReader();
            return metadata.GetString(metadata.GetAssemblyDefinition().Name);
        }
        catch (Exception error)
            when (error is BadImageFormatException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    private bool HostHas(string name) =>
        (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "")
            .Split(Path.PathSeparator)
            .Any(path => Path.GetFileNameWithoutExtension(path) == name) || Find(name) is not null;
}
