namespace Zezirevu.Util;

/// <summary>Profiling hooks for the gameplay module; in this runtime they do nothing.</summary>
public class Profiler
{
    public static void BeginSample(object obj)
    {
    }

    public static void BeginSample(string tag)
    {
    }

    public static void EndSample(object obj)
    {
    }

    public static void EndSample()
    {
    }
}
