/*
 * Applies random damage to raw bytes, knowing nothing of their format. Mutate chains one to four
 * calls of MutateOnce, each working on the result of the one before; MutateOnce picks one of ten
 * changes and leaves the word and length changes to EdgeWord and InflateLength. Both helpers write
 * into the copy that MutateOnce made, so the caller's input and splice partner stay unmodified.
 * The step list gains one entry per change. The order of the draws is part of the result: moving,
 * adding or dropping one changes what a seed produces.
 */
using System.Buffers.Binary;

namespace Zezirevu.Fuzz.Fuzzing;

/// <summary>
/// Byte-level mutations of a valid input: bit flips, the bytes 00/FF/7F/80, edge-valued 16- and
/// 32-bit words, truncation, inflated length fields, inserted, removed and repeated runs, and
/// splices of two inputs. Every choice comes from the given <see cref="Random"/>, so an input is
/// fully determined by the seed it was made with.
/// </summary>
internal static class Mutator
{
    private static readonly byte[] EdgeBytes = [0x00, 0xFF, 0x7F, 0x80];

    /// <summary>
    /// Values at and around the limits of 8, 16 and 32 bits. Written as a 16-bit word they lose
    /// their upper half, so 0x10000 becomes 0 and 0xFFFF_FFFE becomes 0xFFFE.
    /// </summary>
    private static readonly uint[] EdgeWords =
    [
        0, 1, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000,
        0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 0xFFFF_FFFE,
    ];

    /// <summary>One to four stacked mutations of <paramref name="input"/>; <paramref name="other"/> is the splice partner.</summary>
    public static byte[] Mutate(Random rng, byte[] input, byte[] other, List<string> steps)
    {
        // No copy is needed here, since MutateOnce returns a new array and leaves the one it is
        // given alone.
        byte[] data = input;
        int count = 1 + rng.Next(4);
        for (int i = 0; i < count; i++)
        {
            data = MutateOnce(rng, data, other, steps);
        }

        return data;
    }

    private static byte[] MutateOnce(Random rng, byte[] data, byte[] other, List<string> steps)
    {
        // An earlier stacked change can cut the data to nothing, and the position draw below needs
        // at least one byte to point at. Empty data therefore grows by one to eight random bytes.
        if (data.Length == 0)
        {
            steps.Add("grow");
            return [.. RandomBytes(rng, 1 + rng.Next(8))];
        }

        byte[] copy = (byte[])data.Clone();
        // Drawn for each kind of change, also for those that ignore it, such as flips and
        // truncation.
        int at = rng.Next(copy.Length);
        switch (rng.Next(10))
        {
            case 0:
                int bits = 1 + rng.Next(4);
                for (int i = 0; i < bits; i++)
                {
                    // Positions are drawn independently, so the same bit can be hit twice and end
                    // as it began.
                    copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
                }

                steps.Add($"flip {bits} bits");
                return copy;
            case 1:
                copy[at] = EdgeBytes[rng.Next(EdgeBytes.Length)];
                steps.Add($"byte {copy[at]:X2} at {at}");
                return copy;
            case 2:
                return EdgeWord(rng, copy, at, steps);
            case 3:
                // Ranges from 0 to Length - 1, so at least one byte goes and the result may be
                // empty.
                int keep = rng.Next(copy.Length);
                steps.Add($"truncate to {keep}");
                return copy[..keep];
            case 4:
                return InflateLength(rng, copy, at, steps);
            case 5:
                // Both bounds are inclusive, so either side may contribute nothing. Cutting at 3
                // and taking a 10-byte partner from 6 gives 3 + 4 = 7 bytes.
                int cut = rng.Next(copy.Length + 1);
                int from = other.Length == 0 ? 0 : rng.Next(other.Length + 1);
                steps.Add($"splice {cut} bytes + other from {from}");
                return [.. copy.AsSpan(0, cut), .. other.AsSpan(from)];
            case 6:
                // Because at lies inside the data, at least one byte remains from there and the
                // draw has a valid range. With 8 bytes and at = 6, one or two bytes are removed.
                int length = 1 + rng.Next(System.Math.Min(64, copy.Length - at));
                steps.Add($"remove {length} at {at}");
                return [.. copy.AsSpan(0, at), .. copy.AsSpan(at + length)];
            case 7:
                byte[] inserted = RandomBytes(rng, 1 + rng.Next(16));
                steps.Add($"insert {inserted.Length} at {at}");
                return [.. copy.AsSpan(0, at), .. inserted, .. copy.AsSpan(at)];
            case 8:
                int run = 1 + rng.Next(System.Math.Min(32, copy.Length - at));
                // Half of the draws stay at up to 4 copies, the other half go up to 256, adding at
                // most 32 * 256 = 8192 bytes.
                int times = 1 + rng.Next(rng.Next(2) == 0 ? 4 : 256);
                steps.Add($"repeat {run} bytes at {at} x{times}");
                var repeated = new List<byte>(copy.Length + (run * times));
                // The original run is kept and the copies follow it: 1 2 3 4 with at = 1, run = 2
                // and times = 2 becomes 1 2 3 2 3 2 3 4.
                repeated.AddRange(copy.AsSpan(0, at + run));
                for (int i = 0; i < times; i++)
                {
                    repeated.AddRange(copy.AsSpan(at, run));
                }

                repeated.AddRange(copy.AsSpan(at + run));
                return [.. repeated];
            default:
                copy[at] = (byte)rng.Next(256);
                steps.Add($"byte {copy[at]:X2} at {at}");
                return copy;
        }
    }

