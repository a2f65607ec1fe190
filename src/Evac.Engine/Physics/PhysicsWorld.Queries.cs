using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    Ignore,
    Collide,
}

/// <summary>One hit of a ray, line or sweep query.</summary>
public struct RaycastHit
{
    public Collider collider { get; internal set; }

    /// <summary>World-space point of the hit: where the ray meets the surface, or where the swept sphere touches it. Zero for shapes overlapping a sweep's start.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Unit surface normal at the hit, in world space.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance travelled along the query from its origin to the hit; 0 for shapes overlapping a sweep's start.</summary>
    public float distance { get; internal set; }

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.Transform;

    internal int serial;
}

public sealed partial class PhysicsWorld
{
    readonly List<RaycastHit> hitBuffer = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayNotInside, rayCollect;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepCollect;
    JVector rayOrigin, rayDirection;
    // The segment of the sphere cast under way, for the pre-test of its candidates (bounded casts only).
    Vector3 sweepFrom, sweepTo;
    float sweepRadius;
    bool sweepBounded;

    static readonly Comparison<RaycastHit> byDistance = (x, y) =>
    {
        var d = x.distance.CompareTo(y.distance);
        return d != 0 ? d : x.serial.CompareTo(y.serial);
    };

    bool Accept(IDynamicTreeProxy proxy) => proxy is ColliderShape s && (queryMask & (1 << s.Layer)) != 0 && (queryTriggers || !s.IsTrigger);

