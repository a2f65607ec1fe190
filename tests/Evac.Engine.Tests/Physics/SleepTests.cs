/*
 * Drives the physics engine through small scenes and checks when a resting body goes to sleep,
 * what wakes it, and that sleeping neither loses nor repeats a contact. Each test opens its own
 * scene, places a crate or a standing character on ground whose top is y = 0, and advances enough
 * frames for it to sleep. It asserts that sleep before acting, because the later checks mean
 * nothing on a body that is still awake. It then disturbs the body, its support or a trigger zone
 * and advances again. Contact tests collect their events in a list of strings that the logged
 * objects append to.
 */
using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Scene = Evac.Engine.Scene;

/// <summary>Crates at rest sleep; whatever should move them wakes them, and sleeping changes no contact.</summary>
public class SleepTests
{
    /// <summary>
    /// The first four act on the crate itself. The others touch only another object, so the wake
    /// has to reach the crate through a new contact or through the loss of its support.
    /// </summary>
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

    /// <summary>
    /// Scaled by 1.2, the unit box is 1.2 high, so callers pass y = 0.6 to set it down exactly on
    /// ground at y = 0. The mass of 30 is what the impulse and force figures in the tests are
    /// multiplied by.
    /// </summary>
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
        // One unit thick and centred at -0.5, so its top is y = 0, right under the crate.
        var ground = Build.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: Layers.Ground);
        // The usual ground is moved far down, out of the crate's reach. The floor alone carries
        // the crate, and disabling or lowering it really takes the support away.
        Build.Ground().Transform.Position = new Vector3(0f, -5.5f, 0f);
        var crate = Crate(new Vector3(0f, 0.6f, 0f));
        scene.AdvanceFrames(180);
        Assert.True(crate.IsSleeping());
        var rest = crate.position;

        switch (waker)
        {
            case Waker.Impulse:
                // An impulse of 90 on a mass of 30 gives 3 units a second. The velocity is read
                // back before any frame runs, so the impulse must act at once on a sleeping body.
                crate.AddForce(new Vector3(30f * 3f, 0f, 0f), ForceMode.Impulse);
                Assert.InRange(crate.velocity.X, 2.99f, 3.01f);
                break;
            case Waker.Velocity:
                crate.velocity = new Vector3(0f, 0f, 3f);
                break;
            case Waker.Force:
                // The force is given again before every frame: 1800 on a mass of 30 accelerates
                // the crate by 60 units per second squared for ten frames.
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
                // Sixty steps of 0.05 carry the pusher 3 units, from x = -2 to x = 1, straight
                // through the place where the crate's near face rests at x = -0.6.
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
                // The floor's top drops from 0 to -2, so the crate has 2 units to fall, well past
                // the 0.5 asked for below.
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
        // Far fewer frames than the 180 allowed for falling asleep, so the crate is still awake
        // when it is checked. A repeated enter would show up as a second line.
        scene.AdvanceFrames(30);
        Assert.False(crate.IsSleeping());
        Assert.Single(lines);
    }

    /// <summary>
    /// The zone spans x and z from -2 to 2 and y from 0 to 2, so the crate lies wholly inside. With
    /// false the two meet while the crate is awake; with true the zone appears around a sleeping
    /// crate, which must be reported as entered without being woken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerAndACrateAsleepInsideItStayTogetherWithoutANewEnter(bool zoneAfterCrateSleeps)
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Ground();
        var crate = Crate(new Vector3(0f, 0.6f, 0f));
        crate.SceneObject.Log(lines);
        SceneObject Zone()
        {
            var zone = Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            zone.Log(lines);
            return zone;
        }
        var zone = zoneAfterCrateSleeps ? null : Zone();
        scene.AdvanceFrames(180);
        Assert.True(crate.IsSleeping());
        zone ??= Zone();
        // Long enough for the zone's own static body to go inactive as well, so that both sides of
        // the pair are at rest.
        scene.AdvanceFrames(240);
        Assert.True(crate.IsSleeping());
        Assert.False(zone.GetComponent<BoxCollider>()!.staticBody!.IsActive);
        // Written in sorted order and compared with the sorted log, since the order in which the
        // events arrive is not part of the rule.
        var entered = new[] { "Crate.Collision(Ground)", "Crate.Trigger(Zone)", "Zone.Trigger(Crate)" };
        Assert.Equal(entered, lines.Order());

        // Woken, the crate is compared with the zone again and is still inside it: no new enter.
        crate.velocity = new Vector3(0.5f, 0f, 0f);
        scene.AdvanceFrames(120);
        Assert.Equal(entered, lines.Order());

        // Out and back in: entered again.
        lines.Clear();
        // At x = 6 the crate reaches from 5.4 to 6.6, clear of the zone's side at 2. The frames
        // between the two moves let the physics see it outside; without them it would never have
        // left.
        crate.Transform.Position = new Vector3(6f, 0.6f, 0f);
        scene.AdvanceFrames(2);
        crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
        scene.AdvanceFrames(2);
        // Only trigger lines are compared, because the moves may also log the ground contact
        // again.
        Assert.Equal(new[] { "Crate.Trigger(Zone)", "Zone.Trigger(Crate)" }, lines.Where(l => l.Contains("Trigger")).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASleepingTriggerPairWhoseColliderIsRebuiltStaysEnteredOnce(bool rebuildTheZone)
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Ground();
        var crate = Crate(new Vector3(0f, 0.6f, 0f));
        crate.SceneObject.Log(lines);
        var zone = Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        zone.Log(lines);
        scene.AdvanceFrames(300);
        Assert.True(crate.IsSleeping());
        Assert.False(zone.GetComponent<BoxCollider>()!.staticBody!.IsActive);

        // A new size makes a new shape under the same registration: looked at afresh, still inside.
        if (rebuildTheZone)
            zone.GetComponent<BoxCollider>()!.size = new Vector3(4.5f, 2f, 4.5f);
        else
            crate.GetComponent<BoxCollider>()!.size = new Vector3(0.9f, 1f, 0.9f);
        scene.AdvanceFrames(120);
        // (The smaller crate drops onto the ground and touches it anew; the trigger pair never parted.)
        Assert.Equal(new[] { "Crate.Trigger(Zone)", "Zone.Trigger(Crate)" }, lines.Where(l => l.Contains("Trigger")).Order());
    }

    public enum Turned
    {
        CapsuleAboutItsAxis,
        CapsuleSameRotationAgain,
        CapsuleTilted,
        CapsuleMovedAndTurned,
        CapsuleWithABoxAboutItsAxis,
        CrateAboutUp,
    }

    /// <summary>
    /// Turning an upright capsule about its own axis leaves its shape where it was, so the body may
    /// sleep on. A tilt, a move, a child box off the axis or a crate's corners do shift under the
    /// turn, and those bodies must be awake at the end.
    /// </summary>
    [Theory]
    [InlineData(Turned.CapsuleAboutItsAxis, true)]
    [InlineData(Turned.CapsuleSameRotationAgain, true)]
    [InlineData(Turned.CapsuleTilted, false)]
    [InlineData(Turned.CapsuleMovedAndTurned, false)]
    [InlineData(Turned.CapsuleWithABoxAboutItsAxis, false)]
    [InlineData(Turned.CrateAboutUp, false)]
    public void ASleepingBodyTurnedInPlaceSleepsOnOnlyWhenItsShapesStayWhereTheyWere(Turned turned, bool sleeps)
    {
        using var scene = new Scene();
        Build.Ground();
        var crate = turned == Turned.CrateAboutUp;
        var body = crate ? Crate(new Vector3(0f, 0.6f, 0f)) : Build.Character("Standing", Vector3.Zero);
        if (turned == Turned.CapsuleWithABoxAboutItsAxis)
        {
            var gun = new SceneObject("Gun", body.Transform);
            // Set off the capsule's axis, so a turn about up swings the box round to a new place.
            gun.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0.5f);
            gun.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.6f);
        }
        scene.AdvanceFrames(180);
        Assert.True(body.IsSleeping());
        var t = body.Transform;
        var start = t.Position;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        for (var i = 0; i < 30; i++)
        {
            switch (turned)
            {
                case Turned.CapsuleSameRotationAgain:
                    // Assigns an unchanged value on purpose: the write alone must not wake the
                    // body.
                    t.Rotation = t.Rotation;
                    break;
                case Turned.CapsuleTilted:
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.01f * (i + 1));
                    break;
                case Turned.CapsuleMovedAndTurned:
                    // Counted from the start position, so the body is 0.03 units away after the
                    // last step, a small move that still has to wake it.
                    t.Position = start + new Vector3(0.001f * (i + 1), 0f, 0f);
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * (i + 1));
                    break;
                default:
                    // Both turns are about up, so their angles add: 0.75 radians on the first step
                    // and 2.2 on the last.
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * (i + 1)) * yaw;
                    break;
            }
            scene.AdvanceFrames(1);
        }
        Assert.Equal(sleeps, body.IsSleeping());
        if (turned == Turned.CapsuleAboutItsAxis)
        {
            // The turn was kept by the sleeping body: woken, it does not turn back.
            var facing = t.Rotation;
            body.velocity = Vector3.Zero;
            scene.AdvanceFrames(10);
            Assert.False(body.IsSleeping());
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(facing, t.Rotation)) > 0.99999f, $"turned back to {t.Rotation}");
        }
    }
}
