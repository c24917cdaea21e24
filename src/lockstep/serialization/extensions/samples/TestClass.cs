/*
 * Extends the base record by one slot that holds an array of nested records. The inherited
 * WriteRecord calls the override of WriteSlots here, so the base's slots and this one share a
 * table.
 */
namespace Kelvane.Lockstep.Serialization.Extensions.Samples;

/// <summary>A derived record: the base's slots, and nested records in slot 5.</summary>
public class TestClass : TestClassBase
{
    private const int NestedSlot = 5;

    public TestClassBase?[]? val5;

    public override void SerializeExt(Serializer writer) => WriteRecord(writer, ETypeId.TestClass, NestedSlot + 1);

    public override void DeserializeExt(
        Deserializer reader,
        int dataOffset,
        int vTblOffset,
        int vTableLen,
        byte slotSize
    )
    {
        base.DeserializeExt(reader, dataOffset, vTblOffset, vTableLen, slotSize);
        // Clears what a reused object held, since a missing slot returns early.
        val5 = null;
        // A table written by the base has 5 slots, so 5 >= 5 leaves the array null.
        if (NestedSlot >= vTableLen / slotSize || !reader.SetSlotOffset(vTblOffset, slotSize, NestedSlot))
            return;
        val5 = new TestClassBase?[reader.ReadCount16(1)];
        for (var i = 0; i < val5.Length; i++)
            val5[i] = reader.ReadExt(ref val5[i]);
    }

    protected override void WriteSlots(Serializer writer, int[] table)
    {
        base.WriteSlots(writer, table);
        if (val5 is null)
            return;
        // Taken before the count, because the reader seeks here and reads the count first.
        table[NestedSlot] = writer.Position;
        writer.WriteCount16(val5.Length);
        foreach (var element in val5)
        {
            // A foreach variable cannot be passed by ref.
            var nested = element;
            writer.WriteExt(ref nested);
        }
    }
}
