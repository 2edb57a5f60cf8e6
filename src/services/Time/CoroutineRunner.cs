using System.Collections;
using Zezirevu.Logging;

namespace Zezirevu;

/// <summary>A listed routine and the wait it last yielded.</summary>
public class RoutineInfo
{
    /// <summary>The resumable routine.</summary>
    public IEnumerator routine = null!;

    /// <summary>The last recorded wait, or null.</summary>
    public YieldInstruction? objYield;

    /// <summary>What was recorded with it, or null.</summary>
    public YieldInsInfo? objYieldInfo;

    /// <summary>Forgets the recorded wait.</summary>
    public void Reset()
    {
        objYield = null;
        objYieldInfo = null;
    }
}

/// <summary>
/// Steps resumable routines once per <see cref="Update"/>. Routines started during a pass are
/// stepped in that pass. Not locked itself; <see cref="CoroutineHelper"/> serialises access.
/// </summary>
public class CoroutineRunner
{
    /// <summary>Listed routines in start order; null entries are skipped.</summary>
    public List<RoutineInfo?> lstRoutine = new();

    // Reused each pass so that a frame of waiting routines allocates nothing.
    private readonly List<int> _finished = new();
    private bool _updating;

    /// <summary>Runs the routine's first step at once and lists it; null is ignored.</summary>
    public void StartCoroutine(IEnumerator? routine)
    {
        if (routine == null)
        {
            return;
        }

        // A routine that ends here is still listed and dropped at the next update.
        routine.MoveNext();
        var info = new RoutineInfo { routine = routine };
        SetRoutineInfo(info);
        lstRoutine.Add(info);
    }

    /// <summary>Steps every routine whose wait has run out and drops the finished ones.</summary>
    public void Update()
    {
        if (_updating)
        {
            // A routine step that pumps the runner again would corrupt the finished indices.
            return;
        }

        _updating = true;
        try
        {
            RunPass();
        }
        finally
        {
            _updating = false;
        }
    }

    private void RunPass()
    {
        _finished.Clear();
        // The count is read again each time: routines started by a step run in this pass.
        for (var i = 0; i < lstRoutine.Count; i++)
        {
            var info = lstRoutine[i];
            if (info == null)
            {
                continue;
            }

            try
            {
                if (info.objYield == null || DealWithYieldInstruction(info))
                {
                    if (info.routine.MoveNext())
                    {
                        SetRoutineInfo(info);
                    }
                    else
                    {
                        _finished.Add(i);
                    }
                }
            }
            catch (Exception e)
            {
                Debug.LogError(e);
            }
        }

        for (var i = _finished.Count - 1; i >= 0; i--)
        {
            lstRoutine.RemoveAt(_finished[i]);
        }

        _finished.Clear();
    }

    /// <summary>Records what the routine yielded when it is a <see cref="YieldInstruction"/>.</summary>
    internal static void SetRoutineInfo(RoutineInfo info)
    {
        if (info.routine.Current is YieldInstruction ins)
        {
            info.objYield = ins;
            if (info.objYieldInfo is WaitForSecondsInfo wait)
            {
                wait.BeginTime = LTime.timeSinceLevelLoad;
            }
            else
            {
                info.objYieldInfo = new WaitForSecondsInfo(LTime.timeSinceLevelLoad);
            }
        }
    }

    /// <summary>Whether the routine may step now: only an unexpired <see cref="WaitForSeconds"/> holds it.</summary>
    internal static bool DealWithYieldInstruction(RoutineInfo info)
    {
        if (info.objYield is not WaitForSeconds wait)
        {
            return true;
        }

        var begin = (info.objYieldInfo as WaitForSecondsInfo)?.BeginTime ?? 0f;
        return LTime.timeSinceLevelLoad - begin > wait.Seconds;
    }
}

/// <summary>
/// The process-wide routine runner. Any thread may start a routine (its first step runs on that
/// thread); the runner object is the lock, re-entrant so a step may start another routine.
/// </summary>
public static class CoroutineHelper
{
    private static readonly CoroutineRunner _runner = new();

    /// <summary>Does nothing; kept for the start-up order.</summary>
    public static void DoStart()
    {
    }

    /// <summary>Starts <paramref name="routine"/> on the shared runner.</summary>
    public static void StartCoroutine(IEnumerator? routine)
    {
        lock (_runner)
        {
            _runner.StartCoroutine(routine);
        }
    }

    /// <summary>Steps the shared runner; nothing thrown escapes.</summary>
    public static void DoUpdate()
    {
        lock (_runner)
        {
            try
            {
                _runner.Update();
            }
            catch (Exception e)
            {
                Debug.LogError(e);
            }
        }
    }
}
