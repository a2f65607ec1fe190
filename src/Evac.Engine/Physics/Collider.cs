namespace Evac.Engine.Physics;

/// <summary>Base of the physics shapes attached to scene objects. The physics world keeps its own body for each.</summary>
public abstract class Collider : Component
{
    bool enabled = true;

    /// <summary>A trigger volume reports entries and blocks nothing.</summary>
    public bool isTrigger;

    /// <summary>A disabled collider takes part in nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }
}

/// <summary>What a collision-enter callback is told about the first contact of two solid colliders.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public System.Numerics.Vector3 Point { get; internal set; }
    public System.Numerics.Vector3 Normal { get; internal set; }
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
}
