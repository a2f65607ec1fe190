using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Evac.Engine.Input;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Evac.App.Demo;

/// <summary>
/// Walks a rigid body along a navigation path to the ground point under a press, and knocks it back on a key.
/// <para>
/// On a press of the first touch that no UI element is under (read in the frame update), the camera's ray through the
/// press meets the plane y = <see cref="groundHeight"/>; a path is computed from the object's feet to that point over the
/// scene's navigation meshes, and each physics step drives the body's horizontal velocity toward the next corner at
/// <see cref="speed"/> (slowing into the last one) and turns it toward its heading. On <see cref="knockBackKey"/>
/// (ignored while an input field has the keyboard) the walk is dropped and an impulse pushes the body backwards at
/// <see cref="knockBackSpeed"/>: it is no longer driven, so it slides and its friction and drag stop it.
/// </para>
/// Needs a <see cref="Rigidbody"/> (rotation frozen) and a <see cref="CapsuleCollider"/> on its object.
/// </summary>
public sealed class NavigateToClick : Behaviour
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Speed given by a knock-back, world units per second (impulse = mass × this).</summary>
    public float knockBackSpeed = 8f;

    public Key knockBackKey = Key.Space;

    /// <summary>Height of the walkable ground, world units; presses are projected onto it.</summary>
    public float groundHeight;

    /// <summary>Turn rate toward the walking direction, degrees per second.</summary>
    public float turnSpeed = 720f;

    /// <summary>A corner counts as reached within this horizontal distance, world units.</summary>
    public float cornerTolerance = 0.12f;

    readonly NavMeshPath path = new();
    readonly List<RaycastResult> uiHits = new();
    Rigidbody? body;
    float feetBelowCentre;
    int nextCorner;
    bool walking;

    /// <summary>Whether the body is following a path (false after arriving, after a knock-back, or when no path was found).</summary>
    public bool IsWalking => walking;

    /// <summary>The last path computed; its corners run from the feet at the time of the press to the goal.</summary>
    public NavMeshPath Path => path;

    /// <summary>The ground point of the last accepted press.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Knock-backs so far.</summary>
    public int KnockBacks { get; private set; }

    public Rigidbody? Body => body;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (GetComponent<CapsuleCollider>() is { } capsule)
            feetBelowCentre = MathF.Abs(capsule.height * Transform.LossyScale.Y) * 0.5f - capsule.center.Y * Transform.LossyScale.Y;
    }

    /// <summary>The point under the middle of the capsule's bottom, world units.</summary>
    public Vector3 Feet => Transform.Position - new Vector3(0f, feetBelowCentre, 0f);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !PointerOverUI() && Camera.main is { } camera)
        {
            var ray = camera.ScreenPointToRay(Input.MousePosition);
            if (ray.Intersect(new Plane(Vector3.UnitY, -groundHeight), out var distance))
                WalkTo(ray.GetPoint(distance));
        }
        if (Input.GetKeyDown(knockBackKey) && EventSystem.Current?.FocusedField == null)
            KnockBack();
        if (DebugOverlay.Enabled && walking)
        {
            var corners = path.corners;
            var from = Feet;
            for (var i = nextCorner; i < corners.Length; i++)
            {
                DebugDraw.Line(from, corners[i], Color.Yellow);
                from = corners[i];
            }
        }
    }

    /// <summary>Computes a path from the feet to <paramref name="goal"/> and starts following it; false when there is none.</summary>
    public bool WalkTo(Vector3 goal)
    {
        Destination = goal;
        var start = Feet;
        // After a knock-back the feet may rest just off the mesh (against a wall): start from the nearest point on it.
        if (!Navigation.CalculatePath(start, goal, path)
            && !(Navigation.SamplePosition(start, out var hit, 2f) && Navigation.CalculatePath(hit.position, goal, path)))
        {
            walking = false;
            return false;
        }
        nextCorner = 1;
        walking = path.cornerCount > 1;
        return walking;
    }

    /// <summary>Drops the walk and pushes the body backwards (opposite its heading) with an impulse.</summary>
    public void KnockBack()
    {
        if (body is null)
            return;
        walking = false;
        var back = -Transform.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        body.AddForce(back * knockBackSpeed * body.mass, ForceMode.Impulse);
        KnockBacks++;
    }

    protected override void FixedUpdate()
    {
        if (!walking || body is null)
            return;
        var corners = path.corners;
        var feet = Feet;
        var toCorner = Flat(corners[nextCorner] - feet);
        while (toCorner.LengthSquared() < cornerTolerance * cornerTolerance)
        {
            if (++nextCorner >= corners.Length)
            {
                walking = false;
                body.velocity = new Vector3(0f, body.velocity.Y, 0f);
                return;
            }
            toCorner = Flat(corners[nextCorner] - feet);
        }
        var distance = toCorner.Length();
        var direction = toCorner / distance;
        // Slow into the last corner, so that the body stops on it instead of circling it.
        var remaining = nextCorner == corners.Length - 1 ? distance : float.PositiveInfinity;
        var pace = MathF.Min(speed, remaining * 6f);
        body.velocity = direction * pace + new Vector3(0f, body.velocity.Y, 0f);
        body.rotation = Rotations.RotateTowards(body.rotation, Rotations.LookRotation(direction), turnSpeed * Time.FixedDeltaTime);
    }

    bool PointerOverUI()
    {
        if (EventSystem.Current is not { } events)
            return false;
        events.RaycastAll(Input.MousePosition, uiHits);
        var over = uiHits.Count > 0;
        uiHits.Clear();
        return over;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Moves its object round a horizontal circle at a steady pace; the game clock drives it.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 centre;

    /// <summary>World units.</summary>
    public float radius = 4f;

    /// <summary>Seconds per turn; positive turns counter-clockwise seen from above.</summary>
    public float period = 5f;

    protected override void Update()
    {
        var angle = MathF.Tau * Time.GameTime / period;
        Transform.Position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}

/// <summary>Bursts <see cref="sparks"/> when a rigid body's collider enters this object's trigger.</summary>
public sealed class BurstOnEnter : Behaviour
{
    public ParticleSystem? sparks;

    /// <summary>Particles per burst.</summary>
    public int count = 60;

    /// <summary>Entries so far.</summary>
    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.attachedRigidbody is null)
            return;
        Entries++;
        sparks?.Emit(count);
    }
}
