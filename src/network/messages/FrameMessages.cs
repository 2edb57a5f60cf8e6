using System.Text.Json.Serialization;
using Zezirevu.Serialization;

namespace Zezirevu.Network;

// The records of the lockstep frame loop. Their layouts are their own and small: single-byte
// counts, short command blobs, and a frame packed once into a cached blob. A count that does not
// fit its field is refused before anything is written, so a count never disagrees with what follows.

/// <summary>One player command: byte 0 of <see cref="content"/> is its type, the rest its arguments (1 to 255 bytes).</summary>
[Udp]
[SelfImplement]
public class InputCmd : BaseMsg
{
    /// <summary>The longest command content, in bytes.</summary>
    public const int MaxContentLength = byte.MaxValue;

    /// <summary>Byte 0 the type, the rest its arguments; at most 255 bytes. Empty content reads back as null.</summary>
    public byte[]? content;

    /// <summary>A command without content, for <see cref="Deserialize"/> to fill.</summary>
    public InputCmd()
    {
    }

    /// <summary>A command of one byte, its type.</summary>
    public InputCmd(byte type)
    {
        content = [type];
    }

    /// <summary>A command over <paramref name="bytes"/> (not copied).</summary>
    public InputCmd(byte[] bytes)
    {
        content = bytes;
    }

    /// <summary>The command's type, <c>content[0]</c>; the command must have content.</summary>
    [JsonIgnore]
    public byte type => content![0];

    /// <summary>The content as a short blob (one count byte, then the bytes).</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 255 content bytes; nothing is written.</exception>
    public override void Serialize(Serializer writer)
    {
        CheckLength(content);
        writer.WriteBytes_255(content);
    }

    /// <summary>Reads a short blob; empty content reads back as null.</summary>
    public override void Deserialize(Deserializer reader) => content = reader.ReadBytes_255();

    /// <summary>True when the other command's content equals this one byte for byte (both null count as equal).</summary>
    public bool Equals(InputCmd? cmdb) => cmdb is not null && ArrayExtention.EqualsEx(content, cmdb.content);

    /// <summary>As <see cref="Equals(InputCmd)"/>; false for anything but a command.</summary>
    public override bool Equals(object? obj) => obj is InputCmd other && Equals(other);

    /// <summary>A hash of the content bytes, so equal commands hash alike; the same in every process.</summary>
    public override int GetHashCode()
    {
        if (content == null)
        {
            return 0;
        }

        uint hash = 2166136261;
        foreach (byte b in content)
        {
            hash = (hash ^ b) * 16777619;
        }

        return (int)hash;
    }

    /// <summary>"t:{type} content:{length}".</summary>
    public override string ToString() =>
        content is { Length: > 0 } ? $"t:{content[0]} content:{content.Length}" : $"t:- content:{content?.Length ?? 0}";

    internal static void CheckLength(byte[]? blob)
    {
        if (blob != null && blob.Length > MaxContentLength)
        {
            throw new ArgumentOutOfRangeException(nameof(content), blob.Length, $"Input Cmd len should less then {MaxContentLength}");
        }
    }
}

/// <summary>The commands of one player for one tick.</summary>
[Udp]
[SelfImplement]
public class Msg_PlayerInput : BaseMsg
{
    /// <summary>Most commands one input can carry (the count is one byte).</summary>
    public const int MaxCommands = byte.MaxValue;

    /// <summary>Not on the wire; the library never reads or writes it.</summary>
    public byte[]? InputDatas;
    /// <summary>Travels with the input but not in frames, and is not compared; its meaning is the gameplay module's.</summary>
    public bool IsMiss;

    /// <summary>
    /// The player's index in the game. Named by the sender: the game server checks it against the
    /// session's player before accepting the input.
    /// </summary>
    public byte ActorId;
    /// <summary>The tick the commands are for.</summary>
    public int Tick;

    /// <summary>The commands, or null when the player has none (never empty after reading).</summary>
    public InputCmd?[]? Commands;
    /// <summary>The sender's clock when it made the input; travels with the input but not in frames, and is not compared.</summary>
    public float timeSinceStartUp;

