using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// The 3D placement of a scene object: position, rotation and scale relative to the nearest
/// ancestor that has one (the world when none). Matrices follow <see cref="Matrix4x4"/>'s row-vector
/// convention: a point p in the object's space is p × <see cref="LocalToWorldMatrix"/> in the world.
/// Units are world units; rotations are unit quaternions. Main thread only.
/// </summary>
public sealed class Transform3D : Component
{
    /// <summary>Position relative to the parent placement.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation relative to the parent placement.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent placement.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The 3D placement of the nearest ancestor object that has one, or none.</summary>
    public Transform3D? Parent
    {
        get
        {
            for (RectTransform? p = GameObject.Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Transform3D>() is Transform3D t)
                {
                    return t;
                }
            }

            return null;
        }
    }

    /// <summary>Object space to the parent's space.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Object space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix => Parent is Transform3D p ? LocalMatrix * p.LocalToWorldMatrix : LocalMatrix;

    /// <summary>World space to object space (identity when the placement cannot be inverted).</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>The world position; setting it moves the local position so the object lands there.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is Transform3D p ? Vector3.Transform(value, p.WorldToLocalMatrix) : value;
    }

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation => Parent is Transform3D p ? LocalRotation * p.Rotation : LocalRotation;

    /// <summary>The object's forward axis (+z of its space) in the world.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, LocalToWorldMatrix));

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/> with +y as up (world space).</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 from = Position;
        Vector3 dir = target - from;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        // The view matrix of an eye looking down -z; its inverse rotation turns +z towards the target.
        Matrix4x4 view = Matrix4x4.CreateLookAt(from, from - dir, MathF.Abs(Vector3.Normalize(dir).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(view, out Matrix4x4 world);
        Quaternion r = Quaternion.CreateFromRotationMatrix(world);
        LocalRotation = Parent is Transform3D p ? r * Quaternion.Inverse(p.Rotation) : r;
    }

    /// <summary>The object's 3D placement, added when it has none yet.</summary>
    public static Transform3D Of(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Transform3D>() ?? obj.AddComponent<Transform3D>();
    }

    /// <summary>Object space to world space of <paramref name="obj"/> (identity for an object without a 3D placement).</summary>
    public static Matrix4x4 LocalToWorldOf(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<Transform3D>() is Transform3D own)
        {
            return own.LocalToWorldMatrix;
        }

        for (RectTransform? p = obj.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Transform3D>() is Transform3D t)
            {
                return t.LocalToWorldMatrix;
            }
        }

        return Matrix4x4.Identity;
    }
}
