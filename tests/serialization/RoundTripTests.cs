/*
 * Sends seeded random records through the encoding and back, first intact and then damaged.
 * Everything builds a random record, writes its fields in a fixed order and reads them in that
 * order, so one round trip covers scalars, fixed-point values, texts, arrays and nested records.
 * The damage tests accept either a successful decode or a short list of exception types, and
 * another type fails them. The random seeds are constants, so a failing iteration can be repeated.
 */
using Zezirevu.Math;
using Zezirevu.Serialization;
using Zezirevu.Serialization.Test;

namespace Zezirevu.Tests.Serialization;

// The slot-frame test registers a type in the process-wide registry.
[Collection(SlotRegistryCollection.Name)]
public class RoundTripTests
{
    [Fact]
    public void RandomRecordsReadBackToTheSameBytes()
    {
        var random = new System.Random(20261229);
        var writer = new Serializer();
        for (int i = 0; i < 300; i++)
        {
            Everything record = Everything.Random(random);
            byte[] bytes = record.ToBytes();

            // One writer serves all 300 records, so this also checks that Reset leaves nothing of
            // the previous record behind.
            writer.Reset();
            record.Serialize(writer);
            Assert.Equal(bytes, writer.CopyData());

            var reader = new Deserializer(bytes);
            var back = NetMsgExtension.Parse<Everything>(reader);
            Assert.True(reader.IsEnd);
            // Bytes are compared rather than objects because some values change form on the way: a
            // null int or long array returns empty, and an unpaired surrogate in a text cannot
            // survive UTF-8. Encoding the result again must still give identical bytes.
            Assert.Equal(bytes, back.ToBytes());
            Assert.Equal(record.l, back.l);
            Assert.Equal(record.v3, back.v3);
            // A null array is written as a zero count and read as an empty one, hence the
            // substitution on the expected side.
            Assert.Equal(record.longs ?? [], back.longs);
        }
    }

    [Fact]
    public void CorruptRecordsFailOnlyAsTheReaderDoes()
    {
        var random = new System.Random(7);
        for (int i = 0; i < 2000; i++)
        {
            byte[] bytes = Everything.Random(random).ToBytes();
            // Three kinds of damage take turns: a cut that removes at least one byte, since Next
            // excludes its upper bound; one random byte plus one FF, which tends to inflate a
            // count or length; and random content at the original length.
            switch (i % 3)
            {
                case 0:
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 1:
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    bytes[random.Next(bytes.Length)] = 0xFF;
                    break;
                default:
                    random.NextBytes(bytes);
                    break;
            }

            Exception? error = Record.Exception(() => BaseFormater.FromBytes<Everything>(bytes));
            // No error is a valid outcome, because damage inside a plain value such as an int
            // still decodes. The exception's full text becomes the failure message.
            Assert.True(error is null or IndexOutOfRangeException, error?.ToString());
        }
    }

    [Fact]
    public void CorruptSlotFramesFailWithAClearError()
    {
        // ReadExt depends on this registration, so it has to come before the loop.
        SerializationExtHelper.RegisterType<TestClassBase>((ushort)ETypeId.TestClassBase, () => new TestClassBase());
        var random = new System.Random(11);
        var writer = new Serializer();
        for (int i = 0; i < 2000; i++)
        {
            writer.Reset();
            SerExt.WriteExt(writer, new TestClassBase
            {
                val0 = random.Next(),
                val2 = new LFloat(true, random.Next(3)),
                val3 = random.Next(2) == 1,
                val4 = random.Next(2) == 1 ? [random.Next(), 1] : null,
            });
            byte[] bytes = writer.CopyData();
            // The new byte may equal the old one, so some frames stay intact and must simply
            // decode.
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (i % 2 == 0)
            {
                // Keeps between one byte and the full length, since the upper bound is exclusive;
                // only even iterations are cut.
                bytes = bytes[..random.Next(1, bytes.Length + 1)];
            }

            Exception? error = Record.Exception(() => SerExt.ReadExt<TestClassBase>(new Deserializer(bytes), null));
            // Slot frames may also fail with InvalidDataException, which plain records in the test
            // above may not.
            Assert.True(error is null or IndexOutOfRangeException or InvalidDataException, error?.ToString());
        }
    }

    /// <summary>A record that holds every form of the encoding.</summary>
    private sealed class Everything : BaseFormater
    {
        public bool b;
        public byte u8;
        public sbyte s8;
        public short s16;
        public ushort u16;
        public char ch;
        public int i;
        public uint u;
        public long l;
        public ulong ul;
        public float f;
        public double d;
        public LFloat lf;
        public LVector2 v2;
        public LVector3 v3;
        public LQuaternion q;
        public LVector2Int vi2;
        public LVector3Int vi3;
        public string text = "";
        public byte[]? blob;
        /// <summary>
        /// Same type as blob but written with WriteBytes_255, so both blob encodings are covered.
        /// </summary>
        public byte[]? shortBlob;
        public bool[]? flags;
        public short[]? shorts;
        public int[]? ints;
        public long[]? longs;
        public float[]? floats;
        public double[]? doubles;
        public string[]? texts;
        public Pair? inner;
        public Pair?[]? pairs;
        public List<Pair?>? pairList;

