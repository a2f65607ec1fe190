/// <summary>
/// A special attack released by its owner with a charge from 0 to 1. The owner is never affected by its own attack.
/// </summary>
public abstract class SpecialAttackBase : CoreBehaviour
{
    /// <summary>The owning character; set by <see cref="Setup"/>.</summary>
    public Character? character;

    /// <summary>Makes <paramref name="owner"/> the attack's owner; called once when the owner is created.</summary>
    public void Setup(Character owner) => character = owner;

    /// <summary>Reach of the attack in units at charge <paramref name="ratio"/> (0 to 1).</summary>
    public abstract float GetMaxDist(float ratio);

    /// <summary>Releases the attack at charge <paramref name="ratio"/> (0 to 1), at once.</summary>
    public abstract void Attack(float ratio);
}
