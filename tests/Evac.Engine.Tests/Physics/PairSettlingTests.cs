using System.Numerics;
using Evac.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Evac.Engine.Tests.Physics;

using Physics = Evac.Engine.Physics.Physics;
using Scene = Evac.Engine.Scene;

/// <summary>
/// The broad-phase filter settles pairs it can judge for sure (shapes apart; a trigger box overlapped) without the
/// library's narrow phase. These tests hold its judgement against the library's own test, and the triggers it settles
/// against the library's overlap query, step by step.
/// </summary>
public class PairSettlingTests
{
    [Fact]
    public void ShapesJudgedApartOrOverlappedAgreeWithTheLibrarysNarrowPhase()
    {
        // Static boxes and boxes, spheres and capsules on turned bodies (the capsule and one box off their body's centre),
        // placed at random near touching: every "apart" must be a miss for the library, every "overlapped" a hit.
        using var scene = new Scene();
        Physics.Gravity = Vector3.Zero;
        var colliders = new List<Collider>
        {
            Build.Box("Wall", Vector3.Zero, new Vector3(4f, 2.5f, 0.3f)).GetComponent<BoxCollider>()!,
            Build.Box("Zone", Vector3.Zero, new Vector3(1.2f, 3f, 2f), trigger: true).GetComponent<BoxCollider>()!,
            Build.Character("Hero", Vector3.Zero).SceneObject.GetComponent<CapsuleCollider>()!,
            Build.Ball("Ball", Vector3.Zero, 0.35f).SceneObject.GetComponent<SphereCollider>()!,
        };
        var crate = Build.Box("Crate", Vector3.Zero, new Vector3(1f, 0.6f, 1.4f));
        crate.GetComponent<BoxCollider>()!.center = new Vector3(0.3f, 0.2f, 0f);
        crate.AddComponent<Rigidbody>();
        colliders.Add(crate.GetComponent<BoxCollider>()!);
        var random = new Random(14);
        int apart = 0, overlapped = 0, trials = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = colliders[random.Next(colliders.Count)];
            var b = colliders[random.Next(colliders.Count)];
            if (a == b)
                continue;
            foreach (var c in colliders)
            {
                c.Transform.Position = new Vector3(100f * random.Next(colliders.Count), 0f, 0f);
                c.Transform.Rotation = RandomTurn(random);
            }
            a.Transform.Position = new Vector3(150f, 2f, -40f);
            b.Transform.Position = a.Transform.Position + RandomDirection(random) * (float)(random.NextDouble() * 3.5);
            Physics.SyncTransforms();
            var sa = a.shape!;
            var sb = b.shape!;
            var placedA = new PlacedShape(sa);
            var placedB = new PlacedShape(sb);
            var hit = LibraryFindsContact(sa, sb);
            trials++;
            if (placedA.ApartFrom(placedB))
            {
                Assert.False(hit, $"{a.Name} and {b.Name} judged apart at {b.Transform.Position - a.Transform.Position}");
                Assert.True(placedB.ApartFrom(placedA));
                apart++;
            }
            if (placedA.SurelyOverlaps(placedB))
            {
                Assert.True(hit, $"{b.Name} judged inside {a.Name} at {b.Transform.Position - a.Transform.Position}");
                overlapped++;
            }
        }
        // The judgement is not idle: most of the far pairs and many of the deep ones are settled.
        Assert.InRange(apart, trials / 5, trials);
        Assert.InRange(overlapped, trials / 20, trials);
    }

    static bool LibraryFindsContact(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
            out _, out _, out _, out var penetration) && penetration >= 0f;
    }

    static Quaternion RandomTurn(Random random) => random.Next(3) switch
    {
        0 => Quaternion.Identity,
        1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.Tau)),
        _ => Quaternion.Normalize(new Quaternion(RandomDirection(random), (float)random.NextDouble() * 2f - 1f)),
    };

    static Vector3 RandomDirection(Random random)
    {
        var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        return v.LengthSquared() > 1e-4f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    public enum Mover { Capsule, Box, Sphere, FastSphere }

    [Theory]
    [InlineData(Mover.Capsule, 0f, 0f)]
    [InlineData(Mover.Capsule, 35f, 20f)]
    [InlineData(Mover.Box, 0f, 0f)]
    [InlineData(Mover.Box, 50f, 30f)]
    [InlineData(Mover.Sphere, 35f, 20f)]
    [InlineData(Mover.FastSphere, 35f, 0f)]
    public void ATriggerEntersAndLeavesWhenTheLibrarySaysTheShapesMeetAndPart(Mover kind, float yaw, float tilt)
    {
        // A body flies across a (turned) trigger box, back and forth on paths that pass through, graze its corner and
        // miss it; before every step the library's overlap query says whether the two overlap. The trigger must enter
        // exactly in the steps where that turns true, and in no other.
        using var scene = new Scene();
        Physics.Gravity = Vector3.Zero;
        const int MoverLayer = 9;
        var lines = new List<string>();
        var zoneRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        var zone = Build.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(1.5f, 2f, 3f), trigger: true);
        zone.Transform.Rotation = zoneRotation;
        var box = zone.GetComponent<BoxCollider>()!;
        box.center = new Vector3(0.2f, 0f, -0.3f);
        zone.Log(lines);
        var body = MakeMover(kind);
        body.useGravity = false;
        body.SceneObject.Layer = MoverLayer;
        body.SceneObject.Log(lines);
        var speed = kind == Mover.FastSphere ? 9f : 2.5f;
        var world = PhysicsWorld.Of(scene);
        var zoneCenter = Vector3.Transform(box.center, zone.Transform.LocalToWorld);
        var enters = 0;
        var expected = 0;
        // The body's centre relative to its transform (a character's capsule stands on its feet).
        var lift = kind == Mover.Capsule ? new Vector3(0f, 0.9f, 0f) : Vector3.Zero;
        foreach (var offset in new[] { 0f, 1.2f, 1.75f, 2.05f, 3f })
        {
            // Along the zone's own X axis at this distance from its centre along its Z axis, and back.
            foreach (var direction in new[] { 1f, -1f })
            {
                body.Transform.Position = zoneCenter + Vector3.Transform(new Vector3(-5f * direction, 0.3f, offset), zoneRotation) - lift;
                body.velocity = Vector3.Transform(new Vector3(speed * direction, 0f, 0f), zoneRotation);
                var before = Overlapping(world, zone, zoneRotation, box, MoverLayer);
                for (var step = 0; step < (int)(10f / speed * 60f); step++)
                {
                    var now = Overlapping(world, zone, zoneRotation, box, MoverLayer);
                    if (now && !before)
                        expected++;
                    before = now;
                    world.Step(1f / 60f);
                    var entered = lines.Count(l => l == "Zone.Trigger(" + body.Name + ")");
                    Assert.True(entered == expected, $"offset {offset}, direction {direction}, step {step}: {entered} enters, the library says {expected}");
                    enters = entered;
                }
                // Out of reach before the next pass, so that it starts outside.
                body.Transform.Position = zoneCenter + new Vector3(0f, 40f, 0f);
                world.Step(1f / 60f);
            }
        }
        Assert.Equal(lines.Count(l => l == body.Name + ".Trigger(Zone)"), enters);
        // The paths through the zone enter; the far one does not.
        Assert.True(enters is >= 4 and < 10, $"{enters} enters in 10 passes");
    }

    static Rigidbody MakeMover(Mover kind)
    {
        switch (kind)
        {
            case Mover.Capsule:
                return Build.Character("Hero", Vector3.Zero);
            case Mover.Box:
                var crate = Build.Box("Crate", Vector3.Zero, new Vector3(0.8f, 0.5f, 1.1f));
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
                var body = crate.AddComponent<Rigidbody>();
                body.constraints = RigidbodyConstraints.FreezeRotation;
                return body;
            default:
                return Build.Ball("Ball", Vector3.Zero, 0.45f);
        }
    }

    static bool Overlapping(PhysicsWorld world, SceneObject zone, Quaternion rotation, BoxCollider box, int layer) =>
        world.CheckBox(Vector3.Transform(box.center, zone.Transform.LocalToWorld), box.size * 0.5f, rotation, 1 << layer);
}
