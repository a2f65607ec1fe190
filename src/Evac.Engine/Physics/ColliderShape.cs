using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evac.Engine.Physics;

/// <summary>
/// The Jitter shape of one collider: its primitive placed in its body's frame, tagged with what the filters and queries
/// need (collider, layer, trigger flag) so that they never look anything up.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;
    /// <summary>World-space geometry when the shape was built or last moved (static colliders).</summary>
    public ShapeGeometry Geometry;

    /// <summary>Position and rotation of the primitive in its body's frame.</summary>
    public readonly Vector3 LocalPosition;
    public readonly Quaternion LocalRotation;

    /// <summary>Registration number: grows with each collider that joins the world, so a re-enabled collider counts as new. Orders events and equal-distance hits.</summary>
    public int Serial;

    public int Layer;
    public readonly bool IsTrigger;

    /// <summary>The collider moves with a rigid body (false: static or a static trigger).</summary>
    public readonly bool OnBody;

    /// <summary>Where the primitive is, kept for a shape without a rigid body (it moves only when the world moves it): the pair filter's test of every pair with a wall, a floor or a zone.</summary>
    public PlacedShape Placed;

    public ColliderShape(Collider collider, ShapeGeometry geometry, Vector3 localPosition, Quaternion localRotation, int serial, bool onBody)
        : base(geometry.CreatePrimitive(), ToJ(localPosition), JMatrix.CreateFromQuaternion(ToJ(localRotation)))
    {
        Collider = collider;
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        Serial = serial;
        Layer = collider.SceneObject.Layer;
        IsTrigger = collider.isTrigger;
        OnBody = onBody;
    }

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
