/*
 * Checks the scene queries (rays, lines, sphere sweeps, box checks and sphere overlaps) against
 * shapes whose places can be worked out by hand or sampled by another query. A test creates a
 * scene, fills it through Build or with its own objects, and then asks the static Physics methods,
 * which take no scene argument. Three rules run through the tests: hits come nearest first,
 * triggers are left out unless asked for, and a moved transform counts only once it has been
 * synced, by a call, a step or the automatic sync.
 */
using System.Numerics;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Physics;

using Physics = Evac.Engine.Physics.Physics;
using Scene = Evac.Engine.Scene;

public class QueryTests
{
    /// <summary>
    /// Half extents for CheckBox, so the probe is a cube 0.02 wide, close to testing a single
    /// point.
    /// </summary>
    static readonly Vector3 Tiny = new(0.01f);

    /// <summary>
    /// Collects what DebugDraw reports, so that a test can compare the drawn boxes with what the
    /// queries hit.
    /// </summary>
    sealed class DrawLog : IPhysicsDebugDraw
    {
        public readonly List<(Vector3 Center, Vector3 Size, PhysicsDrawKind Kind)> boxes = new();
        public int spheres, capsules;

        public void DrawBox(Vector3 center, Quaternion rotation, Vector3 size, PhysicsDrawKind kind) => boxes.Add((center, size, kind));

        public void DrawSphere(Vector3 center, float radius, PhysicsDrawKind kind) => spheres++;

        public void DrawCapsule(Vector3 pointA, Vector3 pointB, float radius, PhysicsDrawKind kind) => capsules++;
    }

    [Fact]
    public void MirroredBoxBlocksWhereItIsDrawn()
    {
        using var scene = new Scene();
        var section = new SceneObject("Section");
        section.Transform.Position = new Vector3(10f, 0f, 5f);
        section.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        // The negative X scale on the parent mirrors the wall's offset too: the box centre, at x =
        // 3 + 1 = 4 in the section's space, ends up at -4 before the turn of 30 degrees.
        section.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var wall = new SceneObject("Wall", section.Transform);
        wall.Transform.LocalPosition = new Vector3(3f, 0f, 1f);
        var box = wall.AddComponent<BoxCollider>();
        box.center = new Vector3(1f, 0.5f, 0f);
        box.size = new Vector3(2f, 1f, 1f);

        var center = wall.Transform.TransformPoint(box.center);
        // The box's X axis in world space, taken through the mirror. The box reaches 1 unit from
        // its centre along it, so probes at 0.95 and 1.05 lie just inside and just outside the
        // face.
        var along = Vector3.Normalize(wall.Transform.TransformVector(Vector3.UnitX));
        Assert.True(Physics.CheckBox(center + along * 0.95f, Tiny, Quaternion.Identity));
        Assert.False(Physics.CheckBox(center + along * 1.05f, Tiny, Quaternion.Identity));
        Assert.False(Physics.CheckBox(center - along * 1.05f, Tiny, Quaternion.Identity));

        // Where the box would be without the mirror there is nothing.
        section.Transform.LocalScale = Vector3.One;
        // The mirror is taken off only to work out this point and is put back before the next
        // query.
        var unmirrored = wall.Transform.TransformPoint(box.center);
        section.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Makes sure the two places are truly apart (8 units, twice the offset of 4), or the empty
        // check below would prove nothing.
        Assert.True(Vector3.Distance(center, unmirrored) > 3f);
        Assert.False(Physics.CheckBox(unmirrored, Tiny, Quaternion.Identity));

        Assert.True(Physics.Raycast(center + along * 5f, -along, out var hit, 10f));
        // The ray starts 5 units from the centre and meets the face 1 unit before it.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Same(box, hit.collider);

        var draw = new DrawLog();
        PhysicsWorld.Of(scene).DebugDraw(draw);
        var drawn = Assert.Single(draw.boxes);
        Assert.True(Vector3.Distance(center, drawn.Center) < 1e-4f);
        // The drawn size stays positive although the scale is negative.
        Assert.Equal(new Vector3(2f, 1f, 1f), drawn.Size);
        Assert.Equal(PhysicsDrawKind.Static, drawn.Kind);
    }

