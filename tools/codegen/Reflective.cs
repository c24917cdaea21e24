namespace Kelvane.CodeGen;

/// <summary>Why the generator cannot be trimmed.</summary>
internal static class Reflective
{
    public const string Members =
        "It reads the members of types that it finds at run time, which trimming may have removed.";
}
