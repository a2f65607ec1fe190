/*
 * Checks how aimAuto picks a target and turns it into a rotation. The tests build a CombatScene,
 * hand opponents straight to aimAuto.oppponents, then query it or step frames when the result
 * depends on velocity, start-up or the clock. GetNearestOpponent is tested first because ApplyAim
 * hands back such a target along with the rotation; lead and sweep follow. The class keeps no
 * fields, so a test's state lives in the scene it creates and disposes.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Game.Tests.Combat;

/// <summary>A shooter at the origin facing +Z (aim cone 45°) and opponents placed around it.</summary>
public class AutoAim
{
    /// <summary>
    /// Returns both because callers need the scene to add opponents and to step time. The caller
    /// takes over disposal of the scene.
    /// </summary>
    static (CombatScene game, Character shooter) Shooter()
    {
        var game = new CombatScene();
        var shooter = game.NewCharacter("shooter", Vector3.Zero, human: true);
        return (game, shooter);
    }

    /// <summary>
    /// Height is fixed at 0, so distance and angle depend on x and z alone.
    /// </summary>
    static Character At(CombatScene game, string name, float x, float z) => game.NewCharacter(name, new Vector3(x, 0, z));

    [Theory]
    [InlineData(10f, 0f, 9.999f, "a")]          // just inside the range
    [InlineData(10f, 0f, 10f, null)]            // exactly at the range
    [InlineData(100f, 5f, 5f, null)]            // exactly at the cone's edge (45°)
    [InlineData(100f, 4.9f, 5f, "a")]
    [InlineData(100f, 0f, -5f, null)]           // behind
    public void RangeAndConeLimitsAreStrict(float maxDist, float x, float z, string? expected)
    {
        // A deconstructed tuple cannot be declared with using, so the scene gets its own using
        // declaration on the next line.
        var (game, shooter) = Shooter();
        using var _ = game;
        var a = At(game, "a", x, z);
        shooter.aimAuto.oppponents = [a];
        // Both limits exclude equality: x = z = 5 lies at exactly 45° and gives null, while x =
        // 4.9 lies at about 44.4° and is found. The ?. turns "no target" into the null that the
        // data rows expect.
        Assert.Equal(expected, shooter.aimAuto.GetNearestOpponent(shooter.Transform, maxDist, 45f)?.Name);
    }

    [Fact]
    public void NearestInsideTheConeWinsAndTiesGoToTheEarlierEntry()
    {
        var (game, shooter) = Shooter();
        using var _ = game;
        // Distance is about 3.0 but the angle is about 80°, so this one is nearer than left and
        // right (about 6.1) and only the cone rules it out.
        var outside = At(game, "outside", 3f, 0.5f);
        var left = At(game, "left", -1f, 6f);
        var right = At(game, "right", 1f, 6f);
        var far = At(game, "far", 0f, 9f);
        var dead = At(game, "dead", 0f, 2f);
        // Far more than the hit points, so this entry stays in the list as a corpse 2 units away,
        // nearer than any valid target.
        dead.damageable.TakeDamages(1000, dead.Transform, null, false);
        var gone = At(game, "gone", 0f, 1f);
        shooter.aimAuto.oppponents = [null, gone, outside, dead, far, left, right];
        // Destroyed after being listed, so the query meets a stale entry as well as a plain null.
        // The frame that follows lets the destruction take effect before the query.
        EngineObject.Destroy(gone.SceneObject);
        game.AdvanceFrames();

        Assert.Same(left, shooter.aimAuto.GetNearestOpponent(shooter.Transform, 20f, 45f));
        // Swapping left and right in the list flips the winner, which shows that list order
        // decides the tie and not the side.
        shooter.aimAuto.oppponents = [null, outside, dead, far, right, left];
        Assert.Same(right, shooter.aimAuto.GetNearestOpponent(shooter.Transform, 20f, 45f));
        // The AI's query: the nearest living one anywhere.
        Assert.Same(outside, shooter.aimAuto.GetNearestOpponent(shooter.Transform, float.PositiveInfinity, float.PositiveInfinity));
    }

    [Fact]
    public void ApplyAimFacesTheTargetLevelOrKeepsTheRotation()
    {
        var (game, shooter) = Shooter();
        using var _ = game;
        var keep = Rotations.AngleAxis(10f, Vector3.UnitY);
        // With no opponent the input rotation must come back unchanged, not reset to identity. The
        // 10° yaw makes such a reset visible.
        Assert.Equal(keep, shooter.aimAuto.ApplyAim(keep, 20f, out var none));
        Assert.Null(none);

        // Raised by 3 units so that a direction taken straight to the target would tilt upwards;
        // the aim must drop the height and keep only (2, 0, 4).
        var target = game.NewCharacter("target", new Vector3(2f, 3f, 4f));
        shooter.aimAuto.oppponents = [target];
        var aimed = shooter.aimAuto.ApplyAim(keep, 20f, out var nearest);
        Assert.Same(target, nearest);
        var forward = aimed.Forward();
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(forward.Angle(new Vector3(2f, 0f, 4f)) < 0.01f);
    }

    [Fact]
    public void ExtrapolationLeadsAMovingTargetByItsFlightTime()
    {
        var (game, shooter) = Shooter();
        using var _ = game;
        var target = At(game, "target", 0f, 10f);
        target.bodyCharacterController.SetVelocity(new Vector3(5f, 0f, 0f));
        // The frame lets the controller act on the requested velocity, but it also moves the
        // target, hence the reset of the position afterwards.
        game.AdvanceFrames();
        // Put it back at (0, 0, 10), still moving sideways at 5 units/s.
        target.bodyCharacterController.body.position = new Vector3(0f, 0f, 10f);
        var aim = shooter.aimAuto;
        aim.extrapolate = true;
        aim.ownBulletsStartPos = shooter.Transform;
        aim.ownBulletSpeed = 20f;
        aim.oppponents = [target];
        var aimed = aim.ApplyAim(Quaternion.Identity, 20f, out var led);
        Assert.Same(target, led);
        // 10 units at 20 units/s: 0.5 s, so 2.5 units ahead.
        var expected = Vector3.Normalize(new Vector3(2.5f, 0f, 10f));
        // The led direction is about 14° to the right of +Z, so aiming at the current position
        // would fail clearly.
        Assert.True(aimed.Forward().Angle(expected) < 0.05f);
    }

    [Fact]
    public void AnAiThatLeadsTakesItsBulletSpeedFromItsWeaponAndShootsFromTheFirstFrame()
    {
        var game = new CombatScene();
        using var _ = game;
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet(speed: 25f, maxDistance: 20f), 0.5f, 0f, 10f);
        // Made characters face -Z.
        var target = game.NewCharacter("target", new Vector3(0f, 0f, -8f), human: true);
        var obj = new SceneObject("sniper", game.Root);
        // The object stays inactive while its weapon and extrapolate flag are set, so code that
        // runs on activation finds them in place.
        obj.SetActive(false);
        var sniper = CombatScene.AddCharacterParts(obj, 50);
        sniper.defaultWeapon = weapon;
        sniper.aimAuto.extrapolate = true;
        obj.SetActive(true);
        sniper.aimAuto.oppponents = [target];
        sniper.Setup(0);
        sniper.Go();
        var shots = 0;
        // Subscribed before the first frame; a later handler would miss the shot this test is
        // about.
        sniper.weaponHandler.weapon!.OnShoot += () => shots++;

        game.AdvanceFrames();

        var launcher = sniper.weaponHandler.weapon.projectileLauncher;
        Assert.Equal(25f, sniper.aimAuto.ownBulletSpeed);
        // The weapon has two launch points (yaws 0 and 10), and the lead is computed from the
        // first.
        Assert.Same(launcher.directions[0], sniper.aimAuto.ownBulletsStartPos);
        Assert.Same(target, sniper.CurrentAimTarget);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void SpreadSwingsWithTheGameClock()
    {
        var (game, shooter) = Shooter();
        using var _ = game;
        var aim = shooter.aimAuto;
        game.AdvanceFrames(10);
        var now = Time.GameTime;
        // Guards the division below: at time 0 the speed would be infinite.
        Assert.True(now > 0f);
        // At speed π/2 ÷ now the cosine is 0; at speed 0 it is 1.
        var level = aim.Spread(Quaternion.Identity, MathF.PI / 2f / now, 10f);
        Assert.True(Rotations.Angle(level, Quaternion.Identity) < 0.01f);
        var turned = aim.Spread(Quaternion.Identity, 0f, 10f);
        Assert.Equal(10f, Vectors.SignedAngle(Vector3.UnitZ, turned.Forward(), Vector3.UnitY), 3);
        // The turn is about the rotation's own vertical axis.
        var facingRight = Rotations.AngleAxis(90f, Vector3.UnitY);
        // 90° of facing plus the 10° turn gives 100°.
        Assert.Equal(100f, Vectors.SignedAngle(Vector3.UnitZ, aim.Rotate(facingRight, 10f).Forward(), Vector3.UnitY), 3);
    }
}
