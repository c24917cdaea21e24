namespace Kelvane.Engine.Hosting;

/// <summary>Replaces files whole: a reader finds the old file or the new one, never a part of either.</summary>
/// <remarks>
/// The new bytes go to a file beside the old one, named with a suffix of the caller's, are flushed to the disk and then
/// renamed over it. A crash before the rename leaves the old file as it was; the staged file it leaves behind keeps
/// its suffix, so that whoever owns the folder can still tell it apart, and the next write replaces it.
/// </remarks>
public static class StagedFile
{
    /// <summary>Writes the new file through <paramref name="write"/> and puts it in place.</summary>
    /// <inheritdoc cref="Replace(string, string, Func{Stream, bool})"/>
    public static void Replace(string path, string suffix, Action<Stream> write) =>
        Replace(
            path,
            suffix,
            file =>
            {
                write(file);
                return true;
            }
        );

    /// <summary>
    /// Writes the new file through <paramref name="write"/>, and puts it in place unless that gives false. Gives whether
    /// it did.
    /// </summary>
    /// <remarks>
    /// The staged file does not outlive the call. What <paramref name="write"/> or the file system throws is passed on,
    /// with the old file as it was.
    /// </remarks>
    public static bool Replace(string path, string suffix, Func<Stream, bool> write)
    {
        var staging = path + suffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = File.Create(staging))
            {
                if (!write(file))
                    return false;
                file.Flush(flushToDisk: true);
            }
            File.Move(staging, path, overwrite: true);
            return true;
        }
        finally
        {
            Discard(staging);
        }
    }

    /// <summary>Deletes a left-over. Failing to is logged, so that it cannot hide the error being handled.</summary>
    public static void Discard(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            Log.Warning($"Can not delete '{path}': {error.Message}");
        }
    }
}
