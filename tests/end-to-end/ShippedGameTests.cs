using System.Text.Json.Nodes;
using Kelvane.Backend;
using Kelvane.Shell;
using Kelvane.Shell.Files;
using static Kelvane.EndToEnd.Tests.DocumentedSnippetTests;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Shipping a game of one's own as docs/start-up.md shows it, with its own code: the module that loads its resources,
/// the program that signs and publishes both, the program that serves them, and the client that downloads, verifies
/// and enters the game. The server listens on a free port in place of the document's 8080.
/// </summary>
public sealed class ShippedGameTests : IDisposable
{
    private const string StartUp = "docs/start-up.md:";

    private readonly string folder = Directory.CreateTempSubdirectory("kelvane-shipped-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task The_server_program_serves_with_its_input_at_an_end_until_a_signal_stops_it(string signal)
    {
        var port = DocumentedCommandTests.FreePort();
        using var server = StartServer(BuildServer(port), Directory.CreateDirectory(Path.Join(folder, "run")).FullName);

        // Started with its input at an end, as in the background, it goes on serving.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.False(server.HasExited, string.Join('\n', server.Output));
        using var http = new HttpClient();
        using var query = new FormUrlEncodedContent([new("appid", "7")]);
        var reply = await http.PostAsync($"http://127.0.0.1:{port}{VersionService.Route}", query);
        Assert.Contains("\"isSuccess\":true", await reply.Content.ReadAsStringAsync());

        server.Signal(signal);
        Assert.Equal(0, server.WaitForExit());
        Assert.Equal("stopped", server.Output[^1]);
    }

    [Fact]
    public void A_game_published_and_served_as_documented_loads_its_own_resources()
    {
        var game = DocumentedCommandTests.BuildExample(Example("AwaitLoadBinary"), folder, "ScriptHotFix");
        var publishing = Example("new ModuleSigner(key)");
        var publisher = DocumentedCommandTests.BuildExample(publishing, folder, "Publisher");
        var port = DocumentedCommandTests.FreePort();
        var server = BuildServer(port);

        var work = Directory.CreateDirectory(Path.Join(folder, "work")).FullName;
        foreach (var file in publishing.Givens)
            Give(work, file, module: game);
        var (exitCode, printed) = Run(work, "dotnet", publisher);
        Assert.True(exitCode == 0, printed);
        var publicKey = printed.ReplaceLineEndings("\n").Split('\n')[0];

        var streaming = Path.Join(folder, "streaming");
        FileUtils.CopyDirAllFiles(Path.Join(Snippet.Root, "samples/demo/streaming"), streaming);
        var launchFile = Path.Join(streaming, BuiltinDataComponent.LaunchDataPath);
        var launch = JsonNode.Parse(File.ReadAllText(launchFile))!.AsObject();
        (launch["URL"], launch["HotFixPublicKey"]) = ($"127.0.0.1:{port}", publicKey);
        File.WriteAllText(launchFile, launch.ToJsonString());

        using var serving = StartServer(server, work);
        using var client = ChildProcess.Dotnet(
            null,
            "Kelvane.Desktop",
            [
                "--headless",
                "--accept-privacy",
                "--frames",
                "60",
                "--streaming",
                streaming,
                "--data",
                Path.Join(folder, "data"),
            ]
        );
        client.WaitForSuccess();
        Assert.Contains("[Info] The signature of 'ScriptHotFix.dll.bytes' is good.", client.Output);
        var loaded = $"'Welcome back!', a picture of {LogoWidth} by {LogoHeight}, a level of {LevelLength} bytes";
        Assert.Contains($"[Info] {loaded}", client.Output);
        // What the document says that the log shows.
        Assert.Contains($"`{loaded}`", File.ReadAllText(Path.Join(Snippet.Root, "docs/start-up.md")));
    }

    private static Snippet Example(string containing) =>
        Snippet.All.Single(snippet => snippet.Name.StartsWith(StartUp) && snippet.Code.Contains(containing));

    /// <summary>The document's server program, on the port given in place of its own.</summary>
    private string BuildServer(int port)
    {
        var serving = Snippet.All.Single(snippet => snippet.Name.StartsWith(StartUp) && snippet.Kind == "server");
        Assert.Contains("port: 8080", serving.Code);
        return DocumentedCommandTests.BuildExample(
            serving,
            folder,
            "Server",
            code => code.Replace("port: 8080", $"port: {port}")
        );
    }

    /// <summary>Starts the server in the folder, with its input at an end, and waits until it serves.</summary>
    private static ChildProcess StartServer(string assembly, string workFolder)
    {
        var server = ChildProcess.Shell(null, workFolder, $"exec dotnet {assembly} < /dev/null");
        server.WaitForLine("serving at http://127.0.0.1:");
        return server;
    }
}
