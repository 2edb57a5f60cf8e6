using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Lobby to game server (<see cref="EMsgSC.L2G_CreateGame"/>).</summary>
public class Msg_L2G_CreateGame : BaseMsg
{
    public int GameType;
    public int MapId;
    public int RoomId;
    public GamePlayerInfo?[]? Players;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(RoomId);
        writer.Write(Players);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        Players = reader.ReadArray(Players);
    }
}

/// <summary>Lobby to game server (<see cref="EMsgSC.L2G_UserReconnect"/>).</summary>
public class Msg_L2G_UserReconnect : BaseMsg
{
    public GamePlayerInfo? PlayerInfo;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(PlayerInfo);
}

/// <summary>Lobby to game server: a player left (no opcode of its own).</summary>
public class Msg_L2G_UserLeave : BaseMsg
{
    public long UserId;
    public int GameId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Game server to lobby: a game ended (no opcode of its own).</summary>
public class Msg_G2L_OnGameFinished : BaseMsg
{
    public int GameId;
    public int RoomId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(RoomId);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_Hello"/>).</summary>
public class Msg_C2G_Hello : BaseMsg
{
    public MessageHello? Hello;

    public override void Serialize(Serializer writer) => writer.Write(Hello);

    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(Hello);
}

/// <summary>Client to game server on the datagram side (<see cref="EMsgSC.C2G_UdpHello"/>).</summary>
public class Msg_C2G_UdpHello : BaseMsg
{
    public MessageHello? Hello;

    public override void Serialize(Serializer writer) => writer.Write(Hello);

    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(Hello);
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_Hello"/>).</summary>
public class Msg_G2C_Hello : BaseMsg
{
    public byte LocalId;
    public byte UserCount;
    public int MapId;
    public int GameId;
    public int Seed;
    public IPEndInfo? UdpEnd;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(LocalId);
        writer.Write(MapId);
        writer.Write(Seed);
        writer.Write(UserCount);
        writer.Write(UdpEnd);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        LocalId = reader.ReadByte();
        MapId = reader.ReadInt32();
        Seed = reader.ReadInt32();
        UserCount = reader.ReadByte();
        UdpEnd = reader.ReadRef(UdpEnd);
    }
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_GameStartInfo"/>).</summary>
public class Msg_G2C_GameStartInfo : BaseMsg
{
    public byte LocalId;
    public byte UserCount;
    public int MapId;
    public int RoomId;
    public int Seed;
    public GameData?[]? UserInfos;
    public IPEndInfo? UdpEnd;
    public IPEndInfo? TcpEnd;
    public int SimulationSpeed;

    public override void Serialize(Serializer writer)
    {
        writer.Write(LocalId);
        writer.Write(MapId);
        writer.Write(RoomId);
        writer.Write(Seed);
        writer.Write(SimulationSpeed);
        writer.Write(UserCount);
        writer.Write(TcpEnd);
        writer.Write(UdpEnd);
        writer.Write(UserInfos);
    }

    public override void Deserialize(Deserializer reader)
    {
        LocalId = reader.ReadByte();
        MapId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        Seed = reader.ReadInt32();
        SimulationSpeed = reader.ReadInt32();
        UserCount = reader.ReadByte();
        TcpEnd = reader.ReadRef(TcpEnd);
        UdpEnd = reader.ReadRef(UdpEnd);
        UserInfos = reader.ReadArray(UserInfos);
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_LoadingProgress"/>).</summary>
public class Msg_C2G_LoadingProgress : BaseMsg
{
    public byte Progress;

    public override void Serialize(Serializer writer) => writer.Write(Progress);

    public override void Deserialize(Deserializer reader) => Progress = reader.ReadByte();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_LoadingProgress"/>): one byte per player.</summary>
public class Msg_G2C_LoadingProgress : BaseMsg
{
    public byte[]? Progress;

    public override void Serialize(Serializer writer) => writer.Write(Progress);

    public override void Deserialize(Deserializer reader) => Progress = reader.ReadBytes();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_AllFinishedLoaded"/>).</summary>
public class Msg_G2C_AllFinishedLoaded : BaseMsg
{
    public short Level;

    public override void Serialize(Serializer writer) => writer.Write(Level);

    public override void Deserialize(Deserializer reader) => Level = reader.ReadInt16();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_GameStatu"/>).</summary>
public class Msg_G2C_GameStatu : BaseMsg
{
    public byte Status;

    public override void Serialize(Serializer writer) => writer.Write(Status);

    public override void Deserialize(Deserializer reader) => Status = reader.ReadByte();
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_GameEvent"/>).</summary>
public class Msg_C2G_GameEvent : BaseMsg
{
    public byte[]? Data;

    public override void Serialize(Serializer writer) => writer.Write(Data);

    public override void Deserialize(Deserializer reader) => Data = reader.ReadBytes();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_GameEvent"/>).</summary>
public class Msg_G2C_GameEvent : BaseMsg
{
    public byte[]? Data;

    public override void Serialize(Serializer writer) => writer.Write(Data);

    public override void Deserialize(Deserializer reader) => Data = reader.ReadBytes();
}

/// <summary>Any server to client (<see cref="EMsgSC.S2C_TickPlayer"/>): the player is sent away.</summary>
public class Msg_S2C_TickPlayer : BaseMsg
{
    public byte Reason;

    public override void Serialize(Serializer writer) => writer.Write(Reason);

    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}
