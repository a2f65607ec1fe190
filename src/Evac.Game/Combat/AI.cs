using Evac.Engine.Navigation;
using Evac.Engine.Physics;
using Quillon.Toolkit.FSM;

/// <summary>
/// Brain of an enemy character, on two states. Idle: find the nearest living opponent and face it, and wake once it
/// comes within <c>ais.activateRadius</c>. Attack: walk a navigation-mesh path to a random point at <c>ais.attackDist</c>
/// from the target (<c>ais.escapeDist</c> below <c>ais.escapeHpPercent</c> of the hit points), facing the target;
/// re-plan on every hit, every <c>ais.repathDelay</c> seconds and whenever the path is used up. Only complete paths are
/// followed; a plan that finds none (the target out of reach) is tried again at the next periodic re-plan. Paths start
/// from the nearest mesh point within the body's radius. Shooting is the character's own. Runs each frame while alive.
/// </summary>
public class AI : CoreBehaviour
{
    // Candidate destinations tried per re-plan, and how far from each one the mesh is searched, in units.
    const int PathTries = 30;
    const float SampleDistance = 10f;

    // A corner closer than this, in units, counts as reached.
    const float WaypointReachedDist = 0.5f;

    // Snap distance of the path start for a body that is not a capsule, and the farthest a thrown body looks for the mesh, in units.
    const float DefaultBodyRadius = 0.5f;
    const float FarOffMesh = 3f;

    /// <summary>The body being steered.</summary>
    public Character character = null!;

    /// <summary>The path being followed.</summary>
    public NavPath navPath = new();

    public FiniteStateMachine<AIStateType> AIStateMachine = new();

    public AIStateType AS_IDLE = null!;
    public AIStateType AS_ATTACK = null!;

    /// <summary>The opponent found by the last target search, or null.</summary>
    public Character? currentMovingTarget;

    /// <summary>The AI has been woken by its target coming near; never reset.</summary>
    public bool Activated { get; private set; }

    /// <summary>
    /// Within this distance (units) of its target the AI charges: it heads for the target itself rather than a point
    /// around it, at <see cref="chargeSpeedRatio"/> times its speed, re-planning every <see cref="ChargeRepathDelay"/>
    /// seconds. 0: it never charges. Set in the template.
    /// </summary>
    public float chargeDistance;

    /// <summary>Speed factor while charging.</summary>
    public float chargeSpeedRatio = 1f;

    /// <summary>The AI is charging its target.</summary>
    public bool Charging { get; private set; }

    /// <summary>Seconds between re-plans while charging (the target moves).</summary>
    public const float ChargeRepathDelay = 0.25f;

    readonly NavMeshPath computedPath = new();

    // The last plan gave no complete path; the next one waits for the periodic re-plan.
    bool lastPlanFailed;

    /// <summary>The opponent aimed at in the last physics step, otherwise the one found by the target search.</summary>
    Character? CurrentTarget => character.CurrentAimTarget ?? currentMovingTarget;

    protected override void Awake()
    {
        AS_IDLE = new AIStateType { updateAction = UpdateIdle };
        AS_ATTACK = new AIStateType { updateAction = UpdateAttack };
        StartIdle();
    }

    protected override void Start() => character.damageable.onHit += OnHit;

    protected override void OnDestroy()
    {
        if (character.IsAlive())
            character.damageable.onHit -= OnHit;
    }

    /// <summary>Each frame while the character has hit points: runs the current state.</summary>
    protected override void Update()
    {
        if (character.damageable.CurrentHp > 0)
            AIStateMachine.Update();
    }

    /// <summary>Hit handler: every hit that reaches the hit points triggers a decision.</summary>
    public void OnHit(Transform bullet, Character? other, int damages) => ChangeState();

    void StartIdle() => AIStateMachine.SetState(AS_IDLE);

    void StartAttack() => AIStateMachine.SetState(AS_ATTACK);

    bool InvalidTarget()
    {
        var target = CurrentTarget;
        return !target.IsAlive() || target!.damageable.CurrentHp == 0;
    }

    void FindTarget() =>
        currentMovingTarget = character.aimAuto.GetNearestOpponent(Transform, float.PositiveInfinity, float.PositiveInfinity);

    bool NeedEscape() => (float)character.damageable.CurrentHp / character.initHp < CoreDef.ais.escapeHpPercent;

    void UpdateIdle()
    {
        if (InvalidTarget())
            FindTarget();
        else
            ChangeState();
        var target = CurrentTarget;
        if (target != null)
            Face(target);
    }

