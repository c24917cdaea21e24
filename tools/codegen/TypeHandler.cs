/*
 * Fills a class template in two passes, first the type's names and then the blocks of member code,
 * which callers build with the handlers from GetFiledHandlers.
 */
namespace Kelvane.CodeGen;

/// <summary>Type code from the template <see cref="FileHandlerInfo.ClsCodeTemplate"/>.</summary>
public class TypeHandler(ICodeHelper helper, FiledHandler[] handlers, string clsCodeTemplate) : ITypeHandler
{
    private readonly List<IFiledHandler> _filedHandlers = [.. handlers];

    public virtual bool CanAddType(Type t) => helper.CanAddType(t);

    /// <summary>
    /// The block at index i replaces #TYPE_HANDLE followed by i, so the blocks must keep the
    /// handlers' order.
    /// </summary>
    public virtual string DealType(Type t, List<string> filedsStrs)
    {
        var name = helper.GetTypeName(t, true);
        // A null namespace just removes its placeholder. For a type named MoveComponent, #CompName
        // becomes Move.
        var code = clsCodeTemplate
            .Replace("#NameSpace", helper.GetNameSpace(t))
            .Replace("#ClsName", name)
            .Replace("#CompName", name.Replace("Component", ""))
            .Replace("#ClsFuncName", helper.GetFuncName(t, true));
        // Highest first, because #TYPE_HANDLE1 is also how #TYPE_HANDLE10 begins.
        for (var i = filedsStrs.Count - 1; i >= 0; i--)
            code = code.Replace("#TYPE_HANDLE" + i, filedsStrs[i]);
        return code;
    }

    public virtual IFiledHandler[] GetFiledHandlers() => [.. _filedHandlers];
}
