using System.Collections;

namespace Zezirevu;

/// <summary>Base of the wait values that the routine runner understands.</summary>
public class YieldInstruction
{
}

/// <summary>Holds a routine until more than <see cref="Seconds"/> of frame time have passed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>seconds of frame time; not checked for sign.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of <see cref="LTime.timeSinceLevelLoad"/> to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Base of what the runner records beside a yielded <see cref="YieldInstruction"/>.</summary>
public class YieldInsInfo
{
}

/// <summary>When a wait began.</summary>
public class WaitForSecondsInfo : YieldInsInfo
{
    /// <summary>beginTime is <see cref="LTime.timeSinceLevelLoad"/> at the yield.</summary>
    public WaitForSecondsInfo(float beginTime) => BeginTime = beginTime;

    /// <summary><see cref="LTime.timeSinceLevelLoad"/> at the yield.</summary>
    public float BeginTime { get; internal set; }
}

/// <summary>
/// A routine of its own that keeps yielding null while <see cref="keepWaiting"/> holds. The
/// runner does not look inside a yielded routine, so it only waits where it is run as a routine.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>Whether the wait goes on.</summary>
    public abstract bool keepWaiting { get; }

    /// <summary>Always null.</summary>
    public object? Current => null;

    /// <summary>Answers <see cref="keepWaiting"/>.</summary>
    public bool MoveNext() => keepWaiting;

    /// <summary>Does nothing.</summary>
    public void Reset()
    {
    }
}

/// <summary>Waits <see cref="waitTime"/> seconds of real time; reusable once it has run out.</summary>
public class WaitForSecondsRealtime : CustomYieldInstruction
{
    /// <summary>Real time the wait ends at, or −1 when not armed.</summary>
    protected float m_WaitUntilTime = -1f;

    /// <summary>time seconds of real time; the wait is armed on its first check.</summary>
    public WaitForSecondsRealtime(float time) => waitTime = time;

    /// <summary>Seconds to wait.</summary>
    public float waitTime { get; set; }

    /// <inheritdoc/>
    public override bool keepWaiting
    {
        get
        {
            if (m_WaitUntilTime < 0f)
            {
                m_WaitUntilTime = LTime.realtimeSinceStartup + waitTime;
            }

            if (LTime.realtimeSinceStartup >= m_WaitUntilTime)
            {
                m_WaitUntilTime = -1f;
                return false;
            }

            return true;
        }
    }
}
