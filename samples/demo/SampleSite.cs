using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Backend;
using Kelvane.Backend.Content;
using Kelvane.Desktop;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Shell;
using Kelvane.Shell.Files;
using Kelvane.Shell.Procedures;

namespace Kelvane.Demo;

/// <summary>
/// What a publisher would keep: the server's files, and the packaged files that point a client at them.
/// </summary>
/// <param name="folder">Kept between runs, so that content which has not changed is not published again.</param>
internal sealed class SampleSite(string folder)
{
    private static readonly string Sources = Path.Join(AppContext.BaseDirectory, "sample");

    // Versions count seconds from here, so that they rise even if the record of the last one is lost.
    private static readonly DateTime VersionEpoch = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly Preferences record = new(Path.Join(folder, "published.json"), savesEachChange: false);

    /// <summary>The sample's launch data, to which the server's address and the public key are added.</summary>
    public JsonObject LaunchData { get; } =
        JsonNode
            .Parse(File.ReadAllText(Path.Join(Sources, "streaming", BuiltinDataComponent.LaunchDataPath)))!
            .AsObject();

    public string StreamingFolder => Path.Join(folder, "streaming");

    private string ServerFolder => Path.Join(folder, "server");

    public void Publish()
    {
        var module = File.ReadAllBytes(Path.Join(Sources, "ScriptHotFix.dll.bytes"));
        PublishRelease(
            game: "",
            [
                HotUpdateContent.Module(module),
                HotUpdateContent.Signature(Sign(module)),
                .. HotUpdateContent.Metadata(AppContext.BaseDirectory, ProcedureHotUpdate.DefaultMetadataFiles),
                PackFolder("content", assetFolder: "Assets/Sample/"),
            ]
        );
        PublishRelease(
            game: "widgets",
            [
                PackFolder("sub-games/widgets/postcards", assetFolder: "Assets/Widgets/Postcards/"),
                PackFolder("sub-games/widgets/symbols", assetFolder: "Assets/Widgets/Symbols/"),
            ]
        );
        record.Save();
    }

    /// <param name="port">0 for a free one.</param>
    /// <exception cref="ClientException">The port is taken.</exception>
    public ContentServer Serve(int port)
    {
        try
        {
            var server = new ContentServer(ServerFolder, new VersionService($"{LaunchData["appid"]}").Map, port);
            Log.Info("Serving the sample content at {0}", server.Address);
            return server;
        }
        catch (IOException exception)
        {
            throw new ClientException($"Cannot serve the sample content: {exception.Message}");
        }
    }

    public void WriteStreamingFolder(ContentServer server)
    {
        LaunchData["URL"] = new Uri(server.Address).Authority;
        FileUtils.CopyDirAllFiles(Path.Join(Sources, "streaming"), StreamingFolder);
        File.WriteAllText(Path.Join(StreamingFolder, BuiltinDataComponent.LaunchDataPath), LaunchData.ToString());
    }

    /// <summary>One package of all the files in a folder of the sample, each named by its path below it.</summary>
    private static ContentResource PackFolder(string name, string assetFolder)
    {
        var root = Path.Join(Sources, name);
        var assets =
            from file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            select new ContentAsset(
                assetFolder + Path.GetRelativePath(root, file).Replace('\\', '/'),
                File.ReadAllBytes(file)
            );
        return ContentResource.Package(Path.GetFileName(name), [.. assets]);
    }

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    // Each new module gets a new key, whose private half is dropped after its one use and never reaches the disk.
    private byte[] Sign(byte[] module)
    {
        if (record.GetString("Module") != Digest(module))
        {
            using var signer = new ModuleSigner();
            record.SetString("Module", Digest(module));
            record.SetString("PublicKey", signer.PublicKey);
            record.SetString("Signature", Convert.ToBase64String(signer.Sign(module)));
        }
        LaunchData["HotFixPublicKey"] = record.GetString("PublicKey");
        return Convert.FromBase64String(record.GetString("Signature"));
    }

    /// <param name="game">The name of a sub-game, or "" for the main content.</param>
    private void PublishRelease(string game, ContentResource[] resources)
    {
        var target = Path.Join(ServerFolder, game, $"{LaunchData["ResVersion"]}");
        var document = $"{LaunchData["ContentVersionInfo"]}";
        var digest = Digest(
            JsonSerializer.SerializeToUtf8Bytes(resources.Select(each => each.Name + Digest(each.Bytes)))
        );
        if (record.GetString($"Content/{game}") == digest && File.Exists(Path.Join(target, document)))
            return;
        var version = Math.Max(record.GetInt("Version") + 1, (int)(DateTime.UtcNow - VersionEpoch).TotalSeconds);
        FileUtils.SafeDeleteDir(target, isDelRootDir: false);
        new ContentBuild(version, resources).Publish(target, document);
        record.SetInt("Version", version);
        record.SetString($"Content/{game}", digest);
        Log.Info("Published {0} resources to {1}", resources.Length, target);
    }
}
