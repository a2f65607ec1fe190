using System.Numerics;
using Jitter2.Dynamics;

namespace Evac.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (uses the mass).</summary>
    Force,

    /// <summary>Units per second squared, applied over the next physics step (ignores the mass).</summary>
    Acceleration,

    /// <summary>Newton-seconds, at once: the velocity changes by impulse ÷ mass.</summary>
    Impulse,

    /// <summary>Units per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Discrete tests shapes at the end of each step; the continuous modes also predict the contacts of pairs closing faster than 6 units per second (speculative contacts), so fast bodies do not tunnel through thin walls. The three continuous modes behave alike.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body: dynamic (moved by gravity, contacts, forces and velocity) or kinematic (moved only
/// by its transform or <see cref="MovePosition"/>; it pushes dynamic bodies and passes through static colliders). The
/// colliders on its object and its descendants (down to the next rigid body) are its shapes. After each physics step a
/// dynamic body writes its pose to its transform.
/// <para>
/// Friction and drag act only on a body that the game does not drive: a body whose <see cref="velocity"/> was set, or
/// that got a <see cref="ForceMode.VelocityChange"/>, during a step moves at exactly that velocity in that step. A
/// knocked-back body (impulse) slides and stops under <see cref="friction"/> and <see cref="drag"/>.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    [EditorSet] float massValue = 1f;
    [EditorSet] float dragValue;
    [EditorSet] float frictionValue = 0.6f;
    [EditorSet] bool useGravityValue = true;
    [EditorSet] bool isKinematicValue;
    [EditorSet] RigidbodyConstraints constraintsValue;
    [EditorSet] CollisionDetectionMode detectionValue;

    // Run-time state owned by the physics world.
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new();
    internal int syncedVersion = -1;
    internal int index = -1;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    // The transform's world matrix split into rotation and scale, for the transform version it was split at.
    internal int splitVersion = -1;
    internal Quaternion splitRotation;
    internal Vector3 splitScale;
    internal bool driven;
    internal Vector3 pendingAcceleration;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal Vector3 velocityBeforeStep;
    internal bool staleInTree;
    Vector3 storedVelocity, storedAngularVelocity;

    /// <summary>Mass in kilograms, above 0.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive finite number of kilograms");
            massValue = value;
            world?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second (0 = none): each step the velocity of an undriven body is divided by 1 + drag × step length.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = MathF.Max(0f, value);
    }

    /// <summary>Friction coefficient (0 = ice, about 1 = rubber) of this body's contacts while it is not driven; static colliders add none.</summary>
    public float friction
    {
        get => frictionValue;
        set => frictionValue = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (body != null)
            {
                body.AffectedByGravity = value && !isKinematicValue;
                Wake();
            }
        }
    }

    /// <summary>A kinematic body keeps its pose when switched and stops: its velocity is cleared, it ignores forces and gravity.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value)
                return;
            isKinematicValue = value;
            storedVelocity = storedAngularVelocity = Vector3.Zero;
            if (body != null)
                world!.ApplySettings(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body != null)
                world!.ApplySettings(this);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            if (body != null)
                body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Linear velocity in units per second. Setting it drives the body for the current step (see the class notes); kinematic bodies keep zero.</summary>
    public Vector3 velocity
    {
        get => body != null ? ColliderShape.ToN(body.Velocity) : storedVelocity;
        set
        {
            if (isKinematicValue)
                return;
            driven = true;
            if (body != null)
            {
                body.Velocity = ColliderShape.ToJ(value);
                Wake();
            }
            else
            {
                storedVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? ColliderShape.ToN(body.AngularVelocity) : storedAngularVelocity;
        set
        {
            if (isKinematicValue)
                return;
            if (body != null)
            {
                body.AngularVelocity = ColliderShape.ToJ(value);
                Wake();
            }
            else
            {
                storedAngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position (its transform's, when it is not simulated). Setting it teleports body and transform.</summary>
    public Vector3 position
    {
        get => body != null ? ColliderShape.ToN(body.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            world?.SyncBody(this);
        }
    }

    /// <summary>The body's world rotation. Setting it turns body and transform at once.</summary>
    public Quaternion rotation
    {
        get => body != null ? ColliderShape.ToN(body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            world?.SyncBody(this);
        }
    }

    /// <summary>
    /// Whether the body sleeps: a dynamic body left still for a while is taken out of the step until something wakes it
    /// (a moving body touching it, a collider under it going away or moving, or any velocity, force, move, teleport or
    /// setting given to it). Kinematic bodies never sleep.
    /// </summary>
    public bool IsSleeping() => body != null && !body.IsActive;

    /// <summary>Wakes a sleeping body, so that what was just given to it acts in the next step.</summary>
    internal void Wake()
    {
        if (body != null && !body.IsActive)
            body.SetActivationState(true);
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>). Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue)
            return;
        Wake();
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / massValue;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / massValue);
                break;
            case ForceMode.VelocityChange:
                driven = true;
                ChangeVelocity(force);
                break;
        }
    }

    void ChangeVelocity(Vector3 delta)
    {
        if (body != null)
            body.Velocity = ColliderShape.ToJ(ColliderShape.ToN(body.Velocity) + delta);
        else
            storedVelocity += delta;
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> (world) in the next physics step. A kinematic body travels there with
    /// the matching velocity and pushes dynamic bodies on the way; a dynamic body is placed there, keeping its contacts.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        hasMovePosition = true;
        movePosition = target;
        Wake();
    }

    /// <summary>Turns the body to <paramref name="target"/> (world) in the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion target)
    {
        hasMoveRotation = true;
        moveRotation = Quaternion.Normalize(target);
        Wake();
    }

    internal Vector3 TakeStoredVelocity(out Vector3 angular)
    {
        angular = storedAngularVelocity;
        var v = storedVelocity;
        storedVelocity = storedAngularVelocity = Vector3.Zero;
        return v;
    }

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            var axes = MotionAxes.All;
            var c = constraintsValue;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    internal override void OnActiveChanged() => Refresh();

    internal override void OnDestroyed() => world?.RemoveRigidbody(this);

    internal bool ShouldSimulate => !IsDestroyed && SceneObject.Scene != null && SceneObject.ActiveInHierarchy;

    void Refresh()
    {
        var should = ShouldSimulate;
        if (should && world == null)
            PhysicsWorld.Of(SceneObject.Scene!).AddRigidbody(this);
        else if (!should && world != null)
            world.RemoveRigidbody(this);
    }
}
