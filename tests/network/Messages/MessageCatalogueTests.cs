/*
 * Checks that opcodes and record types map to each other, and that CataloguePacker carries the
 * mapped records in both directions. The mapping test walks the whole EMsgSC enum and works out
 * each expected type from the kind's name, with OtherNames for the exceptions. The packer tests
 * take their records from RecordLayouts and their expected bytes from WireLayout, then try bodies
 * and messages that must be refused. The last test sends one record through a connected session
 * pair and decodes what the server side received.
 */
using Zezirevu.Network;
using Zezirevu.Serialization;

namespace Zezirevu.Network.Tests.Messages;

public class MessageCatalogueTests
{
    // The kinds whose record is not named Msg_ + the kind's name.
    private static readonly Dictionary<EMsgSC, string> OtherNames = new()
    {
        [EMsgSC.C2G_ReqMissFrame] = "Msg_ReqMissFrame",
        [EMsgSC.C2G_RepMissFrameAck] = "Msg_RepMissFrameAck",
        [EMsgSC.G2C_RepMissFrame] = "Msg_RepMissFrame",
        [EMsgSC.C2G_HashCode] = "Msg_HashCode",
        [EMsgSC.C2G_PlayerInput] = "Msg_PlayerInput",
        [EMsgSC.L2C_CreateRoomResult] = "Msg_L2C_CreateRoom",
    };

    // Frame-loop records with layouts of their own, checked byte by byte in FrameMessageTests.
    private static readonly string[] OwnLayouts = ["Msg_PlayerInput", "Msg_RepMissFrame"];

    /// <summary>
    /// Keeps only the layouts whose record has an opcode. Records used just as parts of others,
    /// such as RoomInfo, and opcode-less ones, such as Msg_CreateAccount, can't be wrapped in a
    /// CatalogueMessage and would fail the packer test.
    /// </summary>
    public static TheoryData<string> CataloguedLayouts()
    {
        var data = new TheoryData<string>();
        foreach ((string record, _) in RecordLayouts.All)
        {
            if (MessageCatalogue.TryGetOpcode(WireLayout.RecordType(record), out _))
            {
                data.Add(record);
            }
        }

        return data;
    }

    [Fact]
    public void EveryKindMapsToTheRecordOfItsNameAndBack()
    {
        foreach (EMsgSC kind in Enum.GetValues<EMsgSC>())
        {
            string name = OtherNames.GetValueOrDefault(kind, "Msg_" + kind);
            Type? expected = typeof(BaseMsg).Assembly.GetType("Zezirevu.Network." + name);
            // Kinds without a record, such as EnumCount, must pass as well: there both sides are
            // null and compare equal.
            Assert.True(expected == MessageCatalogue.RecordType(kind), $"{kind}: expected {expected?.Name ?? "no record"}, the table has {MessageCatalogue.RecordType(kind)?.Name ?? "none"}");
            if (expected != null)
            {
                Assert.True(MessageCatalogue.TryGetOpcode(expected, out EMsgSC back));
                Assert.Equal(kind, back);
                Assert.IsType(expected, MessageCatalogue.CreateRecord(kind));
                // Makes a newly mapped record fail here until it gets a row in RecordLayouts or is
                // listed in OwnLayouts, so it can't miss the packer test unnoticed.
                Assert.True(OwnLayouts.Contains(name) || RecordLayouts.All.Any(r => r.Record == name), $"{name} has no wire layout in the tests' table");
            }
        }

        // A number outside the enum gives null rather than an exception.
        Assert.Null(MessageCatalogue.RecordType((EMsgSC)999));
        Assert.Null(MessageCatalogue.CreateRecord(EMsgSC.EnumCount));
        Assert.False(MessageCatalogue.TryGetOpcode(typeof(Msg_CreateAccount), out _));
    }

