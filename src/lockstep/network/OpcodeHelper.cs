namespace Kelvane.Lockstep.Network;

/// <summary>The meaning of opcode ranges.</summary>
public static class OpcodeHelper
{
    private static readonly HashSet<ushort> needDebugLogMessageSet = [1];

    public static bool IsNeedDebugLogMessage(ushort opcode) => opcode > 1000 || needDebugLogMessageSet.Contains(opcode);

    /// <summary>Frames of hot-update code always go to the dispatcher, even when flagged as responses.</summary>
    public static bool IsClientHotfixMessage(ushort opcode) => opcode > 10000;
}
