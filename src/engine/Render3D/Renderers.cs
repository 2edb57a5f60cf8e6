using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// Base of the components that draw a mesh in the opaque pass with <see cref="SharedMaterial"/>.
/// After every rendered frame the engine reports whether some camera's view held the renderer:
/// <see cref="IsVisible"/> changes and <see cref="BecameVisible"/> or <see cref="BecameInvisible"/> is raised.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material the mesh is drawn with (the standard white one when none).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>True while some camera saw the renderer in the last rendered frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Raised when the renderer comes into some camera's view.</summary>
    public event Action? BecameVisible;

    /// <summary>Raised when the renderer leaves every camera's view (or stops being drawn).</summary>
    public event Action? BecameInvisible;

    /// <summary>The mesh drawn this frame, or none.</summary>
    internal abstract Mesh? MeshToDraw(long frame);

    /// <summary>Object to world space of the drawn mesh.</summary>
    internal Matrix4x4 LocalToWorld => Transform3D.LocalToWorldOf(GameObject);

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible)
        {
            return;
        }

        IsVisible = visible;
        (visible ? BecameVisible : BecameInvisible)?.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => SetVisible(false);
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared, not owned).</summary>
    public Mesh? SharedMesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override Mesh? MeshToDraw(long frame) => GameObject.GetComponent<MeshFilter>()?.SharedMesh;
}

/// <summary>
/// Draws a mesh deformed by bones, skinned on the CPU: each vertex is moved by up to four bones
/// (bind pose, then the bone's current world placement, weighted), and the result is expressed in
/// the renderer's own object space. A vertex without weights, or a mesh without bones or bind
/// poses, stays as authored; a bone index outside the bone list or a missing bone is skipped.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _pose;
    private long _poseFrame = -1;

    /// <summary>The authored mesh (shared, not owned).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones, indexed by the bone weights; the bind poses follow the same order.</summary>
    public Transform3D?[] Bones { get; set; } = [];

    /// <summary>
    /// Writes the current pose into <paramref name="target"/>: positions and normals skinned into the
    /// renderer's object space, the other streams copied. Without a mesh the target is emptied.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Mesh? source = SharedMesh;
        if (source is null)
        {
            target.CopyFrom(new Mesh());
            return;
        }

        if (target.VertexCount != source.VertexCount || target.Triangles.Length != source.Triangles.Length)
        {
            target.CopyFrom(source);
        }

        ReadOnlySpan<BoneWeight> weights = source.BoneWeights;
        ReadOnlySpan<Matrix4x4> bind = source.BindPoses;
        ReadOnlySpan<Vector3> v = source.Vertices;
        ReadOnlySpan<Vector3> n = source.Normals;
        Vector3[] outV = target.VertexArray.Length == v.Length ? target.VertexArray : new Vector3[v.Length];
        Vector3[] outN = target.NormalArray.Length == n.Length ? target.NormalArray : new Vector3[n.Length];
        if (weights.Length != v.Length || Bones.Length == 0 || bind.Length == 0)
        {
            v.CopyTo(outV);
            n.CopyTo(outN);
            target.SetPose(outV, outN);
            return;
        }

        Matrix4x4 toLocal = Transform3D.Of(GameObject).WorldToLocalMatrix;
        var skin = new Matrix4x4?[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
        {
            Transform3D? bone = Bones[b];
            if (bone is not null && !bone.GameObject.IsDestroyed && b < bind.Length)
            {
                skin[b] = bind[b] * bone.LocalToWorldMatrix * toLocal;
            }
        }

        for (int i = 0; i < v.Length; i++)
        {
            BoneWeight w = weights[i];
            Matrix4x4 m = default;
            float total = 0f;
            Accumulate(skin, w.BoneIndex0, w.Weight0, ref m, ref total);
            Accumulate(skin, w.BoneIndex1, w.Weight1, ref m, ref total);
            Accumulate(skin, w.BoneIndex2, w.Weight2, ref m, ref total);
            Accumulate(skin, w.BoneIndex3, w.Weight3, ref m, ref total);
            if (total <= 0f)
            {
                outV[i] = v[i];
                if (i < n.Length)
                {
                    outN[i] = n[i];
                }

                continue;
            }

            m *= 1f / total;
            outV[i] = Vector3.Transform(v[i], m);
            if (i < n.Length)
            {
                Vector3 tn = Vector3.TransformNormal(n[i], m);
                outN[i] = tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : n[i];
            }
        }

        target.SetPose(outV, outN);
    }

    private static void Accumulate(Matrix4x4?[] skin, int bone, float weight, ref Matrix4x4 m, ref float total)
    {
        if (weight > 0f && (uint)bone < (uint)skin.Length && skin[bone] is Matrix4x4 s)
        {
            m += s * weight;
            total += weight;
        }
    }

    internal override Mesh? MeshToDraw(long frame)
    {
        if (SharedMesh is null)
        {
            return null;
        }

        // One bake a frame, however many cameras draw it.
        if (_poseFrame != frame || _pose is null)
        {
            _pose ??= new Mesh { Name = SharedMesh.Name + " (pose)" };
            BakeMesh(_pose);
            _poseFrame = frame;
        }

        return _pose;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _pose?.Destroy();

    /// <inheritdoc />
    protected override void OnCloned(InstanceMap map)
    {
        _pose = null;
        _poseFrame = -1;
        Bones = [.. Bones];
    }
}