        public static Everything Random(System.Random r)
        {
            // The upper bound of NextInt64 is exclusive, so long.MaxValue itself does not occur;
            // the same holds for int.MaxValue in the next helper.
            long L() => r.NextInt64(long.MinValue, long.MaxValue);
            int I() => r.Next(int.MinValue, int.MaxValue);
            // Gives null in one case out of four, otherwise 0 to 5 elements, so null and empty
            // arrays both occur.
            T[]? Arr<T>(Func<T> make) => r.Next(4) == 0 ? null : Enumerable.Range(0, r.Next(6)).Select(_ => make()).ToArray();
            // Builds 0 to 7 characters. About a third come from D000 to DFFF, whose upper half is
            // surrogates, so texts often hold unpaired ones that UTF-8 cannot represent.
            string S() => new(Enumerable.Range(0, r.Next(8)).Select(_ => r.Next(3) == 0 ? (char)r.Next(0xD000, 0xE000) : (char)r.Next(32, 0x3000)).ToArray());
            Pair? P() => r.Next(3) == 0 ? null : new Pair(I(), S());
            // The initializers run in the order written and draw from one generator, so reordering
            // or adding a field changes the records a seed produces.
            return new Everything
            {
                b = r.Next(2) == 1,
                u8 = (byte)r.Next(256),
                s8 = (sbyte)r.Next(-128, 128),
                s16 = (short)r.Next(short.MinValue, short.MaxValue),
                u16 = (ushort)r.Next(ushort.MaxValue),
                ch = (char)r.Next(0x10000),
                i = I(),
                u = (uint)I(),
                l = L(),
                ul = (ulong)L(),
                f = BitConverter.Int32BitsToSingle(I()),
                d = BitConverter.Int64BitsToDouble(L()),
                lf = new LFloat(true, L()),
                v2 = new LVector2(true, L(), L()),
                v3 = new LVector3(true, L(), L(), L()),
                q = new LQuaternion(new LFloat(true, L()), new LFloat(true, L()), new LFloat(true, L()), new LFloat(true, L())),
                vi2 = new LVector2Int(I(), I()),
                vi3 = new LVector3Int(I(), I(), I()),
                text = S(),
                blob = Arr(() => (byte)r.Next(256)),
                shortBlob = Arr(() => (byte)r.Next(256)),
                flags = Arr(() => r.Next(2) == 1),
                shorts = Arr(() => (short)r.Next()),
                ints = Arr(I),
                longs = Arr(L),
                floats = Arr(() => BitConverter.Int32BitsToSingle(I())),
                doubles = Arr(() => BitConverter.Int64BitsToDouble(L())),
                texts = Arr(S),
                inner = P(),
                pairs = Arr(P),
                pairList = Arr(P)?.ToList(),
            };
        }

        /// <summary>
        /// This order is the format: Deserialize must mirror it line by line, as no tags mark where
        /// a field begins. A new field needs a line at the same place in both methods.
        /// </summary>
        public override void Serialize(Serializer w)
        {
            w.Write(b);
            w.Write(u8);
            w.Write(s8);
            w.Write(s16);
            w.Write(u16);
            w.Write(ch);
            w.Write(i);
            w.Write(u);
            w.Write(l);
            w.Write(ul);
            w.Write(f);
            w.Write(d);
            w.Write(lf);
            w.Write(v2);
            w.Write(v3);
            w.Write(q);
            w.Write(vi2);
            w.Write(vi3);
            w.Write(text);
            w.Write(blob);
            w.WriteBytes_255(shortBlob);
            w.Write(flags);
            w.Write(shorts);
            w.Write(ints);
            w.Write(longs);
            w.Write(floats);
            w.Write(doubles);
            w.Write(texts);
            w.Write(inner);
            w.Write(pairs);
            w.Write(pairList);
        }

        public override void Deserialize(Deserializer r)
        {
            b = r.ReadBoolean();
            u8 = r.ReadByte();
            s8 = r.ReadSByte();
            s16 = r.ReadInt16();
            u16 = r.ReadUInt16();
            ch = r.ReadChar();
            i = r.ReadInt32();
            u = r.ReadUInt32();
            l = r.ReadInt64();
            ul = r.ReadUInt64();
            f = r.ReadSingle();
            d = r.ReadDouble();
            lf = r.ReadLFloat();
            v2 = r.ReadLVector2();
            v3 = r.ReadLVector3();
            q = r.ReadLQuaternion();
            vi2 = r.ReadLVector2Int();
            vi3 = r.ReadLVector3Int();
            text = r.ReadString();
            blob = r.ReadBytes();
            shortBlob = r.ReadBytes_255();
            // The array fields are passed in to select the overload for their element type, and
            // the returned array replaces the field.
            flags = r.ReadArray(flags);
            shorts = r.ReadArray(shorts);
            ints = r.ReadArray(ints);
            longs = r.ReadArray(longs);
            floats = r.ReadArray(floats);
            doubles = r.ReadArray(doubles);
            texts = r.ReadArray(texts);
            inner = r.ReadRef(inner);
            pairs = r.ReadArray(pairs);
            pairList = r.ReadList(pairList);
        }
    }
}
