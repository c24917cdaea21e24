namespace Kelvane.Physics.Character.Controllers;

/// <summary>The check that most character settings share.</summary>
internal static class Setting
{
    public static Fix64 Nonnegative(Fix64 value) =>
        value >= F64.C0 ? value : throw new ArgumentException("Value must be nonnegative.");
}
