using System.Text;
using Tallum;
using Zezirevu.Fuzz.Fuzzing;
using Zezirevu.Math;
using Zezirevu.Serialization;
using Zezirevu.Serialization.Test;

namespace Zezirevu.Fuzz.Decoders;

// The record encoding's readers. The reader documents reads past the array's end as
// IndexOutOfRangeException (the platform's ArgumentOutOfRangeException for a destination range)
// and a skip past the logical end as a plain Exception.
internal static partial class DecoderTable
{
    private static readonly Type[] ReaderFailures = [typeof(IndexOutOfRangeException), typeof(ArgumentOutOfRangeException)];

    private static DecoderRow ReaderOperations() => new()
    {
        Name = "reader operations",
        Group = DecoderGroup.Serialization,
        Seeds = ReaderScript.Seeds,
        Decode = ReaderScript.Run,
        Documented = [.. ReaderFailures, typeof(Exception)],
    };

    private static DecoderRow SlotTableRecords() => new()
    {
        Name = "slot-table records",
        Group = DecoderGroup.Serialization,
        Seeds = SlotTableSeeds,
        Decode = input =>
        {
            RegisterSlotTableTypes();
            _ = SerExt.ReadExt<TestClassBase>(new Deserializer(input), null);
            return true;
        },
        Documented = [.. ReaderFailures, typeof(InvalidDataException)],
    };

    // The inflater's output is bounded by the limit it is given; the limit, not the input, sets
    // what a stream may cost (the output array, its growing buffer and the copy handed back).
    private const int DeflateLimit = 1024 * 1024;

    private static DecoderRow Deflate() => new()
    {
        Name = "DEFLATE",
        Group = DecoderGroup.Serialization,
        Seeds = () =>
        [
            Compressor.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("检测 檢測 Test 테스트 ", 40)))),
            Compressor.Compress(SlotTableSeeds()[2]),
            Compressor.Compress(new byte[5000]),
            Compressor.Compress(Enumerable.Range(0, 700).Select(i => (byte)(i * 37 % 251)).ToArray()),
            Compressor.Compress([]),
        ],
        Decode = input => Compressor.Decompress(input, DeflateLimit) is not null,
        Documented = [typeof(InvalidDataException)],
        AllocationBase = (4 * DeflateLimit) + (256 * 1024),
    };

    // As the packer documents: a missing or blank format, an invalid character, a trailing
    // repeat count, native mode, more bytes than the format holds.
    private static readonly Type[] PackerFailures =
        [typeof(ArgumentNullException), typeof(ArgumentException), typeof(InvalidOperationException), typeof(OverflowException)];

    // The formats of the packed data: program text, one of which the first input byte selects.
    private static readonly string[] PackerFormats = [.. PackerSeeds().Select(s => s.Format)];

    // The packer unpacks outside bytes by a format of the program's.
    private static DecoderRow PackerUnpack() => new()
    {
        Name = "packer",
        Group = DecoderGroup.Serialization,
        Seeds = () => [.. PackerSeeds().Select(s => (byte[])[(byte)Array.IndexOf(PackerFormats, s.Format), .. s.Bytes])],
        Decode = input => input.Length > 0 && new Packer().Unpack(PackerFormats[input[0] % PackerFormats.Length], 0, input[1..]) is not null,
        Documented = PackerFailures,
    };

    // The format itself fuzzed as well: a length byte, the format (one character per byte), then
    // the bytes to unpack by it.
    private static DecoderRow PackerFormatsRow() => new()
    {
        Name = "packer formats",
        Group = DecoderGroup.Serialization,
        Seeds = () => [.. PackerSeeds().Select(s => (byte[])[(byte)s.Format.Length, .. Encoding.Latin1.GetBytes(s.Format), .. s.Bytes])],
        Decode = input =>
        {
            int length = input.Length == 0 ? 0 : System.Math.Min(input[0], input.Length - 1);
            string format = Encoding.Latin1.GetString(input.AsSpan(System.Math.Min(1, input.Length), length));
            byte[] bytes = input[System.Math.Min(input.Length, 1 + length)..];
            return new Packer().Unpack(format, 0, bytes) is not null;
        },
        Documented = PackerFailures,
    };

    private static List<(string Format, byte[] Bytes)> PackerSeeds()
    {
        var packer = new Packer();
        (byte[] bytes, string format) = Packer.AutoPack(0, [(short)1, true, (byte)7, -5, 3u, long.MinValue, ulong.MaxValue, 1.5f, -2.25, (sbyte)-3, (ushort)9]);
        return
        [
            ("<" + format, bytes),
            (">" + format, packer.Pack(">" + format, 0, packer.Unpack("<" + format, 0, bytes))),
            ("<2i3h", packer.Pack("<2i3h", 0, [1, 2, (short)3, (short)4, (short)5])),
            ("!qQd", packer.Pack("!qQd", 0, [-1L, 2UL, 0.5])),
            ("=x?bB", [0, 1, 0x80, 0xFF]),
            ("<h", packer.Pack("<h", 0, [(short)1, (short)2, (short)3])),
            ("<4x2q", [0, 0, 0, 0, .. packer.Pack("<2q", 0, [1L, -1L])]),
        ];
    }

    private static IReadOnlyList<byte[]> SlotTableSeeds()
    {
        RegisterSlotTableTypes();
        var seeds = new List<byte[]>();
        void Add(TestClassBase? record)
        {
            var writer = new Serializer();
            SerExt.WriteExt(writer, record);
            seeds.Add(writer.CopyData());
        }

        Add(null);
        Add(new TestClassBase { val0 = 5, val2 = LFloat.zero, val3 = false, val4 = null });
        Add(new TestClass
        {
            val0 = -1,
            val3 = true,
            val4 = [1, 2, 3],
            val5 = [new TestClassBase { val0 = 7 }, null, new TestClass { val4 = [9], val5 = [new TestClass2 { val3 = true }] }],
        });
        Add(new TestClass2 { val0 = int.MaxValue, val4 = [.. Enumerable.Range(0, 100)] });
        return seeds;
    }

    // The registry is process-wide; registering the same factories again changes nothing.
    private static void RegisterSlotTableTypes()
    {
        SerializationExtHelper.RegisterType<TestClassBase>((ushort)ETypeId.TestClassBase, () => new TestClassBase());
        SerializationExtHelper.RegisterType<TestClass>((ushort)ETypeId.TestClass, () => new TestClass());
        SerializationExtHelper.RegisterType<TestClass2>((ushort)ETypeId.TestClass2, () => new TestClass2());
    }
}

