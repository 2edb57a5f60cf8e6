/*
 * Defines the sample data for the record benchmarks: records that encode themselves through a
 * Serializer and Deserializer, and MemoryPack classes that carry the same values. Serialize and
 * Deserialize of a record must handle the fields in the same order, since the calls pass no field
 * names or tags. The Sample methods return fixed values, so runs are comparable, and the From
 * methods turn a filled record into its twin. Nested records are reached through the array and
 * reference calls of the outer record.
 */
using MemoryPack;
using Zezirevu.Math;
using Zezirevu.Serialization;

namespace Zezirevu.Bench.Serialization;

// Two shapes the game sends most: a lockstep frame (8 players, 2 commands of 6 bytes each) and a
// lobby record (3 texts, a position, 16 ids and a nested record). Each has the record-encoding
// form and a MemoryPack twin of the same layout.

public sealed class InputCmdRecord : BaseFormater
{
    /// <summary>
    /// Encoded with a single length byte, so it can hold at most 255 bytes.
    /// </summary>
    public byte[]? content;

    public override void Serialize(Serializer writer) => writer.WriteBytes_255(content);

    public override void Deserialize(Deserializer reader) => content = reader.ReadBytes_255();
}

public sealed class PlayerInputRecord : BaseFormater
{
    public int tick;
    public byte actorId;
    /// <summary>
    /// Both the array and its entries may be null by type, but the hand-written writer and
    /// MpFrame.From expect them to be filled, as Sample does.
    /// </summary>
    public InputCmdRecord?[]? commands;

    public override void Serialize(Serializer writer)
    {
        writer.Write(tick);
        writer.Write(actorId);
        writer.Write(commands);
    }

    public override void Deserialize(Deserializer reader)
    {
        tick = reader.ReadInt32();
        actorId = reader.ReadByte();
        // Passing the current array lets its declared type choose the element type, even while the
        // field is still null.
        commands = reader.ReadArray(commands);
    }
}

public sealed class FrameRecord : BaseFormater
{
    public int tick;
    public PlayerInputRecord?[]? inputs;

    public override void Serialize(Serializer writer)
    {
        writer.Write(tick);
        writer.Write(inputs);
    }

    public override void Deserialize(Deserializer reader)
    {
        tick = reader.ReadInt32();
        inputs = reader.ReadArray(inputs);
    }

    /// <summary>
    /// Builds 8 players with 2 commands each. The last content byte and actorId carry the player
    /// index, so players differ while the size stays the same.
    /// </summary>
    public static FrameRecord Sample()
    {
        // The new array holds only nulls until the loop fills every slot.
        var frame = new FrameRecord { tick = 1234, inputs = new PlayerInputRecord[8] };
        for (int p = 0; p < 8; p++)
        {
            frame.inputs[p] = new PlayerInputRecord
            {
                tick = 1234,
                actorId = (byte)p,
                commands = [new() { content = [1, 2, 3, 4, 5, (byte)p] }, new() { content = [6, 5, 4, 3, 2, (byte)p] }],
            };
        }

        return frame;
    }
}

public sealed class RoomRecord : BaseFormater
{
    public int roomId;
    public string name = "";

    public override void Serialize(Serializer writer)
    {
        writer.Write(roomId);
        writer.Write(name);
    }

    public override void Deserialize(Deserializer reader)
    {
        roomId = reader.ReadInt32();
        name = reader.ReadString();
    }
}

public sealed class LobbyRecord : BaseFormater
{
    public string account = "";
    public string nickname = "";
    public string token = "";
    public LVector3 position;
    /// <summary>
    /// The count is encoded as a ushort, which allows up to 65535 ids.
    /// </summary>
    public int[] heroIds = [];
    public RoomRecord? room;

    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(nickname);
        writer.Write(token);
        writer.Write(position);
        writer.Write(heroIds);
        // A marker byte comes before the nested fields, so the room costs one byte more than its
        // own content.
        writer.Write(room);
    }

    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        nickname = reader.ReadString();
        token = reader.ReadString();
        position = reader.ReadLVector3();
        heroIds = reader.ReadArray(heroIds);
        room = reader.ReadRef(room);
    }

    /// <summary>
    /// Mixes one-byte and three-byte UTF-8 text, so byte counts and character counts differ. The
    /// ids run from 100 to 115, as Range takes a start and a count.
    /// </summary>
    public static LobbyRecord Sample() => new()
    {
        account = "player_000123",
        nickname = "剑客无名",
        token = "3f2a9c1e-7b4d-4e8a-9c0f-5d6e7f8a9b0c",
        position = new LVector3(true, 12_500_000, 0, -3_250_000),
        heroIds = Enumerable.Range(100, 16).ToArray(),
        room = new RoomRecord { roomId = 42, name = "新手房间" },
    };
}

[MemoryPackable]
public sealed partial class MpInputCmd
{
    public byte[]? Content { get; set; }
}

[MemoryPackable]
public sealed partial class MpPlayerInput
{
    public int Tick { get; set; }
    public byte ActorId { get; set; }
    public MpInputCmd?[]? Commands { get; set; }
}

[MemoryPackable]
public sealed partial class MpFrame
{
    /// <summary>
    /// MemoryPack writes members in declaration order, so the order here, as in the other twins,
    /// follows the record's fields.
    /// </summary>
    public int Tick { get; set; }
    public MpPlayerInput?[]? Inputs { get; set; }

    /// <summary>
    /// Rebuilds the player and command objects in order but shares the content arrays with the
    /// record. A null array or entry would throw here.
    /// </summary>
    public static MpFrame From(FrameRecord frame) => new()
    {
        Tick = frame.tick,
        Inputs = frame.inputs!.Select(p => new MpPlayerInput
        {
            Tick = p!.tick,
            ActorId = p.actorId,
            Commands = p.commands!.Select(c => new MpInputCmd { Content = c!.content }).ToArray(),
        }).ToArray(),
    };
}

[MemoryPackable]
public sealed partial class MpRoom
{
    public int RoomId { get; set; }
    public string Name { get; set; } = "";
}

[MemoryPackable]
public sealed partial class MpLobby
{
    public string Account { get; set; } = "";
    public string Nickname { get; set; } = "";
    public string Token { get; set; } = "";
    /// <summary>
    /// The position is flattened into its three raw components, which avoids needing a MemoryPack
    /// form of LVector3.
    /// </summary>
    public long X { get; set; }
    public long Y { get; set; }
    public long Z { get; set; }
    public int[] HeroIds { get; set; } = [];
    public MpRoom? Room { get; set; }

    /// <summary>
    /// Needs a lobby with a room. The id array is shared with the record, not copied, so neither
    /// side should change it after this call.
    /// </summary>
    public static MpLobby From(LobbyRecord lobby) => new()
    {
        Account = lobby.account,
        Nickname = lobby.nickname,
        Token = lobby.token,
        X = lobby.position._x,
        Y = lobby.position._y,
        Z = lobby.position._z,
        HeroIds = lobby.heroIds,
        Room = new MpRoom { RoomId = lobby.room!.roomId, Name = lobby.room.name },
    };
}
