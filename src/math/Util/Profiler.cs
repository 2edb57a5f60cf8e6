namespace Zezirevu.Util;

/// <summary>Profiling hooks for the gameplay module; in this runtime they do nothing.</summary>
public class Profiler
{
    // Hooks of an instance, as the gameplay module calls them on its profiler, though they touch no state.
#pragma warning disable CA1822

    /// <summary>Does nothing in this runtime; the argument is ignored.</summary>
    public void BeginSample(object obj)
    {
    }

    /// <summary>Does nothing in this runtime; the tag is ignored.</summary>
    public void BeginSample(string tag)
    {
    }

    /// <summary>Does nothing in this runtime; the argument is ignored.</summary>
    public void EndSample(object obj)
    {
    }

    /// <summary>Does nothing in this runtime.</summary>
    public void EndSample()
    {
    }
#pragma warning restore CA1822
}
