/*
 * Setup prepares two separate subjects: a seamed grid for the edge-table benchmarks, and a skinned
 * body whose outline component is drawn by the third. The two edge benchmarks start from an empty
 * table on each call and read the same grid, so their times compare directly. The runtime made in
 * Setup lasts until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zezirevu.Engine;
using Zezirevu.Shell;

namespace Zezirevu.Bench.View;

/// <summary>
/// The outline renderer's CPU work. Edge table: a 32 × 32 grid of quads with their own vertices
/// (every inner edge a seam, 2048 triangles) through the generator's cell index beside the
/// one-edge-at-a-time scan over all listed lines; goal: the index at least 20x faster. Per camera
/// and frame: baking a 4096-vertex two-bone pose and uploading its positions; goal: under 0.5 ms
/// and under 1 KB allocated.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class OutlineBenchmarks
{
    private EngineRuntime _runtime = null!;
    private Mesh _grid = null!;
    /// <summary>
    /// Copied once in Setup, so the scan's time does not include fetching the vertices.
    /// </summary>
    private Vector3[] _gridVertices = [];
    private ProceduralGeometry _outline = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Headless = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "zez-bench-outline") });
        ConsoleLog.EchoToStandardOutput = false;
        _grid = SeamedGrid(32);
        _gridVertices = _grid.Vertices.ToArray();

        var body = new GameObject("body");
        Transform3D a = Transform3D.Of(new GameObject("a", body.Transform));
        Transform3D b = Transform3D.Of(new GameObject("b", body.Transform));
        a.LocalPosition = new Vector3(0, 1, 0);
        b.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Mesh skin = SeamedGrid(32);
        skin.RecalculateNormals();
        skin.SetUv(new Vector2[skin.VertexCount]);
        var weights = new BoneWeight[skin.VertexCount];
        for (int i = 0; i < weights.Length; i++)
        {
            // Each vertex follows both bones, 0.7 of the first and 0.3 of the second; the last two
            // slots carry no weight. The bones are moved and turned away from their identity bind
            // poses, so the bake has a real pose to work out.
            weights[i] = new BoneWeight(0, 0.7f, 1, 0.3f, 0, 0f, 0, 0f);
        }

        skin.SetBoneWeights(weights);
        skin.SetBindPoses([Matrix4x4.Identity, Matrix4x4.Identity]);
        body.AddComponent(new SkinnedMeshRenderer { SharedMesh = skin, Bones = [a, b] });
        var table = new DegradedRectangles { mesh = skin };
        // The table is generated before the component receives it, so edge building stays out of
        // the bake benchmark.
        table.GenerateDegradedRectangle();
        _outline = body.AddComponent(new ProceduralGeometry { prefab_material = new Material(), degraded_rectangles = table });
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int EdgeTableByScan()
    {
        var lines = new List<DegradedRectangles.MeshLine>();
        var scan = new DegradedRectangles();
        ReadOnlySpan<int> t = _grid.Triangles;
        // Each triangle offers its three edges, the opposite vertex passed third: 2048 triangles
        // make 6144 calls, each given the list of lines found so far.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            scan.AddCustomLine(t[i], t[i + 1], t[i + 2], _gridVertices, lines);
            scan.AddCustomLine(t[i + 1], t[i + 2], t[i], _gridVertices, lines);
            scan.AddCustomLine(t[i + 2], t[i], t[i + 1], _gridVertices, lines);
        }

        return lines.Count;
    }

    [Benchmark]
    public int EdgeTable()
    {
        var table = new DegradedRectangles { mesh = _grid };
        table.GenerateDegradedRectangle();
        return table.degraded_rectangles.Count;
    }

    [Benchmark]
    public void BakeAndUpload() => _outline.DrawWithCamera(null);

    /// <summary>
    /// Builds n * n quads that share positions but no vertex indices, so neighbouring quads meet in
    /// seams. For n = 32 that is 4096 vertices and 2048 triangles.
    /// </summary>
    private static Mesh SeamedGrid(int n)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int b = v.Count;
                v.AddRange([new(x, y, 0), new(x + 1, y, 0), new(x + 1, y + 1, 0), new(x, y + 1, 0)]);
                tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }

        var m = new Mesh();
        m.SetVertices([.. v]);
        m.SetTriangles([.. tris]);
        return m;
    }
}
