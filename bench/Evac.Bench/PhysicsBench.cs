/*
 * Builds a seeded level, ticks it until the step time settles, then times linecasts and sphere
 * sweeps against the colliders where the last step left them. One Random feeds the level, the
 * wanderers and the query segments in turn, so an added or reordered draw changes everything drawn
 * after it. The wanderers drive their bodies in FixedUpdate and count the callbacks they receive,
 * which Run adds up at the end.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;

namespace Evac.Bench;

/// <summary>
/// A synthetic level: 8 sections of 20 × 30 units in a row along +Z, 300 obstacle boxes (some turned, one section
/// mirrored), 20 trigger volumes and 60 character capsules that wander, bump into each other and the obstacles, and walk
/// through the triggers. Measures whole frames of one physics step (scene.Tick of 1/60 s, callbacks included), a 1-unit
/// bullet linecast and a sphere sweep of radius 2 over 8 units collecting every hit. Automatic transform sync is off, as in the game.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    public string Name => "physics";

    /// <summary>Walks toward a random point of its section and picks a new one on arrival or after a few seconds.</summary>
    sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Shared with the other wanderers and set by BuildLevel before the first tick, since
        /// FixedUpdate draws from it.
        /// </summary>
        public Random random = null!;
        public float zMin;
        public int entries;
        Rigidbody body = null!;
        Vector3 target;
        int stepsLeft;

        protected internal override void Start() => body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            var p = body.position;
            // stepsLeft starts at 0, so the first step already picks a target. Arrival means
            // within 0.5 units (0.25 squared); the countdown frees a walker that an obstacle holds
            // back.
            if (--stepsLeft <= 0 || Vector3.DistanceSquared(p, target) < 0.25f)
            {
                target = new Vector3(random.NextSingle() * 18f - 9f, 0f, zMin + 1f + random.NextSingle() * 28f);
                // 60 to 239 steps, which is 1 to about 4 seconds at 1/60 s a step.
                stepsLeft = 60 + random.Next(180);
            }
            var to = target - p;
            to.Y = 0f;
            // Normalizing a zero vector gives NaN, so a walker standing on its target gets zero
            // velocity instead.
            var v = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) * 3.5f : Vector3.Zero;
            // Adding the difference between wanted and current velocity cancels whatever the last
            // collision left, and VelocityChange keeps the mass of 70 out of it.
            body.AddForce(v - body.velocity, ForceMode.VelocityChange);
            // Puts a body that contacts have lifted or sunk back on the ground plane, y = 0.
            if (p.Y != 0f)
                body.MovePosition(new Vector3(p.X, 0f, p.Z));
        }

        protected internal override void OnTriggerEnter(Collider other) => entries++;

        protected internal override void OnCollisionEnter(Collision collision) => entries++;
    }

    public void Run(Figures figures)
    {
        using var scene = new Scene();
        Physics.AutoSyncTransforms = false;
        var random = new Random(12345);
        var wanderers = BuildLevel(random);
        // As the game does once a level is built.
        var physics = PhysicsWorld.Of(scene);
        // Has to follow BuildLevel, so that the count covers the whole level: 8 grounds, 300
        // obstacles, 20 triggers and 60 capsules, 388 in all.
        physics.ReserveContacts(physics.ColliderCount);
        var tick = () => scene.Tick(1f / 60f);
        var timing = Figures.Steady(tick, 1000, minCalls: 10_000);
        figures.Print("physics.step", timing, "ms");
        figures.Print("physics.step.warmup", timing.Calls, "steps");
        // No warm-up calls are needed here, as the timing above has run at least 10,000 steps.
        figures.Print("physics.step.alloc", Figures.AllocatedPerCall(0, 5000, tick), "B");

        var segments = new (Vector3 From, Vector3 To)[1024];
        for (var i = 0; i < segments.Length; i++)
        {
            // Height 1 passes through the obstacles, which reach from 0 to 1.5, and z covers all 8
            // sections of 30 units.
            var from = new Vector3(random.NextSingle() * 20f - 10f, 1f, random.NextSingle() * 240f);
            var angle = random.NextSingle() * MathF.Tau;
            segments[i] = (from, from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
        }
        var index = 0;
        var hits = 0;
        const int batch = 100;
        var linecast = () =>
        {
            for (var i = 0; i < batch; i++)
            {
                // The mask wraps the index over the 1024 segments, so their number must stay a
                // power of two that matches it.
                var (from, to) = segments[index++ & 1023];
                if (Physics.Linecast(from, to, out _))
                    hits++;
            }
        };
        var linecasts = Figures.Steady(linecast, 400);
        // The median is of a whole batch; dividing by 100 gives the time of one linecast.
        figures.Print("physics.linecast.median", linecasts.Median / batch, "us");

        var results = new RaycastHit[256];
        var swept = 0;
        var sweep = () =>
        {
            var (from, to) = segments[index++ & 1023];
            // Each segment is 1 unit long, so its difference serves as the direction; at most 256
            // hits fit in the results.
            swept += Physics.SphereCastNonAlloc(from, 2f, to - from, results, 8f);
        };
        var sweeps = Figures.Steady(sweep, 4000);
        figures.Print("physics.sweep.median", sweeps.Median, "us");
        // Calls includes the first window, just as swept does. This must come before the
        // allocation figure, whose calls sweep further and would inflate the mean.
        figures.Print("physics.sweep.hits.mean", swept / (double)sweeps.Calls, "hits");
        // One call here is 100 linecasts plus one sweep, so the bytes are for 101 queries.
        figures.Print("physics.query.alloc", Figures.AllocatedPerCall(100, 1000, () => { linecast(); sweep(); }), "B");
        var entries = 0;
        foreach (var w in wanderers)
            entries += w.entries;
        figures.Print("physics.callbacks.total", entries, "calls");
    }

    static List<Wanderer> BuildLevel(Random random)
    {
        var wanderers = new List<Wanderer>();
        var obstacles = 0;
        for (var s = 0; s < 8; s++)
        {
            var zMin = s * 30f;
            var section = new SceneObject("Section" + s);
            section.Transform.Position = new Vector3(0f, 0f, zMin + 15f);
            if (s == 3)
                section.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            var ground = new SceneObject("Ground", section.Transform) { Layer = Layers.Ground };
            // Half the thickness of 1 below zero, which puts the top face at y = 0, where the
            // characters walk.
            ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 30f);
            var count = s < 4 ? 38 : 37; // 300 in all
            for (var i = 0; i < count; i++, obstacles++)
            {
                var box = new SceneObject("Obstacle" + obstacles, section.Transform);
                box.Transform.LocalPosition = new Vector3(random.NextSingle() * 18f - 9f, 0.75f, random.NextSingle() * 28f - 14f);
                // Turns 13 boxes in each section, 104 of the 300.
                if (i % 3 == 0)
                    box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
                var collider = box.AddComponent<BoxCollider>();
                collider.size = new Vector3(0.4f + random.NextSingle() * 1.2f, 1.5f, 0.4f + random.NextSingle() * 1.2f);
            }
            var zones = s < 4 ? 3 : 2; // 20 in all
            for (var i = 0; i < zones; i++)
            {
                var zone = new SceneObject("Zone", section.Transform) { Layer = Layers.Trigger };
                // Centres at z -9, 0 and, with a third zone, 9; at 4 units deep they never
                // overlap.
                zone.Transform.LocalPosition = new Vector3(random.NextSingle() * 12f - 6f, 1f, i * 9f - 9f);
                var trigger = zone.AddComponent<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(4f, 2f, 4f);
            }
            var characters = s < 4 ? 8 : 7; // 60 in all
            for (var i = 0; i < characters; i++)
            {
                var character = new SceneObject("Character");
                // Characters have no section as parent, so this position is in world space and the
                // mirrored section does not affect them.
                character.Transform.Position = new Vector3(random.NextSingle() * 16f - 8f, 0f, zMin + 2f + random.NextSingle() * 26f);
                var capsule = character.AddComponent<CapsuleCollider>();
                // Half the height of 1.8, so the capsule's foot is at the object's origin.
                capsule.center = new Vector3(0f, 0.9f, 0f);
                capsule.radius = 0.4f;
                capsule.height = 1.8f;
                var body = character.AddComponent<Rigidbody>();
                body.mass = 70f;
                body.constraints = RigidbodyConstraints.FreezeRotation;
                body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                var wanderer = character.AddComponent<Wanderer>();
                wanderer.random = random;
                wanderer.zMin = zMin;
                wanderers.Add(wanderer);
            }
        }
        return wanderers;
    }
}
