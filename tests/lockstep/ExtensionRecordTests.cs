using Kelvane.Lockstep.Json;
using Kelvane.Lockstep.Serialization;
using Kelvane.Lockstep.Serialization.Extensions;
using Kelvane.Lockstep.Serialization.Extensions.Samples;

namespace Kelvane.Lockstep.Tests;

public class ExtensionRecordTests
{
    private const string Fresh = "00 E903 01 08000000 03000000 00E1F50500000000 00 00 0C";

    public ExtensionRecordTests()
    {
        SerializationExtHelper.RegisterType<TestClassBase>(1001, () => new TestClassBase());
        SerializationExtHelper.RegisterType<TestClass>(1002, () => new TestClass());
    }

    [Fact]
    public void A_record_stores_only_its_present_fields() => Assert.Equal(Hex.Bytes(Fresh), Write(new(), 0));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(300, 0, 2)]
    [InlineData(70000, 5, 4)]
    public void Nested_records_read_back_wherever_they_are_moved(int writtenAt, int readAt, byte slotSize)
    {
        var inner = new TestClass { val0 = 8, val5 = [new TestClassBase { val4 = [4] }] };
        var record = new TestClass
        {
            val0 = -1,
            val2 = 0,
            val3 = true,
            val4 = [1, 2],
            val5 = [inner, null, new TestClassBase { val3 = true }],
        };
        var bytes = Write(record, writtenAt);
        var reader = new Deserializer([.. new byte[readAt], .. bytes], readAt);
        var read = Assert.IsType<TestClass>(Read(reader));

        Assert.Equal(slotSize, bytes[3]);
        Assert.Equal(record.ToJson(), read.ToJson());
        Assert.Equal(inner.ToJson(), read.val5![0].ToJson());
        Assert.True(reader.EndOfData);
    }

    [Fact]
    public void A_record_of_an_unknown_type_is_skipped()
    {
        var reader = new Deserializer(Hex.Bytes(Fresh.Replace("E903", "FF03") + Fresh));
        Assert.Null(Read(reader));
        Assert.True(Read(reader)!.val2 == 100);
    }

    [Theory]
    [InlineData("00 FF03 01 F4FFFFFF 00000000", typeof(InvalidDataException))]
    [InlineData("00 E903 01 00000000 FFFFFFFF", typeof(InvalidDataException))]
    [InlineData("00 E903 00 00000000 00000000", typeof(InvalidDataException))]
    [InlineData("00 FF03 01 FFFFFF7F FFFFFF7F", typeof(IndexOutOfRangeException))]
    [InlineData("00 E903 01 05000000 04000000 0100000001 0C 00 00 11", typeof(InvalidDataException))]
    [InlineData("00 E903 01 05000000 04000000 0100000001 0C 00 00 0B", typeof(InvalidDataException))]
    [InlineData("00 E903 01 06000000 05000000 010000000000 0C 00 00 11 10", typeof(InvalidDataException))]
    // A field that runs into the next one, and one that runs into the table.
    [InlineData("00 E903 01 05000000 04000000 0100000001 0C 00 00 0D", typeof(IndexOutOfRangeException))]
    [InlineData("00 E903 01 02000000 05000000 0100 00 00 00 00 0C", typeof(IndexOutOfRangeException))]
    // Nested records that lie behind their parent, where any number of parents could claim them.
    [InlineData(
        "00 EA03 01 02000000 06000000 0100 0000000000 0C 010101010101 00000000",
        typeof(IndexOutOfRangeException)
    )]
    public void A_malformed_record_is_refused(string hex, Type error) =>
        Assert.Throws(error, () => Read(new Deserializer(Hex.Bytes(hex))));

    [Fact]
    public void Only_a_value_type_registers_without_a_factory()
    {
        Assert.True(SerializationExtHelper.RegisterType<int>(7));
        Assert.False(SerializationExtHelper.RegisterType<int>(7));
        Assert.Equal(0, SerializationExtHelper.CreateType<int>(7));
        var error = Assert.Throws<ArgumentException>(() => SerializationExtHelper.RegisterType<string>(8));
        Assert.Equal("Class must have a Factory Function8", error.Message);
        Assert.False(SerializationExtHelper.HasType(8));
    }

    private static byte[] Write(TestClassBase? record, int at)
    {
        var writer = Serializer.FromBytes(new byte[at], copy: true);
        writer.WriteExt(ref record);
        return writer.CopyData()[at..];
    }

    private static TestClassBase? Read(Deserializer reader)
    {
        TestClassBase? selector = null;
        return reader.ReadExt(ref selector);
    }
}
