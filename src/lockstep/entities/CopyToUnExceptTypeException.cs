namespace Kelvane.Lockstep.Entities;

/// <summary>Copy code met a component of an unexpected type.</summary>
public class CopyToUnExceptTypeException(string message, string? hint = null)
    : Exception(hint is null ? message : message + "\n" + hint);
