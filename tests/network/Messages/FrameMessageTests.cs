/*
 * Pins down the bytes, limits and equality of the frame-loop records: single commands, player
 * inputs, server frames and the messages that carry many frames. A ServerFrame packs its inputs
 * into the InputDatas blob, which leaves out each player's id and tick; reading restores them from
 * the player's place in the blob and from the frame's tick. Several tests start from SampleFrame,
 * whose six-byte blob recurs in the expected arrays. The limit tests check that the writer is
 * still empty after a refusal, which shows that the limits are tested before anything is written.
 */
using Zezirevu.Network;
using Zezirevu.Serialization;

namespace Zezirevu.Network.Tests.Messages;

public class FrameFormTests
{
    // Tick 7: the first player has one command (type 3), the second none, no server input.
    private static ServerFrame SampleFrame() => new()
    {
        Tick = 7,
        Inputs = [new Msg_PlayerInput(7, 0, new InputCmd[] { new InputCmd(3) }), new Msg_PlayerInput(7, 1, (InputCmd[]?)null)],
    };

    [Fact]
    public void FramePacksOnceAndWritesTickThenBlob()
    {
        ServerFrame frame = SampleFrame();
        frame.BeforeSerialize();
        // Two players; one command of one byte, 3, for the first; no commands for the second; the
        // last 0 stands for the absent server inputs.
        Assert.Equal(new byte[] { 2, 1, 1, 3, 0, 0 }, frame.InputDatas);
        // Four bytes of tick, two bytes of blob length (6, 0), then the blob; numbers are
        // little-endian.
        Assert.Equal(new byte[] { 7, 0, 0, 0, 6, 0, 2, 1, 1, 3, 0, 0 }, frame.ToBytes());

        byte[] cached = frame.InputDatas!;
        frame.Inputs![0]!.Commands = null; // changed in place: the old blob stays in use
        Assert.Equal(cached, frame.ToBytes()[6..]);

        // Assigning Inputs drops the packed blob even when the array is the same one, so this is
        // the step needed after an in-place change. ToString's inputNum is the blob's byte length,
        // not the player count: 0 here, 6 for the frame read back in the next test.
        frame.Inputs = frame.Inputs;
        Assert.Null(frame.InputDatas);
        Assert.Equal("t:7 inputNum:0", frame.ToString());
    }

    [Fact]
    public void FrameReadsBackWithActorIdsAndTicksFromThePacking()
    {
        ServerFrame back = BaseFormater.FromBytes<ServerFrame>([7, 0, 0, 0, 6, 0, 2, 1, 1, 3, 0, 0]);

        Assert.Equal(7, back.Tick);
        Assert.Equal(2, back.Inputs!.Length);
        Assert.Equal((0, 7, 3), (back.Inputs[0]!.ActorId, back.Inputs[0]!.Tick, back.Inputs[0]!.Commands!.Single()!.type));
        Assert.Equal((1, 7), (back.Inputs[1]!.ActorId, back.Inputs[1]!.Tick));
        Assert.Null(back.Inputs[1]!.Commands);
        Assert.Null(back.ServerInputs);
        Assert.Equal("t:7 inputNum:6", back.ToString());
    }

    [Fact]
    public void PlayerInputLayoutIsByteExact()
    {
        var input = new Msg_PlayerInput(0x01020304, 9, new InputCmd[] { new InputCmd([5, 6]) }) { IsMiss = true, timeSinceStartUp = 1.5f };
        // 1.5f is 0x3FC00000, hence 0, 0, 0xC0, 0x3F; then IsMiss 1, actor 9, the tick low byte
        // first, one command, its length 2 and its content 5, 6.
        Assert.Equal(new byte[] { 0, 0, 0xC0, 0x3F, 1, 9, 4, 3, 2, 1, 1, 2, 5, 6 }, input.ToBytes());

        var back = BaseFormater.FromBytes<Msg_PlayerInput>(input.ToBytes());
        Assert.Equal((true, (byte)9, 1.5f), (back.IsMiss, back.ActorId, back.timeSinceStartUp));
        Assert.Equal(input, back);

        // An empty command list reads back as null, not as an empty array.
        Assert.Null(BaseFormater.FromBytes<Msg_PlayerInput>(new Msg_PlayerInput(1, 0, new List<InputCmd>()).ToBytes()).Commands);
    }

