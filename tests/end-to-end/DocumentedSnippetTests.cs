using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Kelvane.Engine.Drawing;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Every C# block of README.md and docs/ is compiled as its reader would, against the projects that the comment before
/// it names, and run: what it prints must be the text block that follows it.
/// </summary>
/// <remarks>
/// The comment before a block is one of <c>&lt;!-- console: src/physics --&gt;</c> (a program that is run),
/// <c>&lt;!-- library: src/shell --&gt;</c> (compiled only), <c>&lt;!-- server: samples/backend --&gt;</c> (a program
/// that runs until it is stopped, which <see cref="ShippedGameTests"/> runs) or <c>&lt;!-- fragment --&gt;</c>
/// (neither). A program may add <c>; in a folder with NAME, NAME</c> for the files that it reads, which the test makes.
/// </remarks>
public sealed partial class DocumentedSnippetTests(DocumentedSnippetTests.Build build)
    : IClassFixture<DocumentedSnippetTests.Build>
{
    public static TheoryData<string> Programs =>
        [.. Snippet.All.Where(snippet => snippet.IsProgram).Select(s => s.Name)];

    [Fact]
    public void Every_csharp_block_in_the_documents_says_how_it_is_checked()
    {
        var unmarked = Snippet.Unmarked.ToArray();
        Assert.True(unmarked.Length == 0, "No comment before the blocks at " + string.Join(", ", unmarked));
    }

    [Fact]
    public void Every_example_compiles_as_its_reader_would_build_it() =>
        Assert.True(build.ExitCode == 0, build.Transcript);

    [Theory]
    [MemberData(nameof(Programs))]
    public void An_example_prints_what_its_document_shows(string name)
    {
        var snippet = Snippet.All.Single(snippet => snippet.Name == name);
        Assert.True(File.Exists(build.AssemblyOf(snippet)), build.ErrorsOf(snippet));
        var folder = Directory.CreateTempSubdirectory("kelvane-example-").FullName;
        try
        {
            foreach (var file in snippet.Givens)
                Give(folder, file);
            var (exitCode, output) = Run(folder, "dotnet", build.AssemblyOf(snippet));
            Assert.True(exitCode == 0, $"{name} exited with {exitCode}:\n{output}");
            var printed = output.ReplaceLineEndings("\n").TrimEnd();
            if (snippet.Output is { } expected)
                Assert.True(expected == printed, $"{name} printed:\n{printed}\n\nThe document shows:\n{expected}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The size of the picture that <see cref="Give"/> makes.</summary>
    internal const int LogoWidth = 64,
        LogoHeight = 32;

    /// <summary>The length of the level file that <see cref="Give"/> makes.</summary>
    internal const int LevelLength = 10;

    /// <summary>Makes a file that an example expects to find where it runs.</summary>
    /// <param name="module">The game's build to give as ScriptHotFix.dll, or null for the sample game.</param>
    internal static void Give(string folder, string name, string? module = null)
    {
        var path = Path.Join(folder, name);
        switch (name)
        {
            case "logo.png":
                File.WriteAllBytes(path, new Bitmap(LogoWidth, LogoHeight).EncodePng());
                break;
            case "level.bytes":
                File.WriteAllBytes(path, [.. Enumerable.Range(1, LevelLength).Select(i => (byte)i)]);
                break;
            case "signing-key.pem":
                using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllText(path, key.ExportECPrivateKeyPem());
                break;
            case "ScriptHotFix.dll":
                File.Copy(module ?? Path.Join(AppContext.BaseDirectory, "sample/ScriptHotFix.dll.bytes"), path);
                break;
            case "client":
                Directory.CreateDirectory(path);
                foreach (var library in Directory.GetFiles(AppContext.BaseDirectory, "Kelvane.*.dll"))
                    File.Copy(library, Path.Join(path, Path.GetFileName(library)));
                break;
            default:
                throw new ArgumentException($"No test knows how to make '{name}'.", nameof(name));
        }
    }

    internal static (int ExitCode, string Output) Run(string folder, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            // The documents show numbers as the invariant culture writes them, whatever the machine's culture.
            Environment =
            {
                ["DOTNET_NOLOGO"] = "1",
                ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
                ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1",
            },
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "It did not end in time.\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + (process.ExitCode == 0 ? "" : errors.Result));
    }

    /// <summary>All the examples, each a project of its own, built at once as a reader would build them.</summary>
    public sealed class Build : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("kelvane-examples-").FullName;

        public Build()
        {
            var solution = new StringBuilder("<Solution>\n");
            foreach (var snippet in Snippet.All.Where(snippet => snippet.Kind != "fragment"))
            {
                var project = Path.Join(folder, snippet.Id, snippet.Id + ".csproj");
                Directory.CreateDirectory(Path.GetDirectoryName(project)!);
                File.WriteAllText(project, ProjectFile(snippet));
                File.WriteAllText(Path.Join(folder, snippet.Id, "Program.cs"), snippet.Code);
                solution.Append($"  <Project Path=\"{snippet.Id}/{snippet.Id}.csproj\" />\n");
            }
            File.WriteAllText(Path.Join(folder, "examples.slnx"), solution.Append("</Solution>\n").ToString());
            // The libraries are built already, by the build of these tests; building them again could disturb
            // the tests that run beside this one.
            (ExitCode, Transcript) = Run(
                folder,
                "dotnet",
                "build",
                "examples.slnx",
                "-c",
                Configuration,
                "-p:BuildProjectReferences=false",
                "-p:ShouldUnsetParentConfigurationAndPlatform=false",
                "--disable-build-servers",
                "-v:q"
            );
        }

        public int ExitCode { get; }

        public string Transcript { get; }

        private static string Configuration =>
            Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)) == "debug"
                ? "Debug"
                : "Release";

        public string AssemblyOf(Snippet snippet) =>
            Path.Join(folder, snippet.Id, "bin", Configuration, "net10.0", snippet.Id + ".dll");

        public string ErrorsOf(Snippet snippet) =>
            string.Join('\n', Transcript.Split('\n').Where(line => line.Contains(snippet.Id)).Distinct());

        public void Dispose() => Directory.Delete(folder, recursive: true);

        /// <summary>What <c>dotnet new console</c> or <c>classlib</c> writes, with a reference to each project.</summary>
        internal static string ProjectFile(Snippet snippet)
        {
            var references = string.Concat(
                snippet.References.Select(reference =>
                {
                    var projects = Directory.GetFiles(Path.Join(Snippet.Root, reference), "*.csproj");
                    if (projects.Length != 1)
                        throw new InvalidOperationException($"{snippet.Name}: '{reference}' is not one project.");
                    return $"    <ProjectReference Include=\"{projects[0]}\" />\n";
                })
            );
            return $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <PropertyGroup>
                    <OutputType>{(snippet.Kind == "library" ? "Library" : "Exe")}</OutputType>
                    <TargetFramework>net10.0</TargetFramework>
                    <ImplicitUsings>enable</ImplicitUsings>
                    <Nullable>enable</Nullable>
                    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
                  </PropertyGroup>
                  <ItemGroup>
                {references}  </ItemGroup>
                </Project>
                """;
        }
    }

    /// <summary>A C# block of a document, with what the comment before it says.</summary>
    public sealed partial record Snippet(
        string Name,
        string Kind,
        string[] References,
        string[] Givens,
        string Code,
        string? Output
    )
    {
        public static readonly string Root = FindRoot();

        public static readonly Snippet[] All = [.. Documents().SelectMany(Read)];

        public static IEnumerable<string> Unmarked =>
            Documents()
                .SelectMany(document =>
                {
                    var lines = File.ReadAllLines(document);
                    return Enumerable
                        .Range(0, lines.Length)
                        .Where(i => OpensCSharp(lines[i]) && (i == 0 || !Directive().IsMatch(lines[i - 1])))
                        .Select(i => $"{Path.GetRelativePath(Root, document)}:{i + 1}");
                });

        public bool IsProgram => Kind == "console";

        /// <summary>A name that can be a project's.</summary>
        public string Id => "Example_" + NotAName().Replace(Name, "_");

        private static IEnumerable<string> Documents() =>
            [Path.Join(Root, "README.md"), .. Directory.GetFiles(Path.Join(Root, "docs"), "*.md").Order()];

        private static IEnumerable<Snippet> Read(string document)
        {
            var lines = File.ReadAllLines(document);
            for (var i = 1; i < lines.Length; i++)
            {
                if (!OpensCSharp(lines[i]) || Directive().Match(lines[i - 1]) is not { Success: true } directive)
                    continue;
                var fence = i + 1;
                var code = Block(lines, ref i);
                string? output = null;
                // The text block that follows, before any other block or heading, is what the program prints.
                for (var j = i + 1; j < lines.Length && !lines[j].StartsWith('#'); j++)
                {
                    if (lines[j].Trim() == "```text")
                        output = Block(lines, ref j);
                    if (lines[j].StartsWith("```", StringComparison.Ordinal))
                        break;
                }
                var names = directive.Groups["references"].Value;
                var givens = directive.Groups["givens"].Value;
                yield return new(
                    $"{Path.GetRelativePath(Root, document)}:{fence}",
                    directive.Groups["kind"].Value,
                    names.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                    givens.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                    code,
                    output
                );
            }
        }

        /// <summary>The lines after the fence at <paramref name="i"/>, which is left at the closing fence.</summary>
        private static string Block(string[] lines, ref int i)
        {
            var start = i + 1;
            do i++;
            while (i < lines.Length && lines[i].Trim() != "```");
            return string.Join('\n', lines[start..i]).TrimEnd();
        }

        /// <summary>Whether a line opens a C# block, in any of the spellings that a document's reader would take for one.</summary>
        private static bool OpensCSharp(string line) => CSharpFence().IsMatch(line.Trim());

        private static string FindRoot()
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Join(folder.FullName, "Kelvane.slnx")))
                folder = folder.Parent ?? throw new InvalidOperationException("The tests do not lie in the tree.");
            return folder.FullName;
        }

        [GeneratedRegex(
            @"^<!-- (?<kind>console|library|server|fragment)(: (?<references>[^;]*?))?(; in a folder with (?<givens>.*?))? -->$"
        )]
        private static partial Regex Directive();

        [GeneratedRegex(@"^```\s*(csharp|cs|c#)$", RegexOptions.IgnoreCase)]
        private static partial Regex CSharpFence();

        [GeneratedRegex("[^A-Za-z0-9]")]
        private static partial Regex NotAName();
    }
}
