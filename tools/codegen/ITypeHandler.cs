namespace Kelvane.CodeGen;

/// <summary>Gives the code of one type.</summary>
public interface ITypeHandler
{
    bool CanAddType(Type t);

    /// <summary>Assembles the type from one block of member code for each field handler.</summary>
    string DealType(Type t, List<string> filedsStrs);

    IFiledHandler[] GetFiledHandlers();
}