    /// <summary>An input without commands, for <see cref="Deserialize"/> to fill.</summary>
    public Msg_PlayerInput()
    {
    }

    /// <summary>An input of the list's commands (copied into a new array); an empty list gives null.</summary>
    public Msg_PlayerInput(int tick, byte actorID, List<InputCmd>? inputs)
    {
        Tick = tick;
        ActorId = actorID;
        Commands = inputs is { Count: > 0 } ? [.. inputs] : null;
    }

    /// <summary>An input over the array itself (not copied); an empty array gives null.</summary>
    public Msg_PlayerInput(int tick, byte actorID, InputCmd?[]? inputs)
    {
        Tick = tick;
        ActorId = actorID;
        Commands = inputs is { Length: > 0 } ? inputs : null;
    }

    /// <summary>Layout: float32 time, bool, actor byte, int32 tick, command count byte, then each command.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 255 commands, or a command over 255 bytes; nothing is written.</exception>
    public override void Serialize(Serializer writer)
    {
        CheckCommands(Commands);
        writer.Write(timeSinceStartUp);
        writer.Write(IsMiss);
        writer.Write(ActorId);
        writer.Write(Tick);
        WriteCommands(writer, Commands);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        timeSinceStartUp = reader.ReadSingle();
        IsMiss = reader.ReadBoolean();
        ActorId = reader.ReadByte();
        Tick = reader.ReadInt32();
        Commands = ReadCommands(reader);
    }

    /// <summary>Equal ticks and equal commands; <see cref="ActorId"/>, <see cref="IsMiss"/> and the time are not compared.</summary>
    public bool Equals(Msg_PlayerInput? other) =>
        other is not null && Tick == other.Tick && ArrayExtention.EqualsEx(Commands, other.Commands);

    /// <summary>As <see cref="Equals(Msg_PlayerInput)"/>; false for anything but an input.</summary>
    public override bool Equals(object? obj) => obj is Msg_PlayerInput other && Equals(other);

    /// <summary>(<see cref="ActorId"/> &lt;&lt; 24) &amp; <see cref="Tick"/>, the formula peers share.</summary>
    public override int GetHashCode() => (ActorId << 24) & Tick;

    /// <summary>Does nothing.</summary>
    public void Combine(Msg_PlayerInput inputb)
    {
    }

    internal static void CheckCommands(InputCmd?[]? commands)
    {
        if (commands == null)
        {
            return;
        }

        if (commands.Length > MaxCommands)
        {
            throw new ArgumentOutOfRangeException(nameof(Commands), commands.Length, $"an input holds at most {MaxCommands} commands");
        }

        foreach (InputCmd? cmd in commands)
        {
            if (cmd == null)
            {
                throw new ArgumentException("an input's commands must all be present", nameof(Commands));
            }

            InputCmd.CheckLength(cmd.content);
        }
    }

    // The count byte, then each command; the caller has checked the commands.
    internal static void WriteCommands(Serializer writer, InputCmd?[]? commands)
    {
        if (commands == null)
        {
            writer.Write((byte)0);
            return;
        }

        writer.Write((byte)commands.Length);
        foreach (InputCmd? cmd in commands)
        {
            cmd!.Serialize(writer);
        }
    }

    internal static InputCmd?[]? ReadCommands(Deserializer reader)
    {
        int count = reader.ReadByte();
        if (count == 0)
        {
            return null;
        }

        var commands = new InputCmd?[count];
        for (int i = 0; i < count; i++)
        {
            var cmd = new InputCmd();
            cmd.Deserialize(reader);
            commands[i] = cmd;
        }

        return commands;
    }
}

/// <summary>
/// The inputs of all players for one tick. <see cref="InputDatas"/> caches the packed form of
/// <see cref="Inputs"/> and <see cref="ServerInputs"/>: it is made once and reused by every later
/// send and comparison until one of the two is replaced through its setter. Changing a command
/// inside <see cref="Inputs"/> in place leaves the old blob in use.
/// </summary>
[Udp]
[SelfImplement]
public class ServerFrame : BaseMsg
{
    /// <summary>Most players one frame can carry (the count is one byte).</summary>
    public const int MaxPlayers = byte.MaxValue;

