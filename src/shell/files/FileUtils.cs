using System.Text;
using Kelvane.Engine;

namespace Kelvane.Shell.Files;

/// <summary>
/// File operations, most of which log a failure and report it in their result. Any thread may call them.
/// </summary>
public static class FileUtils
{
    public const string FILE_SEPARATOR_STR = "/";

    public static bool IsFileExists(string fullPath) => File.Exists(fullPath);

    /// <summary>The whole file, or null.</summary>
    public static byte[]? ReadFile(string fullPath)
    {
        if (!IsFileExists(fullPath))
        {
            Log.Warning("ReadFile() File is not Exists: {0}", fullPath);
            return null;
        }
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception exception)
        {
            Log.Error("ReadFile() Path {0}, Error {1}", fullPath, exception.Message);
            return null;
        }
    }

    /// <summary>The whole file as UTF-8, or "".</summary>
    public static string ReadFileText(string fullPath) => Encoding.UTF8.GetString(ReadFile(fullPath) ?? []);

    /// <summary>
    /// Writes the file, and the folders above it if need be. Gives the number of bytes written, or −1.
    /// </summary>
    public static int SaveFile(string fullPath, byte[]? content)
    {
        content ??= [];
        try
        {
            CheckFileAndCreateDirWhenNeeded(fullPath);
            File.WriteAllBytes(fullPath, content);
            return content.Length;
        }
        catch (Exception exception)
        {
            Log.Error("SaveFile() Path {0}, Error {1}", fullPath, exception.Message);
            return -1;
        }
    }

    /// <summary>Saves the text as UTF-8, without a byte-order mark.</summary>
    public static int SaveFile(string fullPath, string contentStr) =>
        SaveFile(fullPath, Encoding.UTF8.GetBytes(contentStr));

    public static void CheckFileAndCreateDirWhenNeeded(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath) || new FileInfo(filePath).Directory is not { Exists: false } directory)
            return;
        Log.Info("Try to create Dir: {0}", directory.FullName);
        directory.Create();
    }

    /// <summary>The directory's own files, then those of each subdirectory in turn, all with forward slashes.</summary>
    public static List<string> GetAllFilePath(string dirPath) =>
        [
            .. Directory.GetFiles(dirPath).Select(path => path.Replace("\\", FILE_SEPARATOR_STR)),
            .. Directory.GetDirectories(dirPath).SelectMany(GetAllFilePath),
        ];

    /// <summary>
    /// Empties a directory, read-only files included. A link in it is removed, and its target left alone.
    /// </summary>
    public static void DeleteDirectory(string dirPath, bool isDelRootDir)
    {
        foreach (var entry in new DirectoryInfo(dirPath).GetFileSystemInfos())
        {
            if (entry is { LinkTarget: null } and DirectoryInfo)
                DeleteDirectory(entry.FullName, isDelRootDir: false);
            else if (entry.LinkTarget is null)
                entry.Attributes = FileAttributes.Normal;
            entry.Delete();
        }
        if (isDelRootDir)
            Directory.Delete(dirPath);
    }

    /// <summary>As <see cref="DeleteDirectory"/>, but a failure gives false. Nothing to delete is a success.</summary>
    public static bool SafeDeleteDir(string? folderPath, bool isDelRootDir)
    {
        try
        {
            if (Directory.Exists(folderPath))
                DeleteDirectory(folderPath, isDelRootDir);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error("SafeDeleteDir failed! path = {0} with err: {1}", folderPath, exception.Message);
            return false;
        }
    }

    /// <summary>Copies a tree over whatever is there. After a failure, the files that were copied stay.</summary>
    /// <param name="excludeExtensions">The extensions of files to skip, each with its dot.</param>
    /// <param name="newExtension">Appended to the name of each copy.</param>
    public static bool CopyDirAllFiles(
        string srcPath,
        string destPath,
        IReadOnlyCollection<string>? excludeExtensions = null,
        string? newExtension = null
    )
    {
        return Directory.Exists(srcPath)
            && Try("CreateDirectory failed: {0}", () => Directory.CreateDirectory(destPath))
            && Try("CopyDirAllFiles failed: {0}", () => Copy(new DirectoryInfo(srcPath), destPath));

        void Copy(DirectoryInfo source, string destination)
        {
            foreach (var entry in source.GetFileSystemInfos())
            {
                var target = destination + FILE_SEPARATOR_STR + entry.Name;
                if (entry is DirectoryInfo directory)
                    Copy(directory, Directory.CreateDirectory(target).FullName);
                else if (excludeExtensions?.Contains(entry.Extension) != true)
                    File.Copy(entry.FullName, target + newExtension, overwrite: true);
            }
        }
    }

    /// <summary>
    /// The length in bytes or, when <paramref name="type"/> is 1, in whole kibibytes. A missing file has 0.
    /// </summary>
    public static long GetFileSize(string fullPath, int type = 0) =>
        IsFileExists(fullPath) ? new FileInfo(fullPath).Length / (type == 1 ? 1024 : 1) : 0;

    private static bool Try(string failure, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception exception)
        {
            Log.Error(failure, exception.Message);
            return false;
        }
    }
}
