/*
 * Stores an object as a table of slot positions followed by the values that differ from the
 * defaults. WriteRecord frames the record and calls the virtual WriteSlots, so a subclass adds
 * slots without repeating the framing. Reading seeks each slot through the table, so slot numbers
 * must stay the same on both sides.
 */
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Serialization.Extensions.Samples;

/// <summary>The record ids of the sample types.</summary>
public enum ETypeId
{
    TestClassBase = 1001,
    TestClass = 1002,
    TestClass2 = 1003,
}

/// <summary>A model extension record. Slot 1 shows a dropped field: <see cref="val1"/> is never stored.</summary>
public class TestClassBase : ICompatibleExt
{
    public int val0;
    public int val1;
    public LFloat val2 = new(100);
    public bool val3;
    public int[]? val4;

    /// <summary>
    /// Slots 0 to 4 make five, with the unused slot 1 counted.
    /// </summary>
    public virtual void SerializeExt(Serializer writer) => WriteRecord(writer, ETypeId.TestClassBase, 5);

    public virtual void DeserializeExt(
        Deserializer reader,
        int dataOffset,
        int vTblOffset,
        int vTableLen,
        byte slotSize
    )
    {
        val0 = Seek(0) ? reader.ReadInt32() : 0;
        // A missing slot means zero, not the initial 100, because WriteSlots omits zero.
        val2 = Seek(2) ? reader.ReadLFloat() : LFloat.zero;
        val3 = Seek(3) && reader.ReadBoolean();
        val4 = Seek(4) ? reader.ReadArray(val4) : null;

        // The length test comes first: a table of 6 bytes with 2-byte slots has 3 slots, so slots
        // 3 and 4 take their defaults without a lookup.
        bool Seek(int slot) => slot < vTableLen / slotSize && reader.SetSlotOffset(vTblOffset, slotSize, slot);
    }

    protected void WriteRecord(Serializer writer, ETypeId id, int slotCount)
    {
        writer.BeforeWriteData((ushort)id);
        var initPos = writer.Position;
        var table = writer.GetOffsetTable(slotCount);
        WriteSlots(writer, table);
        writer.AfterWriteData(slotCount, table, initPos);
    }

    protected virtual void WriteSlots(Serializer writer, int[] table)
    {
        if (Open(0, val0 != 0))
            writer.Write(val0);
        if (Open(2, val2 != LFloat.zero))
            writer.Write(val2);
        if (Open(3, val3))
            writer.Write(true);
        if (Open(4, val4 is not null))
            writer.Write(val4);

        // Records the position before the value is written; 0 marks an absent slot.
        bool Open(int slot, bool present)
        {
            table[slot] = present ? writer.Position : 0;
            return present;
        }
    }
}
