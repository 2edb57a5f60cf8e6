using System.Runtime.CompilerServices;
using Zezirevu.Engine;

namespace Zezirevu.Shell.Analytics;

/// <summary>Makes engine asynchronous operations awaitable as tasks.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// An awaiter that completes, with no result, when the engine reports the operation done; the
    /// caller inspects the operation itself for success.
    /// </summary>
    public static TaskAwaiter<object?> GetAwaiter(this EngineOperation asyncOp)
    {
        ArgumentNullException.ThrowIfNull(asyncOp);
        var source = new TaskCompletionSource<object?>();
        asyncOp.Completed += _ => source.TrySetResult(null);
        return source.Task.GetAwaiter();
    }
}
