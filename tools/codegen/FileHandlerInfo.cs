namespace Kelvane.CodeGen;

/// <summary>The templates of one generated file. The pieces of an array are joined with single blanks.</summary>
public class FileHandlerInfo
{
    /// <summary>The file, with #NAMESPACE, //#DECLARE_BASE_TYPES and //#TYPES_EXTENSIONS.</summary>
    public string[] FileContent = [];

    /// <summary>A line for each type, with its name as {1} and its namespace as {2}; empty for none.</summary>
    public string RegisterCode = "";

    /// <summary>
    /// One type, with #NameSpace, #ClsName, #CompName, #ClsFuncName and #TYPE_HANDLE0, 1, 2 and so on.
    /// </summary>
    public string[] ClsCodeTemplate = [];

    /// <summary>The member templates of each #TYPE_HANDLE block.</summary>
    public FiledHandler[] TypeHandler = [];
}