    void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(PhysicsWorld));
        if (AutoSyncTransforms)
            SyncTransforms();
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide;
        if (rayPre == null)
        {
            rayPre = Accept;
            sweepPre = AcceptSweep;
            // A ray that starts inside a shape reports it with a zero normal: such shapes are not hit.
            rayNotInside = r => r.Normal.LengthSquared() > 0f;
            rayCollect = r =>
            {
                if (r.Normal.LengthSquared() > 0f)
                    hitBuffer.Add(Hit(r.Entity, rayOrigin + r.Lambda * rayDirection, r.Normal, r.Lambda));
                return false;
            };
            sweepCollect = r =>
            {
                var point = r.Lambda > 0f ? ToN(r.PointB) : Vector3.Zero;
                hitBuffer.Add(Hit(r.Entity, ToJ(point), r.Normal, r.Lambda));
                return false;
            };
        }
    }

    static RaycastHit Hit(IDynamicTreeProxy? proxy, in JVector point, in JVector normal, float distance)
    {
        var shape = (ColliderShape)proxy!;
        return new RaycastHit { collider = shape.Collider, point = ToN(point), normal = ToN(normal), distance = distance, serial = shape.Serial };
    }

    /// <summary>
    /// The nearest non-trigger (by default) collider on <paramref name="layerMask"/> along the ray from
    /// <paramref name="origin"/> within <paramref name="maxDistance"/> units. Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
            return false;
        BeginQuery(layerMask, triggers);
        var dir = ToJ(direction / length);
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!world.DynamicTree.RayCast(ToJ(origin), dir, max, rayPre, rayNotInside, out var proxy, out var normal, out var lambda))
            return false;
        hit = Hit(proxy, ToJ(origin) + lambda * dir, normal, lambda);
        return true;
    }

    /// <summary>The first collider crossed by the segment from <paramref name="start"/> to <paramref name="end"/> (see <see cref="Raycast"/>). The per-step test of bullets.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var delta = end - start;
        return Raycast(start, delta, out hit, delta.Length(), layerMask, triggers);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/>; returns how many were stored (at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
            return 0;
        BeginQuery(layerMask, triggers);
        hitBuffer.Clear();
        rayOrigin = ToJ(origin);
        rayDirection = ToJ(direction / length);
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        world.DynamicTree.RayCast(rayOrigin, rayDirection, max, rayPre, rayCollect, out _, out _, out _);
        return CopyHits(results);
    }

    /// <summary>Every collider crossed by the segment, nearest first (see <see cref="RaycastNonAlloc"/>).</summary>
    public int LinecastNonAlloc(Vector3 start, Vector3 end, RaycastHit[] results, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var delta = end - start;
        return RaycastNonAlloc(start, delta, results, delta.Length(), layerMask, triggers);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> over
    /// <paramref name="maxDistance"/> units and stores every collider it touches, nearest first, into
    /// <paramref name="results"/> (at most its length, e.g. 256). Colliders overlapping the start are reported with distance 0.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Sweep(origin, radius, direction, maxDistance, layerMask, triggers))
            return 0;
        return CopyHits(results);
    }

    /// <summary>Like <see cref="SphereCastNonAlloc"/>, into a new array of every hit.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!Sweep(origin, radius, direction, maxDistance, layerMask, triggers))
            return [];
        var results = new RaycastHit[hitBuffer.Count];
        CopyHits(results);
        return results;
    }

    /// <summary>The nearest collider touched by the swept sphere (see <see cref="SphereCastNonAlloc"/>).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        if (!Sweep(origin, radius, direction, maxDistance, layerMask, triggers) || hitBuffer.Count == 0)
            return false;
        hitBuffer.Sort(byDistance);
        hit = hitBuffer[0];
        hitBuffer.Clear();
        return true;
    }

    bool Sweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !(radius > 0f) || !(maxDistance >= 0f))
            return false;
        BeginQuery(layerMask, triggers);
        hitBuffer.Clear();
        var o = ToJ(origin);
        var dir = ToJ(direction / length);
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        sweepBounded = float.IsFinite(maxDistance);
        sweepFrom = origin;
        sweepTo = origin + direction / length * max;
        sweepRadius = radius;
        if (sweepBounded)
            SweepCandidates(o, dir, max);
        else
            world.DynamicTree.SweepCastSphere(radius, o, dir, max, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        return true;
    }

    int CopyHits(RaycastHit[] results)
    {
        hitBuffer.Sort(byDistance);
        var count = Math.Min(results.Length, hitBuffer.Count);
        for (var i = 0; i < count; i++)
            results[i] = hitBuffer[i];
        hitBuffer.Clear();
        return count;
    }

    /// <summary>Whether an oriented box (centre, half extents, rotation; world space) overlaps any collider on <paramref name="layerMask"/>. Triggers are ignored.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.DefaultRaycastLayers)
    {
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore);
        var half = ToJ(Vector3.Abs(halfExtents));
        var rotation = ToJ(Quaternion.Normalize(orientation));
        JMatrix.Absolute(JMatrix.CreateFromQuaternion(rotation), out var absolute);
        var extent = JVector.Transform(half, absolute);
        var c = ToJ(center);
        candidates.Clear();
        world.DynamicTree.Query(candidates, new JBoundingBox(c - extent, c + extent));
        var box = SupportPrimitives.CreateBox(half);
        var found = false;
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy))
                continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(box, s, rotation, body.Orientation, c, body.Position))
            {
                found = true;
                break;
            }
        }
        candidates.Clear();
        return found;
    }

    /// <summary>The colliders on <paramref name="layerMask"/> that overlap a sphere, into <paramref name="results"/>, in registration order; returns how many were stored.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        BeginQuery(layerMask, triggers);
        var c = ToJ(position);
        var r = new JVector(radius, radius, radius);
        candidates.Clear();
        world.DynamicTree.Query(candidates, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(radius);
        hitBuffer.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy))
                continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, body.Orientation, c, body.Position))
                hitBuffer.Add(new RaycastHit { collider = s.Collider, serial = s.Serial });
        }
        candidates.Clear();
        hitBuffer.Sort(byDistance);
        var count = Math.Min(results.Length, hitBuffer.Count);
        for (var i = 0; i < count; i++)
            results[i] = hitBuffer[i].collider;
        hitBuffer.Clear();
        return count;
    }

    /// <summary>Like <see cref="OverlapSphereNonAlloc"/>, into a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var buffer = new Collider[Math.Max(16, colliders.Count)];
        var count = OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers);
        return buffer.AsSpan(0, count).ToArray();
    }
}
