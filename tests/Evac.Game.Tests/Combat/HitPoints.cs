/*
 * Checks how Damageable loses and regains hit points: the amounts it returns, the events it raises
 * and in which order, and what blocks a hit or names its damager. NewTarget builds a bare target
 * with no character, and a Recorder turns its events into text, so one list comparison covers
 * kind, amount, name and order. The last test lets a real character walk through a DamagesZone
 * instead of calling TakeDamages directly. A CombatScene is created before any target.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;

namespace Evac.Game.Tests.Combat;

public class HitPoints
{
    /// <summary>
    /// Sees only events raised after its construction, so a test that prepares a target with damage
    /// creates the recorder afterwards.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(Damageable d)
        {
            // Records the amount passed to the event, which is what was really removed, and writes
            // "null" when no character is named.
            d.onHit += (_, who, amount) => Events.Add("hit " + amount + " " + (who?.Name ?? "null"));
            d.onHeal += amount => Events.Add("heal " + amount);
            d.onDestroy += killer => Events.Add("destroy " + (killer?.Name ?? "null"));
        }
    }

    static Damageable NewTarget(int hp, bool destroy = false, Transform? parent = null)
    {
        var obj = new SceneObject("target", parent);
        // initHp has to be set before activation, because the tests use the target at full hit
        // points without advancing a frame.
        obj.SetActive(false);
        var d = obj.AddComponent<Damageable>();
        d.initHp = hp;
        d.destroy = destroy;
        obj.SetActive(true);
        return d;
    }

    [Fact]
    public void KillingHitRemovesWhatIsLeftThenDeadObjectTakesNothing()
    {
        using var game = new CombatScene();
        var d = NewTarget(20);
        var rec = new Recorder(d);
        var source = new SceneObject("src").Transform;

        // Only 20 of the 30 can be removed, and that is what is returned. The source transform has
        // a name, but the events still say "null" because no character was passed.
        Assert.Equal(20, d.TakeDamages(30, source, null, false));
        Assert.Equal(0, d.CurrentHp);
        Assert.False(d.Alive);
        Assert.Equal(["hit 20 null", "destroy null"], rec.Events);

        // Dead: nothing removed, nothing raised, even through the shield.
        Assert.Equal(0, d.TakeDamages(5, source, null, true));
        Assert.Equal(2, rec.Events.Count);

        // With destroy off the object stays.
        game.AdvanceFrames();
        Assert.True(d.SceneObject.IsAlive());
    }

    [Fact]
    public void ZeroDamageStillRaisesHitAndVibrates()
    {
        using var game = new CombatScene();
        var d = NewTarget(10);
        var rec = new Recorder(d);
        // Capture has to start before the hit, as vibrations are counted from log lines.
        using var _ = Log.Capture(out var lines);
        // The return value is 0, as for a blocked hit; the event and the vibration tell the two
        // apart.
        Assert.Equal(0, d.TakeDamages(0, d.Transform, null, false));
        Assert.Equal(["hit 0 null"], rec.Events);
        Assert.Equal(1, CombatScene.Vibrations(lines));
    }

    [Fact]
    public void ProtectionWindowEndsExactlyAtItsTime()
    {
        using var game = new CombatScene();
        var d = NewTarget(10);
        // Moves the clock off zero, so the end time below must be counted from the current time
        // and not from the scene's start.
        game.AdvanceFrames(6);
        d.Protect(0.5f);
        var end = d.protectUntilTime;
        Assert.Equal(Time.GameTime + 0.5f, end);

        // The field is set directly to test both sides of the limit without waiting: a moment
        // ahead still protects, while an end equal to the current time does not.
        d.protectUntilTime = Time.GameTime + 0.0001f;
        Assert.Equal(0, d.TakeDamages(3, d.Transform, null, false));
        Assert.Equal(10, d.CurrentHp);

        d.protectUntilTime = Time.GameTime;
        Assert.Equal(3, d.TakeDamages(3, d.Transform, null, false));
    }

    // The damage travels along the direction; the shield faces +Z with a 60° half-angle.
    [Theory]
    [InlineData(0f, 0f, -1f, 0)]       // straight into the face: angle 0, blocked
    [InlineData(0f, 0f, 1f, 10)]       // from behind: angle 180
    [InlineData(0.8660254f, 0f, -0.5f, 10)] // exactly 60°: not strictly inside
    [InlineData(0.5f, 0f, -0.8660254f, 0)]  // 30°
    [InlineData(0f, -1f, 0f, 0)]       // from straight above: no horizontal part, counts as frontal
    [InlineData(0f, 0f, 0f, 0)]        // no direction at all
    public void FrontalShieldBlocksInsideItsCone(float x, float y, float z, int expected)
    {
        using var game = new CombatScene();
        var d = NewTarget(100);
        d.RestrictDamageAngle = true;
        d.angleNoDamage = 60f;
        var rec = new Recorder(d);
        using var _ = Log.Capture(out var lines);

        // What counts is the angle between the reversed direction and the shield's facing. (0.5,
        // 0, -0.866) reversed lies 30° from +Z and is blocked; (0.866, 0, -0.5) lies at exactly
        // 60° and passes.
        Assert.Equal(expected, d.TakeDamages(10, d.Transform, null, new Vector3(x, y, z), false));
        Assert.Equal(100 - expected, d.CurrentHp);
        // A blocked hit (no effect templates set) raises nothing and does not vibrate.
        Assert.Equal(expected == 0 ? 0 : 1, rec.Events.Count);
        Assert.Equal(expected == 0 ? 0 : 1, CombatScene.Vibrations(lines));
        // The shield is skipped on request.
        Assert.Equal(10, d.TakeDamages(10, d.Transform, null, new Vector3(0, 0, -1), true));
    }

    [Fact]
    public void LastDamagerStandsInForAHitWithoutOneButBlockedHitsDoNotSetIt()
    {
        using var game = new CombatScene();
        var shooter = game.NewCharacter("shooter", new Vector3(5, 0, 0));
        var d = NewTarget(30);
        var rec = new Recorder(d);
        d.TakeDamages(5, d.Transform, null, false);
        Assert.Null(d.lastDamager);

        d.RestrictDamageAngle = true;
        d.angleNoDamage = 90f;
        // Travels straight into the shield, so the shooter is passed but must not be remembered.
        d.TakeDamages(5, d.Transform, shooter, -Vector3.UnitZ, false);
        Assert.Null(d.lastDamager);

        d.TakeDamages(5, d.Transform, shooter, Vector3.UnitZ, false);
        Assert.Same(shooter, d.lastDamager);
        d.RestrictDamageAngle = false;
        // 30 - 5 - 5 leaves 20, so 20 of the 50 is removed. No character is passed, yet both
        // events name the remembered shooter; the blocked hit has left no entry.
        d.TakeDamages(50, d.Transform, null, false);
        Assert.Equal(["hit 5 null", "hit 5 shooter", "hit 20 shooter", "destroy shooter"], rec.Events);
    }

    [Theory]
    [InlineData(80, 50, 20)]
    [InlineData(100, 10, 0)]
    [InlineData(40, 10, 10)]
    public void HealAddsUpToTheMaximum(int start, int heal, int expected)
    {
        using var game = new CombatScene();
        var d = NewTarget(100);
        d.TakeDamages(100 - start, d.Transform, null, false);
        var rec = new Recorder(d);
        Assert.Equal(expected, d.Heal(heal));
        Assert.Equal(start + expected, d.CurrentHp);
        // The event carries the points really gained, and it is raised even when that is 0 at full
        // health.
        Assert.Equal(["heal " + expected], rec.Events);
    }

    [Fact]
    public void DestroyOnDeathRemovesTheObjectAtTheEndOfTheFrame()
    {
        using var game = new CombatScene();
        var d = NewTarget(10, destroy: true);
        var rec = new Recorder(d);
        d.TakeDamages(10, d.Transform, null, false);
        Assert.Equal(["hit 10 null", "destroy null"], rec.Events);
        // Both events have already been raised by the hit itself; the object goes only once the
        // frame has run.
        game.AdvanceFrames();
        Assert.False(d.SceneObject.IsAlive());
    }

    [Fact]
    public void ZoneHurtsACharacterOncePerEntryAndNamesNoDamager()
    {
        using var game = new CombatScene();
        var zone = new SceneObject("zone", game.Root);
        zone.Transform.Position = new Vector3(0, 1, 5);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 2, 2);
        box.isTrigger = true;
        zone.AddComponent<DamagesZone>().damages = 15;
        // Stands at the zone's centre with its own body and collider, so only the missing
        // character can explain why it stays unhurt.
        var prop = NewTarget(50, parent: game.Root);
        prop.Transform.Position = new Vector3(0, 1, 5);
        var body = prop.SceneObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        prop.SceneObject.AddComponent<SphereCollider>();

        var victim = game.NewCharacter("victim", Vector3.Zero, hp: 20);
        // Starts as a non-null value, so the final null check proves that the death event ran and
        // passed no killer.
        Character? killer = victim;
        victim.damageable.onDestroy += k => killer = k;
        victim.bodyCharacterController.SetVelocity(new Vector3(0, 0, 5));

        // After 2 s at 5 units/s the character has crossed the zone (z 4..6) once.
        game.AdvanceSeconds(2f);
        // Past the zone's far edge at 6 plus the capsule's radius of 0.5, so the character has
        // fully left it.
        Assert.True(victim.Transform.Position.Z > 7f);
        // 20 - 15 = 5. The crossing lasts many frames, so damage on each frame would have killed
        // the character.
        Assert.Equal(5, victim.damageable.CurrentHp);
        Assert.Null(victim.damageable.lastDamager);
        // Objects without a character take nothing.
        Assert.Equal(50, prop.CurrentHp);

        // Back through it: the second entry kills it, with no killer named.
        victim.bodyCharacterController.SetVelocity(new Vector3(0, 0, -5));
        // From about z = 10 this leads back to about 5, inside the zone, and 15 damage is more
        // than the 5 points left.
        game.AdvanceSeconds(1f);
        Assert.Equal(0, victim.damageable.CurrentHp);
        Assert.Null(killer);
    }
}
