using System.Threading.Tasks.Sources;

namespace Zezirevu.Network;

/// <summary>
/// One awaitable result at a time, reused for the next after each completion; the continuation
/// always runs later, posted to the context (or scheduler) that was current where it was awaited,
/// never inside the completing call.
/// </summary>
/// <remarks>
/// Single-threaded, like its channel: arm, await and complete on the network thread. The runtime's
/// own reusable source allocates a small holder for every continuation it posts to a context,
/// which a channel would pay once per received packet; this one posts itself with a cached
/// callback.
/// </remarks>
internal sealed class ReusableCompletion<T> : IValueTaskSource<T>
{
    private static readonly SendOrPostCallback PostedContinuation = static s => ((ReusableCompletion<T>)s!).RunContinuation();

    private short version;
    private bool completed;
    private T? result;
    private Exception? error;
    private Action<object?>? continuation;
    private object? continuationState;
    private SynchronizationContext? context;
    private TaskScheduler? scheduler;
    private ExecutionContext? executionContext;

    /// <summary>Forgets the last result and returns the awaitable of the next one.</summary>
    public ValueTask<T> Arm()
    {
        version++;
        completed = false;
        result = default;
        error = null;
        continuation = null;
        continuationState = null;
        context = null;
        scheduler = null;
        executionContext = null;
        return new ValueTask<T>(this, version);
    }

    /// <summary>Completes the armed awaitable with <paramref name="value"/>.</summary>
    public void SetResult(T value)
    {
        result = value;
        Complete();
    }

    /// <summary>Fails the armed awaitable with <paramref name="exception"/>.</summary>
    public void SetException(Exception exception)
    {
        error = exception;
        Complete();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        CheckToken(token);
        if (!completed)
        {
            return ValueTaskSourceStatus.Pending;
        }

        return error == null ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Faulted;
    }

    public T GetResult(short token)
    {
        CheckToken(token);
        if (!completed)
        {
            throw new InvalidOperationException("the result is not ready");
        }

        if (error != null)
        {
            throw error;
        }

        return result!;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        CheckToken(token);
        if (this.continuation != null)
        {
            throw new InvalidOperationException("the result is already awaited");
        }

        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0)
        {
            SynchronizationContext? current = SynchronizationContext.Current;
            if (current != null && current.GetType() != typeof(SynchronizationContext))
            {
                context = current;
            }
            else if (TaskScheduler.Current != TaskScheduler.Default)
            {
                scheduler = TaskScheduler.Current;
            }
        }

        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0)
        {
            executionContext = ExecutionContext.Capture();
        }

        continuationState = state;
        this.continuation = continuation;
        if (completed)
        {
            Schedule();
        }
    }

    private void Complete()
    {
        if (completed)
        {
            throw new InvalidOperationException("the result is already set");
        }

        completed = true;
        if (continuation != null)
        {
            Schedule();
        }
    }

    private void Schedule()
    {
        if (context != null)
        {
            context.Post(PostedContinuation, this);
        }
        else if (scheduler != null)
        {
            _ = Task.Factory.StartNew(static s => ((ReusableCompletion<T>)s!).RunContinuation(), this, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
        }
        else
        {
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.RunContinuation(), this, preferLocal: false);
        }
    }

    private void RunContinuation()
    {
        Action<object?> next = continuation!;
        object? state = continuationState;
        ExecutionContext? flow = executionContext;
        continuation = null;
        continuationState = null;
        executionContext = null;
        if (flow == null)
        {
            next(state);
        }
        else
        {
            ExecutionContext.Run(flow, static s => { var (n, st) = ((Action<object?>, object?))s!; n(st); }, (next, state));
        }
    }

    private void CheckToken(short token)
    {
        if (token != version)
        {
            throw new InvalidOperationException("the awaitable was already used");
        }
    }
}
