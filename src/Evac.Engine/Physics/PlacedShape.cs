using System.Numerics;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

/// <summary>
/// A collider's primitive where its library body is now: centre, axes and half sizes in world space. The broad-phase
/// filter settles pairs with it that the library's narrow phase (a general convex test) would only confirm: two shapes
/// clearly apart, and a trigger clearly overlapped.
/// </summary>
internal readonly struct PlacedShape
{
    /// <summary>Gap below which two shapes count as maybe touching: far above the library's own tolerance and the rounding of positions a few hundred units out.</summary>
    public const float Margin = 1e-3f;

    public readonly ShapeKind Kind;
    public readonly Vector3 Center, X, Y, Z;
    /// <summary>Box: half extents. Sphere: (radius, 0, 0). Capsule: (radius, half the cylinder along Y, 0).</summary>
    public readonly Vector3 Half;

    public PlacedShape(ColliderShape s)
    {
        ref var data = ref s.RigidBody.Data;
        var rotation = ToN(data.Orientation);
        Center = ToN(data.Position);
        if (s.OnBody)
        {
            Center += Vector3.Transform(s.LocalPosition, rotation);
            rotation *= s.LocalRotation;
        }
        var g = s.Geometry;
        Kind = g.Kind;
        Half = g.Kind switch
        {
            ShapeKind.Box => g.Size * 0.5f,
            ShapeKind.Sphere => g.Size,
            _ => new Vector3(g.Size.X, g.Size.Y * 0.5f, 0f),
        };
        // The images of the unit axes under the rotation.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        X = new Vector3(1f - 2f * (y * y + z * z), 2f * (x * y + w * z), 2f * (x * z - w * y));
        Y = new Vector3(2f * (x * y - w * z), 1f - 2f * (x * x + z * z), 2f * (y * z + w * x));
        Z = new Vector3(2f * (x * z + w * y), 2f * (y * z - w * x), 1f - 2f * (x * x + y * y));
    }

    /// <summary>Half the width of the shape's shadow on the unit axis <paramref name="d"/>.</summary>
    float Reach(Vector3 d) => Kind switch
    {
        ShapeKind.Box => MathF.Abs(Vector3.Dot(d, X)) * Half.X + MathF.Abs(Vector3.Dot(d, Y)) * Half.Y + MathF.Abs(Vector3.Dot(d, Z)) * Half.Z,
        ShapeKind.Sphere => Half.X,
        _ => MathF.Abs(Vector3.Dot(d, Y)) * Half.Y + Half.X,
    };

    /// <summary>Whether the two shapes' shadows on the unit axis <paramref name="d"/> lie more than <see cref="Margin"/> apart.</summary>
    bool ApartAlong(in PlacedShape other, Vector3 d) =>
        MathF.Abs(Vector3.Dot(other.Center - Center, d)) > Reach(d) + other.Reach(d) + Margin;

    bool ApartAlongFaces(in PlacedShape other) => Kind == ShapeKind.Box && (ApartAlong(other, X) || ApartAlong(other, Y) || ApartAlong(other, Z));

    /// <summary>
    /// Whether the two shapes are surely more than <see cref="Margin"/> apart (false: they may touch). Round shapes
    /// against round ones by the exact distance of their cores; a box by its faces' and the centres' axes, a test that
    /// may miss a gap across edges but never sees one where there is none.
    /// </summary>
    public bool ApartFrom(in PlacedShape other)
    {
        if (Kind != ShapeKind.Box && other.Kind != ShapeKind.Box)
        {
            var reach = Half.X + other.Half.X + Margin;
            return CoreDistanceSquared(other) > reach * reach;
        }
        if (ApartAlongFaces(other) || other.ApartAlongFaces(this))
            return true;
        var between = other.Center - Center;
        var length = between.Length();
        return length > 1e-6f && ApartAlong(other, between / length);
    }

    /// <summary>Squared distance between the cores (centre point or axis segment) of two round shapes.</summary>
    float CoreDistanceSquared(in PlacedShape other)
    {
        var a = Y * (Kind == ShapeKind.Capsule ? Half.Y : 0f);
        var b = other.Y * (other.Kind == ShapeKind.Capsule ? other.Half.Y : 0f);
        return Segments.DistanceSquared(Center - a, Center + a, other.Center - b, other.Center + b);
    }

    /// <summary>
    /// Whether this box and <paramref name="other"/> surely overlap by more than <see cref="Margin"/>: a point of the
    /// other's core (a sphere's centre, a capsule's ends and middle, a box's centre) lies that deep inside the box or
    /// nearer to it than the round shape's radius. False means only "not sure".
    /// </summary>
    public bool SurelyOverlaps(in PlacedShape other)
    {
        if (Kind != ShapeKind.Box)
            return false;
        if (other.Kind == ShapeKind.Box)
            return Depth(other.Center) < -Margin;
        var radius = other.Half.X - Margin;
        if (other.Kind == ShapeKind.Sphere)
            return Depth(other.Center) < radius;
        var half = other.Y * other.Half.Y;
        return Depth(other.Center) < radius || Depth(other.Center - half) < radius || Depth(other.Center + half) < radius;
    }

    /// <summary>The distance from <paramref name="p"/> to this box (0 inside), or minus the depth inside it when inside.</summary>
    float Depth(Vector3 p)
    {
        var d = p - Center;
        var q = new Vector3(MathF.Abs(Vector3.Dot(d, X)), MathF.Abs(Vector3.Dot(d, Y)), MathF.Abs(Vector3.Dot(d, Z))) - Half;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        return outside > 0f ? outside : MathF.Max(q.X, MathF.Max(q.Y, q.Z));
    }
}
