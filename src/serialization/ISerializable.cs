namespace Zezirevu.Serialization;

/// <summary>A record that writes and reads its own field sequence; both sides call the forms in the same order.</summary>
public interface ISerializable
{
    /// <summary>Appends the fields in a fixed order; <see cref="Deserialize"/> must read them back in the same order.</summary>
    void Serialize(Serializer writer);

    /// <summary>Reads the fields in the order <see cref="Serialize"/> wrote them.</summary>
    void Deserialize(Deserializer reader);
}

/// <summary>A record that turns itself into bytes and fills itself from bytes.</summary>
public interface ISerializablePacket
{
    /// <summary>The record's bytes as a new array owned by the caller.</summary>
    byte[] ToBytes();

    /// <summary>Fills the record in place from bytes made by <see cref="ToBytes"/>.</summary>
    void FromBytes(byte[] bytes);
}
