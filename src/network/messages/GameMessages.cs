using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Lobby to game server (<see cref="EMsgSC.L2G_CreateGame"/>).</summary>
public class Msg_L2G_CreateGame : BaseMsg
{
    /// <summary>The kind of game; its values are the gameplay module's.</summary>
    public int GameType;
    /// <summary>The map to load.</summary>
    public int MapId;
    /// <summary>The lobby room the game is played from.</summary>
    public int RoomId;
    /// <summary>The room's players, login hashes included (masked in the text form).</summary>
    public GamePlayerInfo?[]? Players;

    /// <summary>The game's join ticket: masked in the text form.</summary>
    public string? GameHash;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(RoomId);
        writer.Write(Players);
    }

    /// <inheritdoc />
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
    /// <summary>The returning player, login hash included (masked in the text form).</summary>
    public GamePlayerInfo? PlayerInfo;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(PlayerInfo);
}

/// <summary>Lobby to game server: a player left (no opcode of its own).</summary>
public class Msg_L2G_UserLeave : BaseMsg
{
    /// <summary>The player who left.</summary>
    public long UserId;
    /// <summary>The game the player left.</summary>
    public int GameId;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(UserId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        UserId = reader.ReadInt64();
    }
}

/// <summary>Game server to lobby: a game ended (no opcode of its own).</summary>
public class Msg_G2L_OnGameFinished : BaseMsg
{
    /// <summary>The game that ended.</summary>
    public int GameId;
    /// <summary>The lobby room it was played from.</summary>
    public int RoomId;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(RoomId);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_Hello"/>).</summary>
public class Msg_C2G_Hello : BaseMsg
{
    /// <summary>Who joins which game; the identities in it are the game server's to check.</summary>
    public MessageHello? Hello;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Hello);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(Hello);
}

/// <summary>Client to game server on the datagram side (<see cref="EMsgSC.C2G_UdpHello"/>).</summary>
public class Msg_C2G_UdpHello : BaseMsg
{
    /// <summary>Who joins which game; the identities in it are the game server's to check.</summary>
    public MessageHello? Hello;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Hello);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(Hello);
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_Hello"/>).</summary>
public class Msg_G2C_Hello : BaseMsg
{
    /// <summary>The joining player's index in the game, the actor id its inputs carry.</summary>
    public byte LocalId;
    /// <summary>Players in the game.</summary>
    public byte UserCount;
    /// <summary>The map to load.</summary>
    public int MapId;
    /// <summary>The game joined.</summary>
    public int GameId;
    /// <summary>Seed of the game's random generator, the same for every peer.</summary>
    public int Seed;
    /// <summary>The game server's datagram endpoint.</summary>
    public IPEndInfo? UdpEnd;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(LocalId);
        writer.Write(MapId);
        writer.Write(Seed);
        writer.Write(UserCount);
        writer.Write(UdpEnd);
    }

    /// <inheritdoc />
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
    /// <summary>The player's index in the game, the actor id its inputs carry.</summary>
    public byte LocalId;
    /// <summary>Players in the game.</summary>
    public byte UserCount;
    /// <summary>The map to load.</summary>
    public int MapId;
    /// <summary>The lobby room the game is played from.</summary>
    public int RoomId;
    /// <summary>Seed of the game's random generator, the same for every peer.</summary>
    public int Seed;
    /// <summary>The players' stored game data.</summary>
    public GameData?[]? UserInfos;
    /// <summary>The game server's datagram endpoint.</summary>
    public IPEndInfo? UdpEnd;
    /// <summary>The game server's stream endpoint.</summary>
    public IPEndInfo? TcpEnd;
    /// <summary>Speed of the simulation; its scale is the gameplay module's.</summary>
    public int SimulationSpeed;

    /// <inheritdoc />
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

    /// <inheritdoc />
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
    /// <summary>The sender's own loading progress; its scale is the gameplay module's.</summary>
    public byte Progress;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Progress);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Progress = reader.ReadByte();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_LoadingProgress"/>): one byte per player.</summary>
public class Msg_G2C_LoadingProgress : BaseMsg
{
    /// <summary>One progress byte per player.</summary>
    public byte[]? Progress;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Progress);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Progress = reader.ReadBytes();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_AllFinishedLoaded"/>).</summary>
public class Msg_G2C_AllFinishedLoaded : BaseMsg
{
    /// <summary>The level every player has loaded.</summary>
    public short Level;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Level);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Level = reader.ReadInt16();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_GameStatu"/>).</summary>
public class Msg_G2C_GameStatu : BaseMsg
{
    /// <summary>The game's state, an <see cref="EGameState"/> value.</summary>
    public byte Status;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Status);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Status = reader.ReadByte();
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_GameEvent"/>).</summary>
public class Msg_C2G_GameEvent : BaseMsg
{
    /// <summary>The event, encoded by the gameplay module; null and empty travel alike and read back as null.</summary>
    public byte[]? Data;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Data);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Data = reader.ReadBytes();
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_GameEvent"/>).</summary>
public class Msg_G2C_GameEvent : BaseMsg
{
    /// <summary>The event, encoded by the gameplay module; null and empty travel alike and read back as null.</summary>
    public byte[]? Data;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Data);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Data = reader.ReadBytes();
}

/// <summary>Any server to client (<see cref="EMsgSC.S2C_TickPlayer"/>): the player is sent away.</summary>
public class Msg_S2C_TickPlayer : BaseMsg
{
    /// <summary>Why the player is sent away; its values are the servers'.</summary>
    public byte Reason;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(Reason);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}
