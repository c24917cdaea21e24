namespace Kelvane.Resources;

/// <summary>
/// Deciphers <paramref name="count"/> bytes of a resource in place, from <paramref name="startIndex"/>.
/// </summary>
public delegate void DecryptResourceCallback(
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
);
