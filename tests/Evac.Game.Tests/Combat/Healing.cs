/*
 * Checks how HealingBehaviour restores a character's hit points in its two modes, standing still
 * and going without damage, and how its particle effect follows. The constructor sets amounts and
 * intervals in the scene's shared definitions; NewHealer then switches the modes on or off and
 * adds the healer to a fresh character. The tests deal damage, advance the clock and compare hit
 * points, so expected values follow from counting whole heal steps.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Combat;

public sealed class Healing : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no scene or definition
    /// values carry over between them.
    /// </summary>
    readonly CombatScene scene = new();

    public Healing()
    {
        // The two motions use different amounts, 5 and 3, so the resulting hit points show which
        // step was applied.
        var common = scene.Def.charactersCommon;
        common.healOnStopValue = 5;
        common.healOnStopDt = 1f;
        common.healOnNoDamageDelay = 2f;
        common.healOnNoDamageValue = 3;
        common.healOnNoDamageDt = 0.5f;
    }

    public void Dispose() => scene.Dispose();

    HealingBehaviour NewHealer(bool healOnStop, bool healOnNoDamage)
    {
        scene.Def.charactersCommon.healOnStop = healOnStop;
        scene.Def.charactersCommon.healOnNoDamage = healOnNoDamage;
        var character = scene.NewCharacter("hero", Vector3.Zero, human: true);
        var obj = character.SceneObject;
        // NewCharacter returns an active object; it is switched off again so the healer wakes with
        // its references and effect already set.
        obj.SetActive(false);
        var fxObj = new SceneObject("healing fx", obj.Transform);
        var particles = fxObj.AddComponent<ParticleSystem>();
        // Emission must come only from the healer, since the effect test expects none while the
        // character is at full health.
        particles.playOnAwake = false;
        // Short-lived particles: after a stop the effect counts as playing until its last particle is gone.
        particles.startLifetime = 0.2f;
        var fx = fxObj.AddComponent<FX>();
        fx.particlesArray = [particles];
        var healer = obj.AddComponent<HealingBehaviour>();
        healer.damageable = character.damageable;
        healer.bodyCharacterController = character.bodyCharacterController;
        healer.healingFx = fx;
        obj.SetActive(true);
        return healer;
    }

    /// <summary>
    /// Reads emission rather than playing, which stays true after a stop while particles remain.
    /// </summary>
    static bool FxEmitting(HealingBehaviour healer) => healer.healingFx!.particlesArray[0]!.isEmitting;

    // Damaged to 50 of 100 at t = 0. Still: 5 every 1 s; moving: 3 every 0.5 s; the quiet time is 2 s, then one interval.
    [Theory]
    [InlineData(true, false, false, 0.9f, 50)]
    [InlineData(true, false, false, 1.1f, 55)]
    [InlineData(true, false, false, 3.5f, 65)]
    [InlineData(true, false, true, 3.5f, 50)]
    [InlineData(false, true, false, 2.9f, 50)]
    [InlineData(false, true, false, 3.5f, 55)]
    [InlineData(false, true, true, 2.4f, 50)]
    [InlineData(false, true, true, 2.75f, 53)]
    [InlineData(false, true, true, 3.25f, 56)]
    [InlineData(true, true, true, 2.75f, 53)]
    public void HealsByTheStepOfTheCurrentMotion(bool healOnStop, bool healOnNoDamage, bool moving, float seconds, int hp)
    {
        // Times fall between heal steps, so frame rounding cannot change a result. Still for 3.5
        // s, steps at 1, 2 and 3 s give 50 + 15 = 65. In quiet-time mode the first step when still
        // comes at 2 + 1 = 3 s, giving 55; when moving, steps at 2.5 and 3 s give 53 and 56.
        var healer = NewHealer(healOnStop, healOnNoDamage);
        var character = healer.damageable.GetComponent<Character>()!;
        healer.damageable.TakeDamages(50, character.Transform, null, ignoreShield: true);
        if (moving)
            healer.bodyCharacterController.SetVelocity(new Vector3(0f, 0f, 3f));

        scene.AdvanceSeconds(seconds);

        Assert.Equal(hp, healer.damageable.CurrentHp);
        // Confirms that the row really ran in the motion it claims to test.
        Assert.Equal(moving, healer.bodyCharacterController.IsMoving);
    }

    [Fact]
    public void MovingAgainEndsOnStopHealingAtOnce()
    {
        var healer = NewHealer(healOnStop: true, healOnNoDamage: false);
        healer.damageable.TakeDamages(50, healer.Transform, null, ignoreShield: true);
        // One step falls at 1 s and the next is due at 2 s, so the movement below interrupts a
        // running interval.
        scene.AdvanceSeconds(1.5f);
        Assert.Equal(55, healer.damageable.CurrentHp);

        healer.bodyCharacterController.SetVelocity(new Vector3(3f, 0f, 0f));
        scene.AdvanceSeconds(0.1f);
        Assert.False(healer.healing);
        scene.AdvanceSeconds(2f);
        Assert.Equal(55, healer.damageable.CurrentHp);
    }

    [Fact]
    public void AHitAtFullHealthIsHealedInTheNextFrameWhenTheLastHealIsAnIntervalBack()
    {
        var healer = NewHealer(healOnStop: true, healOnNoDamage: false);
        // Full for 3 s: the timer is not reset while nothing needs healing.
        scene.AdvanceSeconds(3f);

        healer.damageable.TakeDamages(10, healer.Transform, null, ignoreShield: true);
        scene.AdvanceFrames();

        // 100 - 10 + 5: the heal lands in a single frame. A timer restarted by the hit would leave
        // 90.
        Assert.Equal(95, healer.damageable.CurrentHp);
    }

    [Fact]
    public void AZeroDamageHitDoesNotDelayQuietTimeHealing()
    {
        var healer = NewHealer(healOnStop: false, healOnNoDamage: true);
        healer.damageable.TakeDamages(50, healer.Transform, null, ignoreShield: true);
        scene.AdvanceSeconds(1.9f);
        healer.damageable.TakeDamages(0, healer.Transform, null, ignoreShield: true);

        // The total is 3.5 s, past the step due at 3 s. Had the empty hit restarted the quiet
        // time, the first heal would come at 1.9 + 3 = 4.9 s and the value would still be 50.
        scene.AdvanceSeconds(1.6f);

        Assert.Equal(55, healer.damageable.CurrentHp);
    }

    [Fact]
    public void TheEffectPlaysWhileHealingAndStopsAtFullOrDeath()
    {
        var healer = NewHealer(healOnStop: true, healOnNoDamage: false);
        scene.AdvanceFrames();
        Assert.False(FxEmitting(healer));

        // The damage equals one heal step, so a single step fills the character up and ends the
        // healing.
        healer.damageable.TakeDamages(5, healer.Transform, null, ignoreShield: true);
        scene.AdvanceFrames();
        Assert.True(healer.healing);
        Assert.True(FxEmitting(healer));

        // The 5 points come back within the interval; the frame after, nothing is left to heal.
        scene.AdvanceSeconds(1.1f);
        Assert.Equal(100, healer.damageable.CurrentHp);
        Assert.False(healer.healing);
        Assert.False(FxEmitting(healer));

        // Once the last particles are gone the effect can start again.
        scene.AdvanceSeconds(0.3f);
        healer.damageable.TakeDamages(60, healer.Transform, null, ignoreShield: true);
        scene.AdvanceFrames();
        Assert.True(FxEmitting(healer));
        // The last heal is under an interval back, so the frame in between restored nothing: 100 -
        // 60 leaves 40, and this hit kills. Three more seconds at 0 show that the dead are not
        // healed.
        healer.damageable.TakeDamages(40, healer.Transform, null, ignoreShield: true);
        scene.AdvanceSeconds(3f);
        Assert.Equal(0, healer.damageable.CurrentHp);
        Assert.False(FxEmitting(healer));
    }
}
