using System.Collections;
using Zezirevu.Logging;

namespace Zezirevu;

/// <summary>
/// Timers on the shared routine runner: a one-second ticker, condition waits with a time-out, a
/// delayed callback, and a queue of actions that any thread hands to the main thread. Waits and
/// the ticker advance only while <see cref="Util.Utils.UpdateServices"/> is called each frame.
/// </summary>
public static class LTimer
{
    /// <summary>Called when a wait ends: true when its condition was met in time.</summary>
    public delegate void DoneHandler(bool isSuccessful);

    private static readonly object _mainThreadLock = new();

    // Two lists swap roles on each run, so actions queued by a running action wait for the next
    // update and a frame with queued actions allocates nothing.
    private static List<Action> _mainThreadActions = new();
    private static List<Action> _runningActions = new();

    // True while DoUpdate runs a batch; an action that calls DoUpdate again (the lock is
    // re-entrant) must not swap the lists under the batch being run.
    private static bool _runningBatch;

    private static Action<long>? _onTickPerSeconds;
    private static bool _tickerStarted;

    // The ticker's period never changes, so one wait value serves every tick.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Raised with <see cref="CurrentTick"/> about once a second of frame time.</summary>
    public static event Action<long> OnTickPerSeconds
    {
        add
        {
            var current = Volatile.Read(ref _onTickPerSeconds);
            while (true)
            {
                var combined = (Action<long>)Delegate.Combine(current, value);
                var seen = Interlocked.CompareExchange(ref _onTickPerSeconds, combined, current);
                if (ReferenceEquals(seen, current))
                {
                    return;
                }

                current = seen;
            }
        }
        remove
        {
            var current = Volatile.Read(ref _onTickPerSeconds);
            while (true)
            {
                var reduced = (Action<long>?)Delegate.Remove(current, value);
                var seen = Interlocked.CompareExchange(ref _onTickPerSeconds, reduced, current);
                if (ReferenceEquals(seen, current))
                {
                    return;
                }

                current = seen;
            }
        }
    }

    /// <summary>Seconds counted by the ticker since it started.</summary>
    public static long CurrentTick { get; set; }

    /// <summary>
    /// Starts the one-second ticker. A second call changes nothing: one ticker runs at most, and
    /// actions queued before are kept.
    /// </summary>
    public static void DoStart()
    {
        lock (_mainThreadLock)
        {
            if (_tickerStarted)
            {
                return;
            }

            _tickerStarted = true;
        }

        CoroutineHelper.StartCoroutine(Ticker());
    }

    /// <summary>
    /// Runs the queued main-thread actions in queue order; with none queued it takes no lock.
    /// Called again from inside one of those actions it does nothing: what that action queued
    /// runs at the next update, and no action runs twice.
    /// </summary>
    public static void DoUpdate()
    {
        if (Volatile.Read(ref _mainThreadActions).Count == 0)
        {
            return;
        }

        lock (_mainThreadLock)
        {
            if (_runningBatch)
            {
                return;
            }

            _runningBatch = true;
            (_runningActions, _mainThreadActions) = (_mainThreadActions, _runningActions);
            try
            {
                foreach (var action in _runningActions)
                {
                    // A throwing action is reported once and dropped with the rest of the batch,
                    // so it is not run again every frame.
                    try
                    {
                        action();
                    }
                    catch (Exception e)
                    {
                        Debug.LogError(e);
                    }
                }
            }
            finally
            {
                _runningActions.Clear();
                _runningBatch = false;
            }
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next <see cref="DoUpdate"/>; any thread.</summary>
    public static void ExecuteOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mainThreadLock)
        {
            _mainThreadActions.Add(action);
        }
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds, at most <paramref name="timeoutSeconds"/>
    /// of summed frame deltas; the first check runs inside this call.
    /// </summary>
    public static void WaitUntil(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds) =>
        CoroutineHelper.StartCoroutine(WaitCondition(condition, doneCallback, timeoutSeconds, true));

    /// <summary>Waits while <paramref name="condition"/> holds, at most <paramref name="timeoutSeconds"/>.</summary>
    public static void WaitWhile(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds) =>
        CoroutineHelper.StartCoroutine(WaitCondition(condition, doneCallback, timeoutSeconds, false));

    /// <summary>Calls <paramref name="callback"/> once more than <paramref name="time"/> seconds have passed.</summary>
    public static void AfterSeconds(float time, Action callback) =>
        CoroutineHelper.StartCoroutine(After(time, callback));

    private static IEnumerator Ticker()
    {
        CurrentTick = 0;
        yield return OneSecond;
        while (true)
        {
            CurrentTick += 1;
            var handlers = Volatile.Read(ref _onTickPerSeconds);
            if (handlers != null)
            {
                try
                {
                    handlers(CurrentTick);
                }
                catch (Exception e)
                {
                    Debug.LogError(e);
                }
            }

            yield return OneSecond;
        }
    }

    private static IEnumerator WaitCondition(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds, bool reverseCondition)
    {
        // WaitUntil waits while the condition is false, WaitWhile while it is true.
        while (timeoutSeconds > 0 && condition() != reverseCondition)
        {
            timeoutSeconds -= LTime.deltaTime;
            yield return null;
        }

        doneCallback(timeoutSeconds > 0);
    }

    private static IEnumerator After(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }
}
