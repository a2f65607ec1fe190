/*
 * Tests when a held weapon fires and how its handler swaps it. Armed builds a scene with a hero, a
 * live weapon and a target in front of it, already allowed to shoot; the tests then change one
 * condition and let ShotTimes advance frames and record the shots. Nothing fires until frames
 * advance, so settings made after Armed still apply to the first shot.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Game.Tests.Combat;

/// <summary>A weapon held by a started character whose target is set by hand each frame (no aim cone involved).</summary>
public class WeaponFiring
{
    /// <summary>
    /// The scene is returned undisposed, so the calling test has to dispose it.
    /// </summary>
    static (CombatScene game, Weapon weapon, Transform target) Armed(float autoShootDelay, float range = 20f, float targetDistance = 5f)
    {
        var game = new CombatScene();
        var template = CombatScene.NewWeapon(CombatScene.NewBullet(maxDistance: range), autoShootDelay);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: template);
        var weapon = hero.weaponHandler.weapon!;
        var target = new SceneObject("target").Transform;
        // Measured from the weapon itself (held 1 unit up).
        target.Position = weapon.Transform.Position + new Vector3(0, 0, targetDistance);
        weapon.SetTarget(target);
        weapon.SetShooting(true);
        return (game, weapon, target);
    }

    static List<float> ShotTimes(CombatScene game, Weapon weapon, int frames)
    {
        var times = new List<float>();
        // Subscribed before the frames run, so a shot in the very first frame is recorded too.
        weapon.OnShoot += () => times.Add(Time.GameTime);
        game.AdvanceFrames(frames);
        return times;
    }

    [Fact]
    public void FirstShotGoesAtOnceThenAtTheIntervalDividedByTheFireRate()
    {
        var (game, weapon, _) = Armed(autoShootDelay: 0.5f);
        using var _ = game;
        weapon.SetFireRate(2f);
        var times = ShotTimes(game, weapon, 60);
        // The clock now stands 59 frames after the first of the 60, so equality means the first
        // shot fell in that first frame.
        Assert.Equal(Time.GameTime - 59 * SceneAdvance.Frame, times[0], 4);
        // The interval is 0.5 / 2 = 0.25 s, or 15 frames at 60 per second, which puts shots at
        // frames 1, 16, 31 and 46.
        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= 0.25f - 1e-4f);
        // Reading the counter also clears it, so the second call returns 0.
        Assert.Equal(4, weapon.ResetShotsFiredLastFrame());
        Assert.Equal(0, weapon.ResetShotsFiredLastFrame());
    }

    [Theory]
    [InlineData(1f, true, 19.9f, true)]
    [InlineData(0f, true, 5f, false)]   // fire rate 0 never fires
    [InlineData(-1f, true, 5f, false)]
    [InlineData(1f, false, 5f, false)]  // not allowed to shoot
    [InlineData(1f, true, 20f, false)]  // exactly at range is out of reach
    public void FiresOnlyWhenAllowedAndInReach(float fireRate, bool shooting, float distance, bool fires)
    {
        var (game, weapon, _) = Armed(autoShootDelay: 0.1f, range: 20f, targetDistance: distance);
        using var _ = game;
        weapon.SetFireRate(fireRate);
        weapon.SetShooting(shooting);
        // Three frames are shorter than the 0.1 s delay but enough, since a permitted first shot
        // does not wait.
        Assert.Equal(fires, ShotTimes(game, weapon, 3).Count > 0);
    }

    [Fact]
    public void NoTargetNoShot()
    {
        var (game, weapon, target) = Armed(autoShootDelay: 0.1f);
        using var _ = game;
        weapon.SetTarget(null);
        Assert.Empty(ShotTimes(game, weapon, 5));
        // A destroyed target counts as none.
        weapon.SetTarget(target);
        // The weapon is not told to drop this target, so it has to notice the destruction itself.
        EngineObject.Destroy(target.SceneObject);
        game.AdvanceFrames();
        Assert.Empty(ShotTimes(game, weapon, 5));
    }

    [Fact]
    public void SetWeaponReplacesAndNullDisarms()
    {
        var (game, first, _) = Armed(autoShootDelay: 0.1f);
        using var _ = game;
        var handler = first.SceneObject.Transform.Parent!.SceneObject.GetComponentInParent<WeaponHandler>()!;
        handler.SetWeapon(CombatScene.NewWeapon(CombatScene.NewBullet()));
        var second = handler.weapon!;
        Assert.NotSame(first, second);
        Assert.Same(handler.weaponCont, second.Transform.Parent);
        handler.SetWeapon(null);
        // Frames run before the checks so that the removal of both weapons can take effect.
        game.AdvanceFrames();
        Assert.Null(handler.weapon);
        // The replaced weapon must be destroyed, not merely detached from the handler.
        Assert.False(first.SceneObject.IsAlive());
        Assert.False(second.SceneObject.IsAlive());
    }
}