/// <summary>A plain record of the reader's record forms: an int, a text and an int array.</summary>
public sealed class FuzzRecord : BaseFormater
{
    public int Number;
    public string Text = "";
    public int[] Values = [];

    public override void Serialize(Serializer writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Number);
        writer.Write(Text);
        writer.Write(Values);
    }

    public override void Deserialize(Deserializer reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Number = reader.ReadInt32();
        Text = reader.ReadString();
        Values = reader.ReadArray(Values);
    }
}

/// <summary>
/// An input of the reader-operations row is a script and the data it reads. The first byte holds
/// the number of operations (low 6 bits) and how many bytes the logical end stops short of the
/// array (high 2 bits); then one byte per operation, the operations that take an argument
/// followed by its byte; the rest is the data. Seeds are scripts with the data the writer wrote
/// for them.
/// </summary>
internal static class ReaderScript
{
    // SeedArgument: the argument byte a seed gives the operation, or null for one that takes none.
    private sealed record Op(string Name, Action<Deserializer, int> Read, Action<Serializer>? Write, int? SeedArgument = null)
    {
        public bool TakesArgument => SeedArgument is not null;
    }

    private static readonly Op[] Ops =
    [
        new("bool", (r, _) => r.ReadBoolean(), w => w.Write(true)),
        new("byte", (r, _) => r.ReadByte(), w => w.Write((byte)200)),
        new("sbyte", (r, _) => r.ReadSByte(), w => w.Write((sbyte)-2)),
        new("int16", (r, _) => r.ReadInt16(), w => w.Write((short)-300)),
        new("uint16", (r, _) => r.ReadUInt16(), w => w.Write((ushort)60000)),
        new("char", (r, _) => r.ReadChar(), w => w.Write('检')),
        new("int32", (r, _) => r.ReadInt32(), w => w.Write(-70000)),
        new("uint32", (r, _) => r.ReadUInt32(), w => w.Write(4_000_000_000u)),
        new("int64", (r, _) => r.ReadInt64(), w => w.Write(long.MinValue)),
        new("uint64", (r, _) => r.ReadUInt64(), w => w.Write(ulong.MaxValue)),
        new("single", (r, _) => r.ReadSingle(), w => w.Write(1.5f)),
        new("double", (r, _) => r.ReadDouble(), w => w.Write(-2.25)),
        new("LFloat", (r, _) => r.ReadLFloat(), w => w.Write(new LFloat(3))),
        new("LVector2", (r, _) => r.ReadLVector2(), w => w.Write(new LVector2(1, 2))),
        new("LVector3", (r, _) => r.ReadLVector3(), w => w.Write(new LVector3(1, 2, 3))),
        new("LQuaternion", (r, _) => r.ReadLQuaternion(), w => w.Write(new LQuaternion(0, 0, 0, 1))),
        new("LVector2Int", (r, _) => r.ReadLVector2Int(), w => w.Write(new LVector2Int(1, -1))),
        new("LVector3Int", (r, _) => r.ReadLVector3Int(), w => w.Write(new LVector3Int(1, -1, 7))),
        new("text", (r, _) => r.ReadString(), w => w.Write("检测 abc")),
        new("text at most n", (r, n) => r.ReadString(n), w => w.Write("abcd"), 4),
        new("blob", (r, _) => r.ReadBytes(), w => w.Write(new byte[] { 1, 2, 3 })),
        new("short blob", (r, _) => r.ReadBytes_255(), w => w.WriteBytes_255([4, 5])),
        new("bytes n", (r, n) => r.ReadBytes(n), w => w.WriteBytes([6, 7, 8]), 3),
        new("bool array", (r, _) => r.ReadArray((bool[]?)null), w => w.Write(new[] { true, false })),
        new("int16 array", (r, _) => r.ReadArray((short[]?)null), w => w.Write(new short[] { 1, -1 })),
        new("uint16 array", (r, _) => r.ReadArray((ushort[]?)null), w => w.Write(new ushort[] { 1, 65535 })),
        new("int32 array", (r, _) => r.ReadArray((int[]?)null), w => w.Write(new[] { 1, 2, 3 })),
        new("uint32 array", (r, _) => r.ReadArray((uint[]?)null), w => w.Write(new[] { 1u })),
        new("int64 array", (r, _) => r.ReadArray((long[]?)null), w => w.Write(new[] { 1L, -1L })),
        new("uint64 array", (r, _) => r.ReadArray((ulong[]?)null), w => w.Write(new[] { 1UL })),
        new("single array", (r, _) => r.ReadArray((float[]?)null), w => w.Write(new[] { 0.5f })),
        new("double array", (r, _) => r.ReadArray((double[]?)null), w => w.Write(new[] { 0.25 })),
        new("LFloat array", (r, _) => r.ReadArray((LFloat[]?)null), w => w.Write(new long[] { 1_000_000, -1 })),
        new("text array", (r, _) => r.ReadArray((string[]?)null), w => w.Write(new[] { "a", "", "检" })),
        new("record", (r, _) => r.ReadRef((FuzzRecord?)null), w => w.Write(new FuzzRecord { Number = 1, Text = "x", Values = [2] })),
        new("record array", (r, _) => r.ReadArray((FuzzRecord[]?)null), w => w.Write(new FuzzRecord?[] { new() { Number = 3 }, null })),
        new("record list", (r, _) => r.ReadList((List<FuzzRecord>?)null), w => w.Write(new List<FuzzRecord> { new() { Text = "y" } })),
        new("peek", (r, unused) =>
        {
            _ = (r.PeekByte(), r.PeekShort(), r.PeekInt(), r.PeekLong(), r.PeekDouble(), r.PeekString(), r.PeekString(2));
            r.ReadInt64();
        }, w => w.Write(0L)),
        new("try reads", (r, unused) =>
        {
            _ = r.TryReadByte(out byte _) && r.TryReadShort(out short _) && r.TryReadInt(out int _) && r.TryReadLong(out long _)
                && r.TryReadFloat(out float _) && r.TryReadDouble(out double _) && r.TryReadString(out string? _) && r.TryReadStringArray(out string[]? _);
        }, w =>
        {
            w.Write((byte)1);
            w.Write((short)2);
            w.Write(3);
            w.Write(4L);
            w.Write(5f);
            w.Write(6.0);
            w.Write("z");
            w.Write(new[] { "p", "q" });
        }),
        new("skip", (r, n) => r.SkipLen((sbyte)n), w => w.WriteBytes([0, 0, 0, 0]), 4),
        new("get bytes", (r, n) => r.GetBytes(new byte[8], n & 7, n >> 3), w => w.WriteBytes([1, 2]), 2 << 3),
        new("remaining", (r, _) => r.GetRemainingBytes(), null),
        new("set position", (r, n) => r.SetPosition((sbyte)n), null, 0),
    ];