    [Fact]
    public void SphereSweepReturnsEveryHitNearestFirstAndStopsAtTheBufferSize()
    {
        using var scene = new Scene();
        // 300 posts along +X, created in a scrambled order, 0.5 apart from x = 2.
        for (var i = 0; i < 300; i++)
        {
            // 7 and 300 share no factor, so k takes each value from 0 to 299 once, in the order 0,
            // 7, 14 and so on. A result in creation order would therefore fail the name check
            // below.
            var k = i * 7 % 300;
            Build.Box("Post" + k, new Vector3(2f + k * 0.5f, 0f, 0f), new Vector3(0.2f, 1f, 0.2f));
        }
        // Its near side is at z = 2.5 and the sweep reaches only to z = 0.5, so it must never be
        // counted.
        Build.Box("Aside", new Vector3(10f, 0f, 3f), Vector3.One);

        var results = new RaycastHit[256];
        var count = Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitX, results, 1000f);
        // With 300 posts in reach and 256 places, the buffer must hold the nearest 256, in order,
        // and not just the first ones found.
        Assert.Equal(256, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal("Post" + i, results[i].collider.Name);
            // Post centre, less its half width of 0.1, less the sphere's radius: the distance is
            // how far the sphere's centre travels until it touches.
            Assert.Equal(2f + i * 0.5f - 0.1f - 0.5f, results[i].distance, 3);
        }