    [Fact]
    public void MissedFramesGetTheirTicksFromTheStartTick()
    {
        var frames = new Msg_RepMissFrame { startTick = 100, frames = [SampleFrame(), SampleFrame(), SampleFrame()] };
        // 555 does not reach the wire: only startTick and the blobs are written, and the reader
        // numbers frames by place, here 100 + 2 = 102.
        frames.frames[2]!.Tick = 555;
        byte[] bytes = frames.ToBytes();
        Assert.Equal(new byte[] { 100, 0, 0, 0, 3, 0, 6, 0, 2, 1, 1, 3, 0, 0 }, bytes[..14]);
        // startTick, a two-byte frame count, then for each frame a two-byte length and a six-byte
        // blob: 30 in all.
        Assert.Equal(4 + 2 + (3 * 8), bytes.Length);

        var back = BaseFormater.FromBytes<Msg_RepMissFrame>(bytes);
        Assert.Equal([100, 101, 102], back.frames!.Select(f => f!.Tick));
        Assert.All(back.frames!, f => Assert.Equal(3, f!.Inputs![0]!.Commands![0]!.type));
    }

    [Fact]
    public void ScatteredFramesKeepTheirOwnTicks()
    {
        ServerFrame later = SampleFrame();
        later.Tick = 900;
        // Unlike Msg_RepMissFrame, this form keeps each frame's own tick and null entries, so 7
        // and 900 survive with the gap between them.
        var frames = new MutilDiscFrames { startTick = 5, frames = [SampleFrame(), null, later] };

        var back = BaseFormater.FromBytes<MutilDiscFrames>(frames.ToBytes());
        Assert.Equal(5, back.startTick);
        Assert.Equal(7, back.frames![0]!.Tick);
        Assert.Null(back.frames[1]);
        Assert.Equal(900, back.frames[2]!.Tick);
    }

