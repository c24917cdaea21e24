using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kelvane.Engine.Drawing;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The shell commands of the README and of docs/, read from them and run as they stand there, from the repository's
/// root. A client is given a data folder of the test's own and a number of frames, the privacy policy is accepted as a
/// user would, and placeholders are filled in.
/// </summary>
public sealed partial class DocumentedCommandTests : IDisposable
{
    private const string Entered = "[Info] Sample game entered";

    /// <summary>What is documented but not run here, and why.</summary>
    private static readonly Dictionary<string, string> NotRunHere = new()
    {
        ["./test.sh"] = "it is what runs this test",
        ["scripts/same-bits.sh --pin"] = "it rewrites the pinned hashes, which ./test.sh compares without --pin",
    };

    private static readonly string Root = FindRoot();

    private readonly string folder = Directory.CreateTempSubdirectory("kelvane-").FullName;
    private int runs;

    public static TheoryData<string> Documented => [.. DocumentedCommands().Where(c => !NotRunHere.ContainsKey(c))];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_documents_hold_the_commands_that_users_are_told_of()
    {
        var commands = DocumentedCommands();
        Assert.Contains("./run.sh", commands);
        Assert.Contains("./run.sh --scene NAME", commands);
        Assert.Contains(commands, command => command.Contains("--project src/desktop -- --streaming samples/demo"));
        Assert.All(NotRunHere.Keys, command => Assert.Contains(command, commands));
    }

    [Theory]
    [MemberData(nameof(Documented))]
    public void A_documented_command_runs_as_written(string command)
    {
        if (command.Contains("--project benchmarks/micro"))
        {
            // Timing every operation would take many minutes: the benchmarks that the filter selects are listed.
            Assert.Contains(".ScalarBenchmarks.", string.Join('\n', Succeed(null, command + " --list flat")));
        }
        else if (command.Contains("--project benchmarks/scenes"))
        {
            var output = Succeed(
                null,
                command.Replace("SCENE [COUNT]", "navmesh 200").Replace("[--workers N]", "--workers 2")
            );
            Assert.StartsWith("{\"scene\":\"navmesh\",", output[^1]);
        }
        else if (command.Contains("--project benchmarks/stress"))
        {
            var output = Succeed(
                null,
                command.Replace(
                    "[--from SEED] [--count N] [--kind KIND] [--frames N] [--jobs N]",
                    "--from 0 --count 2 --kind Compounds --frames 30 --jobs 2"
                )
            );
            Assert.StartsWith("0 of 2 scenes blew up (seeds 0 to 6, 30 frames each,", output[^1]);
        }
        else if (command.Contains(" --scene NAME"))
        {
            foreach (var scene in new[] { "physics", "navigation", "lockstep", "widgets" })
                RunClient(command.Replace("NAME", scene), until: $"[Info] Scene {scene} running");
        }
        else if (command.Contains("MY_STREAMING_FOLDER"))
            RunAgainstTheDemo(command);
        else if (command.Contains("MY_BUILD"))
        {
            // The game that the README shows: the sample game needs assets that samples/demo/streaming lacks.
            var output = RunClient(command.Replace("MY_BUILD", BuildTheReadmeGame()), entered: null);
            Assert.DoesNotContain(output, line => line.StartsWith("[Error]"));
        }
        else if (command == "dotnet new console")
        {
            var project = Directory.CreateDirectory(Path.Join(folder, "console")).FullName;
            Succeed(null, $"cd {project} && {command}");
            Assert.True(File.Exists(Path.Join(project, "Program.cs")));
        }
        else if (command.StartsWith("dotnet add reference KELVANE/"))
        {
            var project = Directory.CreateDirectory(Path.Join(folder, "referring")).FullName;
            Succeed(null, $"cd {project} && dotnet new console && {command.Replace("KELVANE", Root)}");
            var referenced = Directory.GetFiles(Path.Join(Root, command.Split('/', 2)[1]), "*.csproj").Single();
            Assert.Contains(Path.GetFileName(referenced), File.ReadAllText(Path.Join(project, "referring.csproj")));
        }
        else if (command.StartsWith("dotnet pack ") && command.Contains("MY_PACKAGES"))
        {
            // Packed from the build that the tests run on, which packing again would disturb.
            var packages = Path.Join(folder, "packages");
            Succeed(null, command.Replace("MY_PACKAGES", packages) + " --no-build --no-restore");
            using var package = ZipFile.OpenRead(Directory.GetFiles(packages, "*.nupkg").Single());
            var library = Path.GetFileNameWithoutExtension(package.Entries.Single(e => e.Name.EndsWith(".dll")).Name);
            Assert.Contains(package.Entries, entry => entry.FullName == $"lib/net10.0/{library}.xml");
        }
        else if (command.StartsWith("./run.sh") || command.Contains("--project samples/demo"))
            Assert.Contains("[Info] The signature of 'ScriptHotFix.dll.bytes' is good.", RunClient(command));
        else
            Assert.Fail($"Nothing here knows how to run '{command}'. Add it, or say in {nameof(NotRunHere)} why not.");
    }

