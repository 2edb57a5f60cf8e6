/*
 * Measures the time and memory of writing and reading two sample records, a frame and a lobby,
 * through the record types themselves, through hand-written BinaryWriter and BinaryReader code,
 * and through MemoryPack. Setup builds the samples first and derives the MemoryPack twins, the
 * encoded bytes and the read streams from them, so it must run before the benchmarks. The methods
 * share one writer, one reader, one output stream and one MemoryPack buffer, so a method that uses
 * one of these rewinds it before it starts. Each benchmark returns its result or a length, which
 * keeps the work from being optimized away.
 */
using System.Buffers;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MemoryPack;
using Zezirevu.Math;
using Zezirevu.Serialization;

namespace Zezirevu.Bench.Serialization;

/// <summary>
/// Goals: writing into a reused writer allocates nothing (0 B); every path is faster than the same
/// layout written by hand with BinaryWriter/BinaryReader and within 2x of MemoryPack. Each
/// category (a record shape, writing or reading) has the hand-written form as its baseline, so the
/// ratio column reads against it; the hand-written reader and writer are made once, like ours.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RecordBenchmarks
{
    private readonly Serializer _writer = new();
    private readonly Deserializer _reader = new();
    /// <summary>
    /// Takes the output of both hand-written writers. It keeps its capacity when rewound, so it
    /// stops growing once the larger record has been written.
    /// </summary>
    private readonly MemoryStream _stream = new();
    private readonly ArrayBufferWriter<byte> _mpBuffer = new(1024);
    private BinaryWriter _binaryWriter = null!;
    private MemoryStream _frameStream = null!;
    private MemoryStream _lobbyStream = null!;
    private BinaryReader _frameBinaryReader = null!;
    private BinaryReader _lobbyBinaryReader = null!;
    private FrameRecord _frame = null!;
    private LobbyRecord _lobby = null!;
    private MpFrame _mpFrame = null!;
    private MpLobby _mpLobby = null!;
    private byte[] _frameBytes = null!;
    private byte[] _lobbyBytes = null!;
    private byte[] _frameMp = null!;
    private byte[] _lobbyMp = null!;

    [GlobalSetup]
    public void Setup()
    {
        _frame = FrameRecord.Sample();
        _lobby = LobbyRecord.Sample();
        // The twins take their values from the same samples, so both encoders are given equal
        // data.
        _mpFrame = MpFrame.From(_frame);
        _mpLobby = MpLobby.From(_lobby);
        // These bytes come from the records' own encoding and also feed the hand-written readers,
        // so a layout change in a record must be repeated in FrameBinaryReader or
        // LobbyBinaryReader.
        _frameBytes = _frame.ToBytes();
        _lobbyBytes = _lobby.ToBytes();
        _frameMp = MemoryPackSerializer.Serialize(_mpFrame);
        _lobbyMp = MemoryPackSerializer.Serialize(_mpLobby);
        _binaryWriter = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true);
        // The read streams wrap the encoded arrays without copying them, and are read-only.
        _frameStream = new MemoryStream(_frameBytes, false);
        _lobbyStream = new MemoryStream(_lobbyBytes, false);
        _frameBinaryReader = new BinaryReader(_frameStream, Encoding.UTF8, leaveOpen: true);
        _lobbyBinaryReader = new BinaryReader(_lobbyStream, Encoding.UTF8, leaveOpen: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Because of leaveOpen, disposing these does not close the streams, which hold only
        // managed memory.
        _binaryWriter.Dispose();
        _frameBinaryReader.Dispose();
        _lobbyBinaryReader.Dispose();
    }

    [BenchmarkCategory("frame-write"), Benchmark]
    public int FrameWriteReused()
    {
        // LobbyWriteReused fills the same writer, so it is reset before each record and the
        // returned length belongs to this frame.
        _writer.Reset();
        _frame.Serialize(_writer);
        return _writer.Length;
    }

    [BenchmarkCategory("frame-write"), Benchmark]
    public byte[] FrameToBytes() => _frame.ToBytes();

    [BenchmarkCategory("frame-read"), Benchmark]
    public FrameRecord FrameFromBytes() => BaseFormater.FromBytes<FrameRecord>(_frameBytes);

    [BenchmarkCategory("frame-read"), Benchmark]
    public FrameRecord FrameReadReused()
    {
        // The source is set again on each call because the previous call read through it. The
        // record is new each time, so the allocations of the result itself still show up here.
        _reader.SetSource(_frameBytes);
        var record = new FrameRecord();
        record.Deserialize(_reader);
        return record;
    }

    /// <summary>
    /// Writes the frame field by field: tick, a ushort count, then each player and its commands.
    /// For the sample that is 6 bytes plus 8 players of 8 + 2 * 8 = 24 bytes, 198 in all.
    /// </summary>
    [BenchmarkCategory("frame-write"), Benchmark(Baseline = true)]
    public long FrameBinaryWriter()
    {
        // Rewinding overwrites the last record in place. The stream's Length may still be that of
        // a longer lobby or frame, so the method returns Position instead.
        _stream.Position = 0;
        BinaryWriter w = _binaryWriter;
        w.Write(_frame.tick);
        w.Write((ushort)_frame.inputs!.Length);
        foreach (PlayerInputRecord? p in _frame.inputs)
        {
            // A zero byte says that a record follows, and the reader takes another value as a null
            // entry. The sample has no null entries, so this writer only needs the zero.
            w.Write((byte)0);
            w.Write(p!.tick);
            w.Write(p.actorId);
            w.Write((ushort)p.commands!.Length);
            foreach (InputCmdRecord? c in p.commands)
            {
                w.Write((byte)0);
                // The length takes one byte, which limits content to 255 bytes; the sample uses 6.
                w.Write((byte)c!.content!.Length);
                w.Write(c.content);
            }
        }

        return _stream.Position;
    }

    [BenchmarkCategory("frame-read"), Benchmark(Baseline = true)]
    public FrameRecord FrameBinaryReader()
    {
        _frameStream.Position = 0;
        BinaryReader r = _frameBinaryReader;
        var frame = new FrameRecord { tick = r.ReadInt32() };
        var inputs = new PlayerInputRecord?[r.ReadUInt16()];
        for (int i = 0; i < inputs.Length; i++)
        {
            // A non-zero marker has no body after it, so the entry stays null and reading goes on
            // with the next marker.
            if (r.ReadByte() != 0)
            {
                continue;
            }

            var p = new PlayerInputRecord { tick = r.ReadInt32(), actorId = r.ReadByte() };
            var commands = new InputCmdRecord?[r.ReadUInt16()];
            for (int c = 0; c < commands.Length; c++)
            {
                if (r.ReadByte() == 0)
                {
                    // The inner ReadByte runs first and gives the length for ReadBytes.
                    commands[c] = new InputCmdRecord { content = r.ReadBytes(r.ReadByte()) };
                }
            }

            p.commands = commands;
            inputs[i] = p;
        }

        frame.inputs = inputs;
        return frame;
    }

    [BenchmarkCategory("frame-write"), Benchmark]
    public int FrameMemoryPackReused()
    {
        // Only the written count goes back to zero; the buffer is kept and not cleared, so this
        // path measures encoding without a new output array.
        _mpBuffer.ResetWrittenCount();
        MemoryPackSerializer.Serialize(_mpBuffer, _mpFrame);
        return _mpBuffer.WrittenCount;
    }

    [BenchmarkCategory("frame-write"), Benchmark]
    public byte[] FrameMemoryPackToBytes() => MemoryPackSerializer.Serialize(_mpFrame);

    [BenchmarkCategory("frame-read"), Benchmark]
    public MpFrame? FrameMemoryPackFromBytes() => MemoryPackSerializer.Deserialize<MpFrame>(_frameMp);

    [BenchmarkCategory("lobby-write"), Benchmark]
    public int LobbyWriteReused()
    {
        _writer.Reset();
        _lobby.Serialize(_writer);
        return _writer.Length;
    }

    [BenchmarkCategory("lobby-write"), Benchmark]
    public byte[] LobbyToBytes() => _lobby.ToBytes();

    [BenchmarkCategory("lobby-read"), Benchmark]
    public LobbyRecord LobbyFromBytes() => BaseFormater.FromBytes<LobbyRecord>(_lobbyBytes);

    [BenchmarkCategory("lobby-read"), Benchmark]
    public LobbyRecord LobbyReadReused()
    {
        _reader.SetSource(_lobbyBytes);
        var record = new LobbyRecord();
        record.Deserialize(_reader);
        return record;
    }

    /// <summary>
    /// Must follow the field order of LobbyRecord.Serialize. The sample takes 17 + 16 + 40 bytes of
    /// text, 24 of position, 66 of ids and 21 of room, 184 in all.
    /// </summary>
    [BenchmarkCategory("lobby-write"), Benchmark(Baseline = true)]
    public long LobbyBinaryWriter()
    {
        _stream.Position = 0;
        BinaryWriter w = _binaryWriter;
        WriteText(w, _lobby.account);
        WriteText(w, _lobby.nickname);
        WriteText(w, _lobby.token);
        w.Write(_lobby.position._x);
        w.Write(_lobby.position._y);
        w.Write(_lobby.position._z);
        w.Write((ushort)_lobby.heroIds.Length);
        foreach (int id in _lobby.heroIds)
        {
            w.Write(id);
        }

        w.Write((byte)0);
        w.Write(_lobby.room!.roomId);
        WriteText(w, _lobby.room.name);
        return _stream.Position;
    }

    [BenchmarkCategory("lobby-read"), Benchmark(Baseline = true)]
    public LobbyRecord LobbyBinaryReader()
    {
        _lobbyStream.Position = 0;
        BinaryReader r = _lobbyBinaryReader;
        // Initializers and constructor arguments are evaluated in the order written, so reordering
        // these lines would read the wrong bytes into the fields.
        var lobby = new LobbyRecord
        {
            account = ReadText(r),
            nickname = ReadText(r),
            token = ReadText(r),
            position = new LVector3(true, r.ReadInt64(), r.ReadInt64(), r.ReadInt64()),
        };
        int[] ids = new int[r.ReadUInt16()];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = r.ReadInt32();
        }

        lobby.heroIds = ids;
        // As in the frame, only a zero marker is followed by a body; otherwise room stays null.
        if (r.ReadByte() == 0)
        {
            lobby.room = new RoomRecord { roomId = r.ReadInt32(), name = ReadText(r) };
        }

        return lobby;
    }

    [BenchmarkCategory("lobby-write"), Benchmark]
    public int LobbyMemoryPackReused()
    {
        _mpBuffer.ResetWrittenCount();
        MemoryPackSerializer.Serialize(_mpBuffer, _mpLobby);
        return _mpBuffer.WrittenCount;
    }

    [BenchmarkCategory("lobby-write"), Benchmark]
    public byte[] LobbyMemoryPackToBytes() => MemoryPackSerializer.Serialize(_mpLobby);

    [BenchmarkCategory("lobby-read"), Benchmark]
    public MpLobby? LobbyMemoryPackFromBytes() => MemoryPackSerializer.Deserialize<MpLobby>(_lobbyMp);

    // BinaryWriter's own string form has a 7-bit length prefix; this is the record layout by hand.
    private static void WriteText(BinaryWriter w, string text)
    {
        // The prefix is a four-byte count of UTF-8 bytes, not of characters: the sample nickname
        // has 4 characters but a prefix of 12.
        w.Write(Encoding.UTF8.GetByteCount(text));
        // The span overload writes the encoded characters alone, where the string overload would
        // add its own prefix.
        w.Write(text.AsSpan());
    }

    private static string ReadText(BinaryReader r) => Encoding.UTF8.GetString(r.ReadBytes(r.ReadInt32()));
}
