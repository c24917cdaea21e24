/*
 * Checks the code generator by its results: generated serializers are compiled, loaded and
 * compared with hand-written ones, and a printing handler shows which members are picked and in
 * what order. The constructor points the static Define.BaseDirectory at a temporary folder, where
 * the generated source, project and build output go, and Dispose puts the old value back. That
 * shared setting is why the class belongs to the ProcessWide collection, whose classes do not run
 * in parallel with one another.
 */
using System.Reflection;
using Kelvane.Lockstep.Json;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Serialization;
using Kelvane.Lockstep.Tests;

namespace Kelvane.CodeGen.Tests;

[Collection(ProcessWide.Name)]
public sealed class CodeGeneratorTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly string _baseDirectory = Define.BaseDirectory;
    private readonly GenInfo _info = JsonUtil.ToObject<GenInfo>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures/serializer-templates.json"))
    );

    public CodeGeneratorTests() => Define.BaseDirectory = _folder.Root;

    /// <summary>
    /// The old base directory is restored before the folder is deleted, so the setting does not go
    /// on naming a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        Define.BaseDirectory = _baseDirectory;
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Generated_code_compiles_and_agrees_with_every_hand_written_message()
    {
        var generator = new GameGenerator(_info);
        generator.GenerateCodeNodeData(false);
        // The project must be on disk before BuildProject. If the build fails, the captured log
        // becomes the assertion's message.
        WriteProject();
        Assert.True(generator.BuildProject() == 0, string.Join('\n', _log.Messages));

        // Loading from bytes leaves the file unlocked, so Dispose can delete the folder.
        var codecs = Assembly.Load(File.ReadAllBytes(_folder["out/Codecs.dll"])).GetType("Generated.Codecs")!;
        var types = (Type[])codecs.GetField("Types")!.GetValue(null)!;
        // The first argument is the superset: each sample message the generator accepts must have
        // a codec, and further types are allowed.
        Assert.Subset(
            types.ToHashSet(),
            SampleMessages.All.Where(generator.CanAddType).Append(typeof(Part)).ToHashSet()
        );
        foreach (var type in types)
        {
            foreach (var flags in new[] { 1, 2 })
            {
                var (message, read) = (SampleMessages.Make(type, flags), Activator.CreateInstance(type));
                var writer = new Serializer();
                // The codecs are static methods, hence the null target. The reader fills an empty
                // instance, so a field it misses shows up as a difference in the JSON.
                codecs.GetMethod("Write" + generator.GetFuncName(type))!.Invoke(null, [writer, message]);
                codecs
                    .GetMethod("Read" + generator.GetFuncName(type))!
                    .Invoke(null, [new Deserializer(writer.CopyData()), read]);
                Assert.Equal(message.ToJson(), read.ToJson());
                // Whole has fields but no hand-written codec to compare with, so the JSON round
                // trip is its whole check.
                if (type != typeof(Whole))
                    Assert.Equal(message.ToBytes(), writer.CopyData());
            }
        }

        generator.HideGenerateCodes();
        var lines = File.ReadAllLines(generator.GenerateFilePath);
        // The first line must be a live #define, while the closing line keeps a comment that
        // contains the same word.
        Assert.Equal(("#define HIDE_CODECS", " #endif //#define stays here"), (lines[0], lines[^1]));
    }

    [Fact]
    public void Members_are_selected_and_ordered_by_kind_then_name()
    {
        var generator = new CodeGenerator(_info);
        generator.AddIgnoredTypes(typeof(Whole));
        var listing = "";
        var console = LogCapture.ConsoleOutputOf(() =>
            listing = generator.GenTypeCode(new TypeHandlerTestPrint(), typeof(Mixed))
        );

        // Member lines start with the handler's indent and the type's own line does not. The last
        // word of a member line is the name.
        var members = listing.Split(Environment.NewLine).Where(l => l.StartsWith(' ')).Select(l => l.Split(' ')[^1]);
        // Plain values come first, then enum, classes, array, dictionary and list, with the
        // property last. Names sort by character code, so Zeta precedes alpha.
        Assert.Equal("Zeta alpha forced Mode Child Ignored Items Map Others Auto", string.Join(' ', members));
        Assert.Contains("    Dict<System.Int32,System.String> Map", listing);
        // Part is reached through Mixed's members. Whole is ignored as a type, yet the member that
        // holds it is still listed.
        Assert.Equal([typeof(Mixed), typeof(Part)], generator.AllGeneratedTypes);
        Assert.Contains("Try to serialize ignore typeWhole", console);
        Assert.Contains("Mixed.Set", console);
    }

    [Fact]
    public void Names_keep_their_namespace_on_request_and_blocks_past_the_tenth_are_filled()
    {
        var helper = new GameGenerator(_info);
        // Blocks count from 0, so 1 is "b" and 10 is "k". Replacing #TYPE_HANDLE1 first would turn
        // #TYPE_HANDLE10 into "b0".
        var handler = new TypeHandler(helper, [], "#ClsName #ClsFuncName #TYPE_HANDLE1 #TYPE_HANDLE10");
        List<string> blocks = [.. "abcdefghijk".Select(c => c.ToString())];
        Assert.Equal("CodeGeneratorTests.Part CodeGeneratorTestsPart b k", handler.DealType(typeof(Part), blocks));
        helper.RegisterTypeWithNamespace(typeof(Lockstep.Utils));
        Assert.Equal(
            "Kelvane.Lockstep.Utils KelvaneLockstepUtils b k",
            handler.DealType(typeof(Lockstep.Utils), blocks)
        );
    }

    [Fact]
    public void A_project_path_is_one_argument_and_never_a_command()
    {
        // In a shell the semicolon would start a second command and touch would leave a file
        // behind, so the folder must stay empty.
        _info.ProjectFilePath = "a b;touch x.csproj";
        Assert.NotEqual(0, new EditorBaseCodeGenerator(_info).BuildProject());
        Assert.Contains(_folder[_info.ProjectFilePath], _log.Messages[1]);
        Assert.Single(_log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Root));
    }

    /// <summary>
    /// References the assemblies that the test process itself uses, so the loaded codecs work on
    /// the same types. Private="false" keeps copies of them out of the output, and with shared
    /// compilation off no compiler server outlives the build.
    /// </summary>
    private void WriteProject()
    {
        Type[] used = [typeof(BaseMsg), typeof(Mathematics.Decimals.LFloat), typeof(Whole)];
        _folder.Write(
            _info.ProjectFilePath,
            $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <OutDir>{_folder["out/"]}</OutDir>
                <UseSharedCompilation>false</UseSharedCompilation>
                <NuGetAudit>false</NuGetAudit>
              </PropertyGroup>
              <ItemGroup>
                <Reference Include="{string.Join(';', used.Select(t => t.Assembly.Location))}" Private="false" />
              </ItemGroup>
            </Project>
            """
        );
    }

    private sealed class GameGenerator(GenInfo info) : EditorBaseCodeGenerator(info)
    {
        private static readonly Type[] PackedByHand =
        [
            typeof(InputCmd),
            typeof(Msg_PlayerInput),
            typeof(ServerFrame),
            typeof(MutilFrames),
        ];

        /// <summary>
        /// Leaves out the listed types and those derived from them. The test uses the same filter
        /// to decide which samples need a codec.
        /// </summary>
        public override bool CanAddType(Type type) => base.CanAddType(type) && !PackedByHand.Any(type.IsAssignableTo);

        public override void CustomRegisterTypes() => RegisterType(typeof(Whole));
    }

    public enum Mode;

    public class Part : BaseMsg;

    public class Whole : BaseMsg
    {
        public Mode Mode;
        public Part[]? Array;
        public List<Part>? List;
    }

    /// <summary>
    /// The listed public fields are declared in the reverse of the expected order, so a listing in
    /// declaration order would fail.
    /// </summary>
    public class Mixed
    {
        public static int Shared;
        public HashSet<int>? Set;
        public List<Part>? Others;
        public Dictionary<int, string>? Map;
        public int[]? Items;
        public Whole? Ignored;
        public Part? Child;
        public Mode Mode;
        public string? alpha;
        public int Zeta;

        [NoToBytes]
        public int Skipped;

        /// <summary>
        /// The attribute brings in a protected field; hidden, without it, is left out.
        /// </summary>
        [ToBytes]
        protected int forced;
        protected int hidden;

        public int Auto { get; set; }
        public int ReadOnly { get; private set; }

        /// <summary>
        /// An indexer has a public getter and setter like Auto, but takes a parameter and must not
        /// be listed.
        /// </summary>
        public int this[int index]
        {
            get => index;
            set { }
        }
    }
}