    public static IReadOnlyList<byte[]> Seeds()
    {
        Op[] writable = [.. Ops.Where(o => o.Write is not null)];
        var seeds = new List<byte[]>();
        for (int start = 0; start < writable.Length; start += 12)
        {
            seeds.Add(Script(writable.Skip(start).Take(12)));
        }

        seeds.Add(Script(writable.Reverse().Take(20)));
        return seeds;
    }

    public static bool Run(byte[] input)
    {
        if (input.Length == 0)
        {
            return false;
        }

        int count = input[0] & 0x3F;
        int shortOfEnd = input[0] >> 6;
        int at = 1;
        var ops = new List<(Op Op, int Argument)>();
        while (ops.Count < count && at < input.Length)
        {
            Op op = Ops[input[at++] % Ops.Length];
            int argument = op.TakesArgument && at < input.Length ? input[at++] : 0;
            ops.Add((op, argument));
        }

        byte[] data = input[at..];
        var reader = new Deserializer(data, 0, System.Math.Max(0, data.Length - shortOfEnd));
        foreach ((Op op, int argument) in ops)
        {
            op.Read(reader, argument);
        }

        return true;
    }

    private static byte[] Script(IEnumerable<Op> ops)
    {
        Op[] list = [.. ops];
        var writer = new Serializer();
        var script = new List<byte> { (byte)list.Length };
        foreach (Op op in list)
        {
            script.Add((byte)Array.IndexOf(Ops, op));
            if (op.SeedArgument is { } argument)
            {
                script.Add((byte)argument);
            }

            op.Write!(writer);
        }

        return [.. script, .. writer.CopyData()];
    }
}
