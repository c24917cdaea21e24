namespace Kelvane.Resources;

/// <summary>How a resource is read: as an asset package by path or from memory, or as one raw binary.</summary>
/// <remarks>The quick types encipher the first 220 bytes, the other deciphering types every byte.</remarks>
public enum LoadType : byte
{
    LoadFromFile,
    LoadFromMemory,
    LoadFromMemoryAndQuickDecrypt,
    LoadFromMemoryAndDecrypt,
    LoadFromBinary,
    LoadFromBinaryAndQuickDecrypt,
    LoadFromBinaryAndDecrypt,
}