    [ThreadStatic]
    private static Serializer? t_packer;

    /// <summary>The packed inputs: player count, per player its commands, then the server input.</summary>
    public byte[]? InputDatas;
    /// <summary>The tick the frame is for; not part of the packed blob.</summary>
    public int Tick;

    /// <summary>Backing field of <see cref="Inputs"/>: setting it directly keeps a stale packed blob.</summary>
    [JsonIgnore]
    public Msg_PlayerInput?[]? _Inputs;

    /// <summary>Backing field of <see cref="ServerInputs"/>: setting it directly keeps a stale packed blob.</summary>
    [JsonIgnore]
    public byte[]? _serverInputs;

    /// <summary>One input per player, indexed by actor id, every entry present. Setting it clears the packed blob.</summary>
    public Msg_PlayerInput?[]? Inputs
    {
        get => _Inputs;
        set
        {
            _Inputs = value;
            InputDatas = null;
        }
    }

    /// <summary>Server-side input, at most 255 bytes, or null. Setting it clears the packed blob.</summary>
    public byte[]? ServerInputs
    {
        get => _serverInputs;
        set
        {
            _serverInputs = value;
            InputDatas = null;
        }
    }

    /// <summary>Packs the inputs into <see cref="InputDatas"/> unless a packed blob is cached.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 255 players or commands, or a blob over 255 bytes.</exception>
    /// <exception cref="ArgumentException">An entry of <see cref="Inputs"/> or of its commands is missing.</exception>
    public void BeforeSerialize()
    {
        if (InputDatas != null)
        {
            return;
        }

        Msg_PlayerInput?[]? inputs = _Inputs;
        int players = inputs?.Length ?? 0;
        if (players > MaxPlayers)
        {
            throw new ArgumentOutOfRangeException(nameof(Inputs), players, $"a frame holds at most {MaxPlayers} players");
        }

        for (int i = 0; i < players; i++)
        {
            Msg_PlayerInput input = inputs![i] ?? throw new ArgumentException($"frame {Tick} has no input for player {i}", nameof(Inputs));
            Msg_PlayerInput.CheckCommands(input.Commands);
        }

        InputCmd.CheckLength(_serverInputs);

        Serializer writer = t_packer ?? new Serializer();
        t_packer = null;
        writer.Reset();
        writer.Write((byte)players);
        for (int i = 0; i < players; i++)
        {
            Msg_PlayerInput.WriteCommands(writer, inputs![i]!.Commands);
        }

        writer.WriteBytes_255(_serverInputs);
        InputDatas = writer.CopyData();
        t_packer = writer;
    }

    /// <summary>Rebuilds <see cref="Inputs"/> and <see cref="ServerInputs"/> from <see cref="InputDatas"/>, keeping the blob.</summary>
    /// <exception cref="InvalidDataException">The blob is null or empty.</exception>
    public void AfterDeserialize()
    {
        if (InputDatas is not { Length: > 0 })
        {
            throw new InvalidDataException($"server frame {Tick} carries no input data");
        }

        var reader = new Deserializer(InputDatas);
        int players = reader.ReadByte();
        var inputs = new Msg_PlayerInput?[players];
        for (int i = 0; i < players; i++)
        {
            inputs[i] = new Msg_PlayerInput
            {
                ActorId = (byte)i,
                Tick = Tick,
                Commands = Msg_PlayerInput.ReadCommands(reader),
            };
        }

        _Inputs = inputs;
        _serverInputs = reader.ReadBytes_255();
    }

    /// <summary>Packs if needed, then writes <see cref="Tick"/> (int32) and the blob (16-bit count).</summary>
    public override void Serialize(Serializer writer)
    {
        BeforeSerialize();
        writer.Write(Tick);
        writer.Write(InputDatas);
    }

