/*
 * Runs whole characters through the stages of a fight: waiting for Go, aiming and shooting, being
 * stunned, winning and dying. A test builds a character in a CombatScene, starts it with Go where
 * the weapon or behaviour needs it, and causes an event through damageable, the body controller or
 * OnWin. It then checks the state at once, after stepped frames, or both, since some effects are
 * immediate and others wait for the next update or a timer. Animator triggers are read with
 * ConsumeTrigger, so a check also uses the trigger up.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Game.Tests.Combat;

public class CharacterSequences
{
    [Fact]
    public void BeforeGoNothingAimsOrFiresButSpeedsAreMeasured()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet());
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        var enemy = game.NewCharacter("enemy", new Vector3(0, 0, 5));
        hero.aimAuto.oppponents = [enemy];
        // Sideways to the facing, so the whole speed must show as lateral and none as forward.
        hero.bodyCharacterController.SetVelocity(new Vector3(3, 0, 0));

        // Ten frames with an enemy 5 units straight ahead: only the missing Go can explain that
        // nothing is targeted.
        game.AdvanceFrames(10);
        Assert.Null(hero.CurrentAimTarget);
        Assert.False(hero.weaponHandler.weapon!.Shooting);
        Assert.Null(hero.weaponHandler.weapon.target);
        Assert.Equal(3f, hero.anim!.GetFloat("speed"), 2);
        Assert.Equal(3f, hero.anim.GetFloat("speedLateral"), 2);
        Assert.Equal(0f, hero.anim.GetFloat("speedForward"), 2);

        hero.Go();
        // One frame is enough for the character to pick its target, pass it to the weapon and
        // start firing.
        game.AdvanceFrames();
        Assert.Same(enemy, hero.CurrentAimTarget);
        Assert.Same(enemy.Transform, hero.weaponHandler.weapon.target);
        Assert.True(hero.weaponHandler.weapon.Shooting);
    }

    [Fact]
    public void HitPushesStraightBackAndStunsUntilTheTimeIsOver()
    {
        using var game = new CombatScene();
        var enemy = game.NewCharacter("enemy", Vector3.Zero, pushBack: 5f, stun: 0.5f);
        // Gives the body a forward speed first, so the push has to replace it and not merely start
        // from rest.
        enemy.bodyCharacterController.SetVelocity(new Vector3(0, 0, 2));
        game.AdvanceFrames();
        // 0 is the value before any stun; once a stun has run out it is -1, as checked at the end.
        Assert.Equal(0f, enemy.StunUntil);

        // Hit from the side: the push is still along −forward (−Z here).
        enemy.damageable.TakeDamages(1, enemy.Transform, null, Vector3.UnitX, false);
        // The controller is switched off for the stun, since it would otherwise drive the velocity
        // itself and cancel the push.
        Assert.False(enemy.bodyCharacterController.Enabled);
        Assert.True(enemy.anim!.ConsumeTrigger("Stun"));
        Assert.Equal(Time.GameTime + 0.5f, enemy.StunUntil);
        game.AdvanceFrames();
        Assert.True(enemy.bodyCharacterController.body.velocity.Z < -1f);
        Assert.Equal(0f, enemy.bodyCharacterController.body.velocity.X, 3);

        // Slightly longer than the 0.5 s stun, so the update that ends it has surely run.
        game.AdvanceSeconds(0.55f);
        Assert.Equal(-1f, enemy.StunUntil);
        Assert.True(enemy.bodyCharacterController.Enabled);
    }

    // Seconds between hits of steady fire, and the longest the target may stay stunned in one go.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.22f)]
    public void SteadyFireCannotPinATargetOnceStunsHaveARecovery(float interval)
    {
        using var game = new CombatScene();
        // After a stun ends, hits within the next 0.4 s do not stun again. At an interval of 0.1
        // s, shorter than the 0.2 s stun, every stun would otherwise run into the next.
        game.Def.charactersCommon.hitStunRecovery = 0.4f;
        var enemy = game.NewCharacter("enemy", Vector3.Zero, pushBack: 2f, stun: 0.2f);
        var shooter = game.NewCharacter("shooter", new Vector3(0, 0, 3), human: true);
        enemy.Go();
        float longest = 0f, current = 0f, stunned = 0f, next = 0f;
        // 180 frames make the 3 s that the final share is divided by.
        for (var frame = 0; frame < 180; frame++)
        {
            if (Time.GameTime >= next)
            {
                // Zero damage still counts as a hit that can stun, and it keeps the target alive
                // through all the fire.
                enemy.damageable.TakeDamages(0, shooter.Transform, shooter, false);
                // Adding the interval, instead of restarting from the current time, keeps the
                // average rate exact when hits fall between frames.
                next += interval;
            }
            game.AdvanceFrames();
            // A disabled controller is used as the sign of a stun, which holds because nothing
            // here kills the target.
            var isStunned = !enemy.bodyCharacterController.Enabled;
            current = isStunned ? current + SceneAdvance.Frame : 0f;
            stunned += isStunned ? SceneAdvance.Frame : 0f;
            longest = MathF.Max(longest, current);
        }
        // Each stun lasts its own 0.2 s (plus the frame that ends it), then at least 0.4 s of free movement follow.
        Assert.InRange(longest, 0.15f, 0.25f);
        // A cycle of 0.2 s stunned and 0.4 s free gives a share of about a third; 0.4 leaves room
        // for frame rounding.
        Assert.True(stunned / 3f < 0.4f, "stunned " + stunned + " s of 3 s of fire");
    }

    [Fact]
    public void ZeroStunMeansNoPushButThePlayerStillFeelsTheHit()
    {
        using var game = new CombatScene();
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, pushBack: 5f, stun: 0f);
        // Vibration requests are counted from log lines, so the capture must be open before the
        // hit.
        using var _ = Log.Capture(out var lines);
        hero.damageable.TakeDamages(1, hero.Transform, null, false);
        Assert.True(hero.bodyCharacterController.Enabled);
        Assert.False(hero.anim!.ConsumeTrigger("Stun"));
        // Still the starting 0, not -1: no stun was begun, so none had to be ended.
        Assert.Equal(0f, hero.StunUntil);
        // One request from the hit points, one from the character.
        Assert.Equal(2, CombatScene.Vibrations(lines));
    }

    [Fact]
    public void DeathStopsTheWeaponMovesToDeadLayerAndHidesTheBodyAfterTheDelay()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet());
        var enemy = game.NewCharacter("enemy", Vector3.Zero, weapon: weapon, hp: 10, pushBack: 1f, stun: 0.2f);
        var deathMat = new Material();
        // Renderer and death material are set before Go and the hit, because the death swaps the
        // material at once.
        enemy.renderer = enemy.SceneObject.AddComponent<MeshRenderer>();
        enemy.deathMat = deathMat;
        enemy.Go();
        game.AdvanceFrames();

        // Exactly the 10 hit points: reaching 0 is enough to die. The checks up to the material
        // run without a frame in between, so all of these effects must happen inside this call.
        enemy.damageable.TakeDamages(10, enemy.Transform, null, false);
        // The killing hit pushed and stunned before the death.
        Assert.True(enemy.anim!.ConsumeTrigger("Stun"));
        Assert.True(enemy.anim.ConsumeTrigger("Die"));
        Assert.False(enemy.weaponHandler.weapon!.Shooting);
        Assert.False(enemy.weaponHandler.weapon.SceneObject.ActiveSelf);
        Assert.False(enemy.bodyCharacterController.Enabled);
        // The collider moves to another layer but stays enabled until the body is hidden, so the
        // corpse keeps its shape while it no longer counts as a live body.
        Assert.Equal(Layers.NameToLayer("Dead"), enemy.collider.SceneObject.Layer);
        Assert.Same(deathMat, enemy.renderer.sharedMaterial);

        // 1.9 s later the body is still in view; after 2 s it is gone, and the end of the stun did not revive the controller.
        game.AdvanceSeconds(1.9f);
        Assert.True(enemy.visual!.ActiveSelf);
        Assert.True(enemy.collider.Enabled);
        // Brings the total to 2.05 s, just past the delay.
        game.AdvanceSeconds(0.15f);
        Assert.False(enemy.visual.ActiveSelf);
        Assert.False(enemy.collider.Enabled);
        Assert.True(enemy.bodyCharacterController.body.isKinematic);
        Assert.False(enemy.bodyCharacterController.Enabled);
        // Only the visual is hidden and the physics switched off; the object itself must outlive
        // this, as others may still refer to it.
        Assert.True(enemy.SceneObject.IsAlive());
    }

    [Fact]
    public void ControllerPutsTheBodyBackOnTheGround()
    {
        using var game = new CombatScene();
        // Starts 0.3 above the ground. X is checked too, so the correction must not shift the body
        // sideways.
        var enemy = game.NewCharacter("enemy", new Vector3(1, 0.3f, 2));
        game.AdvanceFrames();
        Assert.Equal(0f, enemy.Transform.Position.Y, 4);
        Assert.Equal(1f, enemy.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(true, 0.3f, false)] // 0.09 squared: still "stopped"
    [InlineData(true, 1f, true)]
    public void StopFireOnStopFollowsTheBodySpeed(bool stopFireOnStop, float speed, bool shooting)
    {
        using var game = new CombatScene();
        // Set before the character is made, so the setting is in force whenever it is read.
        game.Def.charactersCommon.stopFireOnStop = stopFireOnStop;
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet());
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        hero.Go();
        hero.bodyCharacterController.SetVelocity(new Vector3(speed, 0, 0));
        game.AdvanceFrames(3);
        // No opponents exist here, so a started character fires without a target and speed alone
        // decides. The limit lies between 0.3 and 1 units per second.
        Assert.Equal(shooting, hero.weaponHandler.weapon!.Shooting);
    }

    [Fact]
    public void WithoutSpreadTheHandlerCopiesTheCharacterRotation()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet());
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        // About 31° to the right, so a handler that follows the character and one that follows the
        // target can be told apart.
        var enemy = game.NewCharacter("enemy", new Vector3(3, 0, 5));
        hero.aimAuto.oppponents = [enemy];
        hero.Go();
        game.AdvanceFrames();
        Assert.Same(enemy, hero.CurrentAimTarget);
        Assert.True(Rotations.Angle(hero.Transform.Rotation, hero.weaponHandler.Transform.Rotation) < 0.01f);

        // With a sweep the handler turns toward the target (±amplitude).
        hero.weaponHandler.weapon!.aimSpread = true;
        // Amplitude 0 removes the swing, leaving only the turn toward the target; otherwise the
        // result would depend on the clock.
        hero.weaponHandler.weapon.aimSpreadAngle = 0f;
        game.AdvanceFrames();
        var toEnemy = Vector3.Normalize(new Vector3(3, 0, 5));
        Assert.True(hero.weaponHandler.Transform.Forward.Angle(toEnemy) < 0.5f);
    }

    [Fact]
    public void WinStopsFiringAndDropsTheArmLayers()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet());
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        hero.Go();
        hero.OnWin();
        Assert.True(hero.Won);
        // Checked without stepping a frame, so OnWin must stop the weapon itself. The later check
        // after three frames shows that the regular update does not start it again.
        Assert.False(hero.weaponHandler.weapon!.Shooting);
        Assert.True(hero.anim!.ConsumeTrigger("Win"));
        // Both arm layers at weight 0 let the win animation play without the arm poses laid over
        // it.
        Assert.Equal(0f, hero.anim.GetLayerWeight(hero.anim.GetLayerIndex("RightArm")));
        Assert.Equal(0f, hero.anim.GetLayerWeight(hero.anim.GetLayerIndex("LeftArm")));
        game.AdvanceFrames(3);
        Assert.False(hero.weaponHandler.weapon.Shooting);
    }

    [Fact]
    public void ShotTriggersCycleInOrder()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet(), autoShootDelay: 0.1f);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        // Switched off while the controller is replaced and the component is wired, so activation
        // sees all of the fields filled.
        hero.SceneObject.SetActive(false);
        hero.anim!.controller = CombatScene.NewController("Shoot1", "Shoot2", "Shoot3");
        var onShoot = hero.SceneObject.AddComponent<CharacterAnimOnShoot>();
        onShoot.weaponHandler = hero.weaponHandler;
        onShoot.anim = hero.anim;
        onShoot.triggers = ["Shoot1", "Shoot2", "Shoot3"];
        hero.SceneObject.SetActive(true);
        var enemy = game.NewCharacter("enemy", new Vector3(0, 0, 5));
        hero.aimAuto.oppponents = [enemy];
        hero.Go();

        var played = new List<string>();
        // Five shots 0.1 s apart need roughly 24 to 30 frames; the limit of 40 ends the loop if
        // shots stop coming.
        for (var frame = 0; frame < 40 && played.Count < 5; frame++)
        {
            game.AdvanceFrames();
            // Reading after each frame clears the trigger, so one shot is recorded once and the
            // list keeps the order of play.
            foreach (var name in onShoot.triggers)
                if (hero.anim.ConsumeTrigger(name))
                    played.Add(name);
        }
        // Five entries from three triggers prove that the cycle wraps back to the first.
        Assert.Equal(["Shoot1", "Shoot2", "Shoot3", "Shoot1", "Shoot2"], played);
    }

    [Fact]
    public void StartedCharacterShootsTheEnemyInFrontDeadAndThenStopsAimingAtIt()
    {
        using var game = new CombatScene();
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet(damages: 10), autoShootDelay: 0.1f);
        var hero = game.NewCharacter("hero", Vector3.Zero, human: true, weapon: weapon);
        var enemy = game.NewCharacter("enemy", new Vector3(0, 0, 6), hp: 30);
        Character? killer = null;
        // Records who is credited with the kill, which must be the shooter and not the bullet.
        enemy.damageable.onDestroy += k => killer = k;
        hero.aimAuto.oppponents = [enemy];
        hero.Go();

        // Three bullets 0.1 s apart, each 0.2 s in flight: dead within 1 s.
        game.AdvanceSeconds(1f);
        Assert.Equal(0, enemy.damageable.CurrentHp);
        Assert.Same(hero, killer);
        // The dead enemy is still in the opponents list, so the target is dropped because it died,
        // and the weapon's own target must be cleared with it.
        Assert.Null(hero.CurrentAimTarget);
        Assert.Null(hero.weaponHandler.weapon!.target);
    }
}
