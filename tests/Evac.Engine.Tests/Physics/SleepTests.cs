using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Scene = Evac.Engine.Scene;

/// <summary>Crates at rest sleep; whatever should move them wakes them, and sleeping changes no contact.</summary>
public class SleepTests
{
    public enum Waker
    {
        Impulse,
        Velocity,
        Force,
        Teleport,
        RollingBall,
        KinematicPush,
        GroundDisabled,
        GroundLowered,
    }

    static Rigidbody Crate(Vector3 position)
    {
        var crate = Build.Box("Crate", position, Vector3.One);
        crate.Transform.LocalScale = new Vector3(1.2f);
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 30f;
        return body;
    }

    [Theory]
    [InlineData(Waker.Impulse)]
    [InlineData(Waker.Velocity)]
    [InlineData(Waker.Force)]
    [InlineData(Waker.Teleport)]
    [InlineData(Waker.RollingBall)]
    [InlineData(Waker.KinematicPush)]
    [InlineData(Waker.GroundDisabled)]
    [InlineData(Waker.GroundLowered)]
    public void CrateAtRestSleepsAndWakesWhenSomethingShouldMoveIt(Waker waker)
    {
        using var scene = new Scene();
        var ground = Build.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: Layers.Ground);
        Build.Ground().Transform.Position = new Vector3(0f, -5.5f, 0f);
        var crate = Crate(new Vector3(0f, 0.6f, 0f));
        scene.AdvanceFrames(180);
        Assert.True(crate.IsSleeping());
        var rest = crate.position;

        switch (waker)
        {
            case Waker.Impulse:
                crate.AddForce(new Vector3(30f * 3f, 0f, 0f), ForceMode.Impulse);
                Assert.InRange(crate.velocity.X, 2.99f, 3.01f);
                break;
            case Waker.Velocity:
                crate.velocity = new Vector3(0f, 0f, 3f);
                break;
            case Waker.Force:
                for (var i = 0; i < 10; i++)
                {
                    crate.AddForce(new Vector3(30f * 60f, 0f, 0f));
                    scene.AdvanceFrames(1);
                }
                break;
            case Waker.Teleport:
                crate.Transform.Position = new Vector3(3f, 3f, 0f);
                break;
            case Waker.RollingBall:
                var ball = Build.Ball("Ball", new Vector3(-4f, 0.5f, 0f));
                ball.mass = 30f;
                ball.velocity = new Vector3(8f, 0f, 0f);
                break;
            case Waker.KinematicPush:
                var pusher = Build.Character("Pusher", new Vector3(-2f, 0f, 0f), kinematic: true);
                for (var i = 0; i < 60; i++)
                {
                    pusher.MovePosition(pusher.position + new Vector3(3f / 60f, 0f, 0f));
                    scene.AdvanceFrames(1);
                }
                break;
            case Waker.GroundDisabled:
                ground.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Waker.GroundLowered:
                ground.Transform.Position = new Vector3(0f, -2.5f, 0f);
                break;
        }
        scene.AdvanceFrames(60);
        Assert.True(Vector3.Distance(rest, crate.position) > 0.5f, $"{waker}: still at {crate.position}");
    }

    [Fact]
    public void FallingAsleepAndWakingRaisesNoNewCollision()
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Ground();
        var crate = Crate(new Vector3(0f, 0.6f, 0f));
        crate.SceneObject.Log(lines);
        scene.AdvanceFrames(180);
        Assert.True(crate.IsSleeping());
        Assert.Equal(new[] { "Crate.Collision(Ground)" }, lines);

        // Woken where it lies, it keeps the contact it slept on.
        crate.velocity = Vector3.Zero;
        scene.AdvanceFrames(30);
        Assert.False(crate.IsSleeping());
        Assert.Single(lines);
    }
}
