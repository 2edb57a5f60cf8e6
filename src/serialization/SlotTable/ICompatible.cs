namespace Zezirevu.Serialization;

/// <summary>Marker of a record that may be read by a peer that does not know all of its members.</summary>
public interface ICompatible
{
}

/// <summary>A record in the slot-table form: every member owns a numbered slot and members at their default value are left out.</summary>
public interface ICompatibleExt
{
    /// <summary>Writes the record's header, data section and slot table.</summary>
    void SerializeExt(Serializer writer);

    /// <summary>
    /// Fills the record from its slots: the data section starts at <paramref name="dataOffset"/>,
    /// the slot table at <paramref name="vTblOffset"/>, <paramref name="vTableLen"/> bytes of
    /// entries <paramref name="slotSize"/> bytes wide.
    /// </summary>
    void DeserializeExt(Deserializer reader, int dataOffset, int vTblOffset, int vTableLen, byte slotSize);
}

/// <summary>The shape of a slot reader: (table offset, entry index) to entry.</summary>
public delegate uint FuncReadSlot(uint offset, int idx);
