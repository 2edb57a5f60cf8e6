using Zezirevu.Math;
using Zezirevu.Network;
using Zezirevu.Serialization;

namespace Zezirevu.GoldenMatch;

/// <summary>
/// The lockstep records as the wire carries them: 240 ticks of four players' input commands,
/// each input record, each server frame, batches of frames, and an entity snapshot of fixed-point
/// values. Every encoding is hashed; every one is decoded and encoded again, and the two must agree.
/// </summary>
internal static class RecordStage
{
    private const int Ticks = 240;
    private const int Players = 4;
    private const int Batch = 12;

    public static void Run(uint seed, StageHasher h)
    {
        var random = new Math.Random(seed);
        var batch = new List<ServerFrame>(Batch);
        for (int tick = 0; tick < Ticks; tick++)
        {
            h.Mark("tick", tick);

            var inputs = new Msg_PlayerInput?[Players];
            for (int p = 0; p < Players; p++)
            {
                var input = new Msg_PlayerInput(tick, (byte)p, Commands(ref random))
                {
                    // A float on the wire is carried as its bits; it is never simulated with.
                    timeSinceStartUp = tick / 20f,
                    IsMiss = random.Next(8u) == 0,
                };
                byte[] bytes = input.ToBytes();
                h.Add(bytes);
                var back = BaseFormater.FromBytes<Msg_PlayerInput>(bytes);
                h.Add(back.ToBytes().AsSpan().SequenceEqual(bytes));
                inputs[p] = input;
            }

            var frame = new ServerFrame { Tick = tick, Inputs = inputs };
            if (random.Next(4u) == 0)
            {
                frame.ServerInputs = [(byte)random.Next(256u), (byte)tick];
            }

            byte[] frameBytes = frame.ToBytes();
            h.Add(frameBytes);
            var frameBack = BaseFormater.FromBytes<ServerFrame>(frameBytes);
            h.Add(frameBack.Equals(frame));
            h.Add(frameBack.ToBytes().AsSpan().SequenceEqual(frameBytes));
            batch.Add(frame);
            if (batch.Count == Batch)
            {
                var frames = new Msg_ServerFrames { startTick = batch[0].Tick, frames = [.. batch] };
                byte[] batchBytes = frames.ToBytes();
                h.Add(batchBytes);
                var framesBack = BaseFormater.FromBytes<Msg_ServerFrames>(batchBytes);
                h.Add(framesBack.frames?.Length ?? -1);
                h.Add(framesBack.ToBytes().AsSpan().SequenceEqual(batchBytes));
                batch.Clear();
            }

            Snapshot(ref random, tick, h);
        }
    }

    private static InputCmd[] Commands(ref Math.Random random)
    {
        var commands = new InputCmd[1 + random.Next(3u)];
        for (int c = 0; c < commands.Length; c++)
        {
            var content = new byte[1 + random.Next(12u)];
            for (int b = 0; b < content.Length; b++)
            {
                content[b] = (byte)random.Next(256u);
            }

            commands[c] = new InputCmd(content);
        }

        return commands;
    }

    // An entity's state as a gameplay module writes it: fixed-point values, ints and a flag.
    private static void Snapshot(ref Math.Random random, int tick, StageHasher h)
    {
        var writer = new Serializer();
        LFloat hp = random.Range(LFloat.zero, new LFloat(100));
        LVector2 planar = random.NextVector2() * new LFloat(50);
        LVector3 position = random.NextVector3() * new LFloat(-500);
        LQuaternion rotation = LQuaternion.Euler(LFloat.zero, new LFloat(true, random.Next(360_000_000u)), LFloat.zero);
        writer.Write(tick);
        writer.Write(hp);
        writer.Write(planar);
        writer.Write(position);
        writer.Write(rotation);
        writer.Write(tick % 3 == 0);
        byte[] bytes = writer.CopyData();
        h.Add(bytes);
        var reader = new Deserializer(bytes);
        h.Add(reader.ReadInt32() == tick
            && reader.ReadLFloat() == hp
            && reader.ReadLVector2() == planar
            && reader.ReadLVector3() == position
            && reader.ReadLQuaternion() == rotation
            && reader.ReadBoolean() == (tick % 3 == 0)
            && reader.IsEnd);
    }
}
