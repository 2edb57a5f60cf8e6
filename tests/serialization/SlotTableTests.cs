/*
 * Checks the binary frame that SerExt writes for slot-table records, along with the type registry
 * and the slot helpers of Serializer and Deserializer. A frame is a null flag, a two-byte type id,
 * a slot size, a data length and a table length (12 bytes in all), then the data, then a table of
 * field positions. Tests produce bytes through Written or by hand and read them with a
 * Deserializer, where the id selects the registered factory that creates the object. Tests that
 * read the test records back therefore register them first.
 */
using System.Buffers.Binary;
using Zezirevu.Math;
using Zezirevu.Serialization;
using Zezirevu.Serialization.Test;

namespace Zezirevu.Tests.Serialization;

/// <summary>The type registry is process-wide and only grows, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SlotRegistryCollection
{
    /// <summary>
    /// xUnit matches a collection to its definition by this string, so both attributes must use it
    /// or the test class loses DisableParallelization.
    /// </summary>
    public const string Name = "Slot-table registry (process-wide)";
}

[Collection(SlotRegistryCollection.Name)]
public class SlotTableTests
{
    // The ids of the test records are registered by every test that reads them; registration
    // only grows, so doing it again is harmless. Ids from 5000 are each used by one test.
    private static void RegisterTestRecords()
    {
        SerializationExtHelper.RegisterType<TestClassBase>((ushort)ETypeId.TestClassBase, () => new TestClassBase());
        SerializationExtHelper.RegisterType<TestClass>((ushort)ETypeId.TestClass, () => new TestClass());
    }

    private static byte[] Written(Action<Serializer> write)
    {
        var writer = new Serializer();
        write(writer);
        return writer.CopyData();
    }

    /// <summary>
    /// Traced: id E9 03 (1001), slot size 1, data length 4, table length 1, then val0 = 5 and the
    /// entry 0C, which is position 12, where the data begins. The fields left at zero, false or
    /// null take no bytes.
    /// </summary>
    [Fact]
    public void WritesTheFrameWithOneByteSlotsAndReadsItBack()
    {
        RegisterTestRecords();
        byte[] bytes = Written(w => SerExt.WriteExt(w, new TestClassBase { val0 = 5, val2 = LFloat.zero }));
        Assert.Equal("00 E9 03 01 04 00 00 00 01 00 00 00 05 00 00 00 0C", Bytes.Hex(bytes));

        var reader = new Deserializer(bytes);
        TestClassBase? back = SerExt.ReadExt<TestClassBase>(reader, null);
        Assert.NotNull(back);
        Assert.Equal(5, back.val0);
        // An absent slot leaves the field as the factory's object had it, so a val2 written as
        // zero comes back as 100.
        Assert.Equal(new LFloat(100), back.val2);
        Assert.False(back.val3);
        Assert.Null(back.val4);
        Assert.Equal(17, reader.Position);
    }

    [Fact]
    public void SkipsARecordOfAnUnknownTypeWhole()
    {
        byte[] bytes = Written(w =>
        {
            SerExt.WriteExt(w, new TestClassBase { val0 = 5, val3 = true, val4 = [1, 2] });
            w.Write(0x7777);
        });
        bytes[1] = 0x88;
        bytes[2] = 0x13; // 5000: never registered
        var reader = new Deserializer(bytes);
        // The two lengths in the header are enough to step over the data and table without knowing
        // the fields; the 0x7777 after the frame shows where the reader landed.
        Assert.Null(SerExt.ReadExt<TestClassBase>(reader, null));
        Assert.Equal(0x7777, reader.ReadInt32());
        Assert.True(reader.IsEnd);
    }

    [Fact]
    public void WritesNullAsOneByteAndAbsentSlotsAsAnEmptyTable()
    {
        RegisterTestRecords();
        Assert.Equal("01", Bytes.Hex(Written(w => SerExt.WriteExt<TestClassBase>(w, null))));
        var reader = new Deserializer([1, 0xAA]);
        Assert.Null(SerExt.ReadExt<TestClassBase>(reader, null));
        Assert.Equal(1, reader.Position);

        byte[] empty = Written(w => SerExt.WriteExt(w, new TestClassBase { val2 = LFloat.zero }));
        Assert.Equal("00 E9 03 01 00 00 00 00 00 00 00 00", Bytes.Hex(empty));
        TestClassBase? back = SerExt.ReadExt<TestClassBase>(new Deserializer(empty), null);
        Assert.Equal(new LFloat(100), back!.val2);
    }

