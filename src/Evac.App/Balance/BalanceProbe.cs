using Evac.Engine;

namespace Evac.App.Balance;

/// <summary>
/// Watches one game for the balance report: the player's bullets fired and the ones that hit an enemy, the damage it
/// took, kills, the longest time any woken enemy stood without a usable path while attacking, and signs that each kind
/// of enemy does its thing (sniper shots, charger hits on the player, hits blocked by shields). It subscribes to each
/// character once, as the characters appear; <see cref="Frame"/> is called after every frame.
/// </summary>
public sealed class BalanceProbe
{
    readonly CoreController core;
    readonly List<(AI Ai, int Frames)> ais = new();
    readonly List<Damageable> enemyBodies = new();
    int seenCharacters;
    Character? player;
    float startTime = -1f;
    int damage, shots, hits, sniperShots, chargerHits, stuckFrames;

    public BalanceProbe(CoreController core)
    {
        this.core = core;
        core.onGameStarted.AddListener(() => startTime = Time.GameTime);
    }

    /// <summary>The game has started (the bot tapped the start button).</summary>
    public bool Playing => startTime >= 0f;

    /// <summary>Seconds of game clock since the start.</summary>
    public float Seconds => Playing ? Time.GameTime - startTime : 0f;

    public void Frame()
    {
        var all = core.AllCharacters;
        if (all.Count < seenCharacters)
            seenCharacters = 0; // a new warm-up
        for (; seenCharacters < all.Count; seenCharacters++)
            Watch(all[seenCharacters]);
        for (var i = 0; i < ais.Count; i++)
        {
            var (ai, frames) = ais[i];
            var c = ai.character;
            var stuck = c.damageable.Alive && ai.Activated && c.bodyCharacterController.Enabled
                && ai.AIStateMachine.CurrentState == ai.AS_ATTACK && ai.navPath.status != NavPath.Status.Ready;
            frames = stuck ? frames + 1 : 0;
            stuckFrames = Math.Max(stuckFrames, frames);
            ais[i] = (ai, frames);
        }
    }

    void Watch(Character c)
    {
        var weapon = c.weaponHandler.weapon;
        if (c.isHumanPlayer)
        {
            player = c;
            c.damageable.onHit += (_, _, amount) => damage += amount;
            if (weapon.IsAlive())
            {
                var bullets = weapon!.projectileLauncher.directions.Length;
                weapon.OnShoot += () => shots += bullets;
            }
            return;
        }
        var kind = Kind(c);
        c.damageable.onHit += (source, hitter, _) =>
        {
            if (hitter != null && hitter == player && source.SceneObject.GetComponent<Projectile>() != null)
                hits++;
        };
        enemyBodies.Add(c.damageable);
        if (kind.StartsWith("sniper", StringComparison.Ordinal) && weapon.IsAlive())
            weapon!.OnShoot += () => sniperShots++;
        if (player != null && kind.StartsWith("charger", StringComparison.Ordinal))
            player.damageable.onHit += (_, hitter, _) =>
            {
                if (hitter == c)
                    chargerHits++;
            };
        if (c.GetComponent<AI>() is { } ai)
            ais.Add((ai, 0));
    }

    /// <summary>The template a character was made from: its object's name without the copy suffix.</summary>
    public static string Kind(Character c)
    {
        var name = c.SceneObject.Name;
        var cut = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return cut >= 0 ? name[..cut] : name;
    }

    public BalanceResult Result(int level, int seed, bool won, int specials, bool timedOut)
    {
        var blocks = 0;
        foreach (var body in enemyBodies)
            blocks += body.BlockedHits;
        return new BalanceResult(level, seed, won, Seconds, core.KilledAis, damage, shots, hits, specials,
            stuckFrames / 60f, sniperShots, chargerHits, blocks, timedOut);
    }
}
