using Kelvane.Lockstep.Tooling;

namespace Kelvane.CodeGen;

/// <summary>Keeps a project file's list of sources in step with a folder.</summary>
public static class ProjectUtil
{
    private const string CloseGroup = "</ItemGroup>";

    /// <summary>Replaces the compile entries under one folder by the ".cs" files now on disk.</summary>
    /// <param name="projectPath">The project file, which is written only once all else has succeeded.</param>
    /// <param name="relDir">The folder as the project names it.</param>
    /// <param name="dstDir">The same folder on disk.</param>
    public static void UpdateProjectFile(string projectPath, string relDir, string dstDir)
    {
        var lines = File.ReadAllLines(projectPath).ToList();
        var folder = ToAttribute(relDir).TrimEnd('\\');
        var tag = "<Compile Include=\"" + (folder == "" ? "" : folder + '\\');

        var entries = new List<string>();
        PathUtil.Walk(
            dstDir,
            "*.cs",
            file => entries.Add($"     {tag}{ToAttribute(Path.GetRelativePath(dstDir, file))} \"/>")
        );

        var position = lines.FindIndex(line => line.Contains(tag));
        lines.RemoveAll(line => line.Contains(tag));
        if (position < 0)
        {
            position = lines.FindIndex(line => line.Contains(CloseGroup)) + 1;
            entries = ["  <ItemGroup>", .. entries, "  " + CloseGroup];
        }
        lines.InsertRange(position, entries);
        File.WriteAllLines(projectPath, lines);
    }

    public static void Log(object? obj) => Console.WriteLine(obj);

    public static void Log(string format, params object?[] par) => Console.WriteLine(format, par);

    public static void LogError(object? obj) => Log(obj);

    public static void LogError(string format, params object?[] par) => Log(format, par);

    private static string ToAttribute(string path) =>
        path.Replace('/', '\\').Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;");
}
