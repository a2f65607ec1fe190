/// <summary>
/// Picks the opponent a character shoots at and the level rotation that faces it; also the aim sweep of spread weapons.
/// The opponent list is filled from outside (the other side's characters).
/// </summary>
public class AimAuto : CoreBehaviour
{
    /// <summary>Aim where a moving target will be when the bullet arrives (needs <see cref="ownBulletsStartPos"/> and a positive <see cref="ownBulletSpeed"/>).</summary>
    public bool extrapolate;

    /// <summary>Where this character's bullets start.</summary>
    public Transform? ownBulletsStartPos;

    /// <summary>This character's bullet speed in units per second.</summary>
    public float ownBulletSpeed;

    /// <summary>Characters this one may aim at; replaced as a whole from outside.</summary>
    public List<Character?> oppponents = new();

    /// <summary>
    /// Takes the lead's bullet speed and start point from <paramref name="weapon"/>: its projectile template's speed and its
    /// launcher's first launch point. Every character that leads its aim calls it before its first frame.
    /// </summary>
    public void LeadWith(Weapon weapon)
    {
        var launcher = weapon.projectileLauncher;
        ownBulletSpeed = launcher.projectilePrefab.speed;
        ownBulletsStartPos = launcher.directions[0];
    }

    /// <summary>
    /// Nearest living opponent strictly within <paramref name="maxDist"/> units of <paramref name="shooter"/> and strictly
    /// within <paramref name="maxAngle"/> degrees of its forward axis (angle measured in 3D), or null. Either limit may be
    /// infinite. Ties go to the earlier list entry. Allocation-free.
    /// </summary>
    public Character? GetNearestOpponent(Transform shooter, float maxDist, float maxAngle)
    {
        var best = float.MaxValue;
        Character? result = null;
        var origin = shooter.Position;
        var forward = shooter.Forward;
        var maxSq = maxDist * maxDist;
        foreach (var opponent in oppponents)
        {
            if (!opponent.IsAlive() || opponent!.damageable.CurrentHp < 1)
                continue;
            var d = opponent.Transform.Position - origin;
            var sq = d.LengthSquared();
            if (!(sq < maxSq))
                continue;
            if (!(sq < best) && result != null)
                continue;
            if (d.Angle(forward) < maxAngle)
            {
                result = opponent;
                best = sq;
            }
        }
        return result;
    }

    /// <summary>
    /// The level rotation facing the nearest opponent within <paramref name="maxDist"/> and the definitions' aim cone
    /// (<c>charactersCommon.maxAutoAimAngle</c>), led when <see cref="extrapolate"/> is set; <paramref name="currentRotation"/>
    /// when there is none, or when the aim point is straight above or below.
    /// </summary>
    public Quaternion ApplyAim(Quaternion currentRotation, float maxDist, out Character? nearest)
    {
        nearest = GetNearestOpponent(Transform, maxDist, CoreDef.charactersCommon.maxAutoAimAngle);
        if (nearest == null)
            return currentRotation;
        var aimPoint = extrapolate ? ExtrapolatePosition(nearest) : nearest.Transform.Position;
        var delta = aimPoint - Transform.Position;
        var flat = new Vector3(delta.X, 0f, delta.Z);
        return flat.LengthSquared() > 0f ? Rotations.LookRotation(flat, Vector3.UnitY) : currentRotation;
    }

    // First-order lead: the flight time to the target's present position.
    Vector3 ExtrapolatePosition(Character targetCharacter)
    {
        var targetPosition = targetCharacter.Transform.Position;
        var distance = Vector3.Distance(ownBulletsStartPos!.Position, targetPosition);
        var flightTime = distance / ownBulletSpeed;
        return targetPosition + targetCharacter.bodyCharacterController.body.velocity * flightTime;
    }

    /// <summary><paramref name="currentRotation"/> turned by <paramref name="angle"/> degrees about its own vertical axis (positive turns right).</summary>
    public Quaternion Rotate(Quaternion currentRotation, float angle) =>
        currentRotation * Rotations.AngleAxis(angle, Vector3.UnitY);

    /// <summary>The sweep: turned by cos(game clock × <paramref name="speed"/> rad/s) × <paramref name="maxAngle"/> degrees. All sweeps with the same values run in step.</summary>
    public Quaternion Spread(Quaternion currentRotation, float speed, float maxAngle) =>
        Rotate(currentRotation, MathF.Cos(Time.GameTime * speed) * maxAngle);
}
