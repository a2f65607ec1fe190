/*
 * Runs rigid bodies through a stepped scene and checks where they end up: falling, layers,
 * kinematic switching, forces, coming to rest, fast movement, and colliders being switched off or
 * losing their body. Each test opens its own Scene, places objects with the Build helpers and lets
 * time pass through AdvanceFrames, at 60 frames a second. Velocities, forces and layers are set
 * between frames and the results read back afterwards. Resting poses are checked as ranges, since
 * contacts settle with a small error.
 */
using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Physics = Evac.Engine.Physics.Physics;
using Scene = Evac.Engine.Scene;

public class BodyTests
{
    [Fact]
    public void DeadBodyFallsThroughCharactersButRestsOnTheGround()
    {
        using var scene = new Scene();
        Build.Ground();
        Build.Character("Hero", Vector3.Zero);
        // A character's position is at its feet: about 0 means standing on the ground, and 1.6 to
        // 1.9 on the hero's head.
        var corpse = Build.Character("Corpse", new Vector3(0f, 2.5f, 0f));

        // After 1 s the falling body stands on the hero's head.
        scene.AdvanceFrames(60);
        Assert.InRange(corpse.position.Y, 1.6f, 1.9f);

        // Moved to "Dead" while touching: from the next step it passes through the hero and lands on the ground.
        corpse.SceneObject.Layer = Layers.Dead;
        scene.AdvanceFrames(90);
        Assert.InRange(corpse.position.Y, -0.05f, 0.02f);
        Assert.InRange(corpse.Transform.Position.Y, -0.05f, 0.02f);
    }

