using System.Text.Json.Serialization;
using Zezirevu.Serialization;

namespace Zezirevu.Network;

// Parts carried inside other records; none has an opcode of its own. Fields are declared in the
// records' own order; Serialize and Deserialize follow the wire order, which differs for some.

/// <summary>An address and port handed from one server to a client.</summary>
public class IPEndInfo : BaseMsg
{
    public string? Ip;
    public ushort Port;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Ip);
        writer.Write(Port);
    }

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
    public string? Account;

    /// <summary>A credential: masked in the text form.</summary>
    public string? LoginHash;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Account);
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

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
    public GamePlayerInfo? UserInfo;
    public int GameType;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;
    public int GameId;
    public bool IsReconnect;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(GameType);
        writer.Write(IsReconnect);
        writer.Write(UserInfo);
    }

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
    public string? Name;
    public byte[]? Data;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Data);
    }

    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Data = reader.ReadBytes();
    }
}

/// <summary>A lobby room as listed to clients.</summary>
public class RoomInfo : BaseMsg
{
    public int GameType;
    public int MapId;
    public string? Name;
    public byte MaxPlayerCount;
    public int RoomId;
    public byte State;
    public string? OwnerName;
    public byte CurPlayerCount;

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
    public int RoomId;
    public byte CurPlayerCount;

    public override void Serialize(Serializer writer)
    {
        writer.Write(CurPlayerCount);
        writer.Write(RoomId);
    }

    public override void Deserialize(Deserializer reader)
    {
        CurPlayerCount = reader.ReadByte();
        RoomId = reader.ReadInt32();
    }
}

/// <summary>A player in a lobby room.</summary>
public class RoomPlayerInfo : BaseMsg
{
    public long UserId;
    public string? Name;
    public byte Status;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Status);
        writer.Write(UserId);
    }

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
    public byte Channel;

    /// <summary>Named by the sender: the lobby checks it against the session before passing the line on.</summary>
    public long SrcUserId;
    public long DstUserId;
    public byte[]? Message;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Channel);
        writer.Write(DstUserId);
        writer.Write(SrcUserId);
        writer.Write(Message);
    }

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
    [JsonIgnore]
    public string? _Name;

    [JsonIgnore]
    public short _Type;

    [JsonIgnore]
    public byte[]? _Data;

    public string? Name { get => _Name; set => _Name = value; }

    public short Type { get => _Type; set => _Type = value; }

    public byte[]? Data { get => _Data; set => _Data = value; }

    public override void Serialize(Serializer writer)
    {
        writer.Write(_Name);
        writer.Write(_Type);
        writer.Write(_Data);
    }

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
    [JsonIgnore]
    public string? _Username;

    [JsonIgnore]
    public long _UserId;

    [JsonIgnore]
    public List<GameProperty?>? _Datas;

    public string? Username { get => _Username; set => _Username = value; }

    public long UserId { get => _UserId; set => _UserId = value; }

    public List<GameProperty?>? Datas { get => _Datas; set => _Datas = value; }

    public override void Serialize(Serializer writer)
    {
        writer.Write(_UserId);
        writer.Write(_Username);
        writer.Write(_Datas);
    }

    public override void Deserialize(Deserializer reader)
    {
        _UserId = reader.ReadInt64();
        _Username = reader.ReadString();
        _Datas = reader.ReadList(_Datas);
    }
}
