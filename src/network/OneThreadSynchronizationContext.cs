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

    /// <summary>Number of actions waiting.</summary>
    public int Count => queue.Count;

    /// <summary>Queues <paramref name="d"/>; returns at once. Safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Queues <paramref name="action"/>. Safe from any thread.</summary>
    public void Add(Action action) => queue.Enqueue((static s => ((Action)s!)(), action));

    /// <summary>
    /// Runs queued actions until the queue is empty, those queued meanwhile included, with this
    /// context current. An action that throws stops the call; the rest stay queued.
    /// </summary>
    public void Update()
    {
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
        }
    }

    /// <summary>The context itself: continuations captured on it must come back to the same queue.</summary>
    public override SynchronizationContext CreateCopy() => this;
}
