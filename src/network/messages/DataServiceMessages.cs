using Zezirevu.Serialization;

namespace Zezirevu.Network;

// Account and data service records; they have no opcodes in EMsgSC.

/// <summary>Asks the data service to create an account.</summary>
public class Msg_CreateAccount : BaseMsg
{
    public string? account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? password;

    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(password);
    }

    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        password = reader.ReadString();
    }
}

/// <summary>The data service's answer to <see cref="Msg_CreateAccount"/>.</summary>
public class Msg_RepCreateResult : BaseMsg
{
    public byte result;
    public long userId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(result);
        writer.Write(userId);
    }

    public override void Deserialize(Deserializer reader)
    {
        result = reader.ReadByte();
        userId = reader.ReadInt64();
    }
}

/// <summary>Asks the data service for an account.</summary>
public class Msg_ReqAccountData : BaseMsg
{
    public string? account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? password;

    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(password);
    }

    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        password = reader.ReadString();
    }
}

/// <summary>The data service's answer to <see cref="Msg_ReqAccountData"/>.</summary>
public class Msg_RepAccountData : BaseMsg
{
    public AccountData? accountData;

    public override void Serialize(Serializer writer) => writer.Write(accountData);

    public override void Deserialize(Deserializer reader) => accountData = reader.ReadRef(accountData);
}

/// <summary>Asks the data service for a player's game data.</summary>
public class Msg_S2D_ReqGameData : BaseMsg
{
    public string? account;

    public override void Serialize(Serializer writer) => writer.Write(account);

    public override void Deserialize(Deserializer reader) => account = reader.ReadString();
}

/// <summary>The data service's answer to <see cref="Msg_S2D_ReqGameData"/>.</summary>
public class Msg_D2S_RepGameData : BaseMsg
{
    public GameData? data;

    public override void Serialize(Serializer writer) => writer.Write(data);

    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(data);
}

/// <summary>Asks the data service to store a player's game data.</summary>
public class Msg_S2D_SaveGameData : BaseMsg
{
    public GameData? data;

    public override void Serialize(Serializer writer) => writer.Write(data);

    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(data);
}

/// <summary>The data service's answer to <see cref="Msg_S2D_SaveGameData"/>.</summary>
public class Msg_D2S_SaveGameData : BaseMsg
{
    public byte result;

    public override void Serialize(Serializer writer) => writer.Write(result);

    public override void Deserialize(Deserializer reader) => result = reader.ReadByte();
}
