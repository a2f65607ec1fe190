/*
 * Checks particle emission, lifetime, motion and playback state by stepping a scene a fixed number
 * of frames and reading the system's counts and flags. Most tests create a scene first, take a
 * stopped system from Burst, adjust it, call Play and then advance. Emission happens during a
 * frame advance, not in Play, and new particles end that frame at age 0. An age of n frames thus
 * needs n + 1 advances after Play, at 60 frames a second.
 */
using System.Numerics;
using Evac.Engine.Effects;

namespace Evac.Engine.Tests.Effects;

using Scene = Evac.Engine.Scene;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a silent system that emits only one burst at time 0 of a single 1 s cycle. It is
    /// stopped and cleared before being configured, because a new system plays on awake by default
    /// and a test must start from no particles.
    /// </summary>
    static ParticleSystem Burst(int count, float lifetime = 0.5f, string name = "burst")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.emissionRate = 0f;
        ps.looping = false;
        ps.duration = 1f;
        ps.startLifetime = lifetime;
        ps.bursts = [new ParticleBurst(0f, count)];
        return ps;
    }

    [Fact]
    public void BurstEmitsItsCountOnTheFirstFrameAndTheyDieAtTheirLifetime()
    {
        using var scene = new Scene();
        var ps = Burst(12, lifetime: 0.49f);
        ps.Play();
        scene.AdvanceFrames();
        Assert.Equal(12, ps.particleCount);
        // Lifetime 0.49 s: gone 30 frames (0.5 s) after the first.
        scene.AdvanceFrames(29);
        // The particles are 29 frames old, 0.483 s, just short of 0.49 s; the next frame takes
        // them to 0.5 s.
        Assert.Equal(12, ps.particleCount);
        scene.AdvanceFrames(1);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // the 1 s cycle is still running
        scene.AdvanceFrames(30);
        // 61 frames have run by now, which takes the system past its 1 s cycle with no particle
        // left.
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void StopKeepsLiveParticlesAndThePlayingFlagUntilTheyDie()
    {
        using var scene = new Scene();
        var ps = Burst(5);
        ps.emissionRate = 100f;
        ps.looping = true;
        ps.Play();
        scene.AdvanceFrames(3);
        var alive = ps.particleCount;
        Assert.Equal(5 + 5, alive); // the burst and 100/s for 3 frames

        ps.Stop();
        Assert.False(ps.isEmitting);
        scene.AdvanceFrames(10);
        // Even the oldest particles are only 12 frames old here, well within the 30-frame
        // lifetime, so a lower count would mean Stop had removed some.
        Assert.Equal(alive, ps.particleCount);
        Assert.True(ps.isPlaying);
        scene.AdvanceFrames(30);
        // 40 frames after Stop, even the youngest particle has outlived its 0.5 s, and the playing
        // flag drops with the last one.
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopAndClearEndsAtOnce()
    {
        using var scene = new Scene();
        var ps = Burst(5);
        ps.Play();
        scene.AdvanceFrames();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // No frame is advanced after Stop, so the clearing has to happen inside the call itself.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void LoopingSystemFiresItsBurstsOncePerCycle()
    {
        using var scene = new Scene();
        // With a 10 s lifetime nothing dies during the test, so the live count equals the total
        // emitted.
        var ps = Burst(3, lifetime: 10f);
        ps.looping = true;
        ps.duration = 0.5f;
        ps.bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.25f, 1)];
        ps.Play();
        // 1.1 s: cycles start at 0, 0.5 and 1.0 s, each with 3 + 1 particles, except the last 0.25 s burst not reached yet.
        scene.AdvanceFrames(66);
        Assert.Equal(4 + 4 + 3, ps.particleCount);
    }

    [Fact]
    public void PlayWithChildrenStartsTheChildEmitters()
    {
        using var scene = new Scene();
        var parent = Burst(2, name: "parent");
        var child = Burst(3, name: "child");
        child.Transform.SetParent(parent.Transform, false);
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        // The parent is already playing from the call above; this second Play must reach the child
        // without doubling the parent's burst of 2.
        parent.Play();
        scene.AdvanceFrames();
        Assert.Equal((2, 3), (parent.particleCount, child.particleCount));
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void ParticlesFlyAlongTheEmitterAndFallWithGravityInWorldSpace()
    {
        using var scene = new Scene();
        var ps = Burst(1, lifetime: 5f);
        // Zero angle and radius reduce the cone to a single ray from the emitter, so the path can
        // be predicted exactly.
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = 6f;
        ps.gravityModifier = 1f;
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        ps.Play();
        scene.AdvanceFrames(); // emitted at the emitter
        ps.Transform.Position = new Vector3(0f, 1f, 50f); // moving the emitter does not move the particle
        scene.AdvanceFrames(30);
        var p = ps.Particles[0];
        // 30 frames at 6 units a second is 6 * 0.5 = 3.
        Assert.Equal(3f, p.position.X, 2);
        Assert.Equal(0f, p.position.Z, 3);
        // Free fall over 0.5 s is 0.5 * 9.81 * 0.25, about 1.23. Requiring only 90% of it leaves
        // room for the error of stepwise integration.
        Assert.True(p.position.Y < 1f - 0.5f * 9.81f * 0.25f * 0.9f);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Cone, 30f)]
    [InlineData(ParticleSystemShapeType.Sphere, 180f)]
    public void ShapeBoundsTheDirections(ParticleSystemShapeType shape, float maxAngle)
    {
        using var scene = new Scene();
        var ps = Burst(200, lifetime: 1f);
        ps.shape = shape;
        ps.shapeAngle = 30f;
        ps.startSpeed = 1f;
        ps.Play();
        scene.AdvanceFrames();
        // The emitter is not rotated, so forward is +Z and the Z of a unit velocity is the cosine
        // of its angle to forward. The clamp keeps a rounding error just above 1 from turning Acos
        // into NaN.
        var widest = 0f;
        foreach (var p in ps.Particles)
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Normalize(p.velocity).Z, -1f, 1f)) * 180f / MathF.PI);
        // The lower bound shows that the directions spread out: at least 24 degrees for the cone
        // and 144 for the sphere, which must therefore ignore the 30 degree shapeAngle.
        Assert.InRange(widest, maxAngle * 0.8f, maxAngle + 0.01f);
    }

    [Fact]
    public void FullArrayPausesEmissionAndZeroLifetimeMakesNoParticles()
    {
        using var scene = new Scene();
        var ps = Burst(50);
        ps.maxParticles = 20;
        ps.Play();
        scene.AdvanceFrames();
        Assert.Equal(20, ps.particleCount);

        // A special attack with no charge: lifetime = reach / speed = 0 / 5, or 0 / 0 with a still emitter.
        var empty = Burst(50, lifetime: 0f / 5f);
        // Float division 0 / 0 gives NaN instead of throwing, and every ordered comparison with
        // NaN is false, so this case differs from a plain zero lifetime.
        var undefined = Burst(50, lifetime: 0f / 0f);
        empty.Play();
        undefined.Play();
        scene.AdvanceFrames();
        Assert.Equal((0, 0), (empty.particleCount, undefined.particleCount));
        // Without any particles the 1 s cycle still runs its course, and the system ends only
        // after it.
        Assert.True(empty.isPlaying);
        scene.AdvanceFrames(60);
        Assert.False(undefined.isPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysEachActivationAndDeactivationClears()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("fx");
        var t = template.AddComponent<ParticleSystem>();
        t.bursts = [new ParticleBurst(0f, 4)];
        t.emissionRate = 0f;
        // Nothing here calls Play: the instance starts because it becomes active, with the burst
        // copied from the template.
        var ps = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        scene.AdvanceFrames();
        Assert.Equal(4, ps.particleCount);
        ps.SceneObject.SetActive(false);
        Assert.False(ps.isPlaying);
        ps.SceneObject.SetActive(true);
        scene.AdvanceFrames();
        // 4 and not 8: the second activation fires the burst afresh, after deactivation dropped
        // the earlier particles.
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void TimeScaleZeroFreezesParticles()
    {
        using var scene = new Scene();
        var ps = Burst(3);
        ps.Play();
        scene.AdvanceFrames();
        scene.Clock.TimeScale = 0f;
        // 120 frames would be 2 s at normal scale, four times the particles' lifetime.
        scene.AdvanceFrames(120);
        Assert.Equal(3, ps.particleCount);
        Assert.Equal(0f, ps.Particles[0].age, 5);
    }

    [Fact]
    public void ColourAndSizeOverLifetime()
    {
        using var scene = new Scene();
        var ps = Burst(1, lifetime: 1f);
        ps.colorOverLifetime = true;
        ps.startColor = Color.White;
        ps.endColor = Color.Clear;
        ps.endSizeScale = 0f;
        ps.Play();
        scene.AdvanceFrames();
        scene.AdvanceFrames(30);
        var p = ps.Particles[0];
        // At age 0.5 s of 1 s the particle is halfway, so alpha has gone from 1 to 0.5 and size
        // from 1 to 0.5.
        Assert.Equal(0.5f, ps.ColorOf(p).a, 2);
        Assert.Equal(0.5f, ps.SizeOf(p), 2);
    }
}
