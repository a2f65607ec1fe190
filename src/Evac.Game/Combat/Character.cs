using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Quillon.Toolkit.Vibration;

/// <summary>
/// Body of every fighter, player and AI alike. Wires its hit points to push back, stun and death, aims its weapon at the
/// nearest opponent every physics step once started, feeds the animator its measured speed every frame and runs the
/// victory pose. Steering comes from outside through <see cref="BodyCharacterController.SetVelocity"/>. Friends share
/// the same <see cref="isHumanPlayer"/> value.
/// </summary>
public class Character : CoreBehaviour
{
    static readonly int SpeedHash = Animator.StringToHash("speed");
    static readonly int SpeedForwardHash = Animator.StringToHash("speedForward");
    static readonly int SpeedLateralHash = Animator.StringToHash("speedLateral");
    static readonly int StunHash = Animator.StringToHash("Stun");
    static readonly int DieHash = Animator.StringToHash("Die");
    static readonly int WinHash = Animator.StringToHash("Win");

    /// <summary>Weapon template instantiated on creation.</summary>
    public Weapon? defaultWeapon;

    /// <summary>Hit points given to the damageable on creation.</summary>
    public int initHp;

    /// <summary>Score the player earns for killing this character (0 for the player's own characters).</summary>
    public int scoreValue;

    /// <summary>Movement speed in units per second; the steering side scales its request by it.</summary>
    public float speed;

    /// <summary>Strength of the backward impulse on each hit (mass × units per second).</summary>
    public float hitPushBackForce;

    /// <summary>Stun in seconds after a hit; 0 or less disables push back.</summary>
    public float hitStunDuration;

    /// <summary>Body collider: moved to the "Dead" layer on death and disabled when the body is hidden.</summary>
    public Collider collider = null!;
    public BodyCharacterController bodyCharacterController = null!;
    public WeaponHandler weaponHandler = null!;
    public Damageable damageable = null!;
    public AimAuto aimAuto = null!;

    /// <summary>Receives "speed", "speedForward", "speedLateral" and the triggers "Stun", "Die", "Win". May be null.</summary>
    public Animator? anim;

    /// <summary>Main renderer; gets <see cref="deathMat"/> on death. May be null.</summary>
    public Renderer? renderer;
    public Material? deathMat;

    /// <summary>Visible model, deactivated when the dead body is removed from view. May be null.</summary>
    public SceneObject? visual;

    /// <summary>The opponent aimed at during the last physics step, or null.</summary>
    public Character? CurrentAimTarget { get; private set; }

    /// <summary>Set by <see cref="Go"/>; nothing aims or fires before.</summary>
    public bool Started { get; private set; }

    /// <summary>Set by <see cref="OnWin"/>.</summary>
    public bool Won { get; private set; }

    /// <summary>True for the player's character.</summary>
    public bool isHumanPlayer;

    /// <summary>Position at the previous frame, for the speed estimate.</summary>
    public Vector3 lastPos;

    /// <summary>Game-clock end of the current stun: 0 before the first stun, −1 once the last one is over.</summary>
    public float StunUntil { get; private set; }

    // Game-clock time until which hits do not knock the character again (charactersCommon.hitStunRecovery).
    float stunFreeUntil;

    // Game-clock time at which the dead body leaves the fight (charactersCommon.disapearDelay after the death); never while alive.
    float removeBodyAt = float.PositiveInfinity;

    protected override void Awake()
    {
        damageable.SetInitHp(initHp);
        damageable.onDestroy += OnDie;
        damageable.onHit += OnHit;
        weaponHandler.SetWeapon(defaultWeapon);
        Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        lastPos = Transform.Position;
    }

    /// <summary>Before the first frame: a character that leads its aim takes its bullet speed and start point from its weapon.</summary>
    protected override void Start()
    {
        var weapon = weaponHandler.weapon;
        if (aimAuto.extrapolate && weapon.IsAlive())
            aimAuto.LeadWith(weapon!);
    }

    /// <summary>Called by the game after placing the character: makes its weapon's bullets belong to it. <paramref name="teamIdx"/> is unused.</summary>
    public void Setup(int teamIdx)
    {
        var weapon = weaponHandler.weapon;
        if (weapon.IsAlive())
            weapon!.SetCharacter(this);
    }

    /// <summary>Starts aiming and firing.</summary>
    public void Go()
    {
        Started = true;
        var weapon = weaponHandler.weapon;
        if (weapon.IsAlive())
            weapon!.SetShooting(true);
    }

