using System.Text.Json.Serialization;
using Zezirevu.Serialization;

namespace Zezirevu.Network;

// Parts carried inside other records; none has an opcode of its own. Fields are declared in the
// records' own order; Serialize and Deserialize follow the wire order, which differs for some.

/// <summary>An address and port handed from one server to a client.</summary>
public class IPEndInfo : BaseMsg
{
    /// <summary>The address as text; null travels as empty.</summary>
    public string? Ip;
    /// <summary>The port at that address.</summary>
    public ushort Port;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Ip);
        writer.Write(Port);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Ip = reader.ReadString();
        Port = reader.ReadUInt16();
    }
}

/// <summary>A player as the lobby hands it to the game server.</summary>
public class GamePlayerInfo : BaseMsg
{
    /// <summary>Named by the sender: a server checks it against the session before trusting it.</summary>
    public long UserId;
    /// <summary>The player's account name.</summary>
    public string? Account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? LoginHash;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Account);
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Account = reader.ReadString();
        LoginHash = reader.ReadString();
        UserId = reader.ReadInt64();
    }
}

/// <summary>What a client tells the game server when it joins.</summary>
public class MessageHello : BaseMsg
{
    /// <summary>The joining player; its <see cref="GamePlayerInfo.UserId"/> is named by the sender, so the game server checks it.</summary>
    public GamePlayerInfo? UserInfo;
    /// <summary>The kind of game; its values are the gameplay module's.</summary>
    public int GameType;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;
    /// <summary>The game to join. Named by the sender: the game server checks it, with <see cref="GameHash"/>, against the games it set up.</summary>
    public int GameId;
    /// <summary>True when the player rejoins a game already running.</summary>
    public bool IsReconnect;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(GameType);
        writer.Write(IsReconnect);
        writer.Write(UserInfo);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameId = reader.ReadInt32();
        GameType = reader.ReadInt32();
        IsReconnect = reader.ReadBoolean();
        UserInfo = reader.ReadRef(UserInfo);
    }
}

/// <summary>A named blob of a player's game data.</summary>
public class UserGameInfo : BaseMsg
{
    /// <summary>What the blob is.</summary>
    public string? Name;
    /// <summary>The blob, encoded by the gameplay module; null and empty travel alike and read back as null.</summary>
    public byte[]? Data;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Data);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Data = reader.ReadBytes();
    }
}

/// <summary>A lobby room as listed to clients.</summary>
public class RoomInfo : BaseMsg
{
    /// <summary>The kind of game played in the room.</summary>
    public int GameType;
    /// <summary>The map the game is played on.</summary>
    public int MapId;
    /// <summary>The room's display name.</summary>
    public string? Name;
    /// <summary>Places in the room.</summary>
    public byte MaxPlayerCount;
    /// <summary>The lobby's id of the room, the one a join names.</summary>
    public int RoomId;
    /// <summary>The room's state; its values are the lobby's.</summary>
    public byte State;
    /// <summary>Display name of the player who made the room.</summary>
    public string? OwnerName;
    /// <summary>Players in the room now.</summary>
    public byte CurPlayerCount;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(CurPlayerCount);
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(MaxPlayerCount);
        writer.Write(Name);
        writer.Write(OwnerName);
        writer.Write(RoomId);
        writer.Write(State);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        CurPlayerCount = reader.ReadByte();
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        MaxPlayerCount = reader.ReadByte();
        Name = reader.ReadString();
        OwnerName = reader.ReadString();
        RoomId = reader.ReadInt32();
        State = reader.ReadByte();
    }
}

/// <summary>A room whose player count changed.</summary>
public class RoomChangedInfo : BaseMsg
{
    /// <summary>The room that changed.</summary>
    public int RoomId;
    /// <summary>Its player count now.</summary>
    public byte CurPlayerCount;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(CurPlayerCount);
        writer.Write(RoomId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        CurPlayerCount = reader.ReadByte();
        RoomId = reader.ReadInt32();
    }
}

/// <summary>A player in a lobby room.</summary>
public class RoomPlayerInfo : BaseMsg
{
    /// <summary>The player's account id.</summary>
    public long UserId;
    /// <summary>The player's display name.</summary>
    public string? Name;
    /// <summary>The player's ready state in the room.</summary>
    public byte Status;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Status);
        writer.Write(UserId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Status = reader.ReadByte();
        UserId = reader.ReadInt64();
    }
}

/// <summary>A chat line in a room.</summary>
public class RoomChatInfo : BaseMsg
{
    /// <summary>Which chat channel the line is on; its values are the lobby's.</summary>
    public byte Channel;

    /// <summary>Named by the sender: the lobby checks it against the session before passing the line on.</summary>
    public long SrcUserId;
    /// <summary>The addressee of the line.</summary>
    public long DstUserId;
    /// <summary>The line's bytes, encoded by the gameplay module; null and empty travel alike.</summary>
    public byte[]? Message;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Channel);
        writer.Write(DstUserId);
        writer.Write(SrcUserId);
        writer.Write(Message);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Channel = reader.ReadByte();
        DstUserId = reader.ReadInt64();
        SrcUserId = reader.ReadInt64();
        Message = reader.ReadBytes();
    }
}

/// <summary>One named, typed value of a player's stored game data.</summary>
public class GameProperty : BaseMsg
{
    /// <summary>Backing field of <see cref="Name"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public string? _Name;

    /// <summary>Backing field of <see cref="Type"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public short _Type;

    /// <summary>Backing field of <see cref="Data"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public byte[]? _Data;

    /// <summary>The property's name.</summary>
    public string? Name { get => _Name; set => _Name = value; }

    /// <summary>Tag of how <see cref="Data"/> is encoded; its values are the gameplay module's.</summary>
    public short Type { get => _Type; set => _Type = value; }

    /// <summary>The value's bytes; null and empty travel alike and read back as null.</summary>
    public byte[]? Data { get => _Data; set => _Data = value; }

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(_Name);
        writer.Write(_Type);
        writer.Write(_Data);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        _Name = reader.ReadString();
        _Type = reader.ReadInt16();
        _Data = reader.ReadBytes();
    }
}

/// <summary>A player's stored game data.</summary>
public class GameData : BaseMsg
{
    /// <summary>Backing field of <see cref="Username"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public string? _Username;

    /// <summary>Backing field of <see cref="UserId"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public long _UserId;

    /// <summary>Backing field of <see cref="Datas"/>; the text form shows the property.</summary>
    [JsonIgnore]
    public List<GameProperty?>? _Datas;

    /// <summary>The account name of the player the data belongs to.</summary>
    public string? Username { get => _Username; set => _Username = value; }

    /// <summary>The account id of the player the data belongs to.</summary>
    public long UserId { get => _UserId; set => _UserId = value; }

    /// <summary>The stored properties; null and empty travel alike and read back as null.</summary>
    public List<GameProperty?>? Datas { get => _Datas; set => _Datas = value; }

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(_UserId);
        writer.Write(_Username);
        writer.Write(_Datas);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        _UserId = reader.ReadInt64();
        _Username = reader.ReadString();
        _Datas = reader.ReadList(_Datas);
    }
}