    /// <summary>Reads <see cref="Tick"/> and the blob (count 0 gives null), then unpacks it.</summary>
    /// <exception cref="InvalidDataException">The frame carries no blob.</exception>
    public override void Deserialize(Deserializer reader)
    {
        Tick = reader.ReadInt32();
        InputDatas = reader.ReadBytes();
        AfterDeserialize();
    }

    /// <summary>Same tick and the same packed bytes (both frames are packed first).</summary>
    public bool Equals(ServerFrame? frame)
    {
        if (frame is null || Tick != frame.Tick)
        {
            return false;
        }

        BeforeSerialize();
        frame.BeforeSerialize();
        return ArrayExtention.EqualsEx(InputDatas, frame.InputDatas);
    }

    /// <summary>As <see cref="Equals(ServerFrame)"/>; false for anything but a frame.</summary>
    public override bool Equals(object? obj) => obj is ServerFrame other && Equals(other);

    /// <summary>The tick alone, so equal frames hash alike.</summary>
    public override int GetHashCode() => Tick;

    /// <summary>"t:{Tick} inputNum:{length of the packed blob, 0 when not packed}".</summary>
    public override string ToString() => $"t:{Tick} inputNum:{InputDatas?.Length ?? 0}";
}

/// <summary>
/// Consecutive frames from <see cref="startTick"/>. Each frame's tick is not written: reading gives
/// frame i the tick <see cref="startTick"/> + i.
/// </summary>
[Udp]
[SelfImplement]
public class MutilFrames : BaseMsg
{
    /// <summary>Most frames one record can carry (the count is 16 bits).</summary>
    public const int MaxFrames = ushort.MaxValue;

    /// <summary>The tick of <c>frames[0]</c>.</summary>
    public int startTick;
    /// <summary>The frames in tick order; every entry must be present when written.</summary>
    public ServerFrame?[]? frames;

    /// <summary>Packs every frame first, then writes <see cref="startTick"/>, the 16-bit frame count and each frame's blob; the frames' own ticks are not written.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 65,535 frames, or a frame that cannot be packed; nothing is written.</exception>
    public override void Serialize(Serializer writer)
    {
        int count = PackAll(frames, allowMissing: false);
        writer.Write(startTick);
        writer.Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            writer.Write(frames![i]!.InputDatas);
        }
    }

    /// <summary>Makes new frames, frame i with tick <see cref="startTick"/> + i, each unpacked from its blob.</summary>
    /// <exception cref="InvalidDataException">A count larger than the bytes left, or a frame without input data.</exception>
    public override void Deserialize(Deserializer reader)
    {
        startTick = reader.ReadInt32();
        int count = reader.ReadUInt16();

        // Each frame takes at least its two count bytes: a larger count is a lie, not a reason to allocate.
        if ((long)count * 2 > reader.AvailableBytes)
        {
            throw new InvalidDataException($"{count} frames announced, {reader.AvailableBytes} bytes left");
        }

        var result = new ServerFrame?[count];
        for (int i = 0; i < count; i++)
        {
            var frame = new ServerFrame { Tick = unchecked(startTick + i), InputDatas = reader.ReadBytes() };
            frame.AfterDeserialize();
            result[i] = frame;
        }

        frames = result;
    }

    // Packs every frame before a byte is written, so a refusal leaves the writer untouched.
    internal static int PackAll(ServerFrame?[]? frames, bool allowMissing)
    {
        int count = frames?.Length ?? 0;
        if (count > MaxFrames)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), count, $"a record holds at most {MaxFrames} frames");
        }

        for (int i = 0; i < count; i++)
        {
            ServerFrame? frame = frames![i];
            if (frame == null)
            {
                if (allowMissing)
                {
                    continue;
                }

                throw new ArgumentException($"frame {i} is missing", nameof(frames));
            }

            frame.BeforeSerialize();
            if (frame.InputDatas!.Length > ushort.MaxValue)
            {
                throw new ArgumentOutOfRangeException(nameof(frames), frame.InputDatas.Length, $"frame {frame.Tick} packs to more than {ushort.MaxValue} bytes");
            }
        }

        return count;
    }
}