    [Fact]
    public void LayerMatrixCanBeChangedPerWorld()
    {
        using var scene = new Scene();
        Build.Ground();
        var ball = Build.Ball("Ball", new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = 7;
        Physics.IgnoreLayerCollision(7, Layers.Ground);
        // Asked with the layers the other way round, because a pair has to be ignored in either
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Ground, 7));
        // These two hold without any setup here, and the falling corpse test depends on them.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Dead, Layers.Default));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Dead, Layers.Ground));
        scene.AdvanceFrames(60);
        Assert.True(ball.position.Y < -1f);
    }

    [Fact]
    public void KinematicSwitchKeepsThePoseAndStopsTheBody()
    {
        using var scene = new Scene();
        var body = Build.Ball("Ball", new Vector3(0f, 10f, 0f));
        body.velocity = new Vector3(3f, 0f, 0f);
        // Leaves the body with both sideways and falling speed, so the switch has something to
        // stop.
        scene.AdvanceFrames(20);
        var where = body.position;

        body.isKinematic = true;
        Assert.Equal(where, body.position);
        Assert.Equal(Vector3.Zero, body.velocity);
        // Must be dropped, not stored: a kept impulse would show up once the body is dynamic
        // again.
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        scene.AdvanceFrames(30);
        Assert.Equal(where, body.position);
        Assert.Equal(where, body.Transform.Position);

        body.isKinematic = false;
        scene.AdvanceFrames(1);
        // One step of gravity from rest moves it only a few thousandths of a unit, while the old
        // sideways speed of 3 would already give 3/60 = 0.05 and fail.
        Assert.True(Vector3.Distance(where, body.position) < 0.01f);
        scene.AdvanceFrames(30);
        Assert.True(body.position.Y < where.Y - 1f);
    }

    [Fact]
    public void KnockedBackCapsuleStopsWithinAShortSlide()
    {
        using var scene = new Scene();
        Build.Ground();
        var hero = Build.Character("Hero", Vector3.Zero);
        scene.AdvanceFrames(10);

        // An impulse of 70 kg × 6 m/s: the velocity jumps by 6 at once.
        hero.AddForce(new Vector3(70f * 6f, 0f, 0f), ForceMode.Impulse);
        Assert.InRange(hero.velocity.X, 5.99f, 6.01f);

        // After 3 s it has stopped, a few units away, still upright.
        scene.AdvanceFrames(180);
        // The lower bound fails if the push is swallowed at once, the upper one if friction is
        // missing, as 6 units per second would then carry it 18 units.
        Assert.InRange(hero.position.X, 1f, 4f);
        Assert.True(hero.velocity.Length() < 0.01f, "still sliding at " + hero.velocity);
        Assert.Equal(Quaternion.Identity, hero.rotation);
    }

    // A level's crate (a 1.2-unit box of 30 kg) knocked about on the ground beside a wall: thrown, tipped, spun.
    [Theory]
    [InlineData(3f, 2f, 0f, 0f, 0f, 6f, 0f)]
    [InlineData(3f, 2f, 0f, 0f, 0f, 6f, 35f)]
    [InlineData(0f, 4f, 2f, 5f, 1f, 3f, 0f)]
    [InlineData(0f, 4f, 2f, 5f, 1f, 3f, 35f)]
    [InlineData(6f, 0f, 0f, 0f, 8f, 0f, 20f)]
    [InlineData(1f, 6f, 1f, 9f, 0f, 4f, 35f)]
    public void KnockedCrateComesToRestFlatOnAFaceAndStaysStill(float vx, float vy, float vz, float wx, float wy, float wz, float yaw)
    {
        using var scene = new Scene();
        Build.Ground();
        Build.Box("Wall", new Vector3(4f, 1f, 0f), new Vector3(1f, 2f, 10f));
        // Built as a unit cube and scaled to 1.2 below, so the centre height of 0.6 is half an
        // edge and the crate starts touching the ground.
        var crate = Build.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One);
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        crate.Transform.LocalScale = new Vector3(1.2f);
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 30f;
        scene.AdvanceFrames(30);

        body.velocity = new Vector3(vx, vy, vz);
        body.angularVelocity = new Vector3(wx, wy, wz);
        // At rest within 4 s (it took 0.7 to 3 s), then still for 6 s more.
        scene.AdvanceFrames(240);
        for (var i = 0; i < 360; i++)
        {
            // Checked before every step, so jitter or a late tip fails even if the crate is calm
            // again at the end.
            Assert.True(body.velocity.Length() < 0.02f && body.angularVelocity.Length() < 0.02f, $"moving at step {i}: {body.velocity} {body.angularVelocity}");
            scene.AdvanceFrames(1);
        }
        // Lying on a face: one of its axes vertical, its centre half a crate above the ground.
        var q = crate.Transform.Rotation;
        // Takes the largest |Y| of the three rotated axes, so any of the six faces may be down.
        // Flat gives 1, balancing on an edge at 45 degrees about 0.707, and the limit of 0.999
        // allows a tilt of about 2.6 degrees.
        var upright = MathF.Max(MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y), MathF.Max(MathF.Abs(Vector3.Transform(Vector3.UnitY, q).Y), MathF.Abs(Vector3.Transform(Vector3.UnitZ, q).Y)));
        Assert.True(upright > 0.999f, "tilted: " + upright);
        Assert.InRange(crate.Transform.Position.Y, 0.58f, 0.61f);
    }

    [Fact]
    public void DrivenCapsuleMovesAtExactlyTheRequestedVelocity()
    {
        using var scene = new Scene();
        Build.Ground();
        var hero = Build.Character("Hero", Vector3.Zero);
        scene.AdvanceFrames(10);
        // Taken after the capsule has settled and before the driver is added, so only driven
        // movement is measured.
        var start = hero.position;
        hero.SceneObject.AddComponent<Driver>().velocity = new Vector3(2f, 0f, 0f);

        // One second of 2 units per second.
        scene.AdvanceFrames(60);
        Assert.InRange(hero.position.X - start.X, 1.99f, 2.01f);
    }

    [Fact]
    public void ForceModesChangeTheVelocityAsDocumented()
    {
        using var scene = new Scene();
        var body = Build.Ball("Ball", new Vector3(0f, 5f, 0f));
        // Without this, gravity would add to the Y velocity checked at the end.
        body.useGravity = false;
        body.mass = 2f;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // Impulse divides by the mass, 4 / 2 = 2, whereas VelocityChange ignores it, 2 + 1 = 3.
        // Both are visible before any step runs.
        Assert.Equal(2f, body.velocity.X, 4);
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.velocity.X, 4);

        // A force of 120 N on 2 kg over one step of 1/60 s adds 1 unit per second.
        body.AddForce(new Vector3(0f, 0f, 120f));
        // Acceleration ignores the mass: 60 × 1/60 s = 1. Like the plain force, it is read only
        // after the step.
        body.AddForce(new Vector3(0f, 60f, 0f), ForceMode.Acceleration);
        scene.AdvanceFrames(1);
        Assert.Equal(1f, body.velocity.Z, 3);
        Assert.Equal(1f, body.velocity.Y, 3);
    }

    [Fact]
    public void MovePositionOfAKinematicBodyPushesADynamicOne()
    {
        using var scene = new Scene();
        var pusher = Build.Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        var body = pusher.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var ball = Build.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        ball.useGravity = false;
        for (var i = 1; i <= 30; i++)
        {
            // The target moves 0.1 per step, or 6 units per second, and ends at -2 + 3 = 1.
            body.MovePosition(new Vector3(-2f + i * 0.1f, 0.5f, 0f));
            scene.AdvanceFrames(1);
        }
        Assert.Equal(new Vector3(1f, 0.5f, 0f), pusher.Transform.Position);
        // The pusher's front face ends at x 1.5, so a centre beyond 1.4 means the ball was carried
        // along, not passed through.
        Assert.True(ball.position.X > 1.4f, "the ball was pushed ahead: " + ball.position);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void FastSmallBodyDoesNotPassAOneUnitWall(CollisionDetectionMode mode)
    {
        using var scene = new Scene();
        Build.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 4f, 4f));
        var ball = Build.Ball("Pellet", new Vector3(0f, 1f, 0f), radius: 0.05f);
        ball.useGravity = false;
        ball.collisionDetectionMode = mode;
        // 40 units per second is about 0.667 per step, over six times the pellet's diameter of 0.1
        // but less than the wall's thickness of 1. Unstopped it would reach x 40.
        ball.velocity = new Vector3(40f, 0f, 0f);
        scene.AdvanceFrames(60);
        Assert.True(ball.position.X < 4.5f, "tunnelled to " + ball.position);
    }

    [Fact]
    public void LinecastBulletAtFortyUnitsPerSecondStopsAtAOneUnitWall()
    {
        using var scene = new Scene();
        Build.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 4f, 4f));
        var position = new Vector3(0f, 1f, 0f);
        var step = new Vector3(40f * SceneAdvance.Frame, 0f, 0f);
        RaycastHit hit = default;
        var steps = 0;
        // The position advances only on a miss, so consecutive segments join without gaps. The
        // seventh runs from x 4 to 4.667 and meets the wall's near face at 4.5; the counter ends
        // the loop if nothing is hit.
        while (steps++ < 60 && !Physics.Linecast(position, position + step, out hit))
            position += step;
        Assert.Equal("Wall", hit.collider?.Name);
        Assert.Equal(4.5f, hit.point.X, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisabledColliderOrInactiveObjectTakesPartInNothing(bool deactivateObject)
    {
        using var scene = new Scene();
        var lines = new List<string>();
        var floor = Build.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var zone = Build.Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        zone.Log(lines);
        void Switch(bool on)
        {
            if (deactivateObject)
            {
                floor.SetActive(on);
                zone.SetActive(on);
            }
            else
            {
                floor.GetComponent<BoxCollider>()!.Enabled = on;
                zone.GetComponent<BoxCollider>()!.Enabled = on;
            }
        }

        // Switched off before the first frame and before the ball exists, so no contact can be
        // logged early.
        Switch(false);
        // Starts inside the zone, so a trigger that still worked would write a line.
        var ball = Build.Ball("Ball", new Vector3(0f, 3f, 0f));
        scene.AdvanceFrames(60);
        Assert.Empty(lines);
        Assert.True(ball.position.Y < -1f, "fell through the disabled floor");
        // The ray ends at y -0.5, inside the floor box, and passes through the zone on its way;
        // the ball is already below its reach.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 5.5f));
        Assert.False(Physics.CheckBox(new Vector3(0f, -0.5f, 0f), new Vector3(1f, 0.4f, 1f), Quaternion.Identity));

        // Switched back on, both take part again (with new bodies).
        Switch(true);
        ball.position = new Vector3(0f, 3f, 0f);
        ball.velocity = Vector3.Zero;
        scene.AdvanceFrames(90);
        // The ball is put back inside the zone and then drops out of it, yet the list must hold
        // exactly one entry.
        Assert.Equal(new[] { "Zone.Trigger(Ball)" }, lines);
        Assert.InRange(ball.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void DestroyedRigidbodyLeavesItsCollidersStatic()
    {
        using var scene = new Scene();
        var ball = Build.Ball("Ball", new Vector3(0f, 5f, 0f));
        scene.AdvanceFrames(10);
        // Removes the Rigidbody component only; the object keeps its collider and transform.
        EngineObject.Destroy(ball);
        scene.AdvanceFrames(1); // the destruction takes effect at the end of this frame
        // Read after that frame, because the body may still fall during it.
        var where = ball.Transform.Position;
        scene.AdvanceFrames(30);
        Assert.Equal(where, ball.Transform.Position);
        // The hit shows that the collider is still in the world, and the null rigidbody that it no
        // longer belongs to a body.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Null(hit.rigidbody);
    }
}
