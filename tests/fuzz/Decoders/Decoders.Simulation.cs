using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using Zezirevu.BehaviourTree;
using Zezirevu.Fuzz.Fuzzing;
using Zezirevu.Math;
using Zezirevu.Network;
using Zezirevu.Serialization;
using Zezirevu.Tables;

namespace Zezirevu.Fuzz.Decoders;

// What the simulation reads from peers and from its content: message bodies and the packets
// around them, behaviour-tree assets and configuration tables.
internal static partial class DecoderTable
{
    // An input of the message row is the opcode (16-bit little-endian) and the body after it.
    private static DecoderRow MessageRecords() => new()
    {
        Name = "message records",
        Group = DecoderGroup.Simulation,
        Seeds = () => [.. MessageSeeds().Select(m => (byte[])[(byte)m.Opcode, (byte)(m.Opcode >> 8), .. m.Body])],
        Decode = input =>
        {
            ushort opcode = input.Length >= 2 ? BinaryPrimitives.ReadUInt16LittleEndian(input) : (ushort)0;
            int body = System.Math.Min(2, input.Length);
            return new CataloguePacker().DeserializeFrom(opcode, input, body, input.Length - body) is not null;
        },
        Documented = [typeof(InvalidDataException)],
    };

    // The receive side of a channel: the bytes arrive in two reads through small chunks, every
    // complete packet is taken out and its body read as the catalogue record of its opcode.
    private static DecoderRow Packets() => new()
    {
        Name = "packet parser",
        Group = DecoderGroup.Simulation,
        Seeds = () =>
        {
            var packets = MessageSeeds().Select(m => Frame(m.Opcode, m.Body)).ToList();
            return [.. packets.Chunk(6).Select(group => group.SelectMany(p => p).ToArray())];
        },
        Decode = input =>
        {
            var buffer = new CircularBuffer(64);
            var parser = new PacketParser(buffer);
            bool accepted = true;
            int half = input.Length / 2;
            buffer.Write(input, 0, half);
            accepted &= Drain(parser);
            buffer.Write(input, half, input.Length - half);
            accepted &= Drain(parser);
            return accepted;
        },
        // A packet parser refuses a size over the limit; the catalogue refuses a bad body.
        Documented = [typeof(InvalidDataException)],
        // The parser's one packet array grows to the largest packet seen, at most 64 KiB.
        AllocationBase = 512 * 1024,
    };

    private static DecoderRow BehaviourTreeAssets() => new()
    {
        Name = "behaviour-tree assets",
        Group = DecoderGroup.Simulation,
        Seeds = BehaviourTreeSeeds,
        Decode = input =>
        {
            BTInfo info = BTInfo.Deserialize(input, FuzzNodes.Create);

            // A tree that loads must also run: a fault found only on the first tick is a load
            // that should have failed.
            using var agent = new BTWorkingData();
            agent.Init(info.Offsets, info.MemSize);
            for (int tick = 0; tick < 3; tick++)
            {
                if (info.RootNode!.Evaluate(agent))
                {
                    info.RootNode.Update(agent);
                }
            }

            return true;
        },
        Documented = [.. ReaderFailures, typeof(InvalidDataException)],
        // A tree refused at the depth limit unwinds through that many nested reads, and the
        // exception's stack trace costs a few kilobytes per frame: under 1 MiB at 256 levels.
        AllocationBase = 2 * 1024 * 1024,
    };

    private static DecoderRow TableFiles() => new()
    {
        Name = "table files",
        Group = DecoderGroup.Simulation,
        Seeds = () =>
        [
            TableFile((1, FuzzTableRow.Of(1, "检测", [5, 6])), (2, FuzzTableRow.Of(-1, "", []))),
            TableFile([.. Enumerable.Range(0, 20).Select(i => (((ulong)i << 32) | 7, FuzzTableRow.Of(i, new string('a', i), [i])))]),
            TableFile(),
        ],
        Decode = input =>
        {
            var table = new TableInfo<FuzzTableRow>();
            table.Init("Fuzz", input);
            table.LoadAll();
            return true;
        },
        Documented = [typeof(InvalidDataException)],
    };

