namespace Evac.Content;

/// <summary>
/// The player's special attack until the content has a real one: reaches nowhere and does nothing when released, so the
/// charge and the release animation work on their own.
/// </summary>
public sealed class NoSpecialAttack : SpecialAttackBase
{
    public override float GetMaxDist(float ratio) => 0f;

    public override void Attack(float ratio)
    {
    }
}
