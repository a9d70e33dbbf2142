using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Position, z rotation and scale of a scene object. World matrix = parent world × translate × rotateZ × scale
/// (System.Numerics row vectors: <c>Vector3.Transform(local, WorldMatrix)</c> gives the world point).
/// The world matrix is cached; a change marks the subtree dirty and bumps <see cref="Version"/>.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotationZ;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Matrix4x4 inverseWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Changes whenever the world matrix may have changed (own, parent or ancestor values).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            Invalidate();
        }
    }

    /// <summary>Degrees, counter-clockwise (y up).</summary>
    public float LocalRotationZ
    {
        get => localRotationZ;
        set
        {
            if (localRotationZ == value) return;
            localRotationZ = value;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            Invalidate();
        }
    }

    /// <summary>Sets all three local values with one invalidation.</summary>
    public void SetLocal(Vector3 position, float rotationZ, Vector3 scale)
    {
        if (position == localPosition && rotationZ == localRotationZ && scale == localScale) return;
        localPosition = position;
        localRotationZ = rotationZ;
        localScale = scale;
        Invalidate();
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale)
        * Matrix4x4.CreateRotationZ(localRotationZ * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var parent = Parent;
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    /// <summary>Inverse of the world matrix (identity when the matrix cannot be inverted, e.g. a zero scale).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var w = WorldMatrix;
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(w, out inverseWorld)) inverseWorld = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return inverseWorld;
        }
    }

    /// <summary>World position; setting it moves the object so that its origin lands there.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    /// <summary>World rotation about z in degrees (sum of the chain; exact for uniform scales).</summary>
    public float RotationZ
    {
        get
        {
            var m = WorldMatrix;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Direction or offset, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Marks this transform and its subtree dirty. A dirty transform's descendants are always dirty too.</summary>
    internal void Invalidate()
    {
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        Version++;
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
    }

    /// <summary>After a reparent: chooses local values so the given world matrix stays (2D: position, z rotation, scale).</summary>
    internal void KeepWorld(Matrix4x4 oldWorld)
    {
        var parent = Parent;
        var local = oldWorld;
        if (parent != null)
        {
            if (!Matrix4x4.Invert(parent.WorldMatrix, out var inv)) return;
            local = oldWorld * inv;
        }
        float sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        float sy = MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22);
        float det = local.M11 * local.M22 - local.M12 * local.M21;
        if (det < 0) sy = -sy;
        float rot = sx > 0 ? MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI) : 0f;
        localPosition = local.Translation;
        localRotationZ = rot;
        localScale = new Vector3(sx, sy, local.M33);
        worldDirty = false;
        ForceInvalidate();
    }

    internal void ForceInvalidate()
    {
        worldDirty = false;
        Invalidate();
    }
}
