using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

public sealed partial class PhysicsWorld
{
    bool AcceptSweep(IDynamicTreeProxy proxy) => Accept(proxy) && (!sweepBounded || MayTouch((ColliderShape)proxy));

    /// <summary>
    /// A bounded sphere cast: the tree's proxies whose boxes meet the box around the swept path, each pre-tested
    /// (<see cref="MayTouch"/>) and then swept exactly by the library's own per-shape sweep, the one its tree sweep runs on
    /// each candidate. The tree sweep tests the swept sphere against every node on its way down, and that walk cost more
    /// than everything else in a bullet's step (the fight's 200 bullets cast every step); the box query's node test is a
    /// plain box overlap.
    /// </summary>
    void SweepCandidates(in JVector origin, in JVector direction, float maxDistance)
    {
        var reach = new Vector3(sweepRadius);
        var box = new JBoundingBox(ToJ(Vector3.Min(sweepFrom, sweepTo) - reach), ToJ(Vector3.Max(sweepFrom, sweepTo) + reach));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(sweepRadius);
        var turn = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (!AcceptSweep(proxy) || proxy is not ISweepTestable shape)
                continue;
            if (!shape.Sweep(sphere, turn, origin, direction, out _, out var pointB, out var normal, out var lambda) || lambda > maxDistance)
                continue;
            hitBuffer.Add(Hit(proxy, lambda > 0f ? pointB : JVector.Zero, normal, lambda));
        }
        candidates.Clear();
    }

    /// <summary>
    /// Whether the swept sphere can touch the shape at all: its segment against the primitive grown by the radius and a
    /// small margin (a box's corners and edges left square, so the test never refuses a hit). Of a bullet's candidates
    /// (boxes and bodies whose bounding box its step crosses) nine in ten stay clear, and the library's exact sweep
    /// costs many times this test.
    /// </summary>
    bool MayTouch(ColliderShape s)
    {
        var body = s.RigidBody;
        var bodyRotation = ToN(body.Orientation);
        var center = ToN(body.Position) + Vector3.Transform(s.LocalPosition, bodyRotation);
        var rotation = bodyRotation * s.LocalRotation;
        var g = s.Geometry;
        var reach = sweepRadius + 1e-3f;
        switch (g.Kind)
        {
            case ShapeKind.Box:
                var inverse = Quaternion.Conjugate(rotation);
                var a = Vector3.Transform(sweepFrom - center, inverse);
                var b = Vector3.Transform(sweepTo - center, inverse);
                return Segments.MeetsBox(a, b, g.Size * 0.5f + new Vector3(reach));
            case ShapeKind.Sphere:
                return Segments.PointDistanceSquared(sweepFrom, sweepTo, center) <= Square(g.Size.X + reach);
            default:
                var half = Vector3.Transform(Vector3.UnitY, rotation) * (g.Size.Y * 0.5f);
                return Segments.DistanceSquared(sweepFrom, sweepTo, center - half, center + half) <= Square(g.Size.X + reach);
        }
    }

    static float Square(float x) => x * x;
}