        var all = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, 1000f);
        Assert.Equal(300, all.Length);
        // Within 4 units: posts 0 to 5 (post k is touched after 1.4 + 0.5 k units).
        Assert.Equal(6, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitX, results, 4f));
    }

    [Fact]
    public void SphereSweepFindsWhatASphereMovedAlongItsPathTouches()
    {
        // Turned boxes, spheres and capsules on a moved rigid body, crossed by 400 random sweeps: every collider that a
        // slightly smaller sphere overlaps somewhere along the path is hit, and nothing that a slightly larger one misses.
        // A bounded cast gathers its candidates itself; an unbounded one is the library's own sweep through its tree: cut
        // at the bound, it must report the very same hits, to the bit.
        using var scene = new Scene();
        // The fixed seed makes a failing cast repeatable. Adding or reordering random calls
        // changes the whole layout after that point.
        var random = new Random(14);
        Vector3 Anywhere() => new(random.NextSingle() * 16f - 8f, random.NextSingle() * 6f - 3f, random.NextSingle() * 16f - 8f);
        Quaternion AnyTurn() => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        for (var i = 0; i < 30; i++)
        {
            var box = Build.Box("Box" + i, Anywhere(), new Vector3(0.2f + random.NextSingle() * 3f, 0.2f + random.NextSingle(), 0.2f + random.NextSingle() * 2f));
            box.Transform.Rotation = AnyTurn();
        }
        // These have no rigid body and stay at the origin until they are moved below, after the
        // scene has run.
        for (var i = 0; i < 10; i++)
            new SceneObject("Ball" + i).AddComponent<SphereCollider>().radius = 0.1f + random.NextSingle();
        var mover = new SceneObject("Mover");
        mover.AddComponent<Rigidbody>().isKinematic = true;
        for (var i = 0; i < 10; i++)
        {
            var part = new SceneObject("Capsule" + i, mover.Transform);
            part.Transform.SetLocalPositionAndRotation(Anywhere(), AnyTurn());
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.radius = 0.1f + random.NextSingle() * 0.5f;
            // At least twice the radius, so the straight part between the caps never gets a
            // negative length.
            capsule.height = capsule.radius * 2f + random.NextSingle() * 3f;
        }
        scene.AdvanceFrames(10);
        foreach (var ball in scene.Roots.Where(o => o.Name.StartsWith("Ball", StringComparison.Ordinal)))
            ball.Transform.Position = Anywhere();
        // Moving the parent carries all ten capsules along, so their world places combine this
        // pose with their local ones.
        mover.Transform.SetPositionAndRotation(new Vector3(1f, 0.5f, -1f), AnyTurn());
        // Needed after the moves, so that sweeps and overlap checks work on the same, current
        // places.
        Physics.SyncTransforms();

        // The scene has 50 colliders (30 boxes, 10 balls, 10 capsules), so 64 places never fill up
        // and no result is cut off.
        var hits = new RaycastHit[64];
        var touched = new Collider[64];
        for (var cast = 0; cast < 400; cast++)
        {
            var from = Anywhere();
            var radius = 0.05f + random.NextSingle() * 0.5f;
            // Gives only the direction. The length is drawn separately, between 0.2 and 6.2.
            var path = Anywhere() - from;
            var length = 0.2f + random.NextSingle() * 6f;
            var direction = Vector3.Normalize(path);
            var count = Physics.SphereCastNonAlloc(from, radius, direction, hits, length);
            var swept = hits.Take(count).Select(h => h.collider.Name).ToHashSet();
            var inner = new HashSet<string>();
            var outer = new HashSet<string>();
            var stride = radius / 8f;
            // The extra half stride, clamped by Min, brings the last sample to the end or at most
            // half a stride short of it. With a stride of 0.05, a length of 1.03 is sampled at its
            // end, while 1.02 stops at 1.00.
            for (var along = 0f; along <= length + stride / 2f; along += stride)
            {
                var at = from + direction * MathF.Min(along, length);
                // What the smaller sphere touches must be hit. The larger one below sets the limit
                // of what may be hit, with some room for touches that fall between two samples.
                var n = Physics.OverlapSphereNonAlloc(at, radius * 0.97f, touched);
                for (var i = 0; i < n; i++)
                    inner.Add(touched[i].Name);
                n = Physics.OverlapSphereNonAlloc(at, radius * 1.03f + 0.01f, touched);
                for (var i = 0; i < n; i++)
                    outer.Add(touched[i].Name);
            }
            var unbounded = new RaycastHit[64];
            // No length is given here, and a buffer of its own keeps the bounded cast's hits
            // intact for the comparison.
            var all = Physics.SphereCastNonAlloc(from, radius, direction, unbounded);
            Assert.Equal(
                unbounded.Take(all).Where(h => h.distance <= length).Select(h => (h.collider.Name, h.distance, h.point, h.normal)),
                hits.Take(count).Select(h => (h.collider.Name, h.distance, h.point, h.normal)));
            Assert.True(inner.IsSubsetOf(swept), $"cast {cast} missed {string.Join(", ", inner.Except(swept))}");
            Assert.True(swept.IsSubsetOf(outer), $"cast {cast} hit {string.Join(", ", swept.Except(outer))} out of reach");
        }
    }

    [Fact]
    public void SphereSweepReportsShapesAtItsStartAndSkipsTriggersUnlessAsked()
    {
        using var scene = new Scene();
        Build.Box("Start", Vector3.Zero, Vector3.One);
        Build.Box("Zone", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);
        var results = new RaycastHit[8];
        Assert.Equal(1, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitX, results, 8f));
        // The sphere already overlaps this box before it moves, which counts as a hit at distance
        // zero.
        Assert.Equal(0f, results[0].distance);
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitX, results, 8f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
    }

    [Theory]
    [InlineData("solid", Layers.Default, 0f, true)]
    [InlineData("trigger", Layers.Default, 0f, false)]
    [InlineData("solid", Layers.Ground, 0f, false)]
    [InlineData("solid", Layers.Default, 45f, false)] // the boxes' bounding boxes overlap, the boxes do not
    public void CheckBoxLooksAtOneLayerAndIgnoresTriggers(string kind, int layer, float yawDegrees, bool expected)
    {
        using var scene = new Scene();
        // Spans 1.1 to 2.1 on X and Z. The unturned query box reaches 1.5 and overlaps it. Turned
        // by 45 degrees, it covers only |x| + |z| up to about 2.12, and the nearest corner (1.1,
        // 1.1) adds up to 2.2.
        Build.Box("Thing", new Vector3(1.6f, 0f, 1.6f), new Vector3(1f, 1f, 1f), trigger: kind == "trigger", layer: layer);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var hit = Physics.CheckBox(Vector3.Zero, new Vector3(1.5f, 1000f, 1.5f), rotation, 1 << Layers.Default);
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void RaysDoNotHitTheColliderTheyStartInAndCanCollectEveryHit()
    {
        using var scene = new Scene();
        var shooter = Build.Character("Shooter", Vector3.Zero, kinematic: true);
        Build.Box("Near", new Vector3(0f, 1f, 3f), Vector3.One);
        Build.Box("Far", new Vector3(0f, 1f, 6f), Vector3.One);
        Build.Box("Ghost", new Vector3(0f, 1f, 4.5f), Vector3.One, trigger: true);
        // Inside the shooter's capsule, so the lines from here must pass out of it without
        // reporting it.
        var from = new Vector3(0f, 1f, 0f);

        Assert.True(Physics.Linecast(from, new Vector3(0f, 1f, 10f), out var hit));
        Assert.Equal("Near", hit.collider.Name);
        Assert.Equal(2.5f, hit.distance, 3);

        var results = new RaycastHit[8];
        var count = Physics.LinecastNonAlloc(from, new Vector3(0f, 1f, 10f), results, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        // The trigger is sorted in by distance with the solid boxes: faces at 2.5, 4 and 5.5.
        Assert.Equal(new[] { "Near", "Ghost", "Far" }, results.Take(count).Select(h => h.collider.Name));
        // The line ends at z = 2, half a unit before the near box.
        Assert.False(Physics.Linecast(from, new Vector3(0f, 1f, 2f)));
        // Coming from outside, the same capsule is hit, which shows that only the start inside it
        // kept it out above.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out hit, 10f));
        Assert.Same(shooter, hit.rigidbody);
    }

    [Fact]
    public void OverlapSphereFindsTheCollidersItTouches()
    {
        using var scene = new Scene();
        Build.Box("In", new Vector3(1f, 0f, 0f), Vector3.One);
        Build.Box("Out", new Vector3(3f, 0f, 0f), Vector3.One);
        Build.Ball("Ball", new Vector3(-1f, 0f, 0f), 0.6f);
        var found = Physics.OverlapSphere(Vector3.Zero, 0.6f);
        // The near box begins at x = 0.5 and the ball reaches to x = -0.4, both within 0.6; the
        // far box begins at 2.5. The comparison also fixes the order of the results.
        Assert.Equal(new[] { "In", "Ball" }, found.Select(c => c.Name));
    }

    [Fact]
    public void WithoutAutomaticSyncQueriesSeeMovedObjectsOnlyAfterSyncTransforms()
    {
        using var scene = new Scene();
        Physics.AutoSyncTransforms = false;
        var crate = Build.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        // A newly made collider is found without a call to sync; only later changes have to wait.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        crate.Transform.Position = new Vector3(20f, 0f, 5f);
        // Still a hit, at the old place, because the move has not been synced.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        // A changed size waits for the sync as well. At 9 long, the box runs from z = 0.5 to 9.5,
        // hence the distance of 0.5 below.
        crate.GetComponent<BoxCollider>()!.size = new Vector3(1f, 1f, 9f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(0.5f, hit.distance, 3);

        // A body teleported far away: its place in the broad phase follows at the sync, or else at the next step.
        crate.Transform.Position = new Vector3(20f, 0f, 5f);
        var ball = Build.Ball("Ball", new Vector3(0f, 0f, 5f));
        // Kinematic, so that gravity does not carry it off the ray during the steps below.
        ball.isKinematic = true;
        Physics.SyncTransforms();
        ball.Transform.Position = new Vector3(0f, 0f, -30f);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 40f));
        ball.Transform.Position = new Vector3(0f, 0f, 5f);
        // No sync call here: the step itself must pick up the move.
        scene.AdvanceFrames(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 40f));

        // So does a trigger moved by its transform (a bullet's), asked for with triggers.
        var ghost = Build.Box("Ghost", new Vector3(0f, 0f, 30f), Vector3.One, trigger: true);
        scene.AdvanceFrames(1);
        ghost.Transform.Position = new Vector3(0f, 0f, -20f);
        // The trigger stands at z = -20, within the ray's 25 units, but the query does not know it
        // yet.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 25f, triggers: QueryTriggerInteraction.Collide));
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 25f, triggers: QueryTriggerInteraction.Collide));
        ghost.Transform.Position = new Vector3(0f, 0f, 20f);
        scene.AdvanceFrames(1);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 25f, triggers: QueryTriggerInteraction.Collide));
        // Starts at z = 10 to be past the ball at z = 5, which would otherwise be hit first.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, 25f, triggers: QueryTriggerInteraction.Collide));

        // With automatic sync (the default) a query sees the move at once.
        Physics.AutoSyncTransforms = true;
        // The ball was on the ray at z = 5. No sync or step follows, so the miss below depends on
        // the query syncing by itself.
        ball.Transform.Position = new Vector3(20f, 0f, -5f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }
}
