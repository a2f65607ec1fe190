using Evac.Engine.Animation;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>Sets the animator's "Hit" trigger on every hit that reaches the hit points: the body flashes white.</summary>
public sealed class HitFlash : Behaviour
{
    static readonly int HitHash = Animator.StringToHash(CharacterMotion.Hit);

    public Animator anim = null!;
    public Damageable damageable = null!;

    public void Setup(Animator animator, Damageable hitPoints)
    {
        anim = animator;
        damageable = hitPoints;
    }

    protected override void Awake() => damageable.onHit += OnHit;

    protected override void OnDestroy() => damageable.onHit -= OnHit;

    void OnHit(Transform from, Character? hitter, int damages) => anim.SetTrigger(HitHash);
}