    private static bool Drain(PacketParser parser)
    {
        var packer = new CataloguePacker();
        bool accepted = true;
        while (parser.Parse())
        {
            Packet packet = parser.GetPacket();
            if (packet.Length < Zezirevu.Network.Packet.MinSize)
            {
                accepted = false;
                continue;
            }

            try
            {
                _ = packer.DeserializeFrom(packet.Opcode(), packet.Bytes, Zezirevu.Network.Packet.Index, packet.Length - Zezirevu.Network.Packet.Index);
            }
            catch (InvalidDataException)
            {
                // A body that is not its record is refused, and the connection reads on.
                accepted = false;
            }
        }

        return accepted;
    }

    private static byte[] Frame(ushort opcode, byte[] body)
    {
        int size = Zezirevu.Network.Packet.Index + body.Length;
        byte[] packet = new byte[2 + size];
        BinaryPrimitives.WriteUInt16LittleEndian(packet, (ushort)size);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(2 + Zezirevu.Network.Packet.OpcodeIndex), opcode);
        body.CopyTo(packet, 2 + Zezirevu.Network.Packet.Index);
        return packet;
    }

    // One body per opcode of the catalogue that carries a record: the record with every member
    // given a value that is not its default, as the record writes it.
    private static List<(ushort Opcode, byte[] Body)> MessageSeeds()
    {
        var seeds = new List<(ushort, byte[])>();
        foreach (EMsgSC opcode in Enum.GetValues<EMsgSC>())
        {
            if (MessageCatalogue.CreateRecord(opcode) is { } record)
            {
                RecordFiller.Fill(record, 0);
                seeds.Add(((ushort)opcode, new CataloguePacker().SerializeToByteArray(new CatalogueMessage(record))));
            }
        }

        return seeds;
    }

    private static IReadOnlyList<byte[]> BehaviourTreeSeeds()
    {
        var seeds = new List<byte[]>();
        void Add(int id, string description, BTAction root) => seeds.Add(new BTInfo { Id = id, Description = description, RootNode = root }.ToBytes());

        Add(1, "a sequence", (BTAction)new BTActionSequence()
            .AddChild(new FuzzLeaf { Steps = 2 })
            .AddChild(new FuzzLeaf { Steps = 1 }.SetPrecondition(new BTPreconditionNot(new BTConditionFalse(), 0))));
        var selector = new BTActionPrioritizedSelector();
        selector.SetPrecondition(new BTPreconditionAnd(new BTConditionTrue(), new BTPreconditionOr(new FuzzCondition(), new BTConditionFalse(), 0), 0));
        selector.AddChild(new FuzzLeaf { Steps = 3 }.SetPrecondition(new BTPreconditionXor(new FuzzCondition(), new BTConditionTrue(), 0)));
        selector.AddChild(new BTActionParallel()
            .SetRunningStatusRelationship(ECHILDREN_RELATIONSHIP.AND)
            .AddChild(new FuzzLeaf { Steps = 1 })
            .AddChild(new BTActionLoop().SetLoopCount(3).AddChild(new FuzzLeaf { Steps = 2 })));
        selector.AddChild(new BTActionNonPrioritizedSelector().AddChild(new FuzzLeaf()).AddChild(new FuzzLeaf { Steps = 4 }));
        Add(2, "检测 a selector", selector);
        Add(3, "", new FuzzLeaf { Steps = 5 });
        return seeds;
    }

    private static byte[] TableFile(params (ulong Key, FuzzTableRow Row)[] rows)
    {
        // The file: the row count and the index offset, the rows back to back, then the index.
        var writer = new Serializer();
        writer.Write((ushort)rows.Length);
        writer.Write(0);
        var places = new List<(ulong Key, int Offset, ushort Length)>();
        foreach ((ulong key, FuzzTableRow row) in rows)
        {
            int offset = writer.Position;
            row.Write(writer);
            places.Add((key, offset, (ushort)(writer.Position - offset)));
        }

        int index = writer.Position;
        foreach ((ulong key, int offset, ushort length) in places)
        {
            writer.Write(key);
            writer.Write(offset);
            writer.Write(length);
        }

        byte[] file = writer.CopyData();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), index);
        return file;
    }
}

/// <summary>A table row: the fields of a <see cref="FuzzRecord"/>, in its encoding.</summary>
public sealed class FuzzTableRow : TableData<FuzzTableRow>
{
    public FuzzRecord Fields { get; private set; } = new();

