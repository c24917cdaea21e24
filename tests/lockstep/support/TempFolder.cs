/*
 * Gives a test its own directory, which Dispose deletes with its contents.
 */
namespace Kelvane.Lockstep.Tests;

internal sealed class TempFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("kelvane-").FullName;

    public string this[string name] => Path.Combine(Root, name);

    public string Write(string name, string text = "")
    {
        // Creates the parent first, so a name may include subfolders.
        Directory.CreateDirectory(Path.GetDirectoryName(this[name])!);
        File.WriteAllText(this[name], text);
        return this[name];
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
