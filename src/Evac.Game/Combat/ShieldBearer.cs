/// <summary>
/// A frontal shield (the damageable's <see cref="Damageable.RestrictDamageAngle"/>) that its bearer lowers to fire:
/// from each shot of the held weapon the shield is down for <see cref="openShare"/> of the weapon's time between shots
/// (at its fire rate), then up again while the bearer lives. So however fast the bearer fires, its shield is down the
/// same share of the time. Put on the character's root; the character's look shows the shield while it is up.
/// </summary>
public sealed class ShieldBearer : Behaviour
{
    public Damageable damageable = null!;
    public WeaponHandler weaponHandler = null!;

    /// <summary>Share 0..1 of the time between two shots that the shield stays down after each shot.</summary>
    public float openShare = 0.5f;

    Weapon? watched;
    float openUntil;

    /// <summary>The shield blocks frontal hits now.</summary>
    public bool Raised => damageable.RestrictDamageAngle;

    protected override void Start()
    {
        watched = weaponHandler.weapon;
        if (watched.IsAlive())
            watched!.OnShoot += Lower;
        Raise(true);
    }

    protected override void OnDestroy()
    {
        if (watched.IsAlive())
            watched!.OnShoot -= Lower;
    }

    void Lower()
    {
        var interval = watched!.fireRate > 0f ? watched.autoShootDelay / watched.fireRate : 0f;
        openUntil = Time.GameTime + openShare * interval;
        Raise(false);
    }

    /// <summary>Each frame: up again once the opening is over; down for good once the bearer is dead.</summary>
    protected override void Update()
    {
        if (!damageable.Alive)
            Raise(false);
        else if (!Raised && Time.GameTime >= openUntil)
            Raise(true);
    }

    void Raise(bool raised) => damageable.RestrictDamageAngle = raised;
}
