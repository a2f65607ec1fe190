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
