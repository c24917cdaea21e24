namespace Kelvane.CodeGen;

/// <summary>Chooses the types to generate and spells their names.</summary>
public interface ICodeHelper
{
    bool CanAddType(Type type);

    /// <summary>The indentation of a member's code.</summary>
    string prefix { get; }

    string? GetNameSpace(Type type);

    /// <summary>The name as source code refers to the type.</summary>
    string GetTypeName(Type type, bool isWithNameSpaceIfNeed = true);

    /// <summary>The name as part of an identifier.</summary>
    string GetFuncName(Type type, bool isWithNameSpaceIfNeed = true);
}
