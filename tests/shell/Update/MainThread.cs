using System.Collections.Concurrent;

namespace Zezirevu.Tests.Update;

/// <summary>
/// A stand-in for the engine's main thread: one thread pumping a posting context, so every await
/// of the code under test resumes on it, as it would in the app. Every wait has a time-out.
/// </summary>
public sealed class MainThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = [];
    private readonly Thread _thread;
    private readonly ConcurrentQueue<Exception> _failures = new();

    public MainThread()
    {
        _thread = new Thread(Pump) { IsBackground = true, Name = "test main thread" };
        _thread.Start();
    }

    /// <summary>Errors thrown by posted work.</summary>
    public IReadOnlyCollection<Exception> Failures => _failures;

    /// <summary>Runs <paramref name="action"/> on the thread and waits for it (5 s at most).</summary>
    public void Invoke(Action action) => Invoke(() =>
    {
        action();
        return true;
    });

    /// <summary>Runs <paramref name="func"/> on the thread and returns its result (5 s at most).</summary>
    public T Invoke<T>(Func<T> func)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add(() =>
        {
            try
            {
                done.SetResult(func());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(5)))
        {
            throw new TimeoutException("The main thread did not run the work within 5 s.");
        }

        return done.Task.Result;
    }

    /// <summary>Waits until <paramref name="condition"/>, checked on the thread, holds; fails after <paramref name="seconds"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what, double seconds = 20)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (!Invoke(condition))
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("Timed out waiting for: " + what);
            }

            Thread.Sleep(5);
        }
    }

    /// <summary>Lets queued work and short waits run for <paramref name="milliseconds"/>.</summary>
    public void Settle(int milliseconds = 300) => Thread.Sleep(milliseconds);

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _queue.Dispose();
    }

    private void Pump()
    {
        SynchronizationContext.SetSynchronizationContext(new Context(this));
        foreach (Action work in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                _failures.Enqueue(ex);
            }
        }
    }

    private sealed class Context(MainThread owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            try
            {
                owner._queue.Add(() => d(state));
            }
            catch (InvalidOperationException)
            {
                // The thread has stopped: late continuations of a finished test are dropped.
            }
        }

        public override void Send(SendOrPostCallback d, object? state) => owner.Invoke(() => d(state));

        public override SynchronizationContext CreateCopy() => this;
    }
}
