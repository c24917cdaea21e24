using System.Reflection;

namespace Kelvane.Shell.HotUpdate;

/// <summary>How a metadata image must match the host's module.</summary>
public enum MetadataMode
{
    /// <summary>The image may hold more than the host's build of the module does.</summary>
    SuperSet,
}

/// <summary>What the runtime made of a metadata image. The log shows the number.</summary>
public enum MetadataResult
{
    Accepted,
    BadImage,
    UnknownModule,
}

/// <summary>What runs the game's code.</summary>
public interface IHotUpdateRuntime
{
    /// <summary>Loads a module with fresh statics, even when the same image was loaded before.</summary>
    Assembly Load(byte[] image);

    /// <summary>Lets go of a module that <see cref="Load"/> gave. Any other is left alone.</summary>
    void Unload(Assembly module);

    /// <summary>The module of that name that the host itself has loaded, or null.</summary>
    Assembly? Find(string name);

    /// <summary>Takes the metadata of one of the host's modules. Any thread may call it.</summary>
    MetadataResult AcceptMetadata(byte[] image, MetadataMode mode);
}
