/// <summary>
/// Keeps the charge of the player's special attack: it grows with game time from the last release and is full after
/// the player definition's <c>specialAttack.refillDuration</c> seconds. Read by the HUD's special gauge.
/// </summary>
public class SpecialAttackHandler : CoreBehaviour
{
    /// <summary>The attack to release.</summary>
    public SpecialAttackBase attack = null!;

    /// <summary>Game-clock seconds of the last release, or of <see cref="Setup"/>.</summary>
    public float LastAttackTime { get; private set; }

    /// <summary>The charge, 0 to 1: game time since <see cref="LastAttackTime"/> over the refill duration.</summary>
    public float AttackRatio => Math.Clamp((Time.GameTime - LastAttackTime) / CoreDef.player.specialAttack.refillDuration, 0f, 1f);

    /// <summary>Makes <paramref name="c"/> the attack's owner and empties the charge.</summary>
    public void Setup(Character c)
    {
        attack.Setup(c);
        LastAttackTime = Time.GameTime;
    }

    /// <summary>Releases the attack at the current charge, whatever it is, and empties the charge. Always true.</summary>
    public bool TryAttack()
    {
        attack.Attack(AttackRatio);
        LastAttackTime = Time.GameTime;
        return true;
    }
}
