using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kelvane.Lockstep.Serialization;
using Kelvane.Lockstep.Tooling;

namespace Kelvane.CodeGen;

/// <summary>Writes one source file for the toolkit's matching types, and for those a subclass registers.</summary>
public class EditorBaseCodeGenerator(GenInfo GenInfo) : ICodeHelper
{
    public const string SPLITE_CHAR = " ";

    public GenInfo GenInfo = GenInfo;

    private readonly HashSet<Type> togenCodeTypes = [];
    private readonly HashSet<Type> needNameSpaceTypes = [];

    public string NameSpace => GenInfo.NameSpace;
    public string GeneratePath => Path.Combine(Define.BaseDirectory, GenInfo.GeneratePath);
    public string GenerateFilePath => Path.Combine(GeneratePath, GenInfo.GenerateFileName);

    public virtual string prefix => "\t\t\t";

    /// <summary>Every type of the toolkit's own library, where its serializable types are.</summary>
    public Type[] GetTypes() => typeof(BaseFormater).Assembly.GetTypes();

    public virtual bool CanAddType(Type type) =>
        !type.IsInterface
        && !CodeGenerator.HasAttribute(type, GenInfo.IgnoreTypeAttriName)
        && type.GetInterfaces().Any(implemented => implemented.Name == GenInfo.InterfaceName);

    public virtual string? GetNameSpace(Type type) => type.Namespace;

    /// <summary>The flag has no effect: only types registered with their namespace keep it.</summary>
    public virtual string GetTypeName(Type type, bool isWithNameSpaceIfNeed = true) => NameOf(type).Replace('+', '.');

    /// <inheritdoc cref="GetTypeName"/>
    public virtual string GetFuncName(Type type, bool isWithNameSpaceIfNeed = true) =>
        NameOf(type).Replace(".", "").Replace("+", "");

    /// <summary>Override it to register the game's own types.</summary>
    public virtual void CustomRegisterTypes() { }

    public virtual void ReflectRegisterTypes() => togenCodeTypes.UnionWith(GetTypes().Where(CanAddType));

    public void RegisterType(Type type) => togenCodeTypes.Add(type);

    public void RegisterBaseType(Type type) => togenCodeTypes.UnionWith(ReflectionUtility.GetSubTypes(type));

    public void RegisterTypeWithNamespace(Type type) => needNameSpaceTypes.Add(type);

    public void RegisterBaseTypeWithNamespace(Type type) =>
        needNameSpaceTypes.UnionWith(ReflectionUtility.GetSubTypes(type));

    public bool IsNeedNameSpace(Type t) => needNameSpaceTypes.Contains(t);

    /// <summary>Registers all types afresh, and returns them by name.</summary>
    public virtual Type[] GetNeedSerilizeTypes()
    {
        togenCodeTypes.Clear();
        needNameSpaceTypes.Clear();
        CustomRegisterTypes();
        ReflectRegisterTypes();
        return [.. togenCodeTypes.OrderBy(type => type.Name, StringComparer.Ordinal)];
    }

    /// <summary>Generates the file and saves it.</summary>
    /// <param name="isRefresh">Has no effect.</param>
    /// <param name="types">Not used: the types are those that <see cref="GetNeedSerilizeTypes"/> gives.</param>
    public virtual void GenerateCodeNodeData(bool isRefresh, params Type[] types)
    {
        var gen = new CodeGenerator(GenInfo);
        var templates = GenInfo.FileHandlerInfo;
        foreach (var handler in templates.TypeHandler)
            handler.Init(this);
        var classTemplate = string.Join(SPLITE_CHAR, templates.ClsCodeTemplate);
        var extensions = GenTypeCode(gen, new TypeHandler(this, templates.TypeHandler, classTemplate));
        SaveFile(isRefresh, GenFinalCodes(extensions, GenRegisterCode(gen), isRefresh));
    }

    public string GenTypeCode(CodeGenerator gen, ITypeHandler typeHandler, params Type[] types) =>
        gen.GenTypeCode(typeHandler, [.. types, .. GetNeedSerilizeTypes()]);

    /// <summary>One line for each generated type, in alphabetical order whatever the machine's culture.</summary>
    public string GenRegisterCode(CodeGenerator gen)
    {
        var template = GenInfo.FileHandlerInfo.RegisterCode;
        if (string.IsNullOrEmpty(template))
            return "";
        var code = new StringBuilder();
        foreach (var type in gen.AllGeneratedTypes.OrderBy(t => GetTypeName(t, false), StringComparer.InvariantCulture))
        {
            code.AppendFormat(CultureInfo.InvariantCulture, template, "", GetTypeName(type, false), type.Namespace)
                .AppendLine();
        }
        return code.ToString();
    }

    /// <summary>The file template with its namespace, registrations and type code in place.</summary>
    /// <param name="extensionStr">The code of the types.</param>
    /// <param name="RegisterStr">The registrations.</param>
    /// <param name="isRefresh">Has no effect.</param>
    public string GenFinalCodes(string extensionStr, string RegisterStr, bool isRefresh) =>
        string.Join(SPLITE_CHAR, GenInfo.FileHandlerInfo.FileContent)
            .Replace("#NAMESPACE", NameSpace)
            .Replace("//#DECLARE_BASE_TYPES", RegisterStr)
            .Replace("//#TYPES_EXTENSIONS", extensionStr);

    /// <summary>Writes the file, and the folder if need be, in place of any earlier one.</summary>
    /// <param name="isRefresh">Has no effect.</param>
    /// <param name="finalStr">The whole file.</param>
    public void SaveFile(bool isRefresh, string finalStr)
    {
        Directory.CreateDirectory(GeneratePath);
        File.WriteAllText(GenerateFilePath, finalStr);
    }

    /// <summary>Builds the configured project, if any, and returns the build's exit code.</summary>
    public int BuildProject()
    {
        if (string.IsNullOrEmpty(GenInfo.ProjectFilePath))
            return 0;
        // One argument and a full path, so that nothing in it can be taken for a switch or another command.
        var project = Path.GetFullPath(Path.Combine(Define.BaseDirectory, GenInfo.ProjectFilePath));
        string[] arguments =
        [
            "build",
            "/property:Configuration=Debug",
            "/p:WarningLevel=0",
            "/verbosity:minimal",
            project,
        ];
        return ChildProcess.Run(new ProcessStartInfo("dotnet", arguments), Define.BaseDirectory);
    }

    /// <summary>
    /// Switches on a "//#define" in the generated file's first line, by which a template hides its code.
    /// </summary>
    /// <param name="isSave">Has no effect: the file is always written back.</param>
    public void HideGenerateCodes(bool isSave = false)
    {
        if (!File.Exists(GenerateFilePath))
            return;
        var lines = File.ReadAllLines(GenerateFilePath);
        if (lines.Length > 0)
            lines[0] = lines[0].Replace("//#define", "#define");
        File.WriteAllLines(GenerateFilePath, lines);
    }

    private string NameOf(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        return IsNeedNameSpace(type) ? fullName : fullName[(fullName.LastIndexOf('.') + 1)..];
    }
}
