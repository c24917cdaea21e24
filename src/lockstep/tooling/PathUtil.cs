namespace Kelvane.Lockstep.Tooling;

/// <summary>Visits files by extension.</summary>
public class PathUtil
{
    /// <summary>
    /// Reports a folder's files that match, or a file path, existing or not, for each pattern it matches.
    /// </summary>
    /// <param name="path">A folder or a file.</param>
    /// <param name="exts">Patterns such as "*.cs|*.txt", in any case. None, "*" and "*.*" match everything.</param>
    /// <param name="callback">Gets each path.</param>
    /// <param name="_is_save_assets">Has no effect.</param>
    /// <param name="_is_all_directories">Whether to visit subfolders.</param>
    public static void Walk(
        string path,
        string? exts,
        Action<string>? callback,
        bool _is_save_assets = false,
        bool _is_all_directories = true
    )
    {
        string[] suffixes = exts is null or "" or "*" or "*.*" ? [""] : exts.Replace("*", "").Split('|');
        var depth = _is_all_directories ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        var matches = Directory.Exists(path)
            ? Directory.GetFiles(path, "*.*", depth).Where(file => suffixes.Any(suffix => EndsWith(file, suffix)))
            : suffixes.Where(suffix => EndsWith(path, suffix)).Select(_ => path);
        foreach (var match in matches)
            callback?.Invoke(match);
    }

    private static bool EndsWith(string path, string suffix) =>
        path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase);
}