    [Fact]
    public void CommandContentUpTo255BytesIsAShortBlob()
    {
        byte[] content = Enumerable.Range(0, 255).Select(i => (byte)i).ToArray();
        byte[] bytes = new InputCmd(content).ToBytes();
        // A command's length prefix is a single byte, which makes 255 the longest content.
        Assert.Equal(0xFF, bytes[0]);
        Assert.Equal(content, bytes[1..]);

        Assert.Null(BaseFormater.FromBytes<InputCmd>(new InputCmd(Array.Empty<byte>()).ToBytes()).content);

        var writer = new Serializer();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new InputCmd(new byte[256]).Serialize(writer));
        Assert.Contains("Input Cmd len should less then 255", ex.Message, StringComparison.Ordinal);
        Assert.Equal(0, writer.Length);
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void CommandAndPlayerCountsStopAt255(int count, bool accepted)
    {
        InputCmd[] commands = Enumerable.Range(0, count).Select(i => new InputCmd((byte)i)).ToArray();
        var input = new Msg_PlayerInput(1, 0, commands);
        var frame = new ServerFrame { Tick = 1, Inputs = Enumerable.Range(0, count).Select(i => new Msg_PlayerInput(1, (byte)i, new InputCmd[] { new InputCmd(1) })).ToArray() };
        var writer = new Serializer();

        if (accepted)
        {
            Assert.Equal(count, BaseFormater.FromBytes<Msg_PlayerInput>(input.ToBytes()).Commands!.Length);
            Assert.Equal(count, BaseFormater.FromBytes<ServerFrame>(frame.ToBytes()).Inputs!.Length);
            return;
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => input.Serialize(writer));
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.Serialize(writer));
        Assert.Equal(0, writer.Length);
        // A refused packing must leave no blob behind, since a blob that is present gets reused by
        // later writes.
        Assert.Null(frame.InputDatas);
    }

    [Fact]
    public void MoreThan65535FramesAreRefusedBeforeWriting()
    {
        var frame = SampleFrame();
        // 65,536 is one more than a two-byte count can hold; repeating one frame object keeps the
        // array cheap to build.
        var frames = new MutilFrames { startTick = 1, frames = Enumerable.Repeat(frame, 65536).ToArray() };
        var disc = new MutilDiscFrames { startTick = 1, frames = frames.frames };
        var writer = new Serializer();

        Assert.Throws<ArgumentOutOfRangeException>(() => frames.Serialize(writer));
        Assert.Throws<ArgumentOutOfRangeException>(() => disc.Serialize(writer));
        Assert.Equal(0, writer.Length);
    }

    [Theory]
    [InlineData(new byte[] { 7, 0, 0, 0, 0, 0 })]                  // a frame with an empty blob
    [InlineData(new byte[] { 1, 0, 0, 0, 2, 0, 0, 0, 0, 0 })]      // two frames announced, both empty
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 1, 0, 0 })]   // 65,535 frames announced in a few bytes
    public void EmptyOrLyingFrameDataIsInvalidData(byte[] bytes)
    {
        // The length picks the type: six bytes are read as a ServerFrame, the rows of ten and nine
        // bytes as MutilFrames. A new row of six bytes would go to ServerFrame too.
        Type type = bytes.Length == 6 ? typeof(ServerFrame) : typeof(MutilFrames);
        Assert.Throws<InvalidDataException>(() => RecordLayouts.Read(type, bytes));
    }

    [Fact]
    public void InputsEqualByTickAndCommandsOnly()
    {
        // a and b differ in actor and miss flag alone, and equality ignores both.
        var a = new Msg_PlayerInput(5, 1, new InputCmd[] { new InputCmd([1, 2]) }) { IsMiss = true };
        var b = new Msg_PlayerInput(5, 2, new InputCmd[] { new InputCmd([1, 2]) });
        Assert.True(a.Equals(b));
        Assert.False(a.Equals(new Msg_PlayerInput(6, 1, new InputCmd[] { new InputCmd([1, 2]) })));
        Assert.False(a.Equals(new Msg_PlayerInput(5, 1, new InputCmd[] { new InputCmd([1, 3]) })));
        Assert.False(a.Equals(new Msg_PlayerInput(5, 1, (InputCmd[]?)null)));
        Assert.False(a.Equals((object)new InputCmd(1)));
        // Without commands the hash is 0, although tick and actor are set.
        Assert.Equal(0, new Msg_PlayerInput { ActorId = 1, Tick = 5 }.GetHashCode());

        Assert.Equal(new InputCmd([4, 4]), new InputCmd([4, 4]));
        Assert.Equal(new InputCmd([4, 4]).GetHashCode(), new InputCmd([4, 4]).GetHashCode());
        // The t shown is the first content byte, 4; the content shown is its length, 2.
        Assert.Equal("t:4 content:2", new InputCmd([4, 4]).ToString());
    }

    [Fact]
    public void FramesEqualBySamePackedInputsWhateverTheirMissFlags()
    {
        ServerFrame a = SampleFrame();
        ServerFrame b = SampleFrame();
        // IsMiss is not part of the packed blob, so it changes neither frame equality nor the
        // hash.
        b.Inputs![0]!.IsMiss = true;
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        ServerFrame other = SampleFrame();
        other.ServerInputs = [9];
        Assert.False(a.Equals(other));
        other.Tick = 8;
        Assert.False(a.Equals((object)other));
    }
}
