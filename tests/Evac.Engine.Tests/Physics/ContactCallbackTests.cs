/*
 * Checks the contact callbacks of the physics world: when trigger and collision enters fire, on
 * which objects, in what order and with what data. The tests create a scene, build objects in it,
 * move them by transform, velocity or gravity, and advance frames so that steps run and callbacks
 * arrive. ContactLog components write the callbacks into one shared list of strings, so a test can
 * compare the whole sequence at once. The scene must come before the Build calls, which take no
 * scene argument. Small behaviours here drive, record or throw where the log is not enough.
 */
using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Physics = Evac.Engine.Physics.Physics;
using Scene = Evac.Engine.Scene;

public class ContactCallbackTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerEnterFiresOncePerEntryOnBothSidesAndAgainAfterReentering(bool kinematic)
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true).Log(lines);
        var hero = Build.Character("Hero", new Vector3(-6f, 0f, 0f), kinematic);
        // There is no ground in this scene, so the non-kinematic case would fall out of the zone's
        // height with gravity on.
        hero.useGravity = false;
        hero.SceneObject.Log(lines);
        scene.AdvanceFrames(5);
        Assert.Empty(lines);

        hero.Transform.Position = Vector3.Zero;
        scene.AdvanceFrames(30);
        // Thirty frames inside give one line per side, so staying in the trigger must not repeat
        // the callback.
        Assert.Equal(new[] { "Zone.Trigger(Hero)", "Hero.Trigger(Zone)" }, lines);

        hero.Transform.Position = new Vector3(6f, 0f, 0f);
        scene.AdvanceFrames(5);
        // The zone spans x from -1 to 1. The stay at x = 6 ends the overlap, and the return to 0.5
        // counts as a new entry, which brings the list from two lines to four.
        hero.Transform.Position = new Vector3(0.5f, 0f, 0f);
        scene.AdvanceFrames(5);
        Assert.Equal(4, lines.Count);
        Assert.Equal("Hero.Trigger(Zone)", lines[3]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerMovedEveryStepEntersWhatItReachesOnce(bool autoSync)
    {
        // A bullet's trigger: moved by its transform each step, no rigid body of its own.
        using var scene = new Scene();
        Physics.AutoSyncTransforms = autoSync;
        var lines = new List<string>();
        var shot = Build.Box("Shot", new Vector3(-6f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        shot.Log(lines);
        var hero = Build.Character("Hero", new Vector3(0f, 0f, 0f), kinematic: true);
        hero.SceneObject.Log(lines);
        for (var i = 0; i < 40; i++)
        {
            // Forty moves of 0.2 take the box from x = -6 to 2, right through the capsule. With a
            // half width of 0.15 against the radius of 0.4, it first touches on move 28, at x =
            // -0.4, and is clear again by the end.
            shot.Transform.Position += new Vector3(0.2f, 0f, 0f);
            scene.AdvanceFrames(1);
        }
        Assert.Equal(new[] { "Shot.Trigger(Hero)", "Hero.Trigger(Shot)" }, lines);
        // The query must find the trigger where its transform now is, and nothing else: the hero's
        // surface is 1.6 units away.
        Assert.Equal("Shot", Assert.Single(Physics.OverlapSphere(shot.Transform.Position, 0.1f, triggers: QueryTriggerInteraction.Collide)).Name);
    }

    [Fact]
    public void ContactRoomReservedAheadChangesNothingTheStepsDo()
    {
        // Balls dropped in a heap on the ground and onto a character, with triggers about: everything the steps do
        // (callbacks in order, where each body ends) is the same whether the room for contacts was made ahead or not.
        (List<string> Lines, List<Vector3> Places) Run(int reserved)
        {
            using var scene = new Scene();
            var lines = new List<string>();
            Build.Ground().Log(lines);
            Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true).Log(lines);
            var bodies = new List<Rigidbody> { Build.Character("Hero", new Vector3(0.3f, 0f, 0f)) };
            // Centres rise by 1.1 and the balls are 1 across, so no two overlap at the start. The
            // small sideways offsets make the heap topple instead of stacking straight.
            for (var i = 0; i < 12; i++)
                bodies.Add(Build.Ball("Ball" + i, new Vector3(0.4f * (i % 3), 2.5f + 1.1f * i, 0.3f * (i % 2))));
            foreach (var body in bodies)
                body.SceneObject.Log(lines);
            var physics = PhysicsWorld.Of(scene);
            physics.ReserveContacts(reserved);
            scene.AdvanceFrames(90);
            // A second, smaller request (32 after 64) comes while contacts exist, so reserving in
            // mid-run is covered as well.
            physics.ReserveContacts(reserved / 2);
            scene.AdvanceFrames(90);
            return (lines, bodies.Select(b => b.Transform.Position).ToList());
        }

        var plain = Run(0);
        var reserved = Run(64);

        // Two runs in which nothing happened would also be equal, so these two checks first make
        // sure that real contacts took place.
        Assert.Contains("Ball0.Collision(Ground)", plain.Lines);
        Assert.Contains("Zone.Trigger(Hero)", plain.Lines);
        Assert.Equal(plain.Lines, reserved.Lines);
        // Positions are compared exactly, with no tolerance: even a changed order of solving
        // contacts could show up here.
        Assert.Equal(plain.Places, reserved.Places);
    }

    [Fact]
    public void TriggerOnAChildColliderTellsTheRigidbodyObjectToo()
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var hero = Build.Character("Hero", new Vector3(-6f, 0f, 0f), kinematic: true);
        hero.SceneObject.Log(lines);
        var hand = Build.Box("Hand", new Vector3(-5f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        // The test relies on the hand keeping its world place when it gets its parent, one unit
        // ahead of the hero on X.
        hand.Transform.SetParent(hero.Transform);
        hand.Log(lines);
        scene.AdvanceFrames(2);
        // The zone begins at x = -1. The hand arrives at -0.5, while the capsule ends at -1.5 +
        // 0.4 = -1.1.
        hero.Transform.Position = new Vector3(-1.5f, 0f, 0f); // the hand reaches in, the capsule does not
        scene.AdvanceFrames(3);
        // The collider's own object is told first, then the object with the rigid body. Both get
        // the zone as the other collider.
        Assert.Equal(new[] { "Hand.Trigger(Zone)", "Hero.Trigger(Zone)" }, lines);
    }

    [Fact]
    public void TriggersIgnoreEachOther()
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Box("A", Vector3.Zero, Vector3.One, trigger: true).Log(lines);
        Build.Box("B", new Vector3(0.5f, 0f, 0f), Vector3.One, trigger: true).Log(lines);
        var mover = Build.Box("Mover", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        // A and B overlap from the start without any body. The mover adds the case of a trigger on
        // a kinematic body that is placed over both.
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.Log(lines);
        scene.AdvanceFrames(3);
        mover.Transform.Position = Vector3.Zero;
        scene.AdvanceFrames(3);
        Assert.Empty(lines);
    }

    [Fact]
    public void CollisionEnterFiresOnceWhileTouchingAndAgainAfterBouncingOff()
    {
        using var scene = new Scene();
        var lines = new List<string>();
        Build.Ground().Log(lines);
        var ball = Build.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        ball.SceneObject.Log(lines);

        // After 1 s the ball has landed and rests.
        scene.AdvanceFrames(60);
        Assert.Equal(new[] { "Ground.Collision(Ball)", "Ball.Collision(Ground)" }, lines);
        // A second more of resting contact must add no line.
        scene.AdvanceFrames(60);
        Assert.Equal(2, lines.Count);
        Assert.InRange(ball.position.Y, 0.45f, 0.52f);

        // Lifting the ball ends the contact, so landing again is a new enter and adds one more
        // line per side.
        ball.position = new Vector3(0f, 2f, 0f);
        scene.AdvanceFrames(60);
        Assert.Equal(4, lines.Count);
    }

    /// <summary>Turns its object about the vertical through its transform every frame, as an AI facing its target does.</summary>
    public sealed class Turner : Behaviour
    {
        public float degreesPerFrame;
        /// <summary>
        /// Total angle in degrees. The rotation is rebuilt from it every frame, which replaces any
        /// tilt and keeps rounding errors from building up in the quaternion.
        /// </summary>
        float yaw;

        protected internal override void Update()
        {
            yaw += degreesPerFrame;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        }
    }

    [Theory]
    [InlineData(0.33f, 1.35f, 3f, false)]
    [InlineData(0.33f, 1.35f, 7f, true)]
    [InlineData(0.4f, 1.8f, 3f, false)]
    public void CapsuleTurningEveryFrameAgainstAWallEntersOnceAndKeepsItsContact(float radius, float height, float degreesPerFrame, bool autoSync)
    {
        using var scene = new Scene();
        Physics.AutoSyncTransforms = autoSync;
        var lines = new List<string>();
        Build.Box("Wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 4f)).Log(lines);
        var hero = Build.Character("Hero", new Vector3(0.05f, 0f, 0.2f));
        hero.useGravity = false;
        hero.SceneObject.Log(lines);
        var capsule = hero.GetComponent<CapsuleCollider>()!;
        capsule.radius = radius;
        capsule.height = height;
        // Half the height as centre keeps the capsule's feet at the object's origin for both
        // sizes, for example 0.675 for a height of 1.35.
        capsule.center = new Vector3(0f, height / 2f, 0f);
        // The driver sets the velocity again in every physics step, so the hero keeps pressing
        // after the wall has stopped it.
        hero.SceneObject.AddComponent<Driver>().velocity = new Vector3(2f, 0f, 0f);
        hero.SceneObject.AddComponent<Turner>().degreesPerFrame = degreesPerFrame;
        scene.AdvanceFrames(30); // it reaches the wall after about 20 steps
        // Taken once the hero is at the wall. Turning must neither replace this shape object nor
        // lose the single contact, in any of the 120 frames.
        var shape = capsule.shape;
        for (var i = 0; i < 120; i++)
        {
            scene.AdvanceFrames(1);
            Assert.Same(shape, capsule.shape);
            Assert.Single(hero.body!.Contacts);
        }
        // Sorted first, because the order of the two sides does not matter to this test.
        Assert.Equal(new[] { "Hero.Collision(Wall)", "Wall.Collision(Hero)" }, lines.Order());
        // The wall's face is at x = 1, so a radius of 0.33 should leave the centre near 0.67; 0.62
        // to 0.69 is accepted.
        Assert.InRange(hero.position.X, 1f - radius - 0.05f, 1f - radius + 0.02f);
    }

    [Fact]
    public void CollisionCarriesTheOtherColliderPointAndNormal()
    {
        using var scene = new Scene();
        Build.Ground();
        var ball = Build.Ball("Ball", new Vector3(0f, 1f, 0f));
        var probe = ball.SceneObject.AddComponent<CollisionProbe>();
        scene.AdvanceFrames(60);
        Assert.Equal("Ground", probe.other);
        Assert.True(probe.normal.Y > 0.9f, "normal points from the ground to the ball: " + probe.normal);
        Assert.InRange(probe.point.Y, -0.05f, 0.05f);
        Assert.True(probe.relativeVelocity.Y < 0f, "the ball moves down into the ground: " + probe.relativeVelocity);
    }

    /// <summary>
    /// Keeps the data of the latest enter. Without a callback, other stays null and the comparison
    /// with "Ground" fails.
    /// </summary>
    public sealed class CollisionProbe : Behaviour
    {
        public string? other;
        public Vector3 point, normal, relativeVelocity;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            other = collision.Collider.Name;
            point = collision.Point;
            normal = collision.Normal;
            relativeVelocity = collision.RelativeVelocity;
        }
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheOthersStillRun()
    {
        using var scene = new Scene();
        using var _ = Evac.Engine.Log.Capture(out var log);
        var lines = new List<string>();
        var zone = Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        zone.AddComponent<Thrower>();
        var hero = Build.Character("Hero", new Vector3(0f, 0f, 0f), kinematic: true);
        hero.SceneObject.Log(lines);
        scene.AdvanceFrames(2);
        // The zone and the hero overlap from the start. The zone's only callback throws, yet the
        // hero's side must still be told.
        Assert.Equal(new[] { "Hero.Trigger(Zone)" }, lines);
        Assert.Contains(log, e => e.Level == LogLevel.Exception);
    }

    public sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
