/*
 * Turns one member into text by filling the format template for the kind of its type. Init has to
 * run before the Deal methods, as it brings the indentation and the helper that spells names.
 * Lists, arrays and enumerations get a full type name from SourceName, classes and plain values
 * the helper's identifier form, and dictionaries none.
 */
using System.Globalization;
using System.Reflection;

namespace Kelvane.CodeGen;

/// <summary>Member code from format templates: {0} is the indentation, {1} the member and {2} a type name.</summary>
public class FiledHandler : IFiledHandler
{
    /// <summary>
    /// These templates go through string.Format, so a literal brace in the generated code must be
    /// doubled, as in "{{".
    /// </summary>
    public string _defaultCodeTemplete = "";
    public string _enumCodeTemplete = "";
    public string _clsCodeTemplete = "";
    public string _arrayCodeTemplete = "";
    public string _lstCodeTemplete = "";
    public string _dictCodeTemplete = "";

    protected string prefix = "";
    /// <summary>
    /// Null until Init; naming a class or plain value before that throws.
    /// </summary>
    protected ICodeHelper helper = null!;

    public string defaultCodeTemplete => _defaultCodeTemplete;
    public string enumCodeTemplete => _enumCodeTemplete;
    public string clsCodeTemplete => _clsCodeTemplete;
    public string arrayCodeTemplete => _arrayCodeTemplete;
    public string lstCodeTemplete => _lstCodeTemplete;
    public string dictCodeTemplete => _dictCodeTemplete;

    public void Init(ICodeHelper helper)
    {
        this.helper = helper;
        prefix = helper.prefix;
    }

    public string GetTypeName(Type type) => helper.GetTypeName(type, true);

    /// <summary>
    /// Only {0} and {1} are supplied, so a {2} in this template throws a FormatException.
    /// </summary>
    public virtual string DealDic(Type t, MemberInfo field) =>
        string.Format(CultureInfo.InvariantCulture, dictCodeTemplete, prefix, field.Name);

    /// <summary>
    /// The name is that of the element: a List&lt;int&gt; member gives System.Int32 for {2}.
    /// </summary>
    public virtual string DealList(Type t, MemberInfo field) =>
        Format(lstCodeTemplete, field, SourceName(t.GetGenericArguments()[0]));

    public virtual string DealArray(Type t, MemberInfo field) =>
        Format(arrayCodeTemplete, field, SourceName(t.GetElementType()!));

    public virtual string DealUserClass(Type t, MemberInfo field) =>
        Format(clsCodeTemplete, field, helper.GetFuncName(t, true));

    public virtual string DealEnum(Type t, MemberInfo field) => Format(enumCodeTemplete, field, SourceName(t));

    public virtual string DealStructOrString(Type t, MemberInfo field) =>
        Format(defaultCodeTemplete, field, helper.GetFuncName(t, true));

    /// <summary>The full name as C# spells it, with '.' in front of a nested type.</summary>
    internal static string? SourceName(Type type) => type.FullName?.Replace('+', '.');

    /// <summary>
    /// A template may leave out {2}, since string.Format ignores surplus arguments.
    /// </summary>
    private string Format(string template, MemberInfo field, string? typeName) =>
        string.Format(CultureInfo.InvariantCulture, template, prefix, field.Name, typeName);
}
