using Evac.Engine.Animation;
using Evac.Engine.Hosting;

/// <summary>
/// The human side's brain: turns the finger's drag on the floating joystick into a requested velocity for its
/// <see cref="Character"/> and a target facing that the body approaches at <c>player.rotationMaxSpeed</c> degrees per
/// second; releases the special attack when the finger is lifted. Aiming and firing are the character's own. The
/// steering style comes from the player definition's flags. Expected on the same object as its character and body.
/// </summary>
public class Player : CoreBehaviour, IInputsListener
{
    static readonly int SpecialAttackHash = Animator.StringToHash("SpecialAttack");

    /// <summary>The body being steered.</summary>
    public Character character = null!;

    /// <summary>The joystick model; set by whoever creates the player, before its first frame.</summary>
    public JoystickController joystickController = null!;

    /// <summary>Special attack charge and trigger.</summary>
    public SpecialAttackHandler specialAttack = null!;

    /// <summary>Decoration of the special attack, hidden by <see cref="End"/>. May be null.</summary>
    public SceneObject? specialAttackVisual;

    /// <summary>The win handler added on creation, for the core controller and the helicopter.</summary>
    public WinHandler WinHandler { get; private set; } = null!;

    /// <summary>The move vector of the last input move, in the character's local frame (x sideways, z forward, each −1 to 1).</summary>
    public Vector3 lastMove;

    /// <summary>The finger position of the last input event, screen pixels.</summary>
    public Vector3 lastScrenPos;

    /// <summary>The facing that the player turns toward each physics step.</summary>
    public Quaternion targetRotation = Quaternion.Identity;

    protected override void Awake()
    {
        WinHandler = SceneObject.AddComponent<WinHandler>();
        specialAttack.Setup(character);
        character.isHumanPlayer = true;
    }

    /// <summary>
    /// Takes the facing to turn toward from where the player stands now, placed on its spawn; turns on aim lead with the
    /// held weapon's bullets; sets the joystick mask from the steering style.
    /// </summary>
    protected override void Start()
    {
        // Not on creation: the player is placed and turned to its spawn's facing only after it was created.
        targetRotation = Transform.Rotation;
        var aim = character.aimAuto;
        aim.extrapolate = true;
        var weapon = character.weaponHandler.weapon;
        if (weapon.IsAlive())
            aim.LeadWith(weapon!);
        joystickController.Mask = CoreDef.player.slideRotation ? new Vector2(0f, 1f) : Vector2.One;
    }

    /// <inheritdoc/>
    public void InputDown(Vector3 screenPos)
    {
        joystickController.SetTouching(true);
        joystickController.ResetMove(screenPos);
        lastScrenPos = screenPos;
        targetRotation = Transform.Rotation;
    }

    /// <inheritdoc/>
    public void InputMove(Vector3 screenPos)
    {
        var def = CoreDef.player;
        var deflection = joystickController.GetMove(screenPos);
        var mx = deflection.X;
        var my = deflection.Y;
        var move = new Vector3(0f, 0f, my);
        var resetX = false;
        if (def.strafBackward)
        {
            move.X = mx;
            // The sign of 0 counts as positive, so going from still to backward resets too.
            resetX = (lastMove.Z >= 0f) != (move.Z >= 0f);
        }
        if (my < 0f && !def.canMoveBackward)
            move.Z = 0f;
        lastMove = move;
        if (my < 0f && !def.rotationBackward)
        {
            mx = 0f;
            if (!def.strafBackward)
                resetX = true;
        }

        if (!def.slideRotation)
            Rotate(def.joystickRotationSensibility * OutsideDeadZone(mx, def.rotationDeadZone));
        else if (def.rotationBackward || my >= 0f)
            Rotate((screenPos.X - lastScrenPos.X) / Screen.Height * def.slideRotationSensibility);

        var velocity = character.Transform.TransformDirection(move) * character.speed * def.speedBonusRatio;
        character.bodyCharacterController.SetVelocity(velocity);
        if (resetX)
            joystickController.ResetXRef(screenPos.X);
        lastScrenPos = screenPos;
    }

    /// <summary>
    /// The sideways deflection that turns: 0 within <paramref name="deadZone"/> (a fraction of the joystick radius) of the
    /// centre, rising from there to ±1 at the rim, so a finger that drifts a little does not turn the player.
    /// </summary>
    static float OutsideDeadZone(float mx, float deadZone)
    {
        if (!(deadZone > 0f))
            return mx;
        var outside = MathF.Max(0f, MathF.Abs(mx) - deadZone) / (1f - MathF.Min(deadZone, 0.99f));
        return MathF.CopySign(outside, mx);
    }

    /// <summary>Stops the character and releases the special attack at its current charge.</summary>
    public void InputUp()
    {
        joystickController.SetTouching(false);
        character.bodyCharacterController.SetVelocity(Vector3.Zero);
        specialAttack.TryAttack();
        character.anim?.SetTrigger(SpecialAttackHash);
    }

    /// <summary>Lets go of the joystick only: the character keeps its requested velocity and no attack is released.</summary>
    public void InputCancel() => joystickController.SetTouching(false);

    /// <summary>Turns <see cref="targetRotation"/> by <paramref name="rotationDeg"/> degrees about its own vertical axis (positive turns right).</summary>
    public void Rotate(float rotationDeg) => targetRotation *= Rotations.AngleAxis(rotationDeg, Vector3.UnitY);

    /// <summary>Ends the player's play: the body stops and becomes kinematic, the attack decoration hides, hit points go back to full.</summary>
    public void End()
    {
        var controller = character.bodyCharacterController;
        controller.SetVelocity(Vector3.Zero);
        controller.body.velocity = Vector3.Zero;
        controller.SetActive(false);
        specialAttackVisual?.SetActive(false);
        var damageable = character.damageable;
        damageable.Heal(damageable.InitHp - damageable.CurrentHp);
    }

    /// <summary>Physics step: turns toward <see cref="targetRotation"/> by at most the definition's turn rate; nothing after a win.</summary>
    protected override void FixedUpdate()
    {
        if (WinHandler.Won)
            return;
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, targetRotation, CoreDef.player.rotationMaxSpeed * Time.FixedDeltaTime);
    }
}
