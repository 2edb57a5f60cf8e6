using System.Buffers;
using System.Runtime.CompilerServices;

namespace Zezirevu.Network;

/// <summary>
/// Byte queue made of fixed-size chunks: the send or the receive backlog of one channel. The
/// oldest unread byte is at <see cref="FirstIndex"/> in the first chunk, the next byte is written
/// at <see cref="LastIndex"/> in the last one. Chunks read to their end are kept as spares and
/// reused before any new array is made; nothing is released while the buffer lives, except by a
/// channel's send backlog, which gives its pooled chunks back whenever it is drained.
/// Not thread-safe: only the thread that drives its channel may touch it.
/// </summary>
public sealed class CircularBuffer : Stream
{
    /// <summary>Bytes per chunk (8192 unless given).</summary>
    public int ChunkSize = 8192;

    private readonly Queue<byte[]> bufferQueue = new();
    private readonly Queue<byte[]> bufferCache = new();
    private byte[]? lastBuffer;
    private long position;

    // Chunks come from the shared pool and go back to it whenever the buffer runs empty (see
    // ReleaseIfEmpty); a plain buffer makes its own and keeps them.
    private readonly bool pooled;

    /// <summary>Write position in the last chunk, 0 to <see cref="ChunkSize"/>.</summary>
    public int LastIndex { get; set; }

    /// <summary>Read position in the first chunk, 0 to <see cref="ChunkSize"/>.</summary>
    public int FirstIndex { get; set; }

    /// <summary>An empty buffer of 8192-byte chunks.</summary>
    public CircularBuffer()
    {
        AddLast();
    }

    /// <summary>An empty buffer of <paramref name="chunkSize"/>-byte chunks.</summary>
    public CircularBuffer(int chunkSize)
        : this(chunkSize, pooled: false)
    {
    }

