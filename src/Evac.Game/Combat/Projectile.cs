using Evac.Engine.Effects;
using Evac.Engine.Physics;
using Quillon.Toolkit.Pooling;

/// <summary>
/// Pooled bullet flying straight at constant speed. It is not a physics body: each physics step it sweeps the segment it
/// travels (a sphere cast of <see cref="radius"/>, a line cast when it is 0; solid colliders only) and hits what it
/// meets, nearest first. It ignores its shooter's side and dead bodies, can pierce enemies while it has damage left,
/// stops on anything without hit points or beyond its range, then lingers <see cref="disableDuration"/> seconds while its
/// trail fades and goes back to its pool. It never destroys itself.
/// </summary>
public class Projectile : Behaviour
{
    // Shared by the bullets of a thread's scene (sweeps run one at a time there); one buffer per thread, since each thread may run its own scene.
    [ThreadStatic]
    static RaycastHit[]? hits;

    /// <summary>Base damage.</summary>
    public int damages;

    /// <summary>Keeps flying after a damaging hit while damage is left.</summary>
    public bool passThrow;

    /// <summary>Flight speed in units per second.</summary>
    public float speed;

    /// <summary>Muzzle effect played at launch. May be null.</summary>
    public FX? launchFx;

    /// <summary>Visible model: shown at launch, hidden when stopped. May be null.</summary>
    public SceneObject? visual;

    /// <summary>Enabled at launch, disabled when stopped. May be null: the game's bullets have none, they find what they hit by sweeping.</summary>
    public Collider? collider;

    /// <summary>Radius of the swept sphere in units (times the bullet's scale); 0 sweeps a line.</summary>
    public float radius;

    /// <summary>The bullet's streak. May be null.</summary>
    public TrailRenderer? trail;

    /// <summary>Seconds a stopped bullet lingers before returning to the pool; also the trail's fade time once stopped.</summary>
    public float disableDuration;

    /// <summary>Range in units from the launch point (3D); also the weapon's and the auto-aim's range.</summary>
    public float maxDistance;

    /// <summary>Whether contacts are handled at all.</summary>
    public bool handleCollision = true;

    /// <summary>After each handled contact that was not ignored: the collider hit.</summary>
    public event Action<Collider>? onHit;

    /// <summary>Velocity in units per second.</summary>
    public Vector3 speedVect;
    public bool disabled;
    public float defaultTrailTime;
    public int remainingDamages;
    public Character? launchCharacter;
    public Vector3 launchPos;
    public float maxSqrDist;

    /// <summary>Game-clock time at which a stopped bullet returns to the pool; −1 while flying.</summary>
    public float destroyTime = -1f;

    // The damageable hit last: a piercing bullet crossing a body over several steps hurts it once.
    Damageable? lastDamaged;

    protected override void Awake()
    {
        if (trail != null)
            defaultTrailTime = trail.time;
        maxSqrDist = maxDistance * maxDistance;
    }

    /// <summary>Starts a flight along the unit direction <paramref name="dir"/> with damage × <paramref name="damagesRatio"/> (truncated), fired by <paramref name="character"/>.</summary>
    public void Launch(Vector3 dir, float damagesRatio, Character? character)
    {
        launchCharacter = character;
        destroyTime = -1f;
        disabled = false;
        lastDamaged = null;
        remainingDamages = (int)(damages * damagesRatio);
        speedVect = dir * speed;
        if (dir.LengthSquared() > 0f)
            Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        FX.TryPlayInstance(launchFx, Transform, Transform.Parent);
        launchPos = Transform.Position;
        visual?.SetActive(true);
        if (collider != null)
            collider.Enabled = true;
        if (trail != null)
        {
            trail.Clear();
            trail.time = defaultTrailTime;
        }
    }

    /// <summary>Physics step: sweeps and moves one step along <see cref="speedVect"/>, then stops beyond the range.</summary>
    protected override void FixedUpdate()
    {
        if (disabled)
            return;
        var start = Transform.Position;
        var step = speedVect * Time.FixedDeltaTime;
        var end = start + step;
        if (handleCollision)
            end = Sweep(start, step, end);
        Transform.Position = end;
        if (speedVect.LengthSquared() > 0f)
            Transform.Rotation = Rotations.LookRotation(speedVect, Vector3.UnitY);
        trail?.AddPosition(end);
        if (!disabled && Vector3.DistanceSquared(end, launchPos) > maxSqrDist)
            Disable();
    }

    // Hits what lies on the segment, nearest first, until the bullet stops; returns where the bullet ends the step.
    Vector3 Sweep(Vector3 start, Vector3 step, Vector3 end)
    {
        var length = step.Length();
        if (length <= 0f)
            return end;
        hits ??= new RaycastHit[32];
        var count = radius > 0f
            ? Physics.SphereCastNonAlloc(start, radius * MaxAbs(Transform.LossyScale), step, hits, length)
            : Physics.LinecastNonAlloc(start, end, hits);
        for (var i = 0; i < count && !disabled; i++)
        {
            var hitCollider = hits[i].collider;
            if (hitCollider == null || hitCollider == collider || hitCollider.GetComponentInParent<Projectile>() != null)
                continue;
            Hit(hitCollider);
            if (disabled)
                end = start + step * (hits[i].distance / length);
        }
        return end;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Every frame: a stopped bullet whose lingering time is over goes back to the pool.</summary>
    protected override void Update()
    {
        if (disabled && destroyTime > 0f && Time.GameTime >= destroyTime)
            PoolsManager.ReleaseObject(SceneObject);
    }

    void Hit(Collider hitCollider)
    {
        var damageable = hitCollider.GetComponentInParent<Damageable>();
        if (damageable != null)
        {
            if (damageable.CurrentHp == 0 || damageable == lastDamaged)
                return;
            var character = damageable.GetComponentInParent<Character>();
            if (character != null && (character == launchCharacter || (launchCharacter != null && character.isHumanPlayer == launchCharacter.isHumanPlayer)))
                return;
            var dealt = damageable.TakeDamages(remainingDamages, Transform, launchCharacter, speedVect, false);
            lastDamaged = damageable;
            remainingDamages -= dealt;
            if (!passThrow || dealt == 0 || remainingDamages <= 0)
                Disable();
        }
        else
        {
            Disable();
        }
        onHit?.Invoke(hitCollider);
    }

    void Disable()
    {
        disabled = true;
        visual?.SetActive(false);
        if (collider != null)
            collider.Enabled = false;
        if (trail != null)
            trail.time = disableDuration;
        destroyTime = Time.GameTime + disableDuration;
    }
}
