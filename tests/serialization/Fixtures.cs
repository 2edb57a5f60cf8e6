using Zezirevu.Serialization;

namespace Zezirevu.Tests.Serialization;

/// <summary>Hex forms and small records shared by the encoding tests.</summary>
internal static class Bytes
{
    /// <summary>The bytes a fresh writer holds after <paramref name="write"/>, as "01 02 ...".</summary>
    public static string Written(Action<Serializer> write)
    {
        var writer = new Serializer();
        write(writer);
        return Hex(writer.CopyData());
    }

    public static string Hex(byte[]? bytes) => bytes is null ? "null" : Convert.ToHexString(bytes).Chunk(2).Aggregate("", (s, c) => s.Length == 0 ? new string(c) : s + " " + new string(c));

    public static byte[] Parse(string hex) => hex.Length == 0 ? [] : Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}

/// <summary>A record of an int and a text.</summary>
internal sealed class Pair : BaseFormater
{
    public int id;
    public string name = "";

    public Pair()
    {
    }

    public Pair(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public override void Serialize(Serializer writer)
    {
        writer.Write(id);
        writer.Write(name);
    }

    public override void Deserialize(Deserializer reader)
    {
        id = reader.ReadInt32();
        name = reader.ReadString();
    }

    public override bool Equals(object? obj) => obj is Pair p && p.id == id && p.name == name;

    public override int GetHashCode() => HashCode.Combine(id, name);
}

/// <summary>A record with nothing to write.</summary>
internal sealed class Empty : BaseFormater
{
}
