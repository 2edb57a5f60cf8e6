using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>
/// The table from opcode to the record its body carries: one row per <see cref="EMsgSC"/> value,
/// null for a kind without a record (the datagram-side kinds, the markers, and the kinds the
/// catalogue names without a record). The table lists every named value, so a new opcode without
/// its row does not compile. Records without an opcode (the data service's, the lobby's notes to
/// the game server) are not in it.
/// </summary>
public static class MessageCatalogue
{
    // The record type of each opcode and the opcode of each record type, built once from the
    // rows; each record type has at most one opcode.
    private static readonly Type?[] Types = BuildTypes();
    private static readonly Dictionary<Type, EMsgSC> Opcodes = BuildOpcodes();

    /// <summary>A new empty record of the kind <paramref name="opcode"/>; null when the kind carries none or the value is outside the enumeration.</summary>
    public static BaseMsg? CreateRecord(EMsgSC opcode) =>
        (ushort)opcode < (ushort)EMsgSC.EnumCount ? Row(opcode)?.Invoke() : null;

    /// <summary>The record type of <paramref name="opcode"/>, or null as for <see cref="CreateRecord"/>.</summary>
    public static Type? RecordType(EMsgSC opcode) =>
        (ushort)opcode < (ushort)EMsgSC.EnumCount ? Types[(ushort)opcode] : null;

    /// <summary>The opcode whose body is a <paramref name="recordType"/>; false for a record without one.</summary>
    public static bool TryGetOpcode(Type recordType, out EMsgSC opcode) => Opcodes.TryGetValue(recordType, out opcode);

    // Values outside the enumeration are refused before the switch, so only the named ones need rows.
#pragma warning disable CS8524
    private static Func<BaseMsg>? Row(EMsgSC opcode) => opcode switch
    {
        EMsgSC.C2G_UdpHello => static () => new Msg_C2G_UdpHello(),
        EMsgSC.G2C_UdpHello => null,
        EMsgSC.C2G_UdpMessage => null,
        EMsgSC.G2C_UdpMessage => null,
        EMsgSC.C2G_TcpMessage => null,
        EMsgSC.G2C_TcpMessage => null,
        EMsgSC.C2G_ReqMissFrame => static () => new Msg_ReqMissFrame(),
        EMsgSC.C2G_RepMissFrameAck => static () => new Msg_RepMissFrameAck(),
        EMsgSC.G2C_RepMissFrame => static () => new Msg_RepMissFrame(),
        EMsgSC.C2G_HashCode => static () => new Msg_HashCode(),
        EMsgSC.C2G_PlayerInput => static () => new Msg_PlayerInput(),

        // No record of this name: which frame record it carries is the gameplay module's choice.
        EMsgSC.G2C_FrameData => null,
        EMsgSC.C2G_PlayerPing => static () => new Msg_C2G_PlayerPing(),
        EMsgSC.G2C_PlayerPing => static () => new Msg_G2C_PlayerPing(),
        EMsgSC.EnumEndOfUdpMessage => null,
        EMsgSC.S2C_TickPlayer => static () => new Msg_S2C_TickPlayer(),
        EMsgSC.C2I_UserLogin => static () => new Msg_C2I_UserLogin(),
        EMsgSC.I2C_LoginResult => static () => new Msg_I2C_LoginResult(),
        EMsgSC.C2L_RoomChatInfo => static () => new Msg_C2L_RoomChatInfo(),
        EMsgSC.L2C_RoomChatInfo => static () => new Msg_L2C_RoomChatInfo(),
        EMsgSC.I2L_UserLogin => null,
        EMsgSC.C2L_UserLogin => static () => new Msg_C2L_UserLogin(),
        EMsgSC.C2L_ReqRoomList => static () => new Msg_C2L_ReqRoomList(),
        EMsgSC.L2C_RoomList => static () => new Msg_L2C_RoomList(),
        EMsgSC.L2C_RoomInfoUpdate => static () => new Msg_L2C_RoomInfoUpdate(),
        EMsgSC.C2L_JoinRoom => static () => new Msg_C2L_JoinRoom(),
        EMsgSC.L2C_JoinRoom => static () => new Msg_L2C_JoinRoom(),
        EMsgSC.L2C_JoinRoomResult => static () => new Msg_L2C_JoinRoomResult(),
        EMsgSC.C2L_ReadyInRoom => static () => new Msg_C2L_ReadyInRoom(),
        EMsgSC.L2C_ReadyInRoom => static () => new Msg_L2C_ReadyInRoom(),
        EMsgSC.C2L_LeaveRoom => static () => new Msg_C2L_LeaveRoom(),
        EMsgSC.L2C_LeaveRoom => static () => new Msg_L2C_LeaveRoom(),
        EMsgSC.C2L_CreateRoom => static () => new Msg_C2L_CreateRoom(),
        EMsgSC.L2C_CreateRoomResult => static () => new Msg_L2C_CreateRoom(),
        EMsgSC.C2L_StartGame => static () => new Msg_C2L_StartGame(),
        EMsgSC.L2C_StartGame => static () => new Msg_L2C_StartGame(),
        EMsgSC.L2G_CreateGame => static () => new Msg_L2G_CreateGame(),
        EMsgSC.L2G_UserReconnect => static () => new Msg_L2G_UserReconnect(),
        EMsgSC.C2G_Hello => static () => new Msg_C2G_Hello(),
        EMsgSC.G2C_Hello => static () => new Msg_G2C_Hello(),
        EMsgSC.G2C_GameStartInfo => static () => new Msg_G2C_GameStartInfo(),
        EMsgSC.C2G_LoadingProgress => static () => new Msg_C2G_LoadingProgress(),
        EMsgSC.G2C_LoadingProgress => static () => new Msg_G2C_LoadingProgress(),
        EMsgSC.G2C_AllFinishedLoaded => static () => new Msg_G2C_AllFinishedLoaded(),
        EMsgSC.C2G_FinishedLevel => null,
        EMsgSC.G2C_GameStatu => static () => new Msg_G2C_GameStatu(),
        EMsgSC.C2G_GameEvent => static () => new Msg_C2G_GameEvent(),
        EMsgSC.G2C_GameEvent => static () => new Msg_G2C_GameEvent(),
        EMsgSC.EnumCount => null,
    };
#pragma warning restore CS8524