    // A pooled buffer rents its chunks when needed (none at first) and gives them all back when it
    // runs empty: the send backlog of a channel, which is empty nearly all the time. A plain one
    // starts with a chunk of its own.
    internal CircularBuffer(int chunkSize, bool pooled)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        ChunkSize = chunkSize;
        this.pooled = pooled;
        if (!pooled)
        {
            AddLast();
        }
    }

    /// <summary>Number of unread bytes.</summary>
    public override long Length
    {
        get
        {
            if (bufferQueue.Count == 0)
            {
                return 0;
            }

            long c = LastIndex + ((long)ChunkSize * (bufferQueue.Count - 1)) - FirstIndex;
            if (c < 0)
            {
                Log.Error($"TBuffer count < 0: {bufferQueue.Count}, {LastIndex}, {FirstIndex}");
            }

            return c;
        }
    }

    /// <summary>The first chunk; appends one when the queue is empty.</summary>
    public byte[] First
    {
        get
        {
            EnsureChunk();
            return bufferQueue.Peek();
        }
    }

    /// <summary>The last chunk; appends one when the queue is empty.</summary>
    public byte[] Last
    {
        get
        {
            EnsureChunk();
            return lastBuffer!;
        }
    }

    /// <summary>Appends a spare chunk (or a new zeroed one); <see cref="LastIndex"/> is left to the caller.</summary>
    public void AddLast()
    {
        byte[] chunk = bufferCache.Count > 0 ? bufferCache.Dequeue()
            : pooled ? ArrayPool<byte>.Shared.Rent(ChunkSize)
            : new byte[ChunkSize];
        bufferQueue.Enqueue(chunk);
        lastBuffer = chunk;
    }

    /// <summary>Moves the first chunk to the spares.</summary>
    public void RemoveFirst()
    {
        bufferCache.Enqueue(bufferQueue.Dequeue());
        if (bufferQueue.Count == 0)
        {
            lastBuffer = null;
        }
    }

    /// <summary>Appends the whole array.</summary>
    public void Write(byte[] buffer) => Write(buffer, 0, buffer.Length);

    /// <summary>Appends <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/>.</summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (count <= 0)
        {
            return;
        }

        ValidateRange(buffer, offset, count);
        Write(buffer.AsSpan(offset, count));
    }

    /// <summary>Appends the bytes.</summary>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int copied = 0;
        int count = buffer.Length;
        while (copied < count)
        {
            EnsureChunk();
            if (LastIndex == ChunkSize)
            {
                AddLast();
                LastIndex = 0;
            }

            int room = ChunkSize - LastIndex;
            int rest = count - copied;
            if (rest < room)
            {
                buffer.Slice(copied, rest).CopyTo(lastBuffer.AsSpan(LastIndex));
                LastIndex += rest;
                return;
            }

            buffer.Slice(copied, room).CopyTo(lastBuffer.AsSpan(LastIndex));
            LastIndex = ChunkSize;
            copied += room;
        }
    }

    /// <summary>
    /// Takes up to <paramref name="count"/> unread bytes into <paramref name="buffer"/> from
    /// <paramref name="offset"/>; returns the number taken.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        if (offset < 0 || count < 0 || (long)offset + count > buffer.Length)
        {
            throw new ArgumentException($"bufferList length < coutn, buffer length: {buffer.Length} {offset} {count}");
        }

        return Read(buffer.AsSpan(offset, count));
    }

    /// <summary>Takes up to the span's length of unread bytes; returns the number taken.</summary>
    public override int Read(Span<byte> buffer)
    {
        long length = Length;
        int count = length < buffer.Length ? (int)length : buffer.Length;
        if (count < 1)
        {
            return count;
        }

        int taken = 0;
        while (taken < count)
        {
            int room = ChunkSize - FirstIndex;
            int rest = count - taken;
            if (rest < room)
            {
                First.AsSpan(FirstIndex, rest).CopyTo(buffer.Slice(taken));
                FirstIndex += rest;
                break;
            }

            First.AsSpan(FirstIndex, room).CopyTo(buffer.Slice(taken));
            taken += room;
            FirstIndex = 0;
            RemoveFirst();
        }

        return count;
    }

    /// <summary>
    /// Send step: writes the unread bytes of the first chunk to <paramref name="stream"/>. When the
    /// write fails the buffer is left as it was.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ReadAsync(Stream stream) => await SendStepAsync(stream).ConfigureAwait(true);

    // The send step with the number of bytes it wrote: 0 when it could move nothing, which for a
    // buffer that is not empty means its positions are out of step.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    internal async ValueTask<int> SendStepAsync(Stream stream)
    {
        long length = Length;
        int n = (int)System.Math.Min(length, ChunkSize - FirstIndex);
        if (n <= 0)
        {
            return 0;
        }

        await stream.WriteAsync(First.AsMemory(FirstIndex, n)).ConfigureAwait(true);
        FirstIndex += n;
        if (FirstIndex == ChunkSize)
        {
            FirstIndex = 0;
            RemoveFirst();
        }

        return n;
    }

    /// <summary>
    /// Receive step: reads from <paramref name="stream"/> into the free room of the last chunk.
    /// Returns the number of bytes received; 0 means the peer closed the stream.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<int> WriteAsync(Stream stream)
    {
        int n = await stream.ReadAsync(FreeRoom()).ConfigureAwait(true);
        Commit(n);
        return n;
    }

    // The two halves of a receive step, for a reader that must change threads between them. Only
    // the free room is handed out, which no reader of the buffer looks at until it is committed.
    internal Memory<byte> FreeRoom() => Last.AsMemory(LastIndex, ChunkSize - LastIndex);

    internal void Commit(int n)
    {
        if (n == 0)
        {
            return;
        }

        LastIndex += n;
        if (LastIndex == ChunkSize)
        {
            // The receive buffer never waits with a full last chunk.
            AddLast();
            LastIndex = 0;
        }
    }

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <summary>False: the buffer is a queue, read only from its front.</summary>
    public override bool CanSeek => false;

    /// <inheritdoc />
    public override bool CanWrite => true;

    /// <summary>Stored and returned; nothing else uses it.</summary>
    public override long Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Not supported: throws <see cref="NotImplementedException"/> (the channel's send loop drains the buffer).</summary>
    public override void Flush() => throw new NotImplementedException();

    /// <summary>Not supported: throws <see cref="NotImplementedException"/>.</summary>
    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

    /// <summary>Not supported: throws <see cref="NotImplementedException"/>.</summary>
    public override void SetLength(long value) => throw new NotImplementedException();

    // Chunks the buffer holds, in use and spare.
    internal int HeldChunks => bufferQueue.Count + bufferCache.Count;

    // Gives every chunk of a pooled buffer back when nothing is unread. The caller makes sure no
    // step is using a chunk (a write to the socket in flight still reads from its chunk).
    internal void ReleaseIfEmpty()
    {
        if (!pooled || Length != 0)
        {
            return;
        }

        while (bufferQueue.TryDequeue(out byte[]? chunk))
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        while (bufferCache.TryDequeue(out byte[]? chunk))
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        lastBuffer = null;
        FirstIndex = 0;
        LastIndex = 0;
    }

    // An emptied queue holds no byte, so the chunk that restarts it starts with both positions at 0.
    private void EnsureChunk()
    {
        if (bufferQueue.Count == 0)
        {
            AddLast();
            FirstIndex = 0;
            LastIndex = 0;
        }
    }

    private static void ValidateRange(byte[] buffer, int offset, int count)
    {
        if (offset < 0 || (long)offset + count > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), $"range {offset}+{count} outside an array of {buffer.Length} bytes");
        }
    }
}
