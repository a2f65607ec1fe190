/// <summary>
/// Automatic regeneration of a character, switched on in <c>charactersCommon</c>: while standing still
/// (<c>healOnStop</c>) and/or once no damage was taken for more than <c>healOnNoDamageDelay</c> seconds
/// (<c>healOnNoDamage</c>). The amount and interval follow whether the character moves, not which mode allowed the
/// healing: still, <c>healOnStopValue</c> every <c>healOnStopDt</c> seconds; moving, <c>healOnNoDamageValue</c> every
/// <c>healOnNoDamageDt</c>. The first heal of a healing period comes one full interval after it starts. The healing
/// effect's particles play while healing is under way. Runs each frame.
/// </summary>
public class HealingBehaviour : CoreBehaviour
{
    /// <summary>Healed and watched for damaging hits.</summary>
    public Damageable damageable = null!;

    /// <summary>Tells whether the character moves.</summary>
    public BodyCharacterController bodyCharacterController = null!;

    /// <summary>Effect on the character; its first emitter tells whether it plays. May be null.</summary>
    public FX? healingFx;

    /// <summary>Healing is under way this frame.</summary>
    public bool healing;

    /// <summary>Game-clock seconds of the last hit that did damage.</summary>
    public float lastDamageTime;

    /// <summary>Game-clock seconds of the last heal, or of the last frame when healing was not allowed.</summary>
    public float lastHealTime;

    protected override void Awake() => damageable.onHit += OnHit;

    protected override void OnDestroy()
    {
        if (damageable.IsAlive())
            damageable.onHit -= OnHit;
    }

    /// <summary>Only hits that did damage restart the quiet time.</summary>
    void OnHit(Transform bullet, Character? other, int damages)
    {
        if (damages > 0)
            lastDamageTime = Time.GameTime;
    }

    protected override void Update()
    {
        var def = CoreDef.charactersCommon;
        var moving = bodyCharacterController.IsMoving;
        var now = Time.GameTime;
        if (damageable.Alive && ((def.healOnStop && !moving) || (def.healOnNoDamage && now - lastDamageTime > def.healOnNoDamageDelay)))
        {
            TryHeal(moving);
        }
        else
        {
            healing = false;
            lastHealTime = now;
        }
        UpdateFx();
    }

    void TryHeal(bool moving)
    {
        // At the maximum the timer keeps running: a later hit is healed at once when an interval has passed.
        if (damageable.AtMax)
        {
            healing = false;
            return;
        }
        healing = true;
        var def = CoreDef.charactersCommon;
        var interval = moving ? def.healOnNoDamageDt : def.healOnStopDt;
        var amount = moving ? def.healOnNoDamageValue : def.healOnStopValue;
        if (Time.GameTime - lastHealTime >= interval)
        {
            damageable.Heal(amount);
            lastHealTime = Time.GameTime;
        }
    }

    void UpdateFx()
    {
        if (healingFx == null || healingFx.particlesArray.Length == 0)
            return;
        var first = healingFx.particlesArray[0];
        var playing = first.IsAlive() && first!.isPlaying;
        if (playing && !healing)
            healingFx.StopParticles();
        else if (!playing && healing)
            healingFx.PlayParticles();
    }
}
