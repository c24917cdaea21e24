/*
 * Keeps one running value that each Add carries on from, so the order of the numbers matters, but
 * not how they are split between calls.
 */
namespace Kelvane.Benchmarks.Scenes;

/// <summary>64-bit FNV-1a over raw values, each fed in little-endian order.</summary>
internal sealed class StateHash
{
    private const ulong Prime = 0x100000001b3;

    private ulong value = 0xcbf29ce484222325;

    public void Add(params ReadOnlySpan<long> rawValues)
    {
        foreach (var raw in rawValues)
        {
            for (var shift = 0; shift < 64; shift += 8)
                value = (value ^ (byte)(raw >> shift)) * Prime;
        }
    }

    public override string ToString() => value.ToString("x16");
}