    /// <summary>
    /// Entries are positions in the whole buffer, so the bytes before the frame count too. 230 + 25
    /// = 255 still fits one byte, 231 + 25 = 256 needs two, and 70,000 is beyond 65,535 and needs
    /// four.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(230, 1)]
    [InlineData(231, 2)]
    [InlineData(70_000, 4)]
    public void PicksTheSmallestSlotSizeThatHoldsEveryPosition(int before, int slotSize)
    {
        RegisterTestRecords();
        // After the 12-byte header, val0 takes 4 bytes, val2 takes 8 and val3 takes 1, which puts
        // val4 at 25.
        var record = new TestClassBase { val0 = -1, val2 = new LFloat(true, 7), val3 = true, val4 = [4, 5] };
        var writer = new Serializer();
        writer._Put(new byte[before]);
        SerExt.WriteExt(writer, record);
        writer.Write((byte)0xAB);
        byte[] bytes = writer.CopyData();
        Assert.Equal(slotSize, bytes[before + 3]);
        // Five entries, slot 1 absent; the last (val4) begins 25 bytes after the frame starts.
        Assert.Equal(5 * slotSize, BitConverter.ToInt32(bytes, before + 8));

        var reader = new Deserializer(bytes, before);
        TestClassBase? back = SerExt.ReadExt<TestClassBase>(reader, null);
        Assert.Equal((-1, 7L, true), (back!.val0, back.val2._val, back.val3));
        Assert.Equal(new[] { 4, 5 }, back.val4);
        Assert.Equal(0xAB, reader.ReadByte());
    }

    [Fact]
    public void NestsRecordsInOneConsistentFrame()
    {
        RegisterTestRecords();
        var record = new TestClass
        {
            val0 = 1,
            val4 = [],
            val5 = [new TestClassBase { val0 = 2 }, null, new TestClass { val3 = true, val5 = [new TestClassBase { val4 = [9] }] }],
        };
        byte[] bytes = Written(w => SerExt.WriteExt(w, record));
        Assert.Equal(0xEA, bytes[1]);
        Assert.Equal(6, BitConverter.ToInt32(bytes, 8)); // slots 0 to 5, one byte each

        var reader = new Deserializer(bytes);
        // The id in the frame, EA 03, decides the created type, not the type argument, so a read
        // through the base type yields a TestClass.
        var back = Assert.IsType<TestClass>(SerExt.ReadExt<TestClassBase>(reader, null));
        Assert.True(reader.IsEnd);
        Assert.Equal(1, back.val0);
        Assert.Empty(back.val4!);
        Assert.Equal(3, back.val5!.Length);
        Assert.Equal(2, back.val5[0]!.val0);
        Assert.Null(back.val5[1]);
        var deep = Assert.IsType<TestClass>(back.val5[2]);
        Assert.True(deep.val3);
        Assert.Equal(new[] { 9 }, deep.val5![0]!.val4);
    }

    [Fact]
    public void TheSecondDerivedRecordKeepsTheBaseFrame()
    {
        RegisterTestRecords();
        byte[] asBase = Written(w => SerExt.WriteExt(w, new TestClassBase { val0 = 3 }));
        // Equal bytes mean that this record also carries the base type id and that its val5 is not
        // written at all.
        byte[] asDerived = Written(w => SerExt.WriteExt(w, new TestClass2 { val0 = 3, val5 = new LVector3(true, 1, 2, 3) }));
        Assert.Equal(asBase, asDerived);
    }