    /// <summary>Physics step: aims the weapon handler at the nearest opponent in range and in the aim cone, and sets the weapon's target and shooting flag.</summary>
    protected override void FixedUpdate()
    {
        if (damageable.CurrentHp == 0 || !Started || Won)
            return;
        var weapon = weaponHandler.weapon;
        var armed = weapon.IsAlive();
        // An unarmed character has no range, so it aims at nobody.
        var range = armed ? weapon!.Range : 0f;
        var handlerTransform = weaponHandler.Transform;
        var aimed = aimAuto.ApplyAim(handlerTransform.Rotation, range, out var nearest);
        if (armed && weapon!.aimSpread && weapon.Shooting && nearest != null)
            handlerTransform.Rotation = aimAuto.Spread(aimed, weapon.aimSpreadSpeed, weapon.aimSpreadAngle);
        else
            handlerTransform.Rotation = Transform.Rotation;

        CurrentAimTarget = nearest;
        if (!armed)
            return;
        weapon!.SetTarget(nearest != null ? nearest.Transform : null);
        var stopped = CoreDef.charactersCommon.stopFireOnStop && bodyCharacterController.body.velocity.LengthSquared() <= 0.1f;
        weapon.SetShooting(!stopped);
    }

    /// <summary>Every frame, dead or not started too: animation speeds from the measured velocity, the dead body's removal when due, then the end of the stun.</summary>
    protected override void Update()
    {
        var position = Transform.Position;
        var delta = Time.DeltaTime;
        // A paused frame (time scale 0) has no measurable speed: the animator keeps its last values.
        if (delta > 0f && anim != null)
        {
            var velocity = (position - lastPos) / delta;
            anim.SetFloat(SpeedHash, velocity.Length());
            anim.SetFloat(SpeedForwardHash, Vector3.Dot(velocity, Transform.Forward));
            anim.SetFloat(SpeedLateralHash, Vector3.Dot(velocity, Transform.Right));
        }
        lastPos = position;

        if (Time.GameTime >= removeBodyAt)
        {
            removeBodyAt = float.PositiveInfinity;
            RemoveBody();
        }

        if (StunUntil > 0f && Time.GameTime > StunUntil)
        {
            StunUntil = -1f;
            stunFreeUntil = Time.GameTime + CoreDef.charactersCommon.hitStunRecovery;
            if (damageable.Alive)
                bodyCharacterController.Enabled = true;
        }
    }

    void OnHit(Transform bullet, Character? hitter, int damages)
    {
        if (isHumanPlayer || (hitter != null && hitter.isHumanPlayer))
            VibrationManager.Vibrate(VibrationManager.VibrationType.SMALL);
        // Stunned by a hit, or just out of such a stun, the character is not knocked again: steady fire cannot pin it.
        var recovery = CoreDef.charactersCommon.hitStunRecovery;
        if (recovery > 0f && (Time.GameTime <= StunUntil || Time.GameTime < stunFreeUntil))
            return;
        PushBack(-Transform.Forward * hitPushBackForce, hitStunDuration);
    }

    /// <summary>
    /// Knocks the body with the impulse <paramref name="force"/> and stuns it for <paramref name="stunDuration"/> seconds of
    /// game clock (the body controller is off meanwhile). Nothing happens when the duration is 0 or less. A new push restarts the stun.
    /// </summary>
    public void PushBack(Vector3 force, float stunDuration)
    {
        if (stunDuration <= 0f)
            return;
        bodyCharacterController.Enabled = false;
        bodyCharacterController.body.AddForce(force, ForceMode.Impulse);
        StunUntil = Time.GameTime + stunDuration;
        anim?.SetTrigger(StunHash);
    }

    void OnDie(Character? from)
    {
        var weapon = weaponHandler.weapon;
        if (weapon.IsAlive())
        {
            weapon!.SetShooting(false);
            weapon.SceneObject.SetActive(false);
        }
        bodyCharacterController.Enabled = false;
        anim?.SetTrigger(DieHash);
        removeBodyAt = Time.GameTime + CoreDef.charactersCommon.disapearDelay;
        collider.SceneObject.Layer = Layers.NameToLayer("Dead");
        if (isHumanPlayer)
            VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
        if (renderer != null)
            renderer.sharedMaterial = deathMat;
    }

    /// <summary>The dead body stops being one: kinematic, its collider off, its model hidden.</summary>
    void RemoveBody()
    {
        bodyCharacterController.body.isKinematic = true;
        collider.Enabled = false;
        visual?.SetActive(false);
    }

    /// <summary>Victory pose: stops firing and moving, sets "Win" and drops the arm layers' weights.</summary>
    public void OnWin()
    {
        var weapon = weaponHandler.weapon;
        if (weapon.IsAlive())
            weapon!.SetShooting(false);
        bodyCharacterController.Enabled = false;
        if (anim != null)
        {
            anim.SetTrigger(WinHash);
            SetLayerWeight(anim, "RightArm", 0f);
            SetLayerWeight(anim, "LeftArm", 0f);
        }
        Won = true;
    }

    static void SetLayerWeight(Animator animator, string layer, float weight)
    {
        var index = animator.GetLayerIndex(layer);
        if (index >= 0)
            animator.SetLayerWeight(index, weight);
    }
}