    /// <summary>The client of the command against a demo that serves on a port given to it.</summary>
    private void RunAgainstTheDemo(string command)
    {
        var port = FreePort();
        var demoData = Path.Join(folder, "demo");
        using var demo = ChildProcess.Dotnet(
            null,
            "Kelvane.Demo",
            ["--headless", "--accept-privacy", "--data", demoData, "--port", $"{port}"]
        );
        Assert.Equal($"[Info] Serving the sample content at http://127.0.0.1:{port}", demo.WaitForLine("Serving"));
        demo.WaitForLine(Entered);

        var output = RunClient(
            command
                .Replace("MY_STREAMING_FOLDER", Path.Join(demoData, "demo", "streaming"))
                .Replace("MY_DATA_FOLDER", Path.Join(folder, "data"))
        );
        Assert.Contains("[Info] The signature of 'ScriptHotFix.dll.bytes' is good.", output);
        Assert.Contains(output, line => line.Contains($"127.0.0.1:{port}"));
    }

    /// <summary>The README's example game, built as a class library named ScriptHotFix; gives the folder of its build.</summary>
    private string BuildTheReadmeGame()
    {
        var game = DocumentedSnippetTests.Snippet.All.Single(snippet =>
            snippet.Name.StartsWith("README.md:") && snippet.Code.Contains("class HotFix_GameMain")
        );
        return Path.GetDirectoryName(BuildExample(game, folder, "ScriptHotFix"))!;
    }

    /// <summary>
    /// Builds a block of the documents as a project of its own, named as given, in the folder; gives the path of the
    /// assembly.
    /// </summary>
    /// <param name="edit">Changes the code first, as a reader fills in a placeholder.</param>
    internal static string BuildExample(
        DocumentedSnippetTests.Snippet example,
        string folder,
        string name,
        Func<string, string>? edit = null
    )
    {
        var project = Directory.CreateDirectory(Path.Join(folder, name)).FullName;
        File.WriteAllText(Path.Join(project, name + ".csproj"), DocumentedSnippetTests.Build.ProjectFile(example));
        File.WriteAllText(Path.Join(project, "Program.cs"), edit?.Invoke(example.Code) ?? example.Code);
        // The libraries are built already; building them again could disturb the tests that run beside this one.
        Succeed(null, $"cd {project} && dotnet build -c Release -p:BuildProjectReferences=false -v:q");
        return Path.Join(project, "bin", "Release", "net10.0", name + ".dll");
    }

    /// <summary>
    /// Runs a client in a window for some frames, or until it prints a line and is told to end, accepting the privacy
    /// policy with a click unless the command has done so. Checks that it succeeded, which a run of counted frames does
    /// not where the game threw, that it printed the game's line of entry where there is one, and that it drew; gives
    /// its output.
    /// </summary>
    /// <param name="entered">The line that the game prints when it is entered, if it prints one.</param>
    private string[] RunClient(string command, string? until = null, string? entered = Entered)
    {
        var shot = Path.Join(folder, "shot.png");
        File.Delete(shot);
        var data = command.Contains(" --data ") ? "" : $" --data {Path.Join(folder, $"data{++runs}")}";
        var frames = until is null && !command.Contains(" --frames ") ? " --frames 30" : "";
        using var screen = new VirtualScreen();
        using var run = ChildProcess.Shell(screen.Display, Root, $"exec {command}{data}{frames} --screenshot {shot}");
        if (!command.Contains(" --accept-privacy"))
        {
            run.WaitForLine("[Info] InitGameLaunchUI");
            screen.Send("mousemove 900 493 click 1");
        }
        if (until is not null)
        {
            run.WaitForLine(until);
            run.Terminate();
        }
        run.WaitForSuccess();

        if (entered is not null)
            Assert.Single(run.Output, entered);
        var colours = new HashSet<Rgba32>(Bitmap.Decode(File.ReadAllBytes(shot)).Pixels.ToArray());
        Assert.True(colours.Count > 16, "The window shows next to nothing.");
        return run.Output;
    }

    internal static string[] Succeed(string? display, string commandLine)
    {
        using var run = ChildProcess.Shell(display, Root, commandLine);
        run.WaitForSuccess();
        return run.Output;
    }

    /// <summary>The lines of the unlabelled code blocks, and the inline code, that start as a command does.</summary>
    private static List<string> DocumentedCommands()
    {
        List<string> commands = [];
        foreach (
            var document in Directory.GetFiles(Path.Join(Root, "docs"), "*.md").Prepend(Path.Join(Root, "README.md"))
        )
        {
            string? fence = null;
            foreach (var line in File.ReadLines(document))
            {
                if (line.StartsWith("```"))
                    fence = fence is null ? line[3..] : null;
                else if (fence == "")
                    commands.Add(Comment().Replace(line, ""));
                else if (fence is null)
                    commands.AddRange(InlineCode().Matches(line).Select(code => code.Groups[1].Value));
            }
        }
        return [.. commands.Where(IsCommand).Distinct()];

        static bool IsCommand(string text) =>
            text.StartsWith("./") || text.StartsWith("dotnet ") || text.StartsWith("scripts/");
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Join(directory.FullName, "Kelvane.slnx")))
            directory =
                directory.Parent ?? throw new InvalidOperationException("The tests lie outside the repository.");
        return directory.FullName;
    }

    [GeneratedRegex(@"\s+#.*$")]
    private static partial Regex Comment();

    [GeneratedRegex(@"(?<!`)`([^`\n]+)`(?!`)")]
    private static partial Regex InlineCode();
}
