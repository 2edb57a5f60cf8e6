namespace Zezirevu.Serialization;

/// <summary>Construction of a record from a reader.</summary>
public static class NetMsgExtension
{
    /// <summary>A new T read at the reader's position; the position ends after the record.</summary>
    public static T Parse<T>(Deserializer reader) where T : ISerializable, new()
    {
        var value = new T();
        value.Deserialize(reader);
        return value;
    }
}
