namespace Kelvane.Backend.Content;

/// <summary>The binary resources from which a client loads its game, under the asset names that it looks for.</summary>
public static class HotUpdateContent
{
    private const string AssetFolder = "Assets/RawGameResources/OrlixHotFix/HotFix/";
    private const string ModuleFile = "ScriptHotFix.dll.bytes";

    public static ContentResource Module(byte[] image) => Binary(ModuleFile, image);

    /// <param name="signature">What <see cref="ModuleSigner.Sign"/> gave for the module.</param>
    public static ContentResource Signature(byte[] signature) => Binary(ModuleFile + ".sig", signature);

    /// <param name="clientFolder">Where the client's libraries are.</param>
    /// <param name="fileNames">The client's metadata list: each a module's name and ".dll.bytes".</param>
    public static IEnumerable<ContentResource> Metadata(string clientFolder, IEnumerable<string> fileNames) =>
        fileNames.Select(name =>
            Binary(name, File.ReadAllBytes(Path.Join(clientFolder, Path.GetFileNameWithoutExtension(name))))
        );

    private static ContentResource Binary(string fileName, byte[] bytes) =>
        ContentResource.Binary("code/" + fileName.Replace('.', '_'), AssetFolder + fileName, bytes);
}
