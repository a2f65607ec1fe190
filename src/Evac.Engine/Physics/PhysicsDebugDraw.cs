using System.Numerics;
using static Evac.Engine.Physics.ColliderShape;

namespace Evac.Engine.Physics;

/// <summary>What a drawn collider is, so that a host can colour it.</summary>
public enum PhysicsDrawKind
{
    Static,
    Kinematic,
    Dynamic,
    Trigger,
}

/// <summary>Receives the colliders of a world as simple world-space primitives; the desktop host draws them (wireframes).</summary>
public interface IPhysicsDebugDraw
{
    /// <summary>An oriented box: centre, rotation, full size.</summary>
    void DrawBox(Vector3 center, Quaternion rotation, Vector3 size, PhysicsDrawKind kind);

    void DrawSphere(Vector3 center, float radius, PhysicsDrawKind kind);

    /// <summary>A capsule between the centres of its two end caps.</summary>
    void DrawCapsule(Vector3 pointA, Vector3 pointB, float radius, PhysicsDrawKind kind);
}

public sealed partial class PhysicsWorld
{
    /// <summary>Describes every collider taking part, as the physics world holds it (pose of the last step or synchronisation), in registration order of the list.</summary>
    public void DebugDraw(IPhysicsDebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (disposed)
            return;
        foreach (var c in colliders)
        {
            var s = c.shape!;
            var body = s.RigidBody;
            var bodyRotation = ToN(body.Orientation);
            var center = ToN(body.Position) + Vector3.Transform(s.LocalPosition, bodyRotation);
            var rotation = bodyRotation * s.LocalRotation;
            var kind = s.IsTrigger ? PhysicsDrawKind.Trigger : c.owner == null ? PhysicsDrawKind.Static : c.owner.isKinematic ? PhysicsDrawKind.Kinematic : PhysicsDrawKind.Dynamic;
            var size = s.Geometry.Size;
            switch (s.Geometry.Kind)
            {
                case ShapeKind.Box:
                    draw.DrawBox(center, rotation, size, kind);
                    break;
                case ShapeKind.Sphere:
                    draw.DrawSphere(center, size.X, kind);
                    break;
                default:
                    var half = Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation);
                    draw.DrawCapsule(center - half, center + half, size.X, kind);
                    break;
            }
        }
    }
}