    [Theory]
    [MemberData(nameof(CataloguedLayouts))]
    public void PackerWritesAndReadsEveryCataloguedRecordByItsWireLayout(string name)
    {
        Type type = WireLayout.RecordType(name);
        string layout = RecordLayouts.Of(name);
        int seed = 0;
        var record = (BaseMsg)WireLayout.Fill(type, layout, ref seed);
        var packer = new CataloguePacker();
        var message = new CatalogueMessage(record);

        byte[] body = packer.SerializeToByteArray(message);
        Assert.Equal(WireLayout.Encode(record, layout), body);

        // The filler bytes on both sides show that the packer starts at the given offset, 3, and
        // reads no more than the given length.
        byte[] packet = [0xEE, 0xEE, 0xEE, .. body, 0xEE];
        var back = Assert.IsType<CatalogueMessage>(packer.DeserializeFrom(message.opcode, packet, 3, body.Length));
        Assert.Equal(message.opcode, back.opcode);
        Assert.IsType(type, back.Record);
        Assert.Equal(body, WireLayout.Encode(back.Record, layout));
    }

    [Fact]
    public void PackerRefusesKindsWithoutRecordsBadBodiesAndMismatchedMessages()
    {
        var packer = new CataloguePacker();
        // G2C_UdpHello is a defined kind without a record, while 999 is no kind; both count as bad
        // data.
        Assert.Throws<InvalidDataException>(() => packer.DeserializeFrom((ushort)EMsgSC.G2C_UdpHello, [1, 2, 3], 0, 3));
        Assert.Throws<InvalidDataException>(() => packer.DeserializeFrom(999, [1, 2, 3], 0, 3));
        // JoinRoom needs a four-byte RoomId but is allowed only two of the four bytes present; the
        // error must name the record.
        var truncated = Assert.Throws<InvalidDataException>(() => packer.DeserializeFrom((ushort)EMsgSC.C2L_JoinRoom, [5, 0, 0, 0], 0, 2));
        Assert.Contains("Msg_C2L_JoinRoom", truncated.Message, StringComparison.Ordinal);
        // Four bytes of GameType, then a count of 65,535 rooms with no room behind it.
        Assert.Throws<InvalidDataException>(() => packer.DeserializeFrom((ushort)EMsgSC.L2C_RoomList, [0, 0, 0, 0, 0xFF, 0xFF], 0, 6));
        // Offset 2 plus length 4 runs past the four-byte array. That is the caller's mistake, so
        // it raises an argument error and not InvalidDataException.
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.DeserializeFrom((ushort)EMsgSC.C2L_JoinRoom, [5, 0, 0, 0], 2, 4));

        Assert.Throws<ArgumentException>(() => new CatalogueMessage(new Msg_CreateAccount()));
        // The opcode can be set after construction, so the packer has to compare it with the
        // record again before writing.
        var wrongKind = new CatalogueMessage(new Msg_C2L_JoinRoom()) { opcode = (ushort)EMsgSC.C2L_LeaveRoom };
        Assert.Throws<ArgumentException>(() => packer.SerializeToByteArray(wrongKind));
        Assert.Throws<ArgumentException>(() => packer.SerializeToByteArray(new EchoRequest()));
    }
}

[Collection(ProcessWideNetworkState.Name)]
public class CatalogueOverTheWireTests
{
    [Fact]
    public void SessionSendsACatalogueRecordThatThePeerReadsBack()
    {
        using var loop = new Loop();
        var pair = new Pair(loop, serverAnswers: false);
        pair.Client.MessagePacker = new CataloguePacker();
        Session session = pair.Connect();

        session.Send(new CatalogueMessage(new Msg_C2L_JoinRoom { RoomId = 5 }));
        // The packet has to reach the server's dispatcher before Packets[0] can be read.
        loop.Until(() => pair.ServerDispatcher.Packets.Count == 1, "the message");

        Received received = pair.ServerDispatcher.Packets[0];
        Assert.Equal((ushort)EMsgSC.C2L_JoinRoom, received.Opcode);
        // The body holds RoomId alone; the opcode arrives beside it in received.Opcode.
        Assert.Equal(new byte[] { 5, 0, 0, 0 }, received.Body);
        var message = (CatalogueMessage)new CataloguePacker().DeserializeFrom(received.Opcode, received.Body, 0, received.Body.Length);
        Assert.Equal(5, Assert.IsType<Msg_C2L_JoinRoom>(message.Record).RoomId);
    }
}
