/// <summary>
/// A frontal shield (the damageable's <see cref="Damageable.RestrictDamageAngle"/>) that its bearer lowers to fire:
/// from each shot of the held weapon the shield is down for <see cref="openDuration"/> seconds of game clock, then up
/// again while the bearer lives. Put on the character's root; the character's look shows the shield while it is up.
/// </summary>
public sealed class ShieldBearer : Behaviour
{
    public Damageable damageable = null!;
    public WeaponHandler weaponHandler = null!;

    /// <summary>Seconds the shield stays down after each shot.</summary>
    public float openDuration = 0.4f;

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
        openUntil = Time.GameTime + openDuration;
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
