using Zezirevu.Serialization;

namespace Zezirevu.Network;

// Account and data service records; they have no opcodes in EMsgSC.

/// <summary>Asks the data service to create an account.</summary>
public class Msg_CreateAccount : BaseMsg
{
    /// <summary>The account name to create.</summary>
    public string? account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? password;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(password);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        password = reader.ReadString();
    }
}

/// <summary>The data service's answer to <see cref="Msg_CreateAccount"/>.</summary>
public class Msg_RepCreateResult : BaseMsg
{
    /// <summary>The outcome; its values are the data service's.</summary>
    public byte result;
    /// <summary>The new account's id.</summary>
    public long userId;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(result);
        writer.Write(userId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        result = reader.ReadByte();
        userId = reader.ReadInt64();
    }
}

/// <summary>Asks the data service for an account.</summary>
public class Msg_ReqAccountData : BaseMsg
{
    /// <summary>The account name to look up.</summary>
    public string? account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? password;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(password);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        password = reader.ReadString();
    }
}

/// <summary>The data service's answer to <see cref="Msg_ReqAccountData"/>.</summary>
public class Msg_RepAccountData : BaseMsg
{
    /// <summary>The account, password and token included (masked in the text form).</summary>
    public AccountData? accountData;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(accountData);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => accountData = reader.ReadRef(accountData);
}

/// <summary>Asks the data service for a player's game data.</summary>
public class Msg_S2D_ReqGameData : BaseMsg
{
    /// <summary>The account whose data is wanted.</summary>
    public string? account;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(account);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => account = reader.ReadString();
}

/// <summary>The data service's answer to <see cref="Msg_S2D_ReqGameData"/>.</summary>
public class Msg_D2S_RepGameData : BaseMsg
{
    /// <summary>The player's stored data.</summary>
    public GameData? data;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(data);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(data);
}

/// <summary>Asks the data service to store a player's game data.</summary>
public class Msg_S2D_SaveGameData : BaseMsg
{
    /// <summary>The data to store; its user id names the player.</summary>
    public GameData? data;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(data);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(data);
}

/// <summary>The data service's answer to <see cref="Msg_S2D_SaveGameData"/>.</summary>
public class Msg_D2S_SaveGameData : BaseMsg
{
    /// <summary>The outcome; its values are the data service's.</summary>
    public byte result;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(result);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => result = reader.ReadByte();
}
