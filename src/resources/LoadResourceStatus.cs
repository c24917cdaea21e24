namespace Kelvane.Resources;

/// <summary>Why a load failed.</summary>
public enum LoadResourceStatus : byte
{
    Success,
    NotExist,
    NotReady,
    DependencyError,
    TypeError,
    AssetError,
}

/// <summary>Whether an asset can be loaded, as what, and from where.</summary>
public enum HasAssetResult : byte
{
    NotExist,
    NotReady,
    AssetOnDisk,
    AssetOnFileSystem,
    BinaryOnDisk,
    BinaryOnFileSystem,
}
