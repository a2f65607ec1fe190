using Evac.Engine.Animation;

namespace Evac.Content;

/// <summary>
/// Tells the fighter's animator how far its gun points away from where the body faces ("aimYaw", degrees, positive to the
/// right), so the upper body turns with the aim and the arms stay on the gun. The value only poses the body, so a scene
/// nobody draws (which poses nothing) is not told.
/// </summary>
public sealed class AimTwist : Behaviour
{
    static readonly int AimYawHash = Animator.StringToHash(CharacterMotion.AimYaw);

    public Animator anim = null!;
    public Transform aim = null!;

    public void Setup(Animator animator, Transform aimTransform)
    {
        anim = animator;
        aim = aimTransform;
    }

    protected override void LateUpdate()
    {
        if (!SceneObject.Scene!.Drawn)
            return;
        var local = Vector3.Transform(aim.Forward, Quaternion.Conjugate(Transform.Rotation));
        anim.SetFloat(AimYawHash, MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg);
    }
}