    private static Type?[] BuildTypes()
    {
        var types = new Type?[(ushort)EMsgSC.EnumCount];
        for (ushort value = 0; value < types.Length; value++)
        {
            types[value] = CreateRecord((EMsgSC)value)?.GetType();
        }

        return types;
    }

    private static Dictionary<Type, EMsgSC> BuildOpcodes()
    {
        var opcodes = new Dictionary<Type, EMsgSC>();
        for (ushort value = 0; value < Types.Length; value++)
        {
            if (Types[value] is { } type)
            {
                opcodes.Add(type, (EMsgSC)value);
            }
        }

        return opcodes;
    }
}

/// <summary>A catalogue record travelling as a message: the opcode from the table and the record as its body.</summary>
public sealed class CatalogueMessage : IMessage
{
    /// <summary>Wraps <paramref name="record"/> under the opcode the catalogue gives its type.</summary>
    /// <exception cref="ArgumentException">The record's type has no opcode in the catalogue.</exception>
    public CatalogueMessage(BaseMsg record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!MessageCatalogue.TryGetOpcode(record.GetType(), out EMsgSC kind))
        {
            throw new ArgumentException($"{record.GetType().Name} has no opcode in the catalogue", nameof(record));
        }

        opcode = (ushort)kind;
        Record = record;
    }

    /// <summary>The kind, written after the flag byte.</summary>
    public ushort opcode { get; set; }

    /// <summary>The record whose bytes are the body.</summary>
    public BaseMsg Record { get; }
}

/// <summary>
/// A message packer over <see cref="MessageCatalogue"/>: a body is exactly its record's bytes. A
/// body too short for its record is refused; bytes past the record are left unread, as the
/// records' own reading does.
/// </summary>
public sealed class CataloguePacker : IMessagePacker
{
    /// <summary>Reads the record of kind <paramref name="type"/> from the body and returns it as a <see cref="CatalogueMessage"/>.</summary>
    /// <exception cref="InvalidDataException">The kind carries no record, or the body is not a valid one (the reader's error inside).</exception>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside <paramref name="bytes"/>.</exception>
    public object DeserializeFrom(ushort type, byte[] bytes, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (index < 0 || count < 0 || (long)index + count > bytes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"range {index}+{count} outside an array of {bytes.Length} bytes");
        }

        BaseMsg record = MessageCatalogue.CreateRecord((EMsgSC)type) ?? throw new InvalidDataException($"opcode {type} carries no record");
        var reader = new Deserializer(bytes, index, index + count);
        try
        {
            record.Deserialize(reader);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"opcode {type}: body of {count} bytes is not a valid {record.GetType().Name}: {e.Message}", e);
        }

        // The reader checks the array's end only: a record that ran past the body read bytes that
        // are not its own.
        if (reader.Position > index + count)
        {
            throw new InvalidDataException($"opcode {type}: body of {count} bytes is too short for a {record.GetType().Name}");
        }

        return new CatalogueMessage(record);
    }

    /// <summary>The record's bytes.</summary>
    /// <exception cref="ArgumentException">The message is not a <see cref="CatalogueMessage"/>, or its opcode is not its record's.</exception>
    public byte[] SerializeToByteArray(IMessage msg)
    {
        if (msg is not CatalogueMessage message)
        {
            throw new ArgumentException($"{msg?.GetType().Name ?? "null"} is not a catalogue message", nameof(msg));
        }

        if (MessageCatalogue.RecordType((EMsgSC)message.opcode) != message.Record.GetType())
        {
            // The peer would read the body as another record.
            throw new ArgumentException($"opcode {message.opcode} does not carry a {message.Record.GetType().Name}", nameof(msg));
        }

        return message.Record.ToBytes();
    }
}
