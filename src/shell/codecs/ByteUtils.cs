namespace Kelvane.Shell.Codecs;

/// <summary>Reads single bits.</summary>
public static class ByteUtils
{
    /// <summary>Bit <paramref name="index"/> mod 32, as 0 or 1.</summary>
    public static int GetValueInIndex(int num, int index) => (num >>> index) & 1;
}
