using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Client to login server (<see cref="EMsgSC.C2I_UserLogin"/>).</summary>
public class Msg_C2I_UserLogin : BaseMsg
{
    /// <summary>The account to log in; the login server checks it together with <see cref="Password"/>.</summary>
    public string? Account;

    /// <summary>A credential: masked in the text form, sent as the login server expects.</summary>
    public string? Password;

    /// <summary>A credential: masked in the text form.</summary>
    public string? EncryptHash;
    /// <summary>The kind of game the client plays; its values are the gameplay module's.</summary>
    public int GameType;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Account);
        writer.Write(EncryptHash);
        writer.Write(GameType);
        writer.Write(Password);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Account = reader.ReadString();
        EncryptHash = reader.ReadString();
        GameType = reader.ReadInt32();
        Password = reader.ReadString();
    }
}

/// <summary>Login server to client (<see cref="EMsgSC.I2C_LoginResult"/>): the result and the lobby's endpoint.</summary>
public class Msg_I2C_LoginResult : BaseMsg
{
    /// <summary>An <see cref="ELoginResult"/>.</summary>
    public byte LoginResult;

    /// <summary>A credential for the lobby: masked in the text form.</summary>
    public string? LoginHash;
    /// <summary>The account's id, which the client names to the lobby next.</summary>
    public long UserId;
    /// <summary>Where the lobby listens; may be null (a presence byte travels).</summary>
    public IPEndInfo? LobbyEnd;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(LoginHash);
        writer.Write(LoginResult);
        writer.Write(UserId);
        writer.Write(LobbyEnd);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        LoginHash = reader.ReadString();
        LoginResult = reader.ReadByte();
        UserId = reader.ReadInt64();
        LobbyEnd = reader.ReadRef(LobbyEnd);
    }
}
