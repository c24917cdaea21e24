namespace Kelvane.Shell.Packets;

/// <summary>The constants of the socket protocol, and the tables that a deployment shares with its server.</summary>
/// <remarks>The tables start as the identity. Set them before any channel connects.</remarks>
public static class PacketDefine
{
    public const int MAX_CONTENT = 512;

    public const ushort PORT_AUTO_SELECT = ushort.MaxValue;
    public const int PORT_LOGON = 8300;
    public const int PORT_CENTER = 8310;
    public const int PORT_MANAGER = 8320;

    public const byte DK_MAPPED = 1;
    public const byte DK_ENCRYPT = 2;
    public const byte DK_COMPRESS = 4;
    public const byte DK_NEW_VERSION = 128;

    public const int SOCKET_TCP_BUFFER = 16384;
    public const int SOCKET_UDP_BUFFER = 16384;

    public const ushort MDM_KN_COMMAND = 0;
    public const ushort SUB_KN_DETECT_SOCKET = 1;
    public const ushort SUB_KN_VALIDATE_SOCKET = 2;

    private const int TableLength = 256;

    private static Tables byteMaps = Tables.Identity;
    private static Tables scrambler = Tables.Identity;

    /// <summary>For the game's own use: the shell does not read it.</summary>
    public static uint g_dwPacketKey { get; set; }

    public static ReadOnlySpan<byte> g_SendByteMap => byteMaps.Encode;

    public static ReadOnlySpan<byte> g_RecvByteMap => byteMaps.Decode;

    public static ReadOnlySpan<byte> netzav_encodeMap => scrambler.Encode;

    public static ReadOnlySpan<byte> netzav_decodeMap => scrambler.Decode;

    /// <summary>Sets the tables through which every packet's command and body pass.</summary>
    /// <exception cref="ArgumentException">The second table does not invert the first.</exception>
    public static void SetScramblerMaps(ReadOnlySpan<byte> encodeMap, ReadOnlySpan<byte> decodeMap) =>
        scrambler = Tables.Checked(encodeMap, decodeMap);

    /// <summary>Sets the second pair of tables, which is for the game's own use.</summary>
    /// <exception cref="ArgumentException">The second table does not invert the first.</exception>
    public static void SetByteMaps(ReadOnlySpan<byte> sendMap, ReadOnlySpan<byte> receiveMap) =>
        byteMaps = Tables.Checked(sendMap, receiveMap);

    private sealed record Tables(byte[] Encode, byte[] Decode)
    {
        private static readonly byte[] Unchanged = [.. Enumerable.Range(0, TableLength).Select(value => (byte)value)];

        public static Tables Identity { get; } = new(Unchanged, Unchanged);

        public static Tables Checked(ReadOnlySpan<byte> encode, ReadOnlySpan<byte> decode)
        {
            if (encode.Length != TableLength || decode.Length != TableLength)
                throw new ArgumentException($"A byte table has {TableLength} entries.");
            for (var plain = 0; plain < TableLength; plain++)
            {
                if (decode[encode[plain]] != plain)
                    throw new ArgumentException($"The decode table does not invert the encode table at {plain}.");
            }
            return new Tables(encode.ToArray(), decode.ToArray());
        }
    }
}
