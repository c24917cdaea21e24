using Kelvane.Lockstep.Tooling;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public sealed class ToolingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("", "*.CS|*.txt", false, "a.cs b.TXT")]
    [InlineData("", "*.cs", true, "a.cs d.cs")]
    [InlineData("", "*.*", false, "a.cs b.TXT c")]
    [InlineData("missing.cs", "*.cs|*.txt", false, "missing.cs")]
    public void A_walk_reports_the_files_that_match(string start, string patterns, bool recursive, string expected)
    {
        foreach (var name in new[] { "a.cs", "b.TXT", "c", "sub/d.cs" })
            _folder.Write(name);
        var found = new List<string>();
        PathUtil.Walk(_folder[start], patterns, file => found.Add(Path.GetFileName(file)), false, recursive);
        Assert.Equal(expected.Split(' '), found.Order());
    }

    [Fact]
    public void A_project_gets_the_files_of_one_folder_and_keeps_those_of_others()
    {
        const string other = """<Compile Include="Src2\kept.cs" />""";
        const string entry = """     <Compile Include="Src\sub\a&amp;b.cs "/>""";
        _folder.Write("Src/sub/a&b.cs");

        Assert.Equal([other, entry, "end"], Update(other, """<Compile Include="Src\old.cs" />""", "end"));
        Assert.Equal(
            [other, "</ItemGroup>", "  <ItemGroup>", entry, "  </ItemGroup>", "end"],
            Update(other, "</ItemGroup>", "end")
        );

        string[] Update(params string[] lines)
        {
            var project = _folder.Write("game.csproj", string.Join('\n', lines));
            ProjectUtil.UpdateProjectFile(project, "Src", _folder["Src"]);
            return File.ReadAllLines(project);
        }
    }

    [Fact]
    public void A_script_that_reads_its_input_and_fails_returns_with_an_error()
    {
        using var log = new LogCapture();
        _folder.Write("run.sh", "cat\necho \"{$1}\"\nexit 3\n");
        Assert.Equal(3, Utils.ExecuteCmd("run.sh hello", _folder.Root));
        Assert.Equal(
            [$"ExeCmd /bin/bash run.sh hello    ##workingDir={_folder.Root} ", "{hello}\n"],
            log.Messages[..2]
        );
        Assert.Contains("exit code 3", Assert.Single(log.Errors));
    }

    [Fact]
    public void Searches_cover_registered_assemblies_and_skip_what_is_ignored()
    {
        ReflectionUtility.GetTypes();
        ReflectionUtility.RegisterAssembly(typeof(Shape).Assembly);
        Assert.Same(ReflectionUtility.GetTypes(), ReflectionUtility.GetTypes());
        Assert.Contains(typeof(Utils), ReflectionUtility.GetTypes());

        Assert.Equal(["Circle", "Ring"], Names(ReflectionUtility.GetSubTypes(typeof(Shape))));
        Assert.Equal(["Circle"], Names(ReflectionUtility.GetSubTypes(typeof(Shape), typeof(RoundAttribute))));
        Assert.Equal(["Circle", "Ring"], Names(ReflectionUtility.GetAttriTypes(typeof(RoundAttribute), true)));
        Assert.Equal(["Circle", "Hidden", "Ring", "Shape"], Names(ReflectionUtility.GetInterfaces(typeof(Shape))));
        Assert.Equal(["Exact", "Sub"], Names(ReflectionUtility.GetFieldsOfType(typeof(Hidden), typeof(Shape))));

        static IEnumerable<string> Names(System.Reflection.MemberInfo[] found) => found.Select(m => m.Name).Order();
    }

    private sealed class RoundAttribute : Attribute;

    private abstract class Shape;

    [Round]
    private class Circle : Shape;

    private sealed class Ring : Circle;

    [ReflectionUtility.ReflectionSearchIgnore]
    private sealed class Hidden : Shape
    {
        [ReflectionUtility.ReflectionSearchIgnore]
        public Shape? Exact = null;

        [ReflectionUtility.ReflectionSearchIgnore]
        public Circle? Skipped = null;
        public Circle? Sub = null;
    }
}
