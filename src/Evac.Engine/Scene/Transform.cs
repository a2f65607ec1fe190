using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the hierarchy.
/// World values are derived through the parent chain with matrices (row vectors: v * M), so a negative scale mirrors
/// children exactly; world rotation is the product of the local rotations and never carries a reflection.
/// Forward is +Z, right +X, up +Y.
/// </summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool mirrored;
    bool dirty = true;

    /// <summary>
    /// Differs from every earlier reading once the world placement of this transform has changed since (its own or an
    /// ancestor's); lets observers skip unchanged ones. Setting a value the transform already holds changes nothing, the
    /// version included. It grows when the changed placement is next computed (reading the version computes it), so
    /// several changes between two readings may count as one.
    /// </summary>
    public int Version
    {
        get
        {
            Refresh();
            return version;
        }
    }

    int version;

    /// <summary>
    /// Grows each time this transform's own local position is written with a new value or its parent changes; unlike
    /// <see cref="Version"/>, not when an ancestor moves. What a layout reconciles with its parent's frame.
    /// </summary>
    internal int PlaceVersion { get; private set; }

    void PlaceMoved()
    {
        PlaceVersion++;
        OnPlaceMoved();
    }

    /// <summary>After this transform's own place changed (a new local position or parent), or it was attached under a parent as a new object.</summary>
    private protected virtual void OnPlaceMoved()
    {
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in hierarchy order; do not keep it across changes of the hierarchy.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            localPosition = value;
            PlaceMoved();
            MarkDirty();
        }
    }

    /// <summary>Local rotation; an all-zero quaternion is taken as no rotation, others are normalised.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            value = Sanitize(value);
            if (localRotation == value)
                return;
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var local = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
            if (localPosition == local)
                return;
            localPosition = local;
            PlaceMoved();
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            value = Sanitize(value);
            Quaternion local;
            if (parent == null)
                local = value;
            else if (parent.IsMirrored)
                local = Rotations.LookRotation(parent.InverseTransformVector(Vector3.Transform(Vector3.UnitZ, value)), parent.InverseTransformVector(Vector3.Transform(Vector3.UnitY, value)));
            else
                local = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            if (localRotation == local)
                return;
            localRotation = local;
            MarkDirty();
        }
    }

    /// <summary>
    /// True when the world matrix is a reflection (an odd number of negative scales in the chain). World rotations under a
    /// mirror are the visible ones: forward and up are the mirrored forward and up, so a marker turned 30° right inside a
    /// mirrored section faces 30° left in the world.
    /// </summary>
    public bool IsMirrored
    {
        get
        {
            Refresh();
            return mirrored;
        }
    }

    /// <summary>Scale of the world matrix along the object's axes, sign included (a mirrored parent gives a negative x).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            var inverseRotation = Quaternion.Inverse(Rotation);
            var x = Vector3.Transform(new Vector3(m.M11, m.M12, m.M13), inverseRotation);
            var y = Vector3.Transform(new Vector3(m.M21, m.M22, m.M23), inverseRotation);
            var z = Vector3.Transform(new Vector3(m.M31, m.M32, m.M33), inverseRotation);
            return new Vector3(x.X, y.Y, z.Z);
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        rotation = Sanitize(rotation);
        if (localPosition == position && localRotation == rotation)
            return;
        if (localPosition != position)
            PlaceMoved();
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    /// <summary>Local point to world point (scale, rotation and translation of the whole chain).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Local direction to world direction by rotation only; the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector with scale and rotation, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    /// <summary>Moves by <paramref name="translation"/> in world space.</summary>
    public void Translate(Vector3 translation) => Position += translation;

    /// <summary>Rotates by <paramref name="degrees"/> about a world axis.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f)) * Rotation);

    public void LookAt(Vector3 worldTarget) => Forward = worldTarget - Position;

    /// <summary>
    /// Re-parents this transform at the end of the new parent's children. With <paramref name="worldPositionStays"/> the world
    /// position, rotation and (as far as a rotation and scale can express it) scale are kept; otherwise the local values are.
    /// A null parent makes the object a root of its scene. Cycles are refused.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (newParent != null)
        {
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException("cannot parent " + Name + " under its own descendant " + newParent.Name);
            if (newParent.SceneObject.Scene != SceneObject.Scene)
                throw new InvalidOperationException("cannot parent " + Name + " under an object of another scene or a template: instantiate it instead");
        }
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var wasActive = SceneObject.ActiveInHierarchy;
        if (parent != null)
            parent.children.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent != null)
            parent.children.Add(this);
        else
            SceneObject.Scene?.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            localPosition = parent == null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        PlaceMoved();
        MarkDirty();
        if (wasActive != SceneObject.ComputeActiveInHierarchy())
            SceneObject.RefreshActive();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a slash-separated path of names ("Body/Hand"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the descendants (this one excluded) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found != null)
                return found;
        }
        return null;
    }

    static Quaternion Sanitize(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-12f || float.IsNaN(lengthSquared))
            return Quaternion.Identity;
        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // The descendants of a dirty transform are all dirty (a refresh cleans a transform's ancestors first, never its
    // descendants), so marking stops at one that already is: a moving root whose body nobody reads between two moves
    // costs one node, not its whole subtree.
    void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    // Inlined where the placement is read, so a clean transform (most reads: the level's colliders every step) costs
    // no call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (dirty)
            Recompute();
    }

    void Recompute()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            if (parent.IsMirrored)
            {
                var p = parent.LocalToWorld;
                worldRotation = Rotations.LookRotation(
                    Vector3.TransformNormal(Vector3.Transform(Vector3.UnitZ, localRotation), p),
                    Vector3.TransformNormal(Vector3.Transform(Vector3.UnitY, localRotation), p));
            }
            else
            {
                worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            }
        }
        mirrored = localToWorld.GetDeterminant() < 0f;
        dirty = false;
        version++;
    }

    internal void DetachForDestroy()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    internal void AttachChildForClone(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
        child.OnPlaceMoved();
    }
}
