using System.Runtime.CompilerServices;

namespace Zezirevu.Collision2D;

/// <summary>
/// The clock of change stamps. Every setter of what a pair test reads (a pose, a template, its
/// parts, their shapes, a collider's template and pose) stamps its object with a new value, later
/// than every stamp before, so the world can tell that nothing a remembered result depends on has
/// changed since it was worked out (every stamp of its inputs at most the time it read then).
/// </summary>
/// <remarks>
/// Process-wide because templates and poses may be shared and changed anywhere; atomic so that
/// stamps stay ordered when tests on other threads change their own objects meanwhile. Only the
/// order of stamps is ever used, never their values: results do not depend on what the process
/// did before.
/// </remarks>
internal static class ChangeStamp
{
    private static long s_clock;
    private static long s_templatesChangedAt;

    /// <summary>A stamp later than every stamp handed out before.</summary>
    public static long Next() => Interlocked.Increment(ref s_clock);

    /// <summary>The latest stamp handed out: a change after this moment gets a later one.</summary>
    public static long Now => Volatile.Read(ref s_clock);

    /// <summary>
    /// The latest stamp of a change to any template, part list, part, part pose or shape: while it
    /// is not after a moment, only colliders' own poses and templates can have changed since.
    /// </summary>
    public static long TemplatesChangedAt => Volatile.Read(ref s_templatesChangedAt);

    /// <summary>A setter's body: stores the value and stamps its owner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Set<T>(ref T field, T value, ref long stamp)
    {
        field = value;
        stamp = Next();
    }

    /// <summary>A template setter's body: stores the value, stamps its owner and moves <see cref="TemplatesChangedAt"/> on.</summary>
    public static void SetTemplate<T>(ref T field, T value, ref long stamp)
    {
        field = value;
        stamp = Next();
        TemplateChanged(stamp);
    }

    /// <summary>Moves <see cref="TemplatesChangedAt"/> on to <paramref name="stamp"/>, never back (other threads may race).</summary>
    public static void TemplateChanged(long stamp)
    {
        long seen;
        while ((seen = Volatile.Read(ref s_templatesChangedAt)) < stamp
            && Interlocked.CompareExchange(ref s_templatesChangedAt, stamp, seen) != seen)
        {
        }
    }
}
