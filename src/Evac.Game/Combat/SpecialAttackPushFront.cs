using Evac.Engine.Physics;

/// <summary>
/// Shock wave in front of the owner: a sphere of radius reach × tan(<see cref="angle"/>), swept from the attack's
/// position along its forward axis over the reach (<see cref="distance"/> × charge), stands in for the cone. Every
/// character hit but the owner is pushed back with the wave's impulse and its own stun; any other body is shoved;
/// every damageable hit takes <see cref="damage"/> × charge. One treatment per collider hit, at most 256.
/// </summary>
public class SpecialAttackPushFront : SpecialAttackBase
{
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float angle;

    /// <summary>Reach at full charge, units.</summary>
    public float distance;

    /// <summary>Forward impulse at full charge (mass × units per second).</summary>
    public float pushForce;

    /// <summary>Upward impulse at full charge (mass × units per second).</summary>
    public float pushUpForce;

    /// <summary>Damage per hit at full charge.</summary>
    public int damage;

    /// <summary>Shock-wave effect template; its particles are made to travel exactly the reach. May be null.</summary>
    public FX? fx;

    /// <summary>Reusable buffer of the sweep's hits.</summary>
    [NonSerialized]
    public RaycastHit[] results = new RaycastHit[256];

    /// <inheritdoc/>
    public override float GetMaxDist(float ratio) => distance * ratio;

    /// <inheritdoc/>
    public override void Attack(float ratio)
    {
        var forward = Transform.Forward;
        var force = forward * pushForce * ratio + Vector3.UnitY * pushUpForce * ratio;
        var reach = GetMaxDist(ratio);
        var hitDamage = (int)(damage * ratio);
        var radius = reach * MathF.Tan(angle * (MathF.PI / 180f));
        var count = Physics.SphereCastNonAlloc(Transform.Position, radius, forward, results, reach);
        for (var i = 0; i < count; i++)
        {
            var hitObject = results[i].collider.SceneObject;
            var victim = hitObject.GetComponentInParent<Character>();
            if (victim != null && victim == character)
                continue;
            if (victim != null)
                victim.PushBack(force, victim.hitStunDuration);
            else
                hitObject.GetComponentInParent<Rigidbody>()?.AddForce(force, ForceMode.Impulse);
            hitObject.GetComponentInParent<Damageable>()?.TakeDamages(hitDamage, Transform, character, false);
        }
        Array.Clear(results, 0, count);

        if (!fx.IsAlive())
            return;
        var wave = fx!.PlayInstance(Transform, character?.Transform.Parent);
        foreach (var ps in wave.particlesArray)
        {
            // A still emitter would get an endless lifetime; its particles go nowhere anyway.
            if (ps.IsAlive() && ps!.startSpeed > 0f)
                ps.startLifetime = reach / ps.startSpeed;
        }
    }
}