    /// <summary>The decision: wake if the target is near, then pick a destination around the target and start attacking.</summary>
    void ChangeState()
    {
        if (!character.Started)
            return;
        var def = CoreDef.ais;
        if (!Activated)
        {
            if (InvalidTarget())
                return;
            if (!(Vector3.Distance(Transform.Position, CurrentTarget!.Transform.Position) < def.activateRadius))
                return;
            Activated = true;
        }
        var escape = NeedEscape();
        if (InvalidTarget())
        {
            StartIdle();
            return;
        }
        var start = PathStart();
        var targetPosition = CurrentTarget!.Transform.Position;
        Charging = !escape && chargeDistance > 0f && Vector3.Distance(Transform.Position, targetPosition) < chargeDistance;
        if (Charging)
        {
            if (ComputePath(start, targetPosition))
            {
                StartAttack();
                return;
            }
            // The target is out of reach: walk around it as usual.
            Charging = false;
        }
        var dist = escape ? def.escapeDist : def.attackDist;
        for (var i = 0; i < PathTries; i++)
        {
            var p = CurrentTarget!.Transform.Position;
            var a = Rng.Range(0, 360) * (MathF.PI / 180f);
            var candidate = p + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * dist;
            // A point sampled near the candidate may lie on a part of the mesh this AI cannot reach (across a gap):
            // only a complete path counts, or the AI would stand and re-plan.
            if (Navigation.SamplePosition(candidate, out var hit, SampleDistance) && ComputePath(start, hit.position))
            {
                StartAttack();
                return;
            }
        }
        ComputePath(start, CurrentTarget!.Transform.Position);
        StartAttack();
    }

    /// <summary>
    /// Where paths start: the AI's position, or the nearest mesh point within its body's radius. The mesh is shrunk by the
    /// agent radius, so a body pushed against a wall or a corner stands a little off it, and a path from there is refused.
    /// A body thrown farther off starts from the nearest mesh point within a few units.
    /// </summary>
    Vector3 PathStart()
    {
        var position = Transform.Position;
        var radius = character.collider is CapsuleCollider capsule ? capsule.radius : DefaultBodyRadius;
        if (Navigation.SamplePosition(position, out var hit, radius))
            return hit.position;
        // Thrown farther off by a push (the special attack's wave): back to the nearest mesh point first.
        return Navigation.SamplePosition(position, out hit, FarOffMesh) ? hit.position : position;
    }

    /// <summary>Plans from <paramref name="from"/> to <paramref name="targetPosition"/>; true when the path is complete (ready to follow).</summary>
    bool ComputePath(Vector3 from, Vector3 targetPosition)
    {
        Navigation.CalculatePath(from, targetPosition, computedPath);
        navPath.SetPath(computedPath.corners, computedPath.status == NavMeshPathStatus.PathPartial);
        lastPlanFailed = navPath.status != NavPath.Status.Ready;
        return !lastPlanFailed;
    }

    void UpdateAttack()
    {
        if (InvalidTarget())
        {
            StartIdle();
            return;
        }
        var def = CoreDef.ais;
        if (navPath.Duration > (Charging ? MathF.Min(def.repathDelay, ChargeRepathDelay) : def.repathDelay))
            ChangeState();
        var body = character.bodyCharacterController;
        if (navPath.status != NavPath.Status.Ready)
        {
            body.SetVelocity(Vector3.Zero);
            // A used-up path is replaced at once; a plan that found no complete path (the target out of reach) is tried
            // again at the next periodic re-plan, not every frame.
            if (!lastPlanFailed)
                ChangeState();
            return;
        }
        var position = Transform.Position;
        var waypoint = navPath.CurrentTarget();
        if (Vector3.Distance(position, waypoint) < WaypointReachedDist)
        {
            navPath.GoNext();
            return;
        }
        var dir = (waypoint - position).Normalized();
        dir.Y = 0f;
        var desired = dir * character.speed * (Charging ? chargeSpeedRatio : 1f);
        body.SetVelocity(body.RequestVelocity.MoveTowards(desired, def.smoothMoveSpeed * Time.DeltaTime));
        // The decision above may have sent the AI idle with no target left.
        var target = CurrentTarget;
        if (target != null)
            Face(target);
    }

    void Face(Character target)
    {
        var forward = target.Transform.Position - Transform.Position;
        if (forward.LengthSquared() > 0f)
            Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }
}
