
namespace Zezirevu.Serialization;

/// <summary>
/// Writes and reads the frame of a slot-table record: null flag, type id, slot size, data length,
/// table length, the data section, then one entry per slot up to the last present one. Entries
/// are absolute positions in the writer's buffer, 0 for an absent slot, so a frame is read from
/// an array that starts where the writer's buffer started.
/// </summary>
public static class SerExt
{
    /// <summary>Deepest nesting of records read inside one another; a deeper frame is invalid data.</summary>
    public const int MaxDepth = 64;

    // Slot size, data length and table length, rewritten once the data section is known.
    private const int PatchedHeaderSize = 1 + 4 + 4;

    /// <summary>The null flag, then, for a non-null value, its <see cref="ICompatibleExt.SerializeExt"/>.</summary>
    public static void WriteExt<T>(Serializer writer, T? value) where T : ICompatibleExt
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value is null)
        {
            writer.Write((byte)1);
            return;
        }

        writer.Write((byte)0);
        value.SerializeExt(writer);
    }

    /// <summary>
    /// The record, or null for a null flag or a type id the registry does not know (that record is
    /// skipped whole). The reader always ends after the record. A malformed frame, or records
    /// nested inside one another deeper than <see cref="MaxDepth"/>, fails with
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static T? ReadExt<T>(Deserializer reader, T? _) where T : ICompatibleExt
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.ReadByte() != 0)
        {
            return default;
        }

        ushort id = reader.ReadUInt16();
        byte slotSize = reader.ReadByte();
        int dataLen = reader.ReadInt32();
        int tableLen = reader.ReadInt32();
        int dataOffset = reader.Position;
        int end = CheckFrame(reader, slotSize, dataLen, tableLen, dataOffset);

        T? value = default;
        if (SerializationExtHelper.HasType(id))
        {
            CheckEntries(reader, slotSize, dataOffset, dataLen, tableLen);
            value = SerializationExtHelper.CreateType<T>(id);
            if (value is not null)
            {
                // A record that reads records of its own comes back here; bounded, so hostile
                // nesting fails as data instead of overflowing the stack, which ends the process.
                if (reader._recordDepth >= MaxDepth)
                {
                    ThrowTooDeep();
                }

                reader._recordDepth++;
                try
                {
                    value.DeserializeExt(reader, dataOffset, dataOffset + dataLen, tableLen, slotSize);
                }
                finally
                {
                    reader._recordDepth--;
                }
            }
        }

        reader.SetPosition(end);
        return value;
    }

    /// <summary>Writes the type id and reserves the rest of the header (slot size placeholder 4, two zero lengths): 11 bytes.</summary>
    public static void BeforeWriteData(Serializer writer, ushort id)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(id);
        writer.Write((byte)4);
        writer.Write(0);
        writer.Write(0);
    }

    /// <summary>
    /// Finishes a record whose data section began at <paramref name="initPos"/>: writes the first
    /// <paramref name="tableLen"/> entries of <paramref name="offsetTbl"/> without trailing absent
    /// slots, fills in the header, and leaves the writer after the table.
    /// </summary>
    public static void AfterWriteData(Serializer writer, int tableLen, int[] offsetTbl, int initPos)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(offsetTbl);
        int end = writer.Position;
        int entries = System.Math.Min(tableLen, offsetTbl.Length);
        while (entries > 0 && offsetTbl[entries - 1] == 0)
        {
            entries--;
        }

        // The smallest width that holds every entry: a fixed 1-byte width would cut positions past 255.
        int largest = 0;
        for (int i = 0; i < entries; i++)
        {
            largest = System.Math.Max(largest, offsetTbl[i]);
        }

        byte slotSize = largest <= byte.MaxValue ? (byte)1 : largest <= ushort.MaxValue ? (byte)2 : (byte)4;
        for (int i = 0; i < entries; i++)
        {
            switch (slotSize)
            {
                case 1: writer.Write((byte)offsetTbl[i]); break;
                case 2: writer.Write((ushort)offsetTbl[i]); break;
                default: writer.Write(offsetTbl[i]); break;
            }
        }

        int after = writer.Position;
        writer.SetPosition(initPos - PatchedHeaderSize);
        writer.Write(slotSize);
        writer.Write(end - initPos);
        writer.Write(entries * slotSize);
        writer.SetPosition(after);
    }

    private static void ThrowTooDeep() =>
        throw new InvalidDataException($"Records are nested deeper than {MaxDepth} levels.");

    private static int CheckFrame(Deserializer reader, byte slotSize, int dataLen, int tableLen, int dataOffset)
    {
        if (dataLen < 0 || tableLen < 0)
        {
            throw new InvalidDataException($"A record frame has a negative length (data {dataLen}, table {tableLen}).");
        }

        if (slotSize is not (1 or 2 or 4))
        {
            throw new InvalidDataException($"A record frame has the slot size {slotSize}; only 1, 2 and 4 are valid.");
        }

        long end = (long)dataOffset + dataLen + tableLen;
        int arrayLength = reader.RawData?.Length ?? 0;
        if (end > arrayLength)
        {
            throw new InvalidDataException($"A record frame ends at {end}, past the end of the data ({arrayLength} bytes).");
        }

        return (int)end;
    }

    private static void CheckEntries(Deserializer reader, byte slotSize, int dataOffset, int dataLen, int tableLen)
    {
        int tableOffset = dataOffset + dataLen;
        int entries = tableLen / slotSize;
        for (int i = 0; i < entries; i++)
        {
            uint entry = slotSize switch
            {
                1 => reader.RawData![tableOffset + i],
                2 => reader.ReadSlotInt16((uint)tableOffset, i),
                _ => reader.ReadSlotInt32((uint)tableOffset, i),
            };
            if (entry != 0 && (entry < (uint)dataOffset || entry >= (uint)tableOffset))
            {
                throw new InvalidDataException(
                    $"Slot {i} of a record frame points at {entry}, outside its data section [{dataOffset}, {tableOffset}).");
            }
        }
    }
}
