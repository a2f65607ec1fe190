using Evac.Engine.Animation;

/// <summary>
/// The camera rig of the game scene: eases its position toward the followed character and copies its rotation at once.
/// The rig's animator gets "Reset" on <see cref="Setup"/>, "Go" on <see cref="Go"/> and "Win" on <see cref="Win"/>.
/// </summary>
public class CamController : Behaviour
{
    static readonly int ResetHash = Animator.StringToHash("Reset");
    static readonly int GoHash = Animator.StringToHash("Go");
    static readonly int WinHash = Animator.StringToHash("Win");

    /// <summary>Smoothing time of the position follow, in seconds (about the time to reach a still target).</summary>
    public float smoothTime = 0.2f;

    /// <summary>The rig's animation controller. May be null.</summary>
    public Animator? anim;

    /// <summary>The followed character, or null.</summary>
    public Character? followTarget { get; private set; }

    /// <summary>Velocity state of the position smoothing, in units per second.</summary>
    public Vector3 posVelocity;

    /// <summary>Follows <paramref name="followTarget"/> from now on, starting exactly on its position, and sets "Reset".</summary>
    public void Setup(Character followTarget)
    {
        this.followTarget = followTarget;
        Transform.Position = followTarget.Transform.Position;
        anim?.SetTrigger(ResetHash);
    }

    /// <summary>Sets the trigger "Go" (the game starts).</summary>
    public void Go() => anim?.SetTrigger(GoHash);

    /// <summary>Sets the trigger "Win" (victory).</summary>
    public void Win() => anim?.SetTrigger(WinHash);

    /// <summary>After all per-frame updates: eases toward the character (game-clock frame delta) and takes its rotation.</summary>
    protected override void LateUpdate()
    {
        var target = followTarget;
        if (!target.IsAlive())
            return;
        var targetTransform = target!.Transform;
        Transform.Position = Transform.Position.SmoothDamp(targetTransform.Position, ref posVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
        Transform.Rotation = targetTransform.Rotation;
    }
}