/// <summary>The frames the game server resends on request (<see cref="EMsgSC.G2C_RepMissFrame"/>).</summary>
[Udp]
[SelfImplement]
public class Msg_RepMissFrame : MutilFrames
{
}

/// <summary>Frames the game server pushes.</summary>
[Udp]
[SelfImplement]
public class Msg_ServerFrames : MutilFrames
{
}

/// <summary>Frames not necessarily consecutive: each carries its own tick.</summary>
[Udp]
[SelfImplement]
public class MutilDiscFrames : BaseMsg
{
    /// <summary>Travels first, but each frame carries its own tick.</summary>
    public int startTick;
    /// <summary>The frames, each with its own tick; may be null and may hold missing entries.</summary>
    public ServerFrame?[]? frames;

    /// <summary>Packs the present frames first, then writes <see cref="startTick"/> and the frames as a record array, each with its own tick.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 65,535 frames, or a frame that cannot be packed; nothing is written.</exception>
    public override void Serialize(Serializer writer)
    {
        MutilFrames.PackAll(frames, allowMissing: true);
        writer.Write(startTick);
        writer.Write(frames);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        startTick = reader.ReadInt32();
        frames = reader.ReadArray(frames);
    }
}

/// <summary>A delay probe sent by a client.</summary>
[Udp]
[SelfImplement]
public class PlayerPing : BaseMsg
{
    /// <summary>Named by the sender: the game server checks it against the session's player.</summary>
    public byte LocalId;
    /// <summary>The sender's clock at sending, carried back in the answer so the sender can measure the round trip.</summary>
    public long SendTimestamp;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(LocalId);
        writer.Write(SendTimestamp);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        LocalId = reader.ReadByte();
        SendTimestamp = reader.ReadInt64();
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_PlayerPing"/>).</summary>
[Udp]
[SelfImplement]
public class Msg_C2G_PlayerPing : PlayerPing
{
}

/// <summary>Game server to client (<see cref="EMsgSC.G2C_PlayerPing"/>): the ping, then the server's clock.</summary>
[Udp]
[SelfImplement]
public class Msg_G2C_PlayerPing : PlayerPing
{
    /// <summary>The game server's clock, time since it started, when it answered.</summary>
    public long TimeSinceServerStart;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        base.Serialize(writer);
        writer.Write(TimeSinceServerStart);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        base.Deserialize(reader);
        TimeSinceServerStart = reader.ReadInt64();
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_HashCode"/>): state hashes from <see cref="StartTick"/> on.</summary>
[Udp]
public class Msg_HashCode : BaseMsg
{
    /// <summary>The tick of the first hash.</summary>
    public int StartTick;
    /// <summary>One state hash per tick from <see cref="StartTick"/> on; null reads back as an empty array.</summary>
    public int[]? HashCodes;

    /// <inheritdoc />
    public override void Serialize(Serializer writer)
    {
        writer.Write(StartTick);
        writer.Write(HashCodes);
    }

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader)
    {
        StartTick = reader.ReadInt32();
        HashCodes = reader.ReadArray(HashCodes);
    }
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_ReqMissFrame"/>): resend frames from <see cref="StartTick"/>.</summary>
[Udp]
public class Msg_ReqMissFrame : BaseMsg
{
    /// <summary>The first tick to resend.</summary>
    public int StartTick;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(StartTick);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => StartTick = reader.ReadInt32();
}

/// <summary>Client to game server (<see cref="EMsgSC.C2G_RepMissFrameAck"/>).</summary>
[Udp]
public class Msg_RepMissFrameAck : BaseMsg
{
    /// <summary>The tick of the resent frames being acknowledged.</summary>
    public int MissFrameTick;

    /// <inheritdoc />
    public override void Serialize(Serializer writer) => writer.Write(MissFrameTick);

    /// <inheritdoc />
    public override void Deserialize(Deserializer reader) => MissFrameTick = reader.ReadInt32();
}
