using System.Numerics;
using Jitter2.Collision;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

public sealed partial class PhysicsWorld
{
    bool AcceptSweep(IDynamicTreeProxy proxy) => Accept(proxy) && (!sweepBounded || MayTouch((ColliderShape)proxy));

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
                return SegmentMeetsBox(a, b, g.Size * 0.5f + new Vector3(reach));
            case ShapeKind.Sphere:
                return SegmentPointDistanceSquared(sweepFrom, sweepTo, center) <= Square(g.Size.X + reach);
            default:
                var half = Vector3.Transform(Vector3.UnitY, rotation) * (g.Size.Y * 0.5f);
                return SegmentSegmentDistanceSquared(sweepFrom, sweepTo, center - half, center + half) <= Square(g.Size.X + reach);
        }
    }

    static float Square(float x) => x * x;

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box of half extents <paramref name="half"/> about the origin (slabs).</summary>
    static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var delta = d[axis];
            var h = half[axis];
            if (MathF.Abs(delta) < 1e-12f)
            {
                if (start < -h || start > h)
                    return false;
                continue;
            }
            var t0 = (-h - start) / delta;
            var t1 = (h - start) / delta;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }
        return true;
    }

    static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + d * t, p);
    }

    /// <summary>The squared distance between the segments p1–q1 and p2–q2 (closest points by clamped parameters).</summary>
    static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
            return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
