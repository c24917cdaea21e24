using System.Runtime.CompilerServices;

namespace Kelvane.Lockstep.Serialization.Extensions;

/// <summary>
/// Writes and reads extension records: a header, the present fields, and a table of where each starts.
/// </summary>
public static class SerExt
{
    // The slot width and the two lengths, which are known only once the fields are written.
    private const int PatchedHeaderSize = 9;

    public static void WriteExt<T>(this Serializer writer, ref T? value)
        where T : ICompatibleExt
    {
        writer.Write(value is null);
        value?.SerializeExt(writer);
    }

    /// <summary>Opens a record. The writer's position afterwards is the <c>initPos</c> that closes it.</summary>
    public static void BeforeWriteData(this Serializer writer, ushort id)
    {
        writer.OpenRecord();
        writer.Write(id);
        WriteSizes(writer, 0, 0, 0);
    }

    /// <summary>Closes a record, given the writer's position of each field, or 0 for an absent one.</summary>
    public static void AfterWriteData(this Serializer writer, int tableLen, int[] offsetTbl, int initPos)
    {
        var entries = offsetTbl.AsSpan(0, tableLen).TrimEnd(0);
        var dataLength = writer.Position - initPos;
        var slotSize = SlotSizeFor(entries);
        foreach (var entry in entries)
        {
            for (var i = 0; i < slotSize; i++)
                writer.Write((byte)(entry >> (8 * i)));
        }

        var end = writer.Position;
        writer.SetPosition(initPos - PatchedHeaderSize);
        WriteSizes(writer, slotSize, dataLength, entries.Length * slotSize);
        writer.SetPosition(end);
        writer.CloseRecord();
    }

    /// <summary>Reads one flagged record. An absent one, or one of an unregistered type, gives null.</summary>
    /// <exception cref="InvalidDataException">The header or the table is malformed.</exception>
    public static T? ReadExt<T>(this Deserializer reader, ref T? _)
        where T : ICompatibleExt
    {
        if (reader.ReadBoolean())
            return default;
        var header = Header.Read(reader);
        var value = SerializationExtHelper.HasType(header.Id) ? ReadFields<T>(reader, header) : default;
        reader.SetPosition(header.TableOffset + header.TableLength);
        return value;
    }

    private static T ReadFields<T>(Deserializer reader, Header header)
        where T : ICompatibleExt
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        var value =
            SerializationExtHelper.CreateType<T>(header.Id)
            ?? throw new InvalidDataException($"Record type {header.Id} gives no {typeof(T).Name}.");
        var outer = reader.RecordScope;
        reader.RecordScope = (
            FindSlotShift(reader, header),
            header.TableOffset,
            header.TableOffset + header.TableLength
        );
        try
        {
            value.DeserializeExt(reader, header.DataOffset, header.TableOffset, header.TableLength, header.SlotSize);
        }
        finally
        {
            reader.RecordScope = outer;
        }
        return value;
    }

    /// <summary>
    /// Entries are indices into the writer's buffer, where the record may have stood elsewhere. The first present
    /// field starts the data part, which gives the difference.
    /// </summary>
    private static int FindSlotShift(Deserializer reader, Header header)
    {
        long? shift = null;
        long previous = 0;
        for (var slot = 0; slot < header.TableLength / header.SlotSize; slot++)
        {
            long entry = reader.ReadSlot(header.TableOffset, header.SlotSize, slot);
            if (entry == 0)
                continue;
            shift ??= header.DataOffset - entry;
            if (entry < previous || entry + shift >= header.TableOffset)
                throw new InvalidDataException(
                    $"Slot {slot} of record type {header.Id} is out of order or outside its data."
                );
            previous = entry;
        }
        return (int)(shift ?? 0);
    }

    private static byte SlotSizeFor(ReadOnlySpan<int> entries)
    {
        var largest = 0;
        foreach (var entry in entries)
            largest = Math.Max(largest, entry);
        return largest switch
        {
            <= byte.MaxValue => 1,
            <= ushort.MaxValue => 2,
            _ => 4,
        };
    }

    private static void WriteSizes(Serializer writer, byte slotSize, int dataLength, int tableLength)
    {
        writer.Write(slotSize);
        writer.Write(dataLength);
        writer.Write(tableLength);
    }

    private readonly record struct Header(ushort Id, byte SlotSize, int DataOffset, int TableOffset, int TableLength)
    {
        public static Header Read(Deserializer reader)
        {
            var id = reader.ReadUInt16();
            var slotSize = reader.ReadByte();
            var dataLength = reader.ReadInt32();
            var tableLength = reader.ReadInt32();
            if (slotSize is not (1 or 2 or 4) || dataLength < 0 || tableLength < 0)
                throw new InvalidDataException($"The header of record type {id} is malformed.");
            reader.Require((long)dataLength + tableLength);
            return new Header(id, slotSize, reader.Position, reader.Position + dataLength, tableLength);
        }
    }
}
