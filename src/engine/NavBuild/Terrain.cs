using System.Numerics;

namespace Zezirevu.Engine.AI;

/// <summary>
/// A height field on its object: samples [z, x] (0 to 1) spread evenly over <see cref="Size"/>.X by
/// <see cref="Size"/>.Z from the object's origin, raised by <see cref="Size"/>.Y. Tagged with a
/// <see cref="NavMeshSourceTag"/> it is nav-mesh source geometry. Main thread only.
/// </summary>
public sealed class Terrain : Component
{
    private float[,] _heights = new float[2, 2];
    private Mesh? _mesh;
    private Vector3 _meshSize;

    /// <summary>World extent: width (x), height of a sample of 1 (y), length (z).</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    /// <summary>The samples, [z, x]; at least 2 × 2. Setting copies them.</summary>
    public float[,] Heights
    {
        get => (float[,])_heights.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.GetLength(0) < 2 || value.GetLength(1) < 2)
            {
                throw new ArgumentException("a terrain needs at least 2 x 2 height samples", nameof(value));
            }

            _heights = (float[,])value.Clone();
            _mesh = null;
        }
    }

    /// <summary>The height field as an upward-facing triangle grid in the object's space (made again after the heights or size change).</summary>
    public Mesh ToMesh()
    {
        if (_mesh is not null && _meshSize == Size)
        {
            return _mesh;
        }

        int rows = _heights.GetLength(0), cols = _heights.GetLength(1);
        var v = new Vector3[rows * cols];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < cols; x++)
            {
                v[(z * cols) + x] = new Vector3(Size.X * x / (cols - 1), Size.Y * _heights[z, x], Size.Z * z / (rows - 1));
            }
        }

        var t = new List<int>((rows - 1) * (cols - 1) * 6);
        for (int z = 0; z + 1 < rows; z++)
        {
            for (int x = 0; x + 1 < cols; x++)
            {
                int a = (z * cols) + x, b = a + 1, c = a + cols + 1, d = a + cols;
                t.AddRange([a, c, b, a, d, c]);
            }
        }

        _mesh = new Mesh { Name = GameObject?.Name + " (terrain)" };
        _mesh.SetVertices(v);
        _mesh.SetTriangles([.. t]);
        _meshSize = Size;
        return _mesh;
    }

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        _heights = (float[,])_heights.Clone();
        _mesh = null;
    }
}
