/*
 * Checks how Player turns touch input into movement, turning and special attacks, and how a win or
 * End stops it. NewPlayer writes the steering options into the scene's definitions, builds the
 * player with PlayerRig.Make and runs one frame. The tests then call InputDown, InputMove, InputUp
 * or InputCancel and read the requested velocity and target rotation directly; only turning and
 * charging need the clock to advance. Finger positions are given in joystick radii around Centre.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;

namespace Evac.Game.Tests.Combat;

public sealed class PlayerSteering : IDisposable
{
    // Joystick radius: 0.1 of the screen height, in pixels.
    static readonly float Radius = 0.1f * Screen.Height;
    /// <summary>
    /// Each touch begins here, which makes this point the joystick's reference for the offsets from
    /// Finger.
    /// </summary>
    static readonly Vector3 Centre = new(270f, 480f, 0f);

    readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    Player NewPlayer(bool canMoveBackward = false, bool rotationBackward = false, bool strafBackward = false, bool slideRotation = false)
    {
        var def = scene.Def.player;
        def.canMoveBackward = canMoveBackward;
        def.rotationBackward = rotationBackward;
        def.strafBackward = strafBackward;
        def.slideRotation = slideRotation;
        // Degrees of turn at full sideways deflection: 0.6 of the radius gives 6.
        def.joystickRotationSensibility = 10f;
        def.slideRotationSensibility = 90f;
        // With the character speed of 4 set below, full deflection gives 4 × 1.5 = 6 units per
        // second.
        def.speedBonusRatio = 1.5f;
        def.rotationMaxSpeed = 60f;
        def.specialAttack.refillDuration = 2f;
        var character = scene.NewCharacter("player", Vector3.Zero, human: true, weapon: CombatScene.NewWeapon(CombatScene.NewBullet(speed: 25f)));
        character.speed = 4f;
        var player = PlayerRig.Make(character);
        // This frame already counts towards the special attack's charge, so the charging test
        // allows for it.
        scene.AdvanceFrames();
        return player;
    }

    static Vector3 Finger(float dx, float dy) => Centre + new Vector3(dx, dy, 0f) * Radius;

    // dx, dy: finger offset in joystick radii; expected local move (x, z) before the ×6 speed, and the target turn in degrees.
    [Theory]
    [InlineData(false, false, false, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(false, false, false, 0.6f, 0.8f, 0f, 0.8f, 6f)]
    [InlineData(false, false, false, -0.6f, 0.8f, 0f, 0.8f, -6f)]
    [InlineData(false, false, false, 0f, -1f, 0f, 0f, 0f)]
    [InlineData(true, false, false, 0f, -1f, 0f, -1f, 0f)]
    [InlineData(false, true, false, 0.6f, -0.8f, 0f, 0f, 6f)]
    [InlineData(false, false, false, 0.6f, -0.8f, 0f, 0f, 0f)]
    [InlineData(true, true, false, 0.6f, -0.8f, 0f, -0.8f, 6f)]
    [InlineData(false, false, true, 0.6f, 0.8f, 0.6f, 0.8f, 6f)]
    [InlineData(true, false, true, 0.6f, -0.8f, 0.6f, -0.8f, 0f)]
    public void JoystickDeflectionGivesVelocityAndTurn(bool canMoveBackward, bool rotationBackward, bool strafBackward,
        float dx, float dy, float localX, float localZ, float turn)
    {
        var player = NewPlayer(canMoveBackward, rotationBackward, strafBackward);
        var facing = player.Transform.Rotation;

        player.InputDown(Centre);
        // Offsets such as (0.6, 0.8) have length 1 and lie on the joystick's rim. Sideways
        // deflection normally only turns: 0.6 × 10 = 6 degrees. With strafBackward it also moves
        // the character, and when pulled back it then moves without turning. A backward pull is
        // dropped to 0 unless canMoveBackward is set, and turns only with rotationBackward.
        player.InputMove(Finger(dx, dy));

        // The table gives local moves, so they are rotated by the facing taken before the input.
        var expected = Vector3.Transform(new Vector3(localX, 0f, localZ), facing) * 6f;
        var velocity = player.character.bodyCharacterController.RequestVelocity;
        Assert.True(Vector3.Distance(expected, velocity) < 1e-3f, $"velocity {velocity}, expected {expected}");
        // Reads the target, not the body, which turns towards it only as frames pass.
        Assert.Equal(turn, PlayerRig.YawBetween(facing, player.targetRotation), 2);
    }

    // Offsets in joystick radii for two successive moves (the second 0.2 further right); where the joystick centre ends up
    // sideways, in radii: a reset moves it to the finger.
    [Theory]
    [InlineData(true, false, 0f, 0f, -0.4f, 0.2f)]
    [InlineData(true, false, 0.3f, 0.4f, -0.4f, 0.5f)]
    [InlineData(true, false, 0.3f, 0.4f, 0.2f, 0f)]
    [InlineData(true, false, 0.3f, -0.4f, -0.2f, 0.3f)]
    [InlineData(false, false, 0.3f, 0.4f, -0.4f, 0.5f)]
    [InlineData(false, true, 0.3f, 0.4f, -0.4f, 0f)]
    public void SidewaysReferenceResetsOnBackwardOrSignChange(bool strafBackward, bool rotationBackward,
        float firstDx, float firstDy, float secondDy, float centreDx)
    {
        var player = NewPlayer(canMoveBackward: true, rotationBackward: rotationBackward, strafBackward: strafBackward);
        player.InputDown(Centre);
        player.InputMove(Finger(firstDx, firstDy));
        // From (0.3, 0.4) to (0.5, -0.4) the pull turns backward, so the centre jumps to 0.5. If
        // both moves are forward it stays at 0. If the first is already backward it resets there,
        // to 0.3, and the second move leaves it alone. With rotationBackward no reset happens.
        player.InputMove(Finger(firstDx + 0.2f, secondDy));

        Assert.Equal(Centre.X + centreDx * Radius, player.joystickController.refMouse.X, 2);
    }

    [Fact]
    public void SlidingATenthOfTheScreenHeightTurnsByATenthOfTheSensibility()
    {
        var player = NewPlayer(slideRotation: true);
        var facing = player.Transform.Rotation;
        Assert.Equal(new Vector2(0f, 1f), player.joystickController.Mask);

        player.InputDown(Centre);
        // This distance is also one full joystick radius, which would turn by 10 degrees under the
        // joystick sensibility; the expected 9 is 0.1 × 90, so the slide sensibility applies.
        player.InputMove(Centre + new Vector3(Screen.Height / 10f, 0f, 0f));

        Assert.Equal(9f, PlayerRig.YawBetween(facing, player.targetRotation), 2);
        // The mask removes the sideways deflection: the character does not move.
        Assert.Equal(Vector3.Zero, player.character.bodyCharacterController.RequestVelocity);
    }

    [Fact]
    public void BodyTurnsAtTheLimitedRateAndStopsTurningAfterAWin()
    {
        var player = NewPlayer();
        var facing = player.Transform.Rotation;
        player.Rotate(90f);

        // 0.5 s at 60 degrees per second: 30 degrees of the 90.
        scene.AdvanceSeconds(0.5f);
        // Compared to whole degrees, which leaves room for small frame and rounding errors.
        Assert.Equal(30f, PlayerRig.YawBetween(facing, player.Transform.Rotation), 0);

        // About 60 degrees of the turn are still left, so standing still afterwards is due to the
        // win and not to reaching the target.
        player.WinHandler.DidWin();
        var atWin = player.Transform.Rotation;
        scene.AdvanceSeconds(0.5f);
        Assert.Equal(0f, PlayerRig.YawBetween(atWin, player.Transform.Rotation), 2);
    }

    [Fact]
    public void LiftingStopsAndReleasesTheChargeSinceTheLastRelease()
    {
        var player = NewPlayer();
        var attack = player.Attack();

        // Created at t = 0, released 1 s later: half charged; again 2 s after that: full; then at once: empty.
        scene.AdvanceSeconds(1f - SceneAdvance.Frame);
        Assert.Equal(0.5f, player.specialAttack.AttackRatio, 2);
        player.InputDown(Centre);
        player.InputMove(Finger(0f, 1f));
        player.InputUp();
        Assert.Equal(Vector3.Zero, player.character.bodyCharacterController.RequestVelocity);
        Assert.True(player.character.anim!.ConsumeTrigger("SpecialAttack"));

        // A full refill time after the first release, so the ratio reaches 1.
        scene.AdvanceSeconds(2f);
        player.InputDown(Centre);
        player.InputUp();
        player.InputDown(Centre);
        // No time has passed since the previous release, so the ratio is 0, yet the attack is
        // still called. A touch without any move releases too.
        player.InputUp();

        Assert.Equal(3, attack.Ratios.Count);
        Assert.Equal(0.5f, attack.Ratios[0], 2);
        Assert.Equal(1f, attack.Ratios[1], 4);
        Assert.Equal(0f, attack.Ratios[2], 4);
    }

    [Fact]
    public void CancelKeepsTheRequestedVelocityAndReleasesNothing()
    {
        var player = NewPlayer();
        player.InputDown(Centre);
        player.InputMove(Finger(0f, 1f));
        // Full forward deflection makes this non-zero, so the equality below cannot pass on a
        // stopped character.
        var velocity = player.character.bodyCharacterController.RequestVelocity;

        player.InputCancel();

        Assert.False(player.joystickController.Touching);
        Assert.Equal(velocity, player.character.bodyCharacterController.RequestVelocity);
        Assert.Empty(player.Attack().Ratios);
    }

    [Fact]
    public void EndStopsTheBodyHidesTheVisualAndHealsToFull()
    {
        var player = NewPlayer();
        var visual = new SceneObject("special visual", player.Transform);
        player.specialAttackVisual = visual;
        // Leaves 60 of 100. No frame runs after this, so the full value below must come from End
        // itself.
        player.character.damageable.TakeDamages(40, player.Transform, null, ignoreShield: true);

        player.End();

        Assert.True(player.character.bodyCharacterController.body.isKinematic);
        Assert.False(visual.ActiveSelf);
        Assert.Equal(100, player.character.damageable.CurrentHp);
    }
}
