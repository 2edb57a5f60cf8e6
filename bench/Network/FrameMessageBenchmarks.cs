/*
 * Measures encoding and decoding of three message records: a single input, a server frame of four
 * inputs, and a batch of 32 frames. Setup builds the records and encodes each once, and those byte
 * arrays feed the decode benchmarks. The encode benchmarks share one writer and the decode
 * benchmarks one reader, so each call first resets the writer or sets the reader's source.
 */
using BenchmarkDotNet.Attributes;
using Zezirevu.Network;
using Zezirevu.Serialization;

namespace Zezirevu.Bench.Network;

/// <summary>Encoding the frame loop's records into a reused writer allocates nothing (0 B); decoding makes the records.</summary>
[MemoryDiagnoser]
public class FrameMessageBenchmarks
{
    private readonly Serializer writer = new(4096);
    private readonly Deserializer reader = new();
    private Msg_PlayerInput input = null!;
    private ServerFrame frame = null!;
    private MutilFrames frames = null!;
    private byte[] inputBytes = null!;
    private byte[] frameBytes = null!;
    private byte[] framesBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        input = new Msg_PlayerInput(1234, 2, new[] { new InputCmd([1, 10, 20]), new InputCmd([2, 5]) }) { timeSinceStartUp = 12.5f };
        // Four inputs that differ only in the index 0 to 3, which is also the middle byte of each
        // one's command.
        frame = new ServerFrame
        {
            Tick = 1234,
            Inputs = Enumerable.Range(0, 4).Select(i => new Msg_PlayerInput(1234, (byte)i, new[] { new InputCmd([1, (byte)i, 7]) })).ToArray(),
        };
        // All 32 slots refer to the one frame above, so changing that frame also changes this
        // batch.
        frames = new MutilFrames { startTick = 1200, frames = Enumerable.Range(0, 32).Select(_ => frame).ToArray() };
        inputBytes = input.ToBytes();
        frameBytes = frame.ToBytes();
        framesBytes = frames.ToBytes();
    }

    [Benchmark]
    public int EncodePlayerInput()
    {
        // Starts each invocation afresh, so the returned length covers one record however often
        // the benchmark runs.
        writer.Reset();
        input.Serialize(writer);
        return writer.Length;
    }

    [Benchmark]
    public int EncodeServerFrame()
    {
        writer.Reset();
        frame.Serialize(writer);
        return writer.Length;
    }

    [Benchmark]
    public int EncodeMutilFrames()
    {
        writer.Reset();
        frames.Serialize(writer);
        return writer.Length;
    }

    [Benchmark]
    public int DecodePlayerInput()
    {
        // Set on each call, because the previous decode has already read through the source.
        reader.SetSource(inputBytes);
        var back = new Msg_PlayerInput();
        back.Deserialize(reader);
        return back.Tick;
    }

    [Benchmark]
    public int DecodeServerFrame()
    {
        reader.SetSource(frameBytes);
        var back = new ServerFrame();
        back.Deserialize(reader);
        return back.Tick;
    }

    [Benchmark]
    public int DecodeMutilFrames()
    {
        reader.SetSource(framesBytes);
        var back = new MutilFrames();
        back.Deserialize(reader);
        return back.startTick;
    }
}