    /// <summary>
    /// With 4 data bytes a valid entry lies from 12 to 15: 3 is in the header and 0x10 is already
    /// the table. The two huge lengths add up to -2 in 32-bit arithmetic, so a plain sum would slip
    /// past an end-of-buffer check.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "negative data length", "00 E9 03 01 FF FF FF FF 00 00 00 00" },
        { "negative table length", "00 E9 03 01 00 00 00 00 FF FF FF FF" },
        { "slot size 3", "00 E9 03 03 04 00 00 00 03 00 00 00 05 00 00 00 0C 00 00" },
        { "slot size 0", "00 E9 03 00 04 00 00 00 00 00 00 00 05 00 00 00" },
        { "frame past the end", "00 E9 03 01 04 00 00 00 10 00 00 00 05 00 00 00 0C" },
        { "huge lengths", "00 E9 03 01 FF FF FF 7F FF FF FF 7F" },
        { "entry inside the header", "00 E9 03 01 04 00 00 00 01 00 00 00 05 00 00 00 03" },
        { "entry in the table", "00 E9 03 01 04 00 00 00 01 00 00 00 05 00 00 00 10" },
        { "entry past the data", "00 E9 03 02 04 00 00 00 02 00 00 00 05 00 00 00 FF 7F" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void RefusesAMalformedFrame(string why, string hex)
    {
        RegisterTestRecords();
        var reader = new Deserializer(Bytes.Parse(hex));
        var error = Record.Exception(() => SerExt.ReadExt<TestClassBase>(reader, null));
        Assert.True(error is InvalidDataException, $"{why}: {error?.GetType().Name ?? "no failure"}");
    }

    [Fact]
    public void ARecordListCountBeyondTheBytesLeftIsRefusedBeforeAllocating()
    {
        RegisterTestRecords();
        byte[] bytes = Written(w => SerExt.WriteExt(w, new TestClass { val0 = 1, val4 = [], val5 = [null, null, null] }));
        // Finds the two-byte list count 3 followed by three null flags; two hex digits make one
        // byte, hence the division.
        int at = Convert.ToHexString(bytes).IndexOf("0300010101", StringComparison.Ordinal) / 2;
        // A failed search gives -1, and -1 / 2 is 0 in integer division, so zero has to count as
        // not found.
        Assert.True(at > 0);
        bytes[at] = 0xFF;
        bytes[at + 1] = 0xFF;
        Assert.Throws<InvalidDataException>(() => SerExt.ReadExt<TestClassBase>(new Deserializer(bytes), null));
    }

    // Records nested `levels` deep, each holding the next as the one element of its slot 5, with
    // 4-byte slots; the innermost is an empty base record.
    private static byte[] NestedFrames(int levels)
    {
        const int outerHead = 12 + 2;
        const int table = 6 * 4;
        // The outer heads come first, then the innermost record, then the tables from the inside
        // out. Two levels take 14 + 12 + 24 = 50 bytes.
        var bytes = new byte[((levels - 1) * (outerHead + table)) + 12];
        int inner = (levels - 1) * outerHead;
        Bytes.Parse("00 E9 03 01 00 00 00 00 00 00 00 00").CopyTo(bytes, inner);
        int end = inner + 12;
        // Works outwards because a record's data length covers everything nested in it. For two
        // levels, end starts at 26, so the outer data length is 26 - 12 = 14: the list count and
        // the inner frame.
        for (int level = levels - 2; level >= 0; level--)
        {
            int at = level * outerHead;
            int data = at + 12;
            bytes[at + 1] = 0xEA;
            bytes[at + 2] = 0x03;
            bytes[at + 3] = 4;
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), end - data);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 8), table);
            bytes[data] = 1;
            // Slot 5 sits at 5 * 4 = 20 in the table; the other entries stay zero, which marks
            // them absent.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(end + 20), data);
            end += table;
        }

        return bytes;
    }

    [Fact]
    public void NestingBeyondTheLimitFailsInsteadOfOverflowingTheStack()
    {
        RegisterTestRecords();
        // Thirty thousand levels: 1.1 MB that used to overflow the stack and end the process.
        var reader = new Deserializer(NestedFrames(30_000));
        Assert.Contains("deeper", Assert.Throws<InvalidDataException>(() => SerExt.ReadExt<TestClassBase>(reader, null)).Message, StringComparison.Ordinal);

        // At the limit the records read, also on the reader that failed.
        byte[] deepest = NestedFrames(SerExt.MaxDepth);
        // The failed read must not leave its depth behind on the reader, or this read at the exact
        // limit would be refused.
        reader.SetSource(deepest);
        TestClassBase? record = SerExt.ReadExt<TestClassBase>(reader, null);
        for (int level = 1; level < SerExt.MaxDepth; level++)
        {
            record = Assert.IsType<TestClass>(record).val5![0];
        }

        Assert.IsType<TestClassBase>(record);
        Assert.True(reader.IsEnd);
        Assert.Throws<InvalidDataException>(() => SerExt.ReadExt<TestClassBase>(new Deserializer(NestedFrames(SerExt.MaxDepth + 1)), null));
    }

    [Fact]
    public void ATruncatedHeaderFailsAsTheReaderDoes()
    {
        // The bytes end inside the data length, so the reader's own bounds error surfaces instead
        // of InvalidDataException.
        Assert.Throws<IndexOutOfRangeException>(() => SerExt.ReadExt<TestClassBase>(new Deserializer(Bytes.Parse("00 E9 03 01 04 00")), null));
    }

    [Fact]
    public void RegistersTypesOnceAndReplacesTheirFactory()
    {
        Assert.False(SerializationExtHelper.HasType(5001));
        Assert.True(SerializationExtHelper.RegisterType<TestClassBase>(5001, () => new TestClassBase { val0 = 1 }));
        // False says the id was already known, yet the new factory still takes over, as the val0
        // of 2 shows.
        Assert.False(SerializationExtHelper.RegisterType<TestClassBase>(5001, () => new TestClassBase { val0 = 2 }));
        Assert.True(SerializationExtHelper.HasType(5001));
        Assert.Equal(2, SerializationExtHelper.CreateType<TestClassBase>(5001)!.val0);

        // A class without a factory is refused before its id is stored; a struct needs none and is
        // created as its default value.
        var missing = Assert.Throws<Exception>(() => SerializationExtHelper.RegisterType<TestClassBase>(5002, null));
        Assert.Equal("Class must have a Factory Function5002", missing.Message);
        Assert.False(SerializationExtHelper.HasType(5002));
        Assert.Throws<KeyNotFoundException>(() => SerializationExtHelper.CreateType<TestClassBase>(5002));

        Assert.True(SerializationExtHelper.RegisterType<LVector3>(5003, null));
        Assert.True(SerializationExtHelper.IsStruct(5003));
        Assert.Equal(default, SerializationExtHelper.CreateType<LVector3>(5003));

        // Registration does not run the factory: a result of the wrong type fails only when an
        // object is created, and a null result is passed on.
        SerializationExtHelper.RegisterType<TestClassBase>(5004, () => "not a record");
        Assert.Throws<InvalidCastException>(() => SerializationExtHelper.CreateType<TestClassBase>(5004));
        SerializationExtHelper.RegisterType<TestClassBase>(5005, () => null);
        Assert.Null(SerializationExtHelper.CreateType<TestClassBase>(5005));
    }

    [Fact]
    public void ReusesTheWritersSlotTable()
    {
        var writer = new Serializer();
        int[] first = writer.GetOffsetTable(3);
        Assert.Equal(3, first.Length);
        first[0] = 7;
        first[2] = 9;
        // A smaller request reuses the array and clears only the entries asked for, so the 9 at
        // index 2 survives and the array may be longer than the request.
        Assert.Same(first, writer.GetOffsetTable(2));
        Assert.Equal(new[] { 0, 0, 9 }, first);

        // Growth doubles the length until it suffices: 3, 6, 12. Doubling an empty table would
        // stay at zero, which the request for 4 below covers.
        int[] grown = writer.GetOffsetTable(7);
        Assert.Equal(12, grown.Length);
        Assert.Same(grown, writer.GetOffsetTable(12));

        var fromEmpty = new Serializer();
        fromEmpty.GetOffsetTable(0);
        Assert.Equal(4, fromEmpty.GetOffsetTable(4).Length);
    }

    [Fact]
    public void SlotReadersTakeTheEntryAtTheirWidth()
    {
        var reader = new Deserializer(Bytes.Parse("00 34 12 78 56 34 12 05"));
        // An entry lies at the table start plus slot times width: start 1, slot 1, width 2 reads
        // bytes 3 and 4, 78 56, as 0x5678. These reads leave Position alone.
        Assert.Equal(0x1234u, reader.ReadSlotInt16(1, 0));
        Assert.Equal(0x12345678u, reader.ReadSlotInt32(3, 0));
        Assert.Equal(0x5678u, reader.ReadSlotInt16(1, 1));
        Assert.Equal(0, reader.Position);

        // The one-byte entry at 7 holds 5, so the reader moves there; an entry of zero means an
        // absent slot and gives false.
        Assert.True(reader.SetSlotOffset(7, 1, 0));
        Assert.Equal(5, reader.Position);
        Assert.False(reader.SetSlotOffset(0, 1, 0));
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadSlotInt32(6, 0));
    }
}
