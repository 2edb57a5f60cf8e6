using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_UserLogin"/>).</summary>
public class Msg_C2L_UserLogin : BaseMsg
{
    /// <summary>Named by the sender: the lobby checks it against <see cref="LoginHash"/> before trusting it.</summary>
    public long UserId;

    /// <summary>A credential: masked in the text form.</summary>
    public string? LoginHash;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        LoginHash = reader.ReadString();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_ReqRoomList"/>).</summary>
public class Msg_C2L_ReqRoomList : BaseMsg
{
    /// <summary>Index of the first room wanted, for paging through the list.</summary>
    public short StartIdx;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(StartIdx);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => StartIdx = reader.ReadInt16();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomList"/>).</summary>
public class Msg_L2C_RoomList : BaseMsg
{
    /// <summary>The kind of game the listed rooms play.</summary>
    public int GameType;
    /// <summary>The listed rooms; empty reads back as null.</summary>
    public RoomInfo?[]? Rooms;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(Rooms);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        GameType = reader.ReadInt32();
        Rooms = reader.ReadArray(Rooms);
    }
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomInfoUpdate"/>).</summary>
public class Msg_L2C_RoomInfoUpdate : BaseMsg
{
    /// <summary>Rooms opened since the list; empty reads back as null.</summary>
    public RoomInfo?[]? AddInfo;
    /// <summary>Ids of rooms closed; null reads back as an empty array.</summary>
    public int[]? DeleteInfo;
    /// <summary>Rooms whose player count changed; empty reads back as null.</summary>
    public RoomChangedInfo?[]? ChangedInfo;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(AddInfo);
        writer.Write(ChangedInfo);
        writer.Write(DeleteInfo);
    }

    /// <inheritdoc />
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
    /// <summary>The room to join, a <see cref="RoomInfo.RoomId"/> from the list.</summary>
    public int RoomId;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(RoomId);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => RoomId = reader.ReadInt32();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_JoinRoom"/>): a player joined.</summary>
public class Msg_L2C_JoinRoom : BaseMsg
{
    /// <summary>The player who joined.</summary>
    public RoomPlayerInfo? PlayerInfo;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(PlayerInfo);
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_JoinRoomResult"/>): the players of the room joined.</summary>
public class Msg_L2C_JoinRoomResult : BaseMsg
{
    /// <summary>The players in the room.</summary>
    public RoomPlayerInfo?[]? PlayerInfos;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(PlayerInfos);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => PlayerInfos = reader.ReadArray(PlayerInfos);
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_ReadyInRoom"/>).</summary>
public class Msg_C2L_ReadyInRoom : BaseMsg
{
    /// <summary>The sender's new ready state; it applies to the session's own player, so no player is named.</summary>
    public byte State;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(State);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => State = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_ReadyInRoom"/>).</summary>
public class Msg_L2C_ReadyInRoom : BaseMsg
{
    /// <summary>The player whose state changed.</summary>
    public long UserId;
    /// <summary>That player's new ready state.</summary>
    public byte State;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(State);
        writer.Write(UserId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        State = reader.ReadByte();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_LeaveRoom"/>).</summary>
public class Msg_C2L_LeaveRoom : BaseMsg
{
    /// <summary>Why the player leaves; its values are the lobby's.</summary>
    public byte Reason;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Reason);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_LeaveRoom"/>).</summary>
public class Msg_L2C_LeaveRoom : BaseMsg
{
    /// <summary>The player who left.</summary>
    public long UserId;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(UserId);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => UserId = reader.ReadInt64();
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_CreateRoom"/>).</summary>
public class Msg_C2L_CreateRoom : BaseMsg
{
    /// <summary>The kind of game to play in the room.</summary>
    public int GameType;
    /// <summary>The map to play on.</summary>
    public int MapId;
    /// <summary>The room's display name.</summary>
    public string? Name;
    /// <summary>Places in the room.</summary>
    public byte MaxPlayerCount;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(MaxPlayerCount);
        writer.Write(Name);
    }

    /// <inheritdoc />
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
    /// <summary>The new room.</summary>
    public RoomInfo? Info;
    /// <summary>The players in it.</summary>
    public RoomPlayerInfo?[]? PlayerInfos;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(Info);
        writer.Write(PlayerInfos);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        Info = reader.ReadRef(Info);
        PlayerInfos = reader.ReadArray(PlayerInfos);
    }
}

/// <summary>Client to lobby (<see cref="EMsgSC.C2L_StartGame"/>).</summary>
public class Msg_C2L_StartGame : BaseMsg
{
    /// <summary>Why the start is asked; its values are the lobby's.</summary>
    public byte Reason;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Reason);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_StartGame"/>): the game server to go to.</summary>
public class Msg_L2C_StartGame : BaseMsg
{
    /// <summary>The lobby's result code for the start; its values are the lobby's.</summary>
    public byte Result;
    /// <summary>Where the game server listens.</summary>
    public IPEndInfo? GameServerEnd;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;
    /// <summary>The game to name in the hello to the game server.</summary>
    public int GameId;
    /// <summary>The room the game is played from.</summary>
    public int RoomId;
    /// <summary>True when the player rejoins a game already running.</summary>
    public bool IsReconnect;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(IsReconnect);
        writer.Write(Result);
        writer.Write(RoomId);
        writer.Write(GameServerEnd);
    }

    /// <inheritdoc />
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
    /// <summary>The line; the lobby checks its <see cref="RoomChatInfo.SrcUserId"/> against the session.</summary>
    public RoomChatInfo? ChatInfo;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(ChatInfo);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => ChatInfo = reader.ReadRef(ChatInfo);
}

/// <summary>Lobby to client (<see cref="EMsgSC.L2C_RoomChatInfo"/>).</summary>
public class Msg_L2C_RoomChatInfo : BaseMsg
{
    /// <summary>The line as the lobby passes it on.</summary>
    public RoomChatInfo? ChatInfo;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(ChatInfo);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => ChatInfo = reader.ReadRef(ChatInfo);
}
