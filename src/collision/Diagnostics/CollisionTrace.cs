namespace Zezirevu.Collision2D;

/// <summary>
/// Switch for the collision world's diagnostic traces (adds, removes, growth, region queries).
/// While it is off, which is the default, no trace text is formatted, so a tick allocates nothing
/// for them. Process-wide; set it from the simulation thread.
/// </summary>
public static class CollisionTrace
{
    /// <summary>When true, the quadtrees and the collision world write their traces to <c>Debug.Trace</c>.</summary>
    public static bool Enabled { get; set; }
}
