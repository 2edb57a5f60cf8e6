namespace Zezirevu.Util;

/// <summary>Profiling hooks for the gameplay module; in this runtime they do nothing.</summary>
public class Profiler
{
    /// <summary>Does nothing in this runtime; the argument is ignored.</summary>
    public static void BeginSample(object obj)
    {
    }

    /// <summary>Does nothing in this runtime; the tag is ignored.</summary>
    public static void BeginSample(string tag)
    {
    }

    /// <summary>Does nothing in this runtime; the argument is ignored.</summary>
    public static void EndSample(object obj)
    {
    }

    /// <summary>Does nothing in this runtime.</summary>
    public static void EndSample()
    {
    }
}
