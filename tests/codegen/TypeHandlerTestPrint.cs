/*
 * Writes a plain listing that tests can search: DealType puts the type's full name on top and,
 * below it, the lines that FiledHandler made, in the order they are passed in.
 */
using System.Reflection;

namespace Kelvane.CodeGen.Tests;

/// <summary>Lists each type's members in wire order, in place of code.</summary>
public class TypeHandlerTestPrint : ITypeHandler
{
    private readonly IFiledHandler[] filedHandlers = [new FiledHandler()];

    public bool CanAddType(Type t) => true;

    public string DealType(Type t, List<string> filedsStrs) =>
        string.Concat(filedsStrs.Prepend(t.FullName).Select(line => line + Environment.NewLine));

    public IFiledHandler[] GetFiledHandlers() => filedHandlers;

    /// <summary>Prints a member's type and name.</summary>
    public class FiledHandler : IFiledHandler
    {
        /// <summary>
        /// The indent tells member lines from the type's line, and tests select on it.
        /// </summary>
        public string prefix = "    ";

        /// <summary>
        /// A Dictionary&lt;int, string&gt; field Map gives "Dict&lt;System.Int32,System.String&gt;
        /// Map" after the indent.
        /// </summary>
        public string DealDic(Type t, MemberInfo field) =>
            $"{prefix}Dict<{t.GenericTypeArguments[0].FullName},{t.GenericTypeArguments[1].FullName}> {field.Name}";

        public string DealList(Type t, MemberInfo field) =>
            $"{prefix}List<{t.GenericTypeArguments[0].FullName}> {field.Name}";

        public string DealArray(Type t, MemberInfo field) =>
            $"{prefix}Array[{t.GetElementType()!.FullName}] {field.Name}";

        public string DealUserClass(Type t, MemberInfo field) => DealStructOrString(t, field);

        /// <summary>
        /// The qualified name is needed because the nested class hides the generator's own
        /// FiledHandler, whose SourceName spells the enum's type.
        /// </summary>
        public string DealEnum(Type t, MemberInfo field) =>
            $"{prefix}{CodeGen.FiledHandler.SourceName(t)} {field.Name}";

        public string DealStructOrString(Type t, MemberInfo field) => $"{prefix}{t.FullName} {field.Name}";
    }
}
