/*
 * Turns hex text into bytes, ignoring spaces between groups.
 */
namespace Kelvane.Lockstep.Tests;

internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
