namespace Kelvane.Lockstep.Entities;

/// <summary>The fallback for entity types that have no generated copy code.</summary>
public static class ExtensionUtil
{
    /// <summary>Copies nothing.</summary>
    public static void CopyTo(this object srcEntity, object destEntity, int componentIndex) { }
}
