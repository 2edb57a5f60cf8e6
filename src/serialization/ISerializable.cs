namespace Zezirevu.Serialization;

/// <summary>A record that writes and reads its own field sequence; both sides call the forms in the same order.</summary>
public interface ISerializable
{
    void Serialize(Serializer writer);

    void Deserialize(Deserializer reader);
}

/// <summary>A record that turns itself into bytes and fills itself from bytes.</summary>
public interface ISerializablePacket
{
    byte[] ToBytes();

    void FromBytes(byte[] bytes);
}
