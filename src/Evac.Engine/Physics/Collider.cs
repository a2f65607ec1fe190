using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Evac.Engine.Physics;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider with a <see cref="Rigidbody"/> on its object or an
/// ancestor moves with that body (one body may carry several colliders); without one it is static and follows its
/// transform at each physics step (or at <see cref="Physics.SyncTransforms"/>). Negative scale mirrors the shape's centre.
/// </summary>
public abstract class Collider : Component
{
    [EditorSet] bool enabled = true;

    /// <summary>A trigger volume reports entries and blocks nothing. Two triggers ignore each other.</summary>
    public bool isTrigger;

    // Run-time state owned by the physics world; none of it is copied by instantiation.
    internal PhysicsWorld? world;
    internal Rigidbody? owner;
    internal ColliderShape? shape;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    // A disabled collider without a rigid body keeps its body and shape here, out of the broad phase, for its next enabling.
    internal Jitter2.Dynamics.RigidBody? parkedBody;
    internal ColliderShape? parkedShape;
    internal PhysicsWorld? parkedIn;
    internal int syncedVersion = -1;
    internal bool staleInTree;
    internal int index = -1;

    /// <summary>A disabled collider takes part in nothing: no contacts, no triggers, no queries.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world != null ? owner : GetComponentInParent<Rigidbody>(true);

    internal override void OnActiveChanged() => Refresh();

    internal override void OnDestroyed()
    {
        world?.RemoveCollider(this);
        parkedIn?.DropParked(this);
    }

    internal bool ShouldSimulate => enabled && !IsDestroyed && SceneObject.Scene != null && SceneObject.ActiveInHierarchy;

    internal void Refresh()
    {
        var should = ShouldSimulate;
        if (should && world == null)
            PhysicsWorld.Of(SceneObject.Scene!).AddCollider(this);
        else if (!should && world != null)
            world.RemoveCollider(this);
    }

    /// <summary>The world-space shape of this collider under <paramref name="localToWorld"/>: a pure rotation, the centre and the primitive's sizes.</summary>
    internal ShapeGeometry Geometry(in Matrix4x4 localToWorld)
    {
        Decompose(localToWorld, out var rotation, out var scale);
        return Geometry(localToWorld, rotation, scale);
    }

    /// <summary>The same, with the matrix already split by <see cref="Decompose"/>.</summary>
    internal abstract ShapeGeometry Geometry(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale);

    /// <summary>Whether the shape fields (centre, sizes, axis) differ from what the world last built.</summary>
    internal abstract bool ParametersChanged();

    internal abstract void MarkParametersSynced();

    /// <summary>Splits a row-vector world matrix into a pure rotation and the absolute scale of each axis (a mirror is dropped: the primitives are symmetric).</summary>
    internal static void Decompose(in Matrix4x4 m, out Quaternion rotation, out Vector3 absScale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        absScale = new Vector3(x.Length(), y.Length(), z.Length());
        if (absScale.X < 1e-12f || absScale.Y < 1e-12f || absScale.Z < 1e-12f)
        {
            rotation = Quaternion.Identity;
            return;
        }
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f)
            x = -x;
        x /= absScale.X;
        y /= absScale.Y;
        z /= absScale.Z;
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    internal const float MinSize = 1e-4f;
}

/// <summary>An oriented box: <see cref="center"/> and full <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;

    /// <summary>Full extents along the local axes, before the transform's scale.</summary>
    public Vector3 size = Vector3.One;

    Vector3 syncedCenter, syncedSize;

    internal override bool ParametersChanged() => center != syncedCenter || size != syncedSize;

    internal override void MarkParametersSynced()
    {
        syncedCenter = center;
        syncedSize = size;
    }

    internal override ShapeGeometry Geometry(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(size) * scale;
        return new ShapeGeometry(ShapeKind.Box, Vector3.Transform(center, localToWorld), rotation, Vector3.Max(s, new Vector3(MinSize)));
    }
}

/// <summary>A sphere: <see cref="center"/> in local space, <see cref="radius"/> scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 syncedCenter;
    float syncedRadius;

    internal override bool ParametersChanged() => center != syncedCenter || radius != syncedRadius;

    internal override void MarkParametersSynced()
    {
        syncedCenter = center;
        syncedRadius = radius;
    }

    internal override ShapeGeometry Geometry(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinSize);
        return new ShapeGeometry(ShapeKind.Sphere, Vector3.Transform(center, localToWorld), rotation, new Vector3(r, 0f, 0f));
    }
}

/// <summary>
/// A capsule: <see cref="center"/> in local space, <see cref="height"/> end to end (caps included) along the local axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z), <see cref="radius"/> scaled by the larger of the two other axis scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 syncedCenter;
    float syncedRadius, syncedHeight;
    int syncedDirection;

    internal override bool ParametersChanged() => center != syncedCenter || radius != syncedRadius || height != syncedHeight || direction != syncedDirection;

    internal override void MarkParametersSynced()
    {
        syncedCenter = center;
        syncedRadius = radius;
        syncedHeight = height;
        syncedDirection = direction;
    }

    static readonly Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override ShapeGeometry Geometry(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        var axis = Math.Clamp(direction, 0, 2);
        var along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        var across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        var r = MathF.Max(MathF.Abs(radius) * across, MinSize);
        var cylinder = MathF.Max(MathF.Abs(height) * along - 2f * r, 0f);
        if (axis == 0)
            rotation *= alongX;
        else if (axis == 2)
            rotation *= alongZ;
        return new ShapeGeometry(ShapeKind.Capsule, Vector3.Transform(center, localToWorld), rotation, new Vector3(r, cylinder, 0f));
    }
}

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's primitive in world space. Size: the box's full extents; (radius, 0, 0) for a sphere; (radius, cylinder length along local Y, 0) for a capsule.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size)
{
    /// <summary>Relative difference below which two sizes are the same: scales taken from a turned matrix differ from the set ones in the last bits.</summary>
    const float SizeTolerance = 1e-5f;

    /// <summary>Whether <paramref name="other"/> has the same sizes up to rounding, so that the shape need not be rebuilt.</summary>
    public bool SameSize(in ShapeGeometry other) =>
        Close(Size.X, other.Size.X) && Close(Size.Y, other.Size.Y) && Close(Size.Z, other.Size.Z);

    static bool Close(float a, float b) => MathF.Abs(a - b) <= SizeTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b));


    public RigidBodyShape CreatePrimitive() => Kind switch
    {
        ShapeKind.Box => new BoxShape(Size.X, Size.Y, Size.Z),
        ShapeKind.Sphere => new SphereShape(Size.X),
        _ => new CapsuleShape(Size.X, Size.Y),
    };
}

/// <summary>What a collision-enter callback is told about the first contact of two solid colliders. The engine reuses one instance: read it during the callback only.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.attachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A world-space point of the first contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal in world space, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of this side minus the other side's (units per second) as they met: at the start of the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
