using Kelvane.Framework.Containers;

namespace Kelvane.Resources.Loading;

/// <summary>The engine's side of one load agent: opens packages and takes assets and scenes out of them.</summary>
/// <remarks>
/// Each request ends in exactly one completion event or in <see cref="Error"/>, never inside the call, and in none
/// after <see cref="Reset"/>. Every package, asset and scene it gives is a distinct object.
/// </remarks>
public interface ILoadResourceAgentHelper
{
    event Action<LoadResourceProgress, float>? Progress;
    event Action<object>? ReadFileComplete;
    event Action<byte[]>? ReadBytesComplete;
    event Action<object>? ParseBytesComplete;
    event Action<object>? LoadComplete;
    event Action<LoadResourceStatus, string>? Error;

    void ReadFile(string fullPath);

    void ReadFile(FileSystemContainer fileSystem, string name);

    void ReadBytes(string fullPath);

    void ReadBytes(FileSystemContainer fileSystem, string name);

    void ParseBytes(byte[] bytes);

    void LoadAsset(object resource, string assetName, Type? assetType, bool isScene);

    void Reset();
}

/// <summary>The stage of a load that a progress value belongs to.</summary>
public enum LoadResourceProgress : byte
{
    Unknown,
    ReadResource,
    LoadResource,
    LoadAsset,
    LoadScene,
}
