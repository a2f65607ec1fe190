using Evac.Engine.Physics;

/// <summary>
/// Trigger volume that deals <see cref="damages"/> once to every character entering it (staying inside deals nothing
/// more). The object needs a trigger collider. The hit names no damager, so the victim's last damager is credited.
/// </summary>
public class DamagesZone : Behaviour
{
    /// <summary>Damage dealt per entry.</summary>
    public int damages;

    /// <summary>Physics step: hurts the character owning <paramref name="other"/>; colliders of anything else are ignored.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponentInParent<Character>();
        if (character == null)
            return;
        character.damageable.TakeDamages(damages, Transform, null, false);
    }
}
