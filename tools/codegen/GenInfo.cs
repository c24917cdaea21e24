namespace Kelvane.CodeGen;

/// <summary>The code generator's configuration. Attribute lists hold class names separated by ';'.</summary>
public class GenInfo
{
    public string? __Comment;

    /// <summary>What <see cref="EditorBaseCodeGenerator.BuildProject"/> builds; empty for nothing.</summary>
    public string ProjectFilePath = "";
    public string DllRelPath = "";
    public string NameSpace = "";

    /// <summary>The output folder, from <see cref="Define.BaseDirectory"/>.</summary>
    public string GeneratePath = "";
    public string GenerateFileName = "";

    /// <summary>Code is generated for the types that implement an interface of this simple name.</summary>
    public string InterfaceName = "";
    public string TypeHandlerConfigPath = "";
    public bool IsNeedCopyEnum;

    /// <summary>The attributes that leave a type out.</summary>
    public string IgnoreTypeAttriName = "";

    /// <summary>The attributes that leave a member out.</summary>
    public string IgnoreFiledAttriName = "";

    /// <summary>The attributes that bring a non-public field in.</summary>
    public string ForceGenAttriName = "";
    public FileHandlerInfo FileHandlerInfo = new();
}
