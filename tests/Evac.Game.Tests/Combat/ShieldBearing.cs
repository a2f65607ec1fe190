/*
 * Checks a shield that stops frontal damage except for a short opening after its bearer's shot.
 * The constructor wires a player and an armed bearer into one scene, and the test steps that scene
 * through raised, lowered and raised again, probing with real hits. The steps depend on their
 * order, because the time since the last shot decides the state.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Game.Tests.Combat;

/// <summary>A shielded enemy at the origin facing +Z, a player 4 units in front of it.</summary>
public sealed class ShieldBearing : IDisposable
{
    readonly CombatScene scene = new();
    readonly Character bearer, player;
    readonly ShieldBearer shield;

    public ShieldBearing()
    {
        var weapon = CombatScene.NewWeapon(CombatScene.NewBullet(damages: 0, speed: 40f), autoShootDelay: 1f);
        player = scene.NewCharacter("player", new Vector3(0f, 0f, 4f), human: true, hp: 1000);
        var obj = new SceneObject("bearer", scene.Root);
        // Kept inactive until the shield's references and share are set, so it goes live fully
        // wired.
        obj.SetActive(false);
        bearer = CombatScene.AddCharacterParts(obj, 100);
        bearer.defaultWeapon = weapon;
        bearer.damageable.angleNoDamage = 60f;
        shield = obj.AddComponent<ShieldBearer>();
        shield.damageable = bearer.damageable;
        shield.weaponHandler = bearer.weaponHandler;
        shield.openShare = 0.4f;
        obj.SetActive(true);
        bearer.bodyCharacterController.body.rotation = Quaternion.Identity;
        bearer.Transform.Rotation = Quaternion.Identity;
        bearer.Setup(1);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The direction is (0, 0, -1) here, against the bearer's +Z facing, so the hit is frontal; the
    /// result is the damage let through.
    /// </summary>
    int ShotFromThePlayer() => bearer.damageable.TakeDamages(10, player.Transform, player, Vector3.Normalize(bearer.Transform.Position - player.Transform.Position), false);

    [Fact]
    public void TheShieldBlocksFrontalHitsUntilTheBearerFiresThenRisesAgain()
    {
        scene.AdvanceFrames();
        Assert.True(shield.Raised);
        Assert.Equal(0, ShotFromThePlayer());
        Assert.Equal(1, bearer.damageable.BlockedHits);

        // It fires at the player: the shield is down for 0.4 of the 1 s between its shots.
        bearer.aimAuto.oppponents = [player];
        bearer.Go();
        scene.AdvanceFrames();
        Assert.False(shield.Raised);
        Assert.Equal(10, ShotFromThePlayer());
        // 0.45 s outlasts the 0.4 s opening but ends before the next shot, due at 1 s.
        scene.AdvanceSeconds(0.45f);
        Assert.True(shield.Raised);
        Assert.Equal(0, ShotFromThePlayer());
        // From behind it never blocks.
        Assert.Equal(10, bearer.damageable.TakeDamages(10, player.Transform, player, Vector3.UnitZ, false));
    }
}
