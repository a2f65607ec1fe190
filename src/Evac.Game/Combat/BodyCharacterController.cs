using Evac.Engine.Physics;

/// <summary>
/// Turns the requested velocity into rigid-body motion on the plane y = 0, each physics step while enabled. Disabled
/// (stun, death, victory), the body moves freely under impulses and friction.
/// </summary>
public class BodyCharacterController : Behaviour
{
    /// <summary>The character's simulated body.</summary>
    public Rigidbody body = null!;

    /// <summary>Velocity in units per second wanted by the steering side; see <see cref="SetVelocity"/>.</summary>
    public Vector3 RequestVelocity { get; private set; }

    /// <summary>Enabled and the body moves faster than √0.1 units per second.</summary>
    public bool IsMoving => Enabled && body.velocity.LengthSquared() > 0.1f;

    /// <summary>Sets <see cref="RequestVelocity"/>; applied from the next physics step.</summary>
    public void SetVelocity(Vector3 moveVelocity) => RequestVelocity = moveVelocity;

    /// <summary>Enables the controller with a simulated, continuously detected body, or disables it with a kinematic one.</summary>
    public void SetActive(bool active)
    {
        Enabled = active;
        if (active)
        {
            body.isKinematic = false;
            body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        else
        {
            body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            body.isKinematic = true;
        }
    }

    /// <summary>
    /// Physics step: the body gets exactly the requested velocity (vertical part included), or stops; then it is put back
    /// on y = 0. A body that stopped and fell asleep is left alone until it is asked to move (or something wakes it):
    /// writing it would wake it, and a character standing still would keep its contacts in every step.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!RequestVelocity.ApproxEquals(Vector3.Zero))
            body.AddForce(RequestVelocity - body.velocity, ForceMode.VelocityChange);
        else if (body.IsSleeping())
            return;
        else
            body.velocity = Vector3.Zero;
        var position = body.position;
        if (position.Y != 0f)
            body.MovePosition(new Vector3(position.X, 0f, position.Z));
    }
}
