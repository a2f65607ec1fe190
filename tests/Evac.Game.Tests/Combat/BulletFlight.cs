/*
 * Follows bullets from launch to their return to the pool. Hero arms a character with a given
 * bullet template, Fire launches through its weapon and finds the resulting Projectile in the
 * scene, and the tests then step time and read hit points, onHit calls and bullet state. The first
 * group covers what stops a bullet or lets it pass; the later ones cover range, pooling, reserved
 * copies and damage per launch point. Bullets are reused objects, so a reference kept from one
 * launch may be the same instance as the next.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Quillon.Toolkit.Pooling;

namespace Evac.Game.Tests.Combat;

/// <summary>Bullets launched by a hero at (0, 0, 0) facing +Z; targets stand on the line of fire.</summary>
public class BulletFlight
{
    /// <summary>
    /// Aims 10 units ahead of the launcher along world +Z, whatever way the shooter faces. The
    /// launcher returns nothing here, so the bullet is looked up among the root's children. If
    /// nothing was launched the result is null despite the return type.
    /// </summary>
    static Projectile Fire(CombatScene game, Character shooter, float damagesRatio = 1f)
    {
        var launcher = shooter.weaponHandler.weapon!.projectileLauncher;
        Projectile? fired = null;
        var start = game.Root.ChildCount;
        launcher.LaunchProjectile(launcher.Transform.Position + Vector3.UnitZ * 10f, damagesRatio);
        // Disabled bullets are skipped because spent ones can still be children of the root. The
        // last match wins, so with several bullets in flight this returns the last in child order.
        foreach (var child in game.Root.Children)
            if (child.SceneObject.GetComponent<Projectile>() is { } p && !p.disabled)
                fired = p;
        return fired!;
    }

    /// <summary>
    /// Each yaw makes one launch point, so the number of yaws is the number of bullets per shot.
    /// The weapon's delay is 0.1 s, which the reservation test relies on.
    /// </summary>
    static Character Hero(CombatScene game, Projectile bullet, params float[] yaws)
    {
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: CombatScene.NewWeapon(bullet, 0.1f, yaws));
        return hero;
    }

    [Fact]
    public void BulletPassesThroughFriendsAndDeadBodiesAndHitsTheFirstEnemy()
    {
        using var game = new CombatScene();
        var hero = Hero(game, CombatScene.NewBullet(damages: 10));
        var friend = game.NewCharacter("friend", new Vector3(0, 0, 3), human: true);
        var dead = game.NewCharacter("dead", new Vector3(0, 0, 5));
        // Killed before the shot, so the bullet meets a body that is still in its path but no
        // longer counts as a target.
        dead.damageable.TakeDamages(1000, dead.Transform, null, false);
        var first = game.NewCharacter("first", new Vector3(0, 0, 8));
        var second = game.NewCharacter("second", new Vector3(0, 0, 11));
        var bullet = Fire(game, hero);
        var hits = new List<string>();
        // Subscribed after the launch but before any frame is stepped, so no hit can be missed.
        bullet.onHit += c => hits.Add(c.SceneObject.Name);

        game.AdvanceSeconds(1f);
        Assert.Equal(100, friend.damageable.CurrentHp);
        Assert.Equal(90, first.damageable.CurrentHp);
        Assert.Equal(100, second.damageable.CurrentHp);
        Assert.Same(hero, first.damageable.lastDamager);
        // A single entry proves that passing through the friend and the corpse raises no hit
        // either.
        Assert.Equal(["first"], hits);
        Assert.True(bullet.disabled);
    }

    [Fact]
    public void PiercingBulletCarriesWhatIsLeftToTheNextEnemy()
    {
        using var game = new CombatScene();
        // Traced: 30 − 20 kills the first, the remaining 10 takes the second from 20 to 10, and
        // nothing is left for the third.
        var hero = Hero(game, CombatScene.NewBullet(damages: 30, passThrow: true));
        var first = game.NewCharacter("first", new Vector3(0, 0, 4), hp: 20);
        var second = game.NewCharacter("second", new Vector3(0, 0, 8), hp: 20);
        var third = game.NewCharacter("third", new Vector3(0, 0, 12), hp: 20);
        var bullet = Fire(game, hero);
        game.AdvanceSeconds(1f);
        Assert.Equal(0, first.damageable.CurrentHp);
        Assert.Equal(10, second.damageable.CurrentHp);
        Assert.Equal(20, third.damageable.CurrentHp);
        Assert.Equal(0, bullet.remainingDamages);
    }

    [Fact]
    public void PiercingBulletStopsOnAShield()
    {
        using var game = new CombatScene();
        var hero = Hero(game, CombatScene.NewBullet(damages: 30, passThrow: true));
        // Faces the hero, so the shot arrives from straight ahead, inside the 45° in which damage
        // is refused.
        var shielded = game.NewCharacter("shielded", new Vector3(0, 0, 4), facing: -Vector3.UnitZ);
        shielded.damageable.RestrictDamageAngle = true;
        shielded.damageable.angleNoDamage = 45f;
        var behind = game.NewCharacter("behind", new Vector3(0, 0, 8));
        var bullet = Fire(game, hero);
        game.AdvanceSeconds(1f);
        Assert.Equal(100, shielded.damageable.CurrentHp);
        Assert.Equal(100, behind.damageable.CurrentHp);
        // The blocked hit uses up none of the 30 damage, so the bullet must be stopped by the
        // refusal itself; otherwise it would go on to the one behind.
        Assert.True(bullet.disabled);
    }

    [Fact]
    public void WallStopsTheBulletAndRaisesHit()
    {
        using var game = new CombatScene();
        var hero = Hero(game, CombatScene.NewBullet());
        // Spans heights 0 to 2 and depths 3.9 to 4.1, so the bullet cannot pass over it, and the
        // 4.2 limit below sits just past its far face.
        var wall = game.NewWall(new Vector3(0, 1, 4), new Vector3(4, 2, 0.2f));
        var enemy = game.NewCharacter("enemy", new Vector3(0, 0, 8));
        var bullet = Fire(game, hero);
        var hits = new List<string>();
        bullet.onHit += c => hits.Add(c.SceneObject.Name);
        game.AdvanceSeconds(1f);
        Assert.Equal(["wall"], hits);
        Assert.Equal(100, enemy.damageable.CurrentHp);
        Assert.True(bullet.Transform.Position.Z < 4.2f);
    }

    [Fact]
    public void BulletStopsBeyondItsRangeAndGoesBackToThePool()
    {
        using var game = new CombatScene();
        // A disable duration of 0 lets the bullet go back to the pool on the frame after it stops.
        var hero = Hero(game, CombatScene.NewBullet(speed: 30f, maxDistance: 5f, disableDuration: 0f));
        var bullet = Fire(game, hero);
        var launch = bullet.launchPos;
        var pooled = bullet.SceneObject.GetComponent<PooledObject>()!;
        Assert.True(pooled.Used);
        var frames = 0;
        // The 60-frame cap keeps a bullet that never stops from hanging the test; the range check
        // below then fails instead.
        while (!bullet.disabled && frames++ < 60)
            game.AdvanceFrames();
        // 0.5 units per step: stopped on the first step strictly beyond 5 units.
        var travelled = Vector3.Distance(bullet.Transform.Position, launch);
        Assert.InRange(travelled, 5f, 5.5f);
        game.AdvanceFrames();
        Assert.False(pooled.Used);
        Assert.False(bullet.SceneObject.ActiveSelf);

        // Reused from the pool with fresh flight state.
        var again = Fire(game, hero);
        Assert.Same(bullet, again);
        Assert.False(again.disabled);
        // -1 means no return is scheduled. A leftover time from the first flight would already
        // have passed and would end the new flight early.
        Assert.Equal(-1f, again.destroyTime);
    }

    [Fact]
    public void AReusedBulletStartsWithAFreshTrailAtItsNewLaunchPoint()
    {
        using var game = new CombatScene();
        // The flight lasts about 0.1 s plus 0.05 s before return, well under the trail's 0.5 s, so
        // the bullet is pooled with trail points still alive.
        var template = CombatScene.NewBullet(speed: 30f, maxDistance: 3f, disableDuration: 0.05f);
        var trail = template.SceneObject.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.01f;
        template.trail = trail;
        var hero = Hero(game, template);
        var first = Fire(game, hero);
        var pooled = first.SceneObject.GetComponent<PooledObject>()!;
        for (var frames = 0; pooled.Used && frames < 60; frames++)
            game.AdvanceFrames();
        Assert.False(pooled.Used);
        // Given back while its streak was fading: the old points are still there, on the old line.
        Assert.True(first.trail!.positionCount > 0);

        // Moved 10 units sideways so that old points (X near 0) and new ones (X near 10) cannot be
        // confused.
        hero.Transform.Position = new Vector3(10f, 0f, 0f);
        var again = Fire(game, hero);
        Assert.Same(first, again);
        Assert.Equal(0, again.trail!.positionCount);
        // The trail's lifetime must survive reuse, as a trail left with a shortened time would
        // fade wrongly on later flights.
        Assert.Equal(0.5f, again.trail.time);
        game.AdvanceFrames(3);
        Assert.True(again.trail.positionCount > 0);
        for (var i = 0; i < again.trail.positionCount; i++)
            Assert.InRange(again.trail.GetPosition(i).X, 9f, 11f);
    }

    [Fact]
    public void TheBulletsALevelReservesCoverAFighterFiringAtItsCadence()
    {
        using var game = new CombatScene();
        // Lives 5 / 10 + 0.2 = 0.7 s; fired every 0.1 s from two launch points.
        var template = CombatScene.NewBullet(speed: 10f, maxDistance: 5f, disableDuration: 0.2f);
        var hero = Hero(game, template, -10f, 10f);
        new LevelPools().Reserve([hero], null);
        var reserved = PoolsManager.CopiesOf(template);
        // 0.7 s of life at 0.1 s per shot is 7 shots, times two launch points is 14 bullets alive
        // at once. The range demands a margin above that but caps the waste.
        Assert.InRange(reserved, 16, 24);

        // 40 shots from two points are 80 launches over 4 s, far more than were reserved, so the
        // count holds only if returned bullets are reused.
        for (var shot = 0; shot < 40; shot++)
        {
            hero.weaponHandler.weapon!.projectileLauncher.LaunchProjectile(new Vector3(0f, 0f, 10f), 1f);
            game.AdvanceSeconds(0.1f);
        }

        Assert.Equal(reserved, PoolsManager.CopiesOf(template));
    }

    [Fact]
    public void DamageRatioIsTruncatedAndEveryLaunchPointGetsAFullBullet()
    {
        using var game = new CombatScene();
        var hero = Hero(game, CombatScene.NewBullet(damages: 3), -15f, 0f, 15f);
        var launcher = hero.weaponHandler.weapon!.projectileLauncher;
        launcher.SetCharacter(hero);
        launcher.LaunchProjectile(launcher.Transform.Position + Vector3.UnitZ * 10f, 1.5f);
        // Children without a Projectile give null, which OfType drops.
        var bullets = game.Root.Children.Select(c => c.SceneObject.GetComponent<Projectile>()).OfType<Projectile>().ToList();
        Assert.Equal(3, bullets.Count);
        // 3 × 1.5 = 4.5 is cut to 4, and each of the three bullets carries 4 instead of a share of
        // it.
        Assert.All(bullets, b => Assert.Equal(4, b.remainingDamages));
        Assert.All(bullets, b => Assert.Same(hero, b.launchCharacter));
        // Each launch point's yaw adds to the fixed 1° turn to the right.
        var yaws = bullets.Select(b => Vectors.SignedAngle(Vector3.UnitZ, b.speedVect, Vector3.UnitY)).ToList();
        // Relies on bullets standing among the children in launch point order: −15 + 1, 0 + 1, 15
        // + 1.
        Assert.Equal(-14f, yaws[0], 2);
        Assert.Equal(1f, yaws[1], 2);
        Assert.Equal(16f, yaws[2], 2);
    }
}
