namespace Zezirevu.Util;

/// <summary>Start-up and per-frame entry points of the runtime services.</summary>
public static partial class Utils
{
    /// <summary>Starts the frame clock and the routine runner.</summary>
    public static void StartServices()
    {
        LTime.DoStart();
        CoroutineHelper.DoStart();
    }

    /// <summary>Advances the clock, then the routines, so routines see this frame's clock.</summary>
    public static void UpdateServices()
    {
        LTime.DoUpdate();
        CoroutineHelper.DoUpdate();
    }
}
