/*
 * Tests a charged push attack that sweeps forward from its owner, damaging and shoving what it
 * reaches and playing a wave effect. The constructor prepares one owner and one attack in a shared
 * scene; the tests add targets or an effect template, call Attack with a charge from 0 to 1, and
 * read hit points, positions or particle settings. Targets are placed relative to the owner, who
 * stays at the origin facing +Z.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Evac.Engine.Physics;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Combat;

public sealed class SpecialAttack : IDisposable
{
    readonly CombatScene scene = new();
    readonly Character owner;
    readonly SpecialAttackPushFront attack;

    /// <summary>The owner at the origin facing +Z, its push attack at chest height: reach 8, cone 30°, 25 damage, impulses 10 and 2 at full charge.</summary>
    public SpecialAttack()
    {
        owner = scene.NewCharacter("player", Vector3.Zero, human: true, stun: 0.5f);
        var attackObj = new SceneObject("special attack", owner.Transform);
        attackObj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        attack = attackObj.AddComponent<SpecialAttackPushFront>();
        attack.angle = 30f;
        attack.distance = 8f;
        attack.pushForce = 10f;
        attack.pushUpForce = 2f;
        attack.damage = 25;
        attack.Setup(owner);
        scene.AdvanceFrames();
    }

    public void Dispose() => scene.Dispose();

    Character Enemy(float x, float z, float stun = 0.5f) =>
        scene.NewCharacter("enemy", new Vector3(x, 0f, z), stun: stun, facing: -Vector3.UnitZ);

    // Reach 8 × charge; sweep radius reach × tan 30° (4.62 at full charge); damage 25 × charge, truncated.
    [Theory]
    [InlineData(1f, 0f, 5f, 25)]
    [InlineData(0.5f, 0f, 3f, 12)]
    [InlineData(1f, 4.3f, 6f, 25)]
    [InlineData(1f, 5.5f, 6f, 0)]
    [InlineData(0.5f, 4.3f, 6f, 0)]
    [InlineData(0.5f, 0f, 9f, 0)]
    public void DamagesWhatTheSweepReachesAtTheCharge(float ratio, float x, float z, int damage)
    {
        // At charge 0.5 the reach is 4 and the radius 2.31, so an enemy at z 3 takes 12 (12.5
        // truncated) while z 6 and z 9 are too far. At full charge x 4.3 lies inside the 4.62
        // radius and x 5.5 is missed.
        var enemy = Enemy(x, z);
        scene.AdvanceFrames();

        attack.Attack(ratio);

        // Read with no frame in between, so the damage has to land inside the Attack call.
        Assert.Equal(100 - damage, enemy.damageable.CurrentHp);
    }

    [Fact]
    public void EveryoneInTheSweepButTheOwnerIsHitOnceAndShovedByItsKind()
    {
        var stunnable = Enemy(-1.5f, 4f);
        // Mirrors the stunnable enemy at the same depth, leaving the stun value as the difference
        // that decides who is shoved.
        var steady = Enemy(1.5f, 4f, stun: 0f);
        var crate = new SceneObject("crate", scene.Root);
        crate.Transform.Position = new Vector3(0f, 0.5f, 6f);
        var crateBody = crate.AddComponent<Rigidbody>();
        // Without gravity the crate neither falls nor settles, so a rise above its starting 0.5
        // comes from the wave.
        crateBody.useGravity = false;
        crate.AddComponent<BoxCollider>();
        var crateHp = crate.AddComponent<Damageable>();
        crateHp.SetInitHp(30);
        scene.AdvanceFrames();
        var hits = new Dictionary<string, int>();
        // A name gets a key only on its first hit, so the owner's absence from the expected
        // dictionary asserts that it was not hit.
        void Count(string name, Damageable d) => d.onHit += (_, _, _) => hits[name] = hits.GetValueOrDefault(name) + 1;
        Count("owner", owner.damageable);
        Count("stunnable", stunnable.damageable);
        Count("steady", steady.damageable);
        Count("crate", crateHp);

        attack.Attack(1f);
        // These frames give the impulses time to move the bodies, and would also expose a repeated
        // hit.
        scene.AdvanceFrames(5);

        Assert.Equal(new Dictionary<string, int> { ["stunnable"] = 1, ["steady"] = 1, ["crate"] = 1 }, hits);
        Assert.Equal(100, owner.damageable.CurrentHp);
        Assert.Equal(5, crateHp.CurrentHp);
        // The wave's impulse goes forward (+Z) and up; the character without stun is not moved.
        Assert.True(stunnable.Transform.Position.Z > 4.01f, "stunnable z " + stunnable.Transform.Position.Z);
        Assert.True(crate.Transform.Position.Z > 6.01f, "crate z " + crate.Transform.Position.Z);
        Assert.True(crate.Transform.Position.Y > 0.51f, "crate y " + crate.Transform.Position.Y);
        Assert.Equal(4f, steady.Transform.Position.Z, 3);
        // The owner has the same 0.5 stun as the enemy that was shoved, so staying put shows it
        // was left out, not that it is immovable.
        Assert.Equal(0f, owner.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 0f)]
    public void TheWaveEffectPlaysWithParticlesLivingForTheReach(float ratio, float lifetime)
    {
        var template = SceneObject.CreateTemplate("wave");
        var fx = template.AddComponent<FX>();
        var emitter = new SceneObject("particles", template.Transform).AddComponent<ParticleSystem>();
        emitter.startSpeed = 4f;
        fx.particlesArray = [emitter];
        attack.fx = fx;

        attack.Attack(ratio);

        // Even a charge of 0 must produce one wave. It hangs under the scene root, not under the
        // owner, so it does not follow the owner's movement.
        var wave = Assert.Single(scene.Scene.FindObjectsOfType<FX>());
        Assert.Same(scene.Root, wave.Transform.Parent);
        // Lifetime is reach divided by particle speed: at charge 0.25, 8 × 0.25 / 4 = 0.5 s.
        Assert.Equal(lifetime, wave.particlesArray[0]!.startLifetime, 4);
    }
}
