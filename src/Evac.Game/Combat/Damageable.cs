using Quillon.Toolkit.Vibration;

/// <summary>
/// Hit points of a scene object. Every damage goes through <see cref="TakeDamages(int, Transform, Character?, Vector3, bool)"/>,
/// which also applies the optional frontal shield and the protection window and plays the hit, shield and destruction effects.
/// Listeners learn of hits, heals and death through <see cref="onHit"/>, <see cref="onHeal"/> and <see cref="onDestroy"/>,
/// called in subscription order on the main thread, inside the damaging call.
/// </summary>
public class Damageable : Behaviour
{
    /// <summary>Maximum hit points.</summary>
    public int initHp;

    /// <summary>Played when a hit does damage and the object survives; also the fallback shield effect. May be null.</summary>
    public FX? hitFx;

    /// <summary>Played when the frontal shield blocks a hit. May be null.</summary>
    public FX? hitShieldFx;

    /// <summary>Whether the scene object is destroyed when its hit points reach zero.</summary>
    public bool destroy;

    /// <summary>Played when the object is destroyed (only with <see cref="destroy"/> set). May be null.</summary>
    public FX? destroyFx;

    /// <summary>Turns the frontal shield on.</summary>
    public bool RestrictDamageAngle;

    /// <summary>Half-angle in degrees of the shielded cone around the forward axis; hits strictly inside it are blocked.</summary>
    public float angleNoDamage;

    /// <summary>Hits the frontal shield has blocked so far (they raise no event).</summary>
    public int BlockedHits { get; private set; }

    /// <summary>Current hit points, 0..<see cref="InitHp"/>.</summary>
    public int CurrentHp { get; private set; }

    /// <summary>After each hit that reached the hit points, 0-damage hits included: (source transform, damager or null, hit points removed).</summary>
    public event Action<Transform, Character?, int>? onHit;

    /// <summary>After every <see cref="Heal"/>: the hit points added (possibly 0).</summary>
    public event Action<int>? onHeal;

    /// <summary>When the hit points reach zero or <see cref="ForceDestroy"/> is called: the killer, or null.</summary>
    public event Action<Character?>? onDestroy;

    /// <summary>Damager of the last hit; stands in when a later hit names none (damage zones).</summary>
    public Character? lastDamager;

    /// <summary>Game-clock time in seconds before which hits do nothing.</summary>
    public float protectUntilTime = -1f;

    public int InitHp => initHp;
    public float HpRatio => (float)CurrentHp / initHp;
    public bool Alive => CurrentHp > 0;
    public bool AtMax => CurrentHp >= initHp;

    protected override void Awake() => CurrentHp = initHp;

    /// <summary>Sets both the maximum and the current hit points.</summary>
    public void SetInitHp(int hp)
    {
        initHp = hp;
        CurrentHp = hp;
    }

    /// <summary>As the full form, with the hit travelling from <paramref name="from"/> toward this object.</summary>
    public int TakeDamages(int damages, Transform from, Character? character, bool ignoreShield) =>
        TakeDamages(damages, from, character, Transform.Position - from.Position, ignoreShield);

    /// <summary>
    /// Removes up to <paramref name="damages"/> hit points coming from <paramref name="from"/>, travelling along
    /// <paramref name="direction"/> (any length; bullets give their velocity). Returns the hit points removed: 0 when the
    /// object is already dead, protected or shielded. A killing hit raises <see cref="onHit"/> and then <see cref="onDestroy"/>.
    /// </summary>
    public int TakeDamages(int damages, Transform from, Character? fromCharacter, Vector3 direction, bool ignoreShield)
    {
        if (CurrentHp < 1)
            return 0;
        if (Time.GameTime < protectUntilTime)
            return 0;
        fromCharacter ??= lastDamager;

        if (RestrictDamageAngle && !ignoreShield)
        {
            var flat = new Vector3(direction.X, 0f, direction.Z);
            var back = flat.LengthSquared() > 0f ? -Vector3.Normalize(flat) : Vector3.Zero;
            // A zero back direction has angle 0: a hit from straight above is a frontal one.
            var angle = back == Vector3.Zero ? 0f : Transform.Forward.Angle(back);
            if (angle < angleNoDamage)
            {
                BlockedHits++;
                var fx = hitShieldFx.IsAlive() ? hitShieldFx : hitFx;
                if (fx.IsAlive())
                {
                    var instance = fx!.PlayInstance(Transform, null);
                    instance.Transform.LocalScale = Vector3.One;
                    if (back != Vector3.Zero)
                        instance.Transform.Rotation = Rotations.LookRotation(back, Vector3.UnitY);
                }
                return 0;
            }
        }

        var previous = CurrentHp;
        CurrentHp = Math.Max(0, CurrentHp - damages);
        var amount = previous - CurrentHp;
        onHit?.Invoke(from, fromCharacter, amount);
        VibrationManager.Vibrate(VibrationManager.VibrationType.SMALL);
        if (CurrentHp <= 0)
            ForceDestroy(fromCharacter);
        else if (hitFx.IsAlive())
            hitFx!.PlayInstance(Transform, Transform.Parent).Transform.LocalScale = Transform.LocalScale;
        lastDamager = fromCharacter;
        return amount;
    }

    /// <summary>Opens the protection window: hits are ignored for <paramref name="protectionDuration"/> seconds of game clock from now.</summary>
    public void Protect(float protectionDuration) => protectUntilTime = Time.GameTime + protectionDuration;

    /// <summary>Adds up to <paramref name="value"/> hit points without exceeding <see cref="InitHp"/>; returns the amount added. Dead objects too: callers decide.</summary>
    public int Heal(int value)
    {
        var amount = CurrentHp + value > initHp ? initHp - CurrentHp : value;
        CurrentHp += amount;
        onHeal?.Invoke(amount);
        return amount;
    }

    /// <summary>Raises <see cref="onDestroy"/> whatever the hit points; with <see cref="destroy"/> set, plays <see cref="destroyFx"/> and destroys the object at the end of the frame.</summary>
    public void ForceDestroy(Character? killer)
    {
        onDestroy?.Invoke(killer);
        if (!destroy)
            return;
        FX.TryPlayInstance(destroyFx, Transform, Transform.Parent);
        Destroy(SceneObject);
    }
}
