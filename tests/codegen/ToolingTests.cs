/*
 * Checks the project file update and the running of shell scripts on real files in a temporary
 * folder, which is deleted after each test.
 */
using Kelvane.Lockstep.Tests;

namespace Kelvane.CodeGen.Tests;

[Collection(ProcessWide.Name)]
public sealed class ToolingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_project_gets_the_files_of_one_folder_and_keeps_those_of_others()
    {
        const string other = """<Compile Include="Src2\kept.cs" />""";
        // The ampersand in the file name must be escaped, because the project file is XML.
        const string entry = """     <Compile Include="Src\sub\a&amp;b.cs "/>""";
        _folder.Write("Src/sub/a&b.cs");

        // The old Src entry is replaced, while Src2 stays although its name begins with Src.
        Assert.Equal([other, entry, "end"], Update(other, """<Compile Include="Src\old.cs" />""", "end"));
        // With no Src entry to replace, a new ItemGroup follows the existing one.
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
        // cat reads until its input ends, so the call returns only if the script's input is
        // closed.
        _folder.Write("run.sh", "cat\necho \"{$1}\"\nexit 3\n");
        Assert.Equal(3, Utils.ExecuteCmd("run.sh hello", _folder.Root));
        Assert.Equal(
            [$"ExeCmd /bin/bash run.sh hello    ##workingDir={_folder.Root} ", "{hello}\n"],
            log.Messages[..2]
        );
        Assert.Contains("exit code 3", Assert.Single(log.Errors));
    }
}
