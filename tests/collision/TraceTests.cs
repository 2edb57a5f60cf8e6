using Zezirevu.Collision2D;
using Zezirevu.Logging;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

/// <summary>
/// The trace buffer, its file and the trace switch are process-wide, and the first flush binds the
/// file for the rest of the process, so every test here reads the one shared file and looks only
/// at what it appended, and runs alone, after the parallel tests, so that no other test traces.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideTraceBuffer
{
    public const string Name = "Process-wide trace buffer and switch";
}

[Collection(ProcessWideTraceBuffer.Name)]
public sealed class TraceTests : IDisposable
{
    private static readonly string TracePath = Path.Combine(Path.GetTempPath(), $"collision-trace-{Guid.NewGuid():N}.txt");

    public void Dispose()
    {
        CollisionTrace.Enabled = false;
        Debug.TraceSavePath = null;
    }

    /// <summary>Flushes the buffer and answers the whole file so far.</summary>
    private static string Flushed()
    {
        Debug.TraceSavePath = TracePath;
        Debug.FlushTrace();
        using var read = new FileStream(TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(read);
        return reader.ReadToEnd();
    }

    [Fact]
    public void TreeTracesAreWrittenOnlyWhileTracingIsOn()
    {
        string before = Flushed();
        var p = new ColliderProxy();
        p.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(0, 0));
        var tree = new BoundsQuadTree(F(16), V(0, 0), F(1), F(1));
        tree.Add(p, p.GetBounds());
        tree.UpdateObj(p, p.GetBounds());
        tree.Remove(p);
        Assert.Equal(before, Flushed());

        CollisionTrace.Enabled = true;
        tree.Add(p, p.GetBounds());
        tree.UpdateObj(p, p.GetBounds());
        tree.Remove(p);
        Assert.Equal(
            $"ColliderProxy Add {p.Id} objBounds  {p.GetBounds()}"
            + $"ColliderProxy UpdateObj {p.Id} objBounds  {p.GetBounds()}"
            + $"ColliderProxy Remove {p.Id} Shrink",
            Flushed()[before.Length..]);
    }

    [Fact]
    public void RegionQueriesTraceTheQueryAndEachCandidate()
    {
        var s = new Scene(2, (1, 0));
        ColliderProxy c = s.Circle("c", 0, 1, 0, isStatic: true);
        s.Circle("far", 0, 40, 0, isStatic: true);
        string before = Flushed();
        s.World.QueryRegion(0, V(0, 0), F(2), static _ => { });
        Assert.Equal(before, Flushed());

        CollisionTrace.Enabled = true;
        var found = new List<ColliderProxy>();
        s.World.QueryRegion(0, V(0, 0), F(2), found.Add);
        s.World.QueryRegion(0, V(0, 0), V(1, 1), V(0, 1), found.Add);
        Assert.Equal([c, c], found);
        Assert.Equal(
            $"QueryRegion layerType:0 pos:{V(0, 0)} radius:{F(2)} "
            + $"ColliderProxy _CheckRegionCircle {c.Id} trans{c.Transform2D} col{c.Prefab}"
            + $"QueryRegion layerType:0 pos:{V(0, 0)} size:{V(1, 1)}  forward:{V(0, 1)} "
            + $"ColliderProxy _CheckRegionOBB {c.Id} trans{c.Transform2D} col{c.Prefab}",
            Flushed()[before.Length..]);
    }
}
