using System.Numerics;
using Evac.Engine.Effects;

namespace Evac.Engine.Tests.Effects;

using Scene = Evac.Engine.Scene;

/// <summary>Effects in a scene nobody draws: the same lives and ends as drawn ones, and the right picture once drawn again.</summary>
public class HeadlessEffectsTests
{
    static ParticleSystem System(string name, float lifetime, float rate, bool looping, int burst, int max = 1000)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.startLifetime = lifetime;
        ps.emissionRate = rate;
        ps.looping = looping;
        ps.duration = 0.7f;
        ps.maxParticles = max;
        ps.bursts = burst > 0 ? [new ParticleBurst(0f, burst)] : [];
        return ps;
    }

    // A burst that ends, a looping stream held back by a full array and then stopped, particles emitted by hand into a
    // system that does not play, and a burst played again after it ended; the time scale changes on the way.
    static ParticleSystem[] Effects() =>
    [
        System("burst", 0.49f, 0f, looping: false, burst: 12),
        System("stream", 0.3f, 100f, looping: true, burst: 5, max: 20),
        System("by hand", 0.25f, 0f, looping: false, burst: 0),
        System("again", 0.2f, 30f, looping: false, burst: 3),
    ];

    static (int, bool, bool, float) State(ParticleSystem ps) => (ps.particleCount, ps.isPlaying, ps.isEmitting, ps.time);

    static void Script(Scene scene, ParticleSystem[] fx, int frame)
    {
        if (frame == 0)
        {
            fx[0].Play();
            fx[1].Play();
            fx[3].Play();
        }
        if (frame == 10 || frame == 11)
            fx[2].Emit(5);
        if (frame == 40)
            fx[1].Stop();
        if (frame == 50)
            scene.Clock.TimeScale = 0.37f;
        if (frame == 70)
            scene.Clock.TimeScale = 1f;
        if (frame == 90)
            fx[3].Play();
    }

    [Fact]
    public void ParticlesInASceneNobodyDrawsAreBornAndDieInTheSameFramesAsDrawnOnes()
    {
        using var drawn = new Scene();
        var shown = Effects();
        using var headless = new Scene { Drawn = false };
        var hidden = Effects();
        var ended = new bool[shown.Length];
        for (var frame = 0; frame < 150; frame++)
        {
            Script(drawn, shown, frame);
            Script(headless, hidden, frame);
            drawn.AdvanceFrames();
            headless.AdvanceFrames();
            for (var i = 0; i < shown.Length; i++)
            {
                Assert.True(State(shown[i]) == State(hidden[i]), $"{shown[i].SceneObject.Name} at frame {frame}: drawn {State(shown[i])}, headless {State(hidden[i])}");
                ended[i] |= frame > 12 && !shown[i].isPlaying;
            }
        }
        Assert.All(ended, Assert.True); // every one of them ended on the way (and the one played again ended twice)
        Assert.False(shown[3].isPlaying);
    }

    [Fact]
    public void ParticlesBornUnseenAreWhereTheirFlightTakesThemOnceTheSceneIsDrawnAgain()
    {
        using var scene = new Scene { Drawn = false };
        var ps = System("sparks", 1f, 60f, looping: true, burst: 0);
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = 6f;
        ps.gravityModifier = 1f;
        var emitter = new Vector3(0f, 1f, 0f);
        ps.Transform.Position = emitter;
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        ps.Play();
        scene.AdvanceFrames(30);
        Assert.InRange(ps.particleCount, 28, 31);

        scene.Drawn = true;
        scene.AdvanceFrames();
        void FlownFromTheEmitter(float tolerance)
        {
            var oldest = 0f;
            foreach (var p in ps.Particles)
            {
                var fall = 0.5f * 9.81f * p.age * p.age;
                Assert.Equal(emitter.X + 6f * p.age, p.position.X, tolerance);
                Assert.Equal(emitter.Y - fall, p.position.Y, tolerance);
                Assert.Equal(0f, p.position.Z, 3);
                Assert.Equal(-9.81f * p.age, p.velocity.Y, tolerance);
                Assert.Equal(1f, ps.SizeOf(p), 3);
                oldest = MathF.Max(oldest, p.age);
            }
            Assert.True(oldest > 0.4f, $"the oldest particle is {oldest} s old");
        }
        FlownFromTheEmitter(0.001f);
        // From then on they fly on as drawn particles do (stepwise, so a little apart from the exact flight).
        scene.AdvanceFrames(20);
        FlownFromTheEmitter(0.2f);
    }

    [Fact]
    public void ATrailRestsUnseenAndDrawnAgainGoesOnFromItsObjectWithoutItsStalePoints()
    {
        using var scene = new Scene();
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.time = 0.24f;
        trail.minVertexDistance = 0.5f;
        void Fly(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                scene.AdvanceFrames();
                trail.Transform.Position += new Vector3(0.2f, 0f, 0f);
            }
        }
        Fly(10);
        Assert.Equal(4, trail.positionCount);

        scene.Drawn = false;
        Fly(30);
        scene.Drawn = true;
        Fly(1);
        // Every point from before is older than the trail's time: the streak starts again where the bullet was drawn.
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(40 * 0.2f, trail.GetPosition(0).X, 3);
        Fly(9);
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(43 * 0.2f, trail.GetPosition(1).X, 3);
    }
}
