using Kelvane.Resources.Storage;

namespace Kelvane.Desktop;

/// <summary>Keeps every other client out of a data folder for as long as this process runs.</summary>
/// <remarks>
/// The lock is the operating system's, on a file that this process holds open without sharing, so it goes with the
/// process however that ends. Two clients on one folder would append to the same containers at their own end marks
/// and replace each other's files half way.
/// </remarks>
internal static class DataFolderLock
{
    public const string FileName = ResourcePaths.LockFileName;

    public const string ProbeName = ResourcePaths.LockProbeFileName;

    // Held until exit. A lost reference would let the finaliser close the file and so drop the lock.
    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);

    /// <summary>Takes the folder, creating it if need be. A folder that this process holds already is kept.</summary>
    /// <param name="folder">An absolute path.</param>
    /// <exception cref="ClientException">Another process holds the folder, or it cannot be written.</exception>
    public static void Take(string folder)
    {
        lock (Held)
        {
            if (Held.ContainsKey(folder))
                return;
            var path = Path.Join(folder, FileName);
            FileStream? file = null;
            Client.Writing(
                folder,
                () =>
                {
                    Directory.CreateDirectory(folder);
                    file = Open(path, folder);
                    try
                    {
                        Probe(folder);
                    }
                    catch
                    {
                        file.Dispose();
                        throw;
                    }
                }
            );
            Held.Add(folder, file!);
        }
    }

    private static FileStream Open(string path, string folder)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException exception) when (IsHeldElsewhere(exception))
        {
            throw new ClientException(InUse(folder));
        }
    }

    // A lock file left by an earlier start opens in a folder that has become unwritable since, so only a new file shows
    // that the client can create its lists and copies there. The lock is held, so no other client uses the name.
    private static void Probe(string folder)
    {
        var path = Path.Join(folder, ProbeName);
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
        File.Delete(path);
    }

    /// <summary>What a client says when it finds the folder taken.</summary>
    public static string InUse(string folder) =>
        $"Another client is using the data folder '{folder}'. Close it, or give this one another folder with --data.";

    // Windows reports a sharing or a lock violation; Unix the error that a lock which would block gives there.
    private static bool IsHeldElsewhere(IOException exception) =>
        OperatingSystem.IsWindows()
            ? (exception.HResult & 0xFFFF) is 32 or 33
            : exception.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
}
