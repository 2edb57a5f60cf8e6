using System.Runtime.CompilerServices;

namespace Zezirevu.Engine;

/// <summary>
/// An engine asynchronous operation: a done flag, a completion event and an awaiter. It completes
/// on the main thread; an await resumes there. Awaiting one that is already done goes on at once.
/// </summary>
public class EngineOperation
{
    private List<Action>? _continuations;

    /// <summary>True once the operation has finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1 where the operation reports one; 1 once done.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once, on the main thread, when the operation finishes (at once for a late subscriber).</summary>
    public event Action<EngineOperation>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                value(this);
            }
            else
            {
                (_continuations ??= []).Add(() => value(this));
            }
        }

        remove
        {
            // Subscriptions are one-shot; nothing to remove once completed.
        }
    }

    /// <summary>Marks the operation done and runs what waits for it. Main thread only.</summary>
    protected internal void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        List<Action>? waiting = _continuations;
        _continuations = null;
        if (waiting is null)
        {
            return;
        }

        foreach (Action a in waiting)
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                ConsoleLog.Exception(ex);
            }
        }
    }

    /// <summary>Lets the operation be awaited.</summary>
    public OperationAwaiter GetAwaiter() => new(this);

    internal void OnDone(Action continuation)
    {
        if (IsDone)
        {
            continuation();
        }
        else
        {
            (_continuations ??= []).Add(continuation);
        }
    }

    /// <summary>Awaiter of an <see cref="EngineOperation"/>.</summary>
    public readonly struct OperationAwaiter : INotifyCompletion
    {
        private readonly EngineOperation _operation;

        internal OperationAwaiter(EngineOperation operation) => _operation = operation;

        /// <summary>True when the operation is done.</summary>
        public bool IsCompleted => _operation.IsDone;

        /// <summary>Registers the continuation.</summary>
        public void OnCompleted(Action continuation) => _operation.OnDone(continuation);

        /// <summary>Ends the await.</summary>
        public void GetResult()
        {
        }
    }
}

/// <summary>An engine operation with a result, available once it is done.</summary>
public class EngineOperation<T> : EngineOperation
{
    /// <summary>The result; default until done.</summary>
    public T Result { get; private set; } = default!;

    /// <summary>Stores the result and completes. Main thread only.</summary>
    protected internal void Complete(T result)
    {
        Result = result;
        Complete();
    }

    /// <summary>Lets the operation be awaited for its result.</summary>
    public new ResultAwaiter GetAwaiter() => new(this);

    /// <summary>Awaiter of an <see cref="EngineOperation{T}"/>.</summary>
    public readonly struct ResultAwaiter : INotifyCompletion
    {
        private readonly EngineOperation<T> _operation;

        internal ResultAwaiter(EngineOperation<T> operation) => _operation = operation;

        /// <summary>True when the operation is done.</summary>
        public bool IsCompleted => _operation.IsDone;

        /// <summary>Registers the continuation.</summary>
        public void OnCompleted(Action continuation) => _operation.OnDone(continuation);

        /// <summary>The operation's result.</summary>
        public T GetResult() => _operation.Result;
    }
}

/// <summary>Starting and forgetting the main thread's asynchronous routines.</summary>
public static class EngineTasks
{
    /// <summary>
    /// Starts <paramref name="routine"/> at once on the caller's thread; it returns at its first wait
    /// and goes on by itself. Its waits resume on the current runtime's main thread, whoever started
    /// it. A failure ends the routine and is logged as an error; nothing waits for it.
    /// </summary>
    public static Task Run(Func<Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Task task;
        SynchronizationContext? previous = SynchronizationContext.Current;
        MainThreadContext? main = EngineRuntime.CurrentOrNull?.Context;
        if (main is not null)
        {
            SynchronizationContext.SetSynchronizationContext(main);
        }

        try
        {
            task = routine();
        }
        catch (Exception ex)
        {
            ConsoleLog.Exception(ex);
            return Task.CompletedTask;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        task.Forget();
        return task;
    }

    /// <summary>Logs the failure of <paramref name="task"/> to the console when it fails; nothing else waits for it.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFault(task);
            return;
        }

        task.ContinueWith(static t => LogFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFault(Task t)
    {
        if (t.IsFaulted && t.Exception is not null)
        {
            foreach (Exception inner in t.Exception.InnerExceptions)
            {
                ConsoleLog.Exception(inner);
            }
        }
    }
}
