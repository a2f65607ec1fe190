using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

/// <summary>
/// The pooled copies a level can have in use at once, made while it is built (behind the start menu) so that its play
/// makes none. For every fighter: its bullets and their launch effects (the bullets it can have under way at its
/// cadence), the hit effects of the targets its bullets can hit, every fighter's death effect, and the sound players of
/// shots, landings, effects and deaths. A template's need is the events per second that make a copy times the seconds a
/// copy lasts, plus one event of every fighter at once (a special attack hits all of them); the screens reserve their own
/// pieces from <see cref="HitsPerSecond"/> and <see cref="Fighters"/>. Pools only grow: a level makes copies only
/// beyond what an earlier one made.
/// </summary>
public sealed class LevelPools
{
    // Seconds a copy may outlast its own time: it goes back to its pool in the frame update after its time is over.
    const float Slack = 0.05f;

    // Sounds one bullet can start: the shot (one per shot, counted per bullet), the launch effect's and its landing's.
    const int SoundsPerBullet = 3;

    readonly Dictionary<Component, int> needs = new();
    readonly HashSet<FX> perHit = new();
    readonly List<IDeathEffect> deaths = new();

    /// <summary>Seconds of the longest sound effect a level plays; set by the content.</summary>
    public float SoundLength { get; set; }

    /// <summary>Fighters of the level (the ones its trigger spawners add included).</summary>
    public int Fighters { get; private set; }

    /// <summary>Bullets all fighters together can fire per second.</summary>
    public float BulletsPerSecond { get; private set; }

    /// <summary>Bullet hits per second at most (a piercing bullet counts once per fighter it can pass through).</summary>
    public float HitsPerSecond { get; private set; }

    /// <summary>The highest score a kill of one of the fighters brings.</summary>
    public int HighestScoreValue { get; private set; }

    /// <summary>Fills the pools for <paramref name="fighters"/>; copies are handed out once under <paramref name="parent"/>.</summary>
    public void Reserve(IReadOnlyList<Character> fighters, Transform? parent)
    {
        needs.Clear();
        perHit.Clear();
        Fighters = fighters.Count;
        BulletsPerSecond = HitsPerSecond = 0f;
        HighestScoreValue = 0;
        foreach (var fighter in fighters)
            AddFighter(fighter);
        foreach (var fx in perHit)
            Add(fx, AtRate(HitsPerSecond, Lasts(fx)) + Fighters);
        // Landings and effects of every bullet, the hits' effects, and a death and a special attack's hit of everyone.
        Add(SFX.PooledPlayer, AtRate(SoundsPerBullet * BulletsPerSecond + HitsPerSecond, SoundLength) + 2 * Fighters);
        foreach (var (template, count) in needs)
            PoolsManager.Reserve(template, count, parent);
    }

    void AddFighter(Character fighter)
    {
        HighestScoreValue = Math.Max(HighestScoreValue, fighter.scoreValue);
        var damageable = fighter.damageable;
        AddPerHit(damageable.hitFx);
        AddPerHit(damageable.hitShieldFx);
        Add(damageable.destroyFx, 1);
        deaths.Clear();
        fighter.SceneObject.GetComponentsInChildren(deaths, includeInactive: true);
        foreach (var death in deaths)
            Add(death.DeathFx, 1);
        var weapon = fighter.weaponHandler.weapon;
        if (!weapon.IsAlive() || weapon!.fireRate <= 0f || weapon.autoShootDelay <= 0f)
            return;
        var interval = weapon.autoShootDelay / weapon.fireRate;
        var launcher = weapon.projectileLauncher;
        var bullet = launcher.projectilePrefab;
        var directions = launcher.directions.Length;
        if (bullet == null || directions == 0 || bullet.speed <= 0f)
            return;
        var perSecond = directions / interval;
        BulletsPerSecond += perSecond;
        HitsPerSecond += perSecond * (bullet.passThrow ? Math.Max(1, Fighters - 1) : 1);
        Add(bullet, AtInterval(interval, bullet.maxDistance / bullet.speed + bullet.disableDuration) * directions);
        if (bullet.launchFx != null)
            Add(bullet.launchFx, AtInterval(interval, Lasts(bullet.launchFx)) * directions);
    }

    void AddPerHit(FX? fx)
    {
        if (fx != null)
            perHit.Add(fx);
    }

    void Add(Component? template, int count)
    {
        if (template != null && count > 0)
            needs[template] = needs.GetValueOrDefault(template) + count;
    }

    /// <summary>Copies of something made every <paramref name="interval"/> seconds that lasts <paramref name="lasts"/> seconds (0: not known, none): one more than fit in its life.</summary>
    static int AtInterval(float interval, float lasts) => lasts > 0f ? (int)MathF.Ceiling((lasts + Slack) / interval) + 1 : 0;

    /// <summary>Copies of something made <paramref name="perSecond"/> times a second that lasts <paramref name="lasts"/> seconds (0: not known, none).</summary>
    public static int AtRate(float perSecond, float lasts) => perSecond > 0f && lasts > 0f ? (int)MathF.Ceiling(perSecond * (lasts + Slack)) + 1 : 0;

    /// <summary>Seconds an effect lasts: its <see cref="DelayedDestroy"/>'s delay (0 when it has none).</summary>
    static float Lasts(Component effect) => effect.GetComponent<DelayedDestroy>()?.delay ?? 0f;
}