    public static FuzzTableRow Of(int number, string text, int[] values) => new() { Fields = new FuzzRecord { Number = number, Text = text, Values = values } };

    public override string Name() => "Fuzz";

    public void Write(Serializer writer) => Fields.Serialize(writer);

    protected override void DoParseData(Deserializer reader) => Fields.Deserialize(reader);
}

/// <summary>A game leaf with a stored step count: it runs that many ticks, then finishes.</summary>
internal sealed class FuzzLeaf : BTActionLeaf
{
    public const short Id = 200;

    public int Steps { get; set; }

    private int _calls;

    public override short NodeId => Id;

    public override void Serialize(Serializer writer) => writer.Write(Steps);

    public override void Deserialize(Deserializer reader) => Steps = reader.ReadInt32();

    protected override int OnExecute(BTWorkingData wData) => ++_calls >= Steps ? BTRunningStatus.FINISHED : BTRunningStatus.EXECUTING;
}

/// <summary>A game condition that alternates its answer.</summary>
internal sealed class FuzzCondition : BTCondition
{
    public const short Id = 201;

    private int _asked;

    public override short NodeId => Id;

    public override bool IsTrue(BTWorkingData wData) => (_asked++ & 1) == 0;
}

internal static class FuzzNodes
{
    /// <summary>The built-in node types and the two game nodes above by id.</summary>
    public static BTNode? Create(short id) => id switch
    {
        FuzzLeaf.Id => new FuzzLeaf(),
        FuzzCondition.Id => new FuzzCondition(),
        _ => BTFactory.CreateBuildInNode(id),
    };
}

/// <summary>Gives every public member of a record a value that is not its default, nested records and lists included.</summary>
internal static class RecordFiller
{
    private const int MaxDepth = 3;

    public static void Fill(object record, int depth)
    {
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly && ValueOf(field.FieldType, depth) is { } value)
            {
                field.SetValue(record, value);
            }
        }

        foreach (PropertyInfo property in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanWrite && property.CanRead && property.GetIndexParameters().Length == 0
                && property.Name != "opcode" && ValueOf(property.PropertyType, depth) is { } value)
            {
                property.SetValue(record, value);
            }
        }
    }

    private static object? ValueOf(Type type, int depth)
    {
        Type? element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            if (ValueOf(element, depth + 1) is not { } first || ValueOf(element, depth + 1) is not { } second)
            {
                return null;
            }

            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, 2);
                array.SetValue(first, 0);
                array.SetValue(second, 1);
                return array;
            }

            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(first);
            list.Add(second);
            return list;
        }

        if (type.IsEnum)
        {
            Array values = Enum.GetValuesAsUnderlyingType(type);
            return values.Length > 1 ? Enum.ToObject(type, values.GetValue(1)!) : null;
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => true,
            TypeCode.Byte => (byte)200,
            TypeCode.SByte => (sbyte)-3,
            TypeCode.Int16 => (short)-300,
            TypeCode.UInt16 => (ushort)60_000,
            TypeCode.Int32 => -70_000,
            TypeCode.UInt32 => 4_000_000_000u,
            TypeCode.Int64 => 1L << 40,
            TypeCode.UInt64 => ulong.MaxValue - 1,
            TypeCode.Single => 1.5f,
            TypeCode.Double => -2.25,
            TypeCode.String => "检测 abc",
            _ => Special(type, depth),
        };
    }

    private static object? Special(Type type, int depth)
    {
        if (type == typeof(LFloat))
        {
            return new LFloat(true, 1_500_000);
        }

        if (type == typeof(LVector2))
        {
            return new LVector2(true, 1_000_000, -2_000_000);
        }

        if (type == typeof(LVector3))
        {
            return new LVector3(true, 1, 2, 3);
        }

        if (type == typeof(LVector2Int))
        {
            return new LVector2Int(4, -5);
        }

        if (type == typeof(LVector3Int))
        {
            return new LVector3Int(4, -5, 6);
        }

        if (type == typeof(LQuaternion))
        {
            return new LQuaternion(0, 0, 0, 1);
        }

        if (typeof(BaseFormater).IsAssignableFrom(type) && !type.IsAbstract && depth < MaxDepth && type.GetConstructor(Type.EmptyTypes) is { } make)
        {
            object nested = make.Invoke(null);
            Fill(nested, depth + 1);
            return nested;
        }

        return null;
    }
}