    private static byte[] EdgeWord(Random rng, byte[] copy, int at, List<string> steps)
    {
        uint word = EdgeWords[rng.Next(EdgeWords.Length)];
        int width = rng.Next(2) == 0 ? 2 : 4;
        // A word that would overrun the end is moved back to end with the data: 8 bytes, at = 6
        // and width 4 give at = 4. Data shorter than the word shrinks the width as well, which can
        // leave 1 or 3.
        if (at + width > copy.Length)
        {
            at = System.Math.Max(0, copy.Length - width);
            width = System.Math.Min(width, copy.Length);
        }

        bool big = rng.Next(4) == 0;
        Span<byte> target = copy.AsSpan(at, width);
        if (width == 4)
        {
            if (big)
            {
                BinaryPrimitives.WriteUInt32BigEndian(target, word);
            }
            else
            {
                BinaryPrimitives.WriteUInt32LittleEndian(target, word);
            }
        }
        else if (width == 2)
        {
            if (big)
            {
                BinaryPrimitives.WriteUInt16BigEndian(target, (ushort)word);
            }
            else
            {
                BinaryPrimitives.WriteUInt16LittleEndian(target, (ushort)word);
            }
        }
        else
        {
            // Reached with a width of 1 or 3; the low byte of the word goes into the first
            // position.
            target[0] = (byte)word;
        }

        steps.Add($"word {word:X} ({width} bytes{(big ? ", big-endian" : "")}) at {at}");
        return copy;
    }

    // A length or count field made larger than the data that follows it (or slightly off).
    private static byte[] InflateLength(Random rng, byte[] copy, int at, List<string> steps)
    {
        int width = rng.Next(3) switch { 0 => 1, 1 => 2, _ => 4 };
        // A field that does not fit is left to EdgeWord, which moves its word back from the end.
        if (at + width > copy.Length)
        {
            return EdgeWord(rng, copy, at, steps);
        }

        Span<byte> field = copy.AsSpan(at, width);
        long value = width switch
        {
            1 => field[0],
            2 => BinaryPrimitives.ReadUInt16LittleEndian(field),
            _ => BinaryPrimitives.ReadUInt32LittleEndian(field),
        };
        // The third choice adds the number of bytes from the field's start to the end of the data,
        // and the last adds a single power of two within the field's width. A one-byte 5 at
        // position 2 of 10 bytes becomes 13 by the third.
        long delta = rng.Next(4) switch
        {
            0 => 1,
            1 => -1,
            2 => copy.Length - at,
            _ => 1L << rng.Next(width * 8),
        };
        // Computed in 64 bits and cut to the field's width when stored, so a one-byte 0 minus 1
        // wraps to 255 and 255 plus 1 wraps to 0.
        long inflated = value + delta;
        switch (width)
        {
            case 1: field[0] = (byte)inflated; break;
            case 2: BinaryPrimitives.WriteUInt16LittleEndian(field, (ushort)inflated); break;
            default: BinaryPrimitives.WriteUInt32LittleEndian(field, (uint)inflated); break;
        }

        // The mask logs the value as stored, not the wider sum.
        steps.Add($"length {value} -> {(ulong)inflated & (width == 4 ? 0xFFFF_FFFFUL : width == 2 ? 0xFFFFUL : 0xFFUL)} ({width} bytes) at {at}");
        return copy;
    }

    /// <summary><paramref name="count"/> bytes from <paramref name="rng"/>.</summary>
    public static byte[] RandomBytes(Random rng, int count)
    {
        byte[] bytes = new byte[count];
        rng.NextBytes(bytes);
        return bytes;
    }
}
