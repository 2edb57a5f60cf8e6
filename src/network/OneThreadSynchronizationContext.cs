using System.Collections.Concurrent;

namespace Zezirevu.Network;

/// <summary>
/// A posting queue that any thread may post to and one thread pumps with <see cref="Update"/>.
/// Installed as the current context of the network thread, it makes every continuation of the
/// proxies started there run on that thread.
/// </summary>
public sealed class OneThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    // The managed id of the thread running the queue, 0 when none does.
    private int pumpingThread;

    /// <summary>Number of actions waiting.</summary>
    public int Count => queue.Count;

    /// <summary>Queues <paramref name="d"/>; returns at once. Safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Queues <paramref name="action"/>. Safe from any thread.</summary>
    public void Add(Action action) => queue.Enqueue((static s => ((Action)s!)(), action));

    /// <summary>
    /// Runs queued actions until the queue is empty, those queued meanwhile included, with this
    /// context current. An action that throws stops the call; the rest stay queued. While one
    /// thread runs the queue, a call from another thread returns at once, so the actions never run
    /// on two threads together; a call from inside an action runs the queue as usual.
    /// </summary>
    public void Update()
    {
        int me = Environment.CurrentManagedThreadId;
        int pumping = Interlocked.CompareExchange(ref pumpingThread, me, 0);
        if (pumping != 0 && pumping != me)
        {
            return;
        }

        SynchronizationContext? previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (queue.TryDequeue(out var item))
            {
                item.Callback(item.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
            if (pumping == 0)
            {
                Volatile.Write(ref pumpingThread, 0);
            }
        }
    }

    /// <summary>The context itself: continuations captured on it must come back to the same queue.</summary>
    public override SynchronizationContext CreateCopy() => this;
}
