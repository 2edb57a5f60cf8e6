using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_UserLogin"/>).</summary>
public class Msg_C2L_UserLogin : BaseMsg
{
    /// <summary>Named by the sender: the lobby checks it against <see cref="LoginHash"/> before trusting it.</summary>
    public long UserId;

    /// <summary>A credential: masked in the text form.</summary>
    public string? LoginHash;

    public override void Serialize(Serializer writer)
    {
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        LoginHash = reader.ReadString();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_ReqRoomList"/>).</summary>
public class Msg_C2L_ReqRoomList : BaseMsg
{
    public short StartIdx;

    public override void Serialize(Serializer writer) => writer.Write(StartIdx);

    public override void Deserialize(Deserializer reader) => StartIdx = reader.ReadInt16();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomList"/>).</summary>
public class Msg_L2C_RoomList : BaseMsg
{
    public int GameType;
    public RoomInfo?[]? Rooms;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(Rooms);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameType = reader.ReadInt32();
        Rooms = reader.ReadArray(Rooms);
    }
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomInfoUpdate"/>).</summary>
public class Msg_L2C_RoomInfoUpdate : BaseMsg
{
    public RoomInfo?[]? AddInfo;
    public int[]? DeleteInfo;
    public RoomChangedInfo?[]? ChangedInfo;

    public override void Serialize(Serializer writer)
    {
        writer.Write(AddInfo);
        writer.Write(ChangedInfo);
        writer.Write(DeleteInfo);
    }

    public override void Deserialize(Deserializer reader)
    {
        AddInfo = reader.ReadArray(AddInfo);
        ChangedInfo = reader.ReadArray(ChangedInfo);
        DeleteInfo = reader.ReadArray(DeleteInfo);
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_JoinRoom"/>).</summary>
public class Msg_C2L_JoinRoom : BaseMsg
{
    public int RoomId;

    public override void Serialize(Serializer writer) => writer.Write(RoomId);

    public override void Deserialize(Deserializer reader) => RoomId = reader.ReadInt32();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_JoinRoom"/>): a player joined.</summary>
public class Msg_L2C_JoinRoom : BaseMsg
{
    public RoomPlayerInfo? PlayerInfo;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(PlayerInfo);
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_JoinRoomResult"/>): the players of the room joined.</summary>
public class Msg_L2C_JoinRoomResult : BaseMsg
{
    public RoomPlayerInfo?[]? PlayerInfos;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfos);

    public override void Deserialize(Deserializer reader) => PlayerInfos = reader.ReadArray(PlayerInfos);
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_ReadyInRoom"/>).</summary>
public class Msg_C2L_ReadyInRoom : BaseMsg
{
    public byte State;

    public override void Serialize(Serializer writer) => writer.Write(State);

    public override void Deserialize(Deserializer reader) => State = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_ReadyInRoom"/>).</summary>
public class Msg_L2C_ReadyInRoom : BaseMsg
{
    public long UserId;
    public byte State;

    public override void Serialize(Serializer writer)
    {
        writer.Write(State);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        State = reader.ReadByte();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_LeaveRoom"/>).</summary>
public class Msg_C2L_LeaveRoom : BaseMsg
{
    public byte Reason;

    public override void Serialize(Serializer writer) => writer.Write(Reason);

    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_LeaveRoom"/>).</summary>
public class Msg_L2C_LeaveRoom : BaseMsg
{
    public long UserId;

    public override void Serialize(Serializer writer) => writer.Write(UserId);

    public override void Deserialize(Deserializer reader) => UserId = reader.ReadInt64();
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_CreateRoom"/>).</summary>
public class Msg_C2L_CreateRoom : BaseMsg
{
    public int GameType;
    public int MapId;
    public string? Name;
    public byte MaxPlayerCount;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(MaxPlayerCount);
        writer.Write(Name);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        MaxPlayerCount = reader.ReadByte();
        Name = reader.ReadString();
    }
}

/// <summary>Lobby to client (opcode <see cref="EMsgSC.L2C_CreateRoomResult"/>): the room made.</summary>
public class Msg_L2C_CreateRoom : BaseMsg
{
    public RoomInfo? Info;
    public RoomPlayerInfo?[]? PlayerInfos;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Info);
        writer.Write(PlayerInfos);
    }

    public override void Deserialize(Deserializer reader)
    {
        Info = reader.ReadRef(Info);
        PlayerInfos = reader.ReadArray(PlayerInfos);
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_StartGame"/>).</summary>
public class Msg_C2L_StartGame : BaseMsg
{
    public byte Reason;

    public override void Serialize(Serializer writer) => writer.Write(Reason);

    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_StartGame"/>): the game server to go to.</summary>
public class Msg_L2C_StartGame : BaseMsg
{
    public byte Result;
    public IPEndInfo? GameServerEnd;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;
    public int GameId;
    public int RoomId;
    public bool IsReconnect;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(IsReconnect);
        writer.Write(Result);
        writer.Write(RoomId);
        writer.Write(GameServerEnd);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameId = reader.ReadInt32();
        IsReconnect = reader.ReadBoolean();
        Result = reader.ReadByte();
        RoomId = reader.ReadInt32();
        GameServerEnd = reader.ReadRef(GameServerEnd);
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_RoomChatInfo"/>).</summary>
public class Msg_C2L_RoomChatInfo : BaseMsg
{
    public RoomChatInfo? ChatInfo;

    public override void Serialize(Serializer writer) => writer.Write(ChatInfo);

    public override void Deserialize(Deserializer reader) => ChatInfo = reader.ReadRef(ChatInfo);
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomChatInfo"/>).</summary>
public class Msg_L2C_RoomChatInfo : BaseMsg
{
    public RoomChatInfo? ChatInfo;

    public override void Serialize(Serializer writer) => writer.Write(ChatInfo);

    public override void Deserialize(Deserializer reader) => ChatInfo = reader.ReadRef(ChatInfo);
}
