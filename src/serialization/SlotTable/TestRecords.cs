using Zezirevu.Math;

namespace Zezirevu.Serialization.Test;

// Records that exercise the slot-table form end to end; nothing in the system calls them.

/// <summary>Type ids of the slot-table test records.</summary>
public enum ETypeId : ushort
{
    /// <summary>Id of <see cref="Test.TestClassBase"/>.</summary>
    TestClassBase = 1001,
    /// <summary>Id of <see cref="Test.TestClass"/>.</summary>
    TestClass = 1002,
    /// <summary>Id of <see cref="Test.TestClass2"/>.</summary>
    TestClass2 = 1003,
}

/// <summary>A slot-table record of an int, an <see cref="LFloat"/>, a bool and an int array; <c>val1</c> has no slot and is never written.</summary>
[TypeId(1001)]
public class TestClassBase : ICompatibleExt
{
    private const int BaseSlots = 5;

    /// <summary>Slot 0; left out when 0.</summary>
    [Index(0)] public int val0;
    /// <summary>No slot: never written or read.</summary>
    public int val1;
    /// <summary>Slot 2; left out when raw 0 (the constructor sets 100).</summary>
    [Index(2)] public LFloat val2;
    /// <summary>Slot 3; written as the byte 1 when true, left out when false.</summary>
    [Index(3)] public bool val3;
    /// <summary>Slot 4, the int array form; left out when null.</summary>
    [Index(4)] public int[]? val4;

    /// <summary>Sets val2 to 100, so a default-valued record still writes slot 2.</summary>
    public TestClassBase()
    {
        val2 = new LFloat(100);
    }

    /// <summary>The id the frame is written under.</summary>
    protected virtual ushort FrameTypeId => (ushort)ETypeId.TestClassBase;

    /// <summary>Slots this record owns, from 0.</summary>
    protected virtual int SlotCount => BaseSlots;

    /// <inheritdoc />
    public void SerializeExt(Serializer writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        SerExt.BeforeWriteData(writer, FrameTypeId);
        int initPos = writer.Position;
        int[] table = WriteSlots(writer, writer.GetOffsetTable(SlotCount));
        SerExt.AfterWriteData(writer, SlotCount, table, initPos);
    }

    /// <inheritdoc />
    public void DeserializeExt(Deserializer reader, int dataOffset, int vTblOffset, int vTableLen, byte slotSize)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ReadSlots(reader, vTblOffset, vTableLen / slotSize, slotSize);
    }

    /// <summary>Writes the present members in slot order and records where each begins; returns the table to finish the frame with.</summary>
    protected virtual int[] WriteSlots(Serializer writer, int[] table)
    {
        table[0] = writer.Position;
        if (val0 != 0)
        {
            writer.Write(val0);
        }
        else
        {
            table[0] = 0;
        }

        table[2] = writer.Position;
        if (val2._val != 0)
        {
            writer.Write(val2);
        }
        else
        {
            table[2] = 0;
        }

        table[3] = writer.Position;
        if (val3)
        {
            writer.Write((byte)1);
        }
        else
        {
            table[3] = 0;
        }

        table[4] = writer.Position;
        if (val4 is not null)
        {
            writer.Write(val4);
        }
        else
        {
            table[4] = 0;
        }

        return table;
    }

    /// <summary>Reads every present slot below <paramref name="entries"/>; an absent one leaves the member as constructed.</summary>
    protected virtual void ReadSlots(Deserializer reader, int vTblOffset, int entries, byte slotSize)
    {
        if (entries > 0 && reader.SetSlotOffset(vTblOffset, slotSize, 0))
        {
            val0 = reader.ReadInt32();
        }

        if (entries > 2 && reader.SetSlotOffset(vTblOffset, slotSize, 2))
        {
            val2 = reader.ReadLFloat();
        }

        if (entries > 3 && reader.SetSlotOffset(vTblOffset, slotSize, 3))
        {
            val3 = reader.ReadBoolean();
        }

        if (entries > 4 && reader.SetSlotOffset(vTblOffset, slotSize, 4))
        {
            val4 = reader.ReadArray(val4);
        }
    }
}

/// <summary>The base record plus an array of base records in slot 5, all in one frame under its own id.</summary>
[TypeId(1002)]
public class TestClass : TestClassBase
{
    /// <summary>Slot 5: a 16-bit count, then each element with its null flag and own frame; left out when null.</summary>
    [Index(5)] public TestClassBase?[]? val5;

    /// <inheritdoc />
    protected override ushort FrameTypeId => (ushort)ETypeId.TestClass;

    /// <inheritdoc />
    protected override int SlotCount => 6;

    /// <inheritdoc />
    protected override int[] WriteSlots(Serializer writer, int[] table)
    {
        table = base.WriteSlots(writer, table);
        if (val5 is null)
        {
            table[5] = 0;
            return table;
        }

        // The nested records borrow the writer's one slot table, so this record's entries are
        // kept aside while they are written and put back into the table it hands out afterwards.
        Span<int> mine = stackalloc int[5];
        table.AsSpan(0, 5).CopyTo(mine);
        int at = writer.Position;
        writer.Write((ushort)val5.Length);
        foreach (TestClassBase? element in val5)
        {
            SerExt.WriteExt(writer, element);
        }

        table = writer.GetOffsetTable(SlotCount);
        mine.CopyTo(table);
        table[5] = at;
        return table;
    }

    /// <inheritdoc />
    protected override void ReadSlots(Deserializer reader, int vTblOffset, int entries, byte slotSize)
    {
        base.ReadSlots(reader, vTblOffset, entries, slotSize);
        if (entries > 5 && reader.SetSlotOffset(vTblOffset, slotSize, 5))
        {
            int count = reader.ReadUInt16();
            if (count > reader.AvailableBytes)
            {
                // Every element takes at least its one-byte null flag.
                throw new InvalidDataException($"The record list claims {count} elements but only {reader.AvailableBytes} bytes are left.");
            }

            var elements = new TestClassBase?[count];
            for (int i = 0; i < count; i++)
            {
                elements[i] = SerExt.ReadExt<TestClassBase>(reader, null);
            }

            val5 = elements;
        }
    }
}

/// <summary>The base record plus an <see cref="LVector3"/>; it keeps the base's slot code, so <c>val5</c> is not written.</summary>
[TypeId(1003)]
public class TestClass2 : TestClassBase
{
    /// <summary>Slot 5, declared but never written or read: the base slot code is kept.</summary>
    [Index(5)] public LVector3 val5;
}

/// <summary>A plain class with no slot code.</summary>
public class NormalClass
{
    /// <summary>Starts at 100.</summary>
    public float val2 = 100;
    /// <summary>A plain flag.</summary>
    public bool val3;
    /// <summary>A plain array; may be null.</summary>
    public int[]? val4;
}

/// <summary>A plain class holding the others, with no slot code.</summary>
public class CompositeClass
{
    /// <summary>A nested plain object; may be null.</summary>
    public NormalClass? val2;
    /// <summary>A slot-table record held by reference; may be null.</summary>
    public TestClass2? val3;
    /// <summary>Slot-table records by reference; the array and its entries may be null.</summary>
    public TestClassBase?[]? val4;
    /// <summary>A second nested plain object; may be null.</summary>
    public NormalClass? val5;
}
