using System.Reflection;
using System.Xml.Linq;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Each library that a game or its content build refers to, directly or through another, carries its documentation file
/// beside it, so that an IDE shows the comments.
/// </summary>
public class LibraryDocumentationTests
{
    /// <summary>The libraries that the sample game and every library it refers to refer to, the toolkit's included.</summary>
    private static readonly string[] Names =
    [
        "Kelvane.Containers",
        "Kelvane.Mathematics",
        "Kelvane.Physics",
        "Kelvane.Lockstep",
        "Kelvane.Collision2D",
        "Kelvane.Engine",
        "Kelvane.Bridge",
        "Kelvane.Framework",
        "Kelvane.Resources",
        "Kelvane.Shell",
    ];

    /// <summary>The libraries that a game's own build and servers refer to, as docs/start-up.md shows.</summary>
    private static readonly string[] Shipping = ["Kelvane.Backend"];

    public static TheoryData<string> Libraries => [.. Names, .. Shipping];

    [Theory]
    [MemberData(nameof(Libraries))]
    public void A_library_carries_its_documentation_with_a_summary_of_each_public_type(string name)
    {
        var assembly = Assembly.Load(name);
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        Assert.True(File.Exists(file), $"{file} is missing.");

        var document = XDocument.Load(file);
        Assert.Equal(name, document.Root?.Element("assembly")?.Element("name")?.Value);
        var summaries = document
            .Descendants("member")
            .Where(member =>
                member.Element("inheritdoc") is not null || !string.IsNullOrWhiteSpace(member.Element("summary")?.Value)
            )
            .Select(member => (string)member.Attribute("name")!)
            .ToHashSet();
        var bare = assembly
            .GetExportedTypes()
            // Extension blocks compile to public types with unspeakable names, which no one refers to.
            .Where(type => !type.FullName!.Contains('<'))
            .Select(type => "T:" + type.FullName!.Replace('+', '.'))
            .Where(id => !summaries.Contains(id))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.True(bare.Length == 0, $"{bare.Length} public types have no summary: {string.Join(", ", bare)}");
    }

    [Fact]
    public void The_list_holds_every_library_that_the_sample_game_refers_to()
    {
        var project = XDocument.Load(
            Path.Join(DocumentedSnippetTests.Snippet.Root, "samples/game/ScriptHotFix.csproj")
        );
        var pending = new Queue<string>(
            project
                .Descendants("ProjectReference")
                .Select(reference => Path.GetFileNameWithoutExtension((string)reference.Attribute("Include")!))
        );
        var referenced = new HashSet<string>();
        while (pending.TryDequeue(out var name))
        {
            if (!referenced.Add(name))
                continue;
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies())
            {
                if (reference.Name!.StartsWith("Kelvane.", StringComparison.Ordinal))
                    pending.Enqueue(reference.Name);
            }
        }
        Assert.Equal(referenced.Order(), Names.Order());
    }
}
