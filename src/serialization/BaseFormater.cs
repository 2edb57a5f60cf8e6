namespace Zezirevu.Serialization;

/// <summary>
/// Base of every binary record: a concrete record overrides <see cref="Serialize"/> and
/// <see cref="Deserialize"/> with its field sequence and gets its bytes, filling from bytes and a
/// text form for logs. A record carries no type tag and no length of its own, and must have a
/// no-argument constructor.
/// </summary>
[Serializable]
[SelfImplement]
public class BaseFormater : ISerializable, ISerializablePacket
{
    // One writer per thread, lent out for a whole call and taken back afterwards, so that
    // ToBytes allocates only its result; a nested call finds the slot empty and makes its own.
    [ThreadStatic] private static Serializer? t_writer;

    void ISerializable.Serialize(Serializer writer) => Serialize(writer);

    void ISerializable.Deserialize(Deserializer reader) => Deserialize(reader);

    /// <summary>The record's bytes: exactly what its <see cref="Serialize"/> writes.</summary>
    public virtual byte[] ToBytes()
    {
        Serializer writer = t_writer ?? new Serializer();
        t_writer = null;
        try
        {
            writer.Reset();
            Serialize(writer);
            return writer.CopyData();
        }
        finally
        {
            // A writer grown past a few kilobytes is dropped rather than kept for the thread's lifetime.
            if (writer.Capacity <= MaxKeptWriter)
            {
                t_writer = writer;
            }
        }
    }

    /// <summary>Fills this record in place from the whole array; bytes past the record are left unread.</summary>
    public virtual void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        FromBytes(data, 0, data.Length);
    }

    /// <summary>Fills this record from <paramref name="data"/> starting at <paramref name="offset"/>; <paramref name="size"/> is the absolute end index, not a count.</summary>
    public void FromBytes(byte[] data, int offset, int size)
    {
        // A fresh reader each time: a record may keep the reader it was filled from.
        Deserialize(new Deserializer(data, offset, size));
    }

    /// <summary>A new T filled from the whole array.</summary>
    public static T FromBytes<T>(byte[] data) where T : BaseFormater, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        var value = new T();
        value.FromBytes(data, 0, data.Length);
        return value;
    }

    /// <summary>A new T filled from <paramref name="data"/> at <paramref name="offset"/> up to the absolute end index <paramref name="size"/>.</summary>
    public static T FromBytes<T>(byte[] data, int offset, int size) where T : BaseFormater, new()
    {
        var value = new T();
        value.FromBytes(data, offset, size);
        return value;
    }

    /// <summary>The record's public members as JSON text, for logs; fixed-point values appear as raw integers.</summary>
    public override string ToString() => RecordJson.ToJson(this);

    /// <summary>Writes the record's fields; empty in the base.</summary>
    public virtual void Serialize(Serializer writer)
    {
    }

    /// <summary>Reads the record's fields in the order <see cref="Serialize"/> writes them; empty in the base.</summary>
    public virtual void Deserialize(Deserializer reader)
    {
    }

    private const int MaxKeptWriter = 16 * 1024;
}
