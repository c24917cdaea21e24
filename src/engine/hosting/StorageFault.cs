namespace Kelvane.Engine.Hosting;

/// <summary>Tells a fault of the device's own storage from the other errors of a file operation.</summary>
public static class StorageFault
{
    /// <summary>
    /// Whether the storage refused or failed: it is full, read-only, denied to this process, or cannot read or write
    /// the file. Another try in the same place would most likely meet the same fault.
    /// </summary>
    public static bool Is(Exception error) => error is IOException or UnauthorizedAccessException;
}
