/*
 * Checks transform math and bookkeeping: world placement under mirrored, turned and scaled
 * parents, re-parenting, activity taken from a parent, and the Version number that tells readers
 * whether a world placement may have changed. The first tests use small cases worked out by hand.
 * The last one makes random writes and reads on a tree of 12 nodes and compares each read with a
 * matrix multiplied out afresh from the local values, so stale cached placements show up.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations by fractions of pi leave small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void MirroredParentReflectsChildrenExactly()
    {
        using var scene = new Scene();
        var section = new SceneObject("section");
        section.Transform.Position = new Vector3(0, 0, 20);
        section.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // faces +X
        section.Transform.LocalScale = new Vector3(-1, 1, 1);
        var wall = new SceneObject("wall", section.Transform);
        // Worked through: the mirror turns (3, 0, 5) into (-3, 0, 5), the quarter turn about Y
        // takes that to (5, 0, 3), and the section's position adds 20 to z, giving (5, 0, 23).
        wall.Transform.LocalPosition = new Vector3(3, 0, 5);

        // local +Z goes to world +X, local +X (mirrored) to world +Z
        Near(new Vector3(5, 0, 20 + 3), wall.Transform.Position);
        // The mirror's sign survives in the world scale; a scale taken from axis lengths alone
        // would read (1, 1, 1).
        Near(new Vector3(-1, 1, 1), wall.Transform.LossyScale);
        // The way back must undo the position, turn and mirror and return the local point.
        Near(new Vector3(3, 0, 5), section.Transform.InverseTransformPoint(wall.Transform.Position));
        Near(Vector3.UnitX, wall.Transform.Forward);
    }

    [Fact]
    public void MarkersInsideAMirrorFaceTheMirroredWay()
    {
        using var scene = new Scene();
        var section = new SceneObject("section");
        section.Transform.LocalScale = new Vector3(-1, 1, 1);
        var end = new SceneObject("end", section.Transform);
        end.Transform.LocalPosition = new Vector3(4, 0, 10);
        end.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6); // 30 degrees right

        Near(new Vector3(-4, 0, 10), end.Transform.Position);
        // The unmirrored heading is (0.5, 0, 0.866); the mirror flips only its x.
        Near(new Vector3(-0.5f, 0, MathF.Sqrt(3) / 2), end.Transform.Forward); // 30 degrees left
        Near(Vector3.UnitY, end.Transform.Up);

        // setting the world rotation back under the mirror gives the same visible heading
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);
        end.Transform.Rotation = wanted;
        // Compares headings and not quaternions, because under a mirror the visible heading is
        // what the setter has to preserve.
        Near(Vector3.Transform(Vector3.UnitZ, wanted), end.Transform.Forward);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalValues()
    {
        using var scene = new Scene();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 1, 1);

        // To stay at (1, 1, 1) with world scale 1 under a parent that is moved, half turned and
        // doubled, the child must take the local position (2, 0.5, -0.5) and local scale 0.5.
        child.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);

        // Now the local values are kept, so the child jumps to (2, 0.5, -0.5) in the world:
        // without a parent, local and world position are the same.
        child.Transform.SetParent(null, worldPositionStays: false);
        Near(child.Transform.LocalPosition, child.Transform.Position);
        Assert.Contains(child, scene.Roots);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        using var scene = new Scene();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b already hangs under a, so accepting this would close a loop, and walks up the parents
        // would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void AllZeroRotationMeansNoRotation()
    {
        using var scene = new Scene();
        var o = new SceneObject("o");
        // A quaternion of length 0 cannot be normalized without dividing by zero, so it has to
        // read back as the identity.
        o.Transform.LocalRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        Near(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var scene = new Scene();
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        o.Transform.SetParent(off.Transform);
        // SetActive was not called on o itself; the new parent alone makes it inactive.
        Assert.False(o.ActiveInHierarchy);
    }
    [Fact]
    public void SettingWhatATransformHoldsChangesNothingAndAnythingElseBumpsItsVersion()
    {
        using var scene = new Scene();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        var t = child.Transform;
        // The last two write to the parent, yet it is the child's version that is checked: a write
        // that leaves the parent as it was must not mark what hangs below it.
        var unchanged = new Action[]
        {
            () => t.LocalPosition = t.LocalPosition,
            () => t.LocalRotation = t.LocalRotation,
            () => t.LocalScale = t.LocalScale,
            () => t.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation),
            () => parent.Transform.Position = parent.Transform.Position,
            () => parent.Transform.Rotation = parent.Transform.Rotation,
        };
        foreach (var set in unchanged)
        {
            // Read anew before each action, so each is judged by itself.
            var version = t.Version;
            set();
            Assert.Equal(version, t.Version);
        }
        // Order matters: each action must differ from what the earlier ones left. Setting the
        // identity rotation, for example, is a change because the rotation was 0.26 about X just
        // before.
        var changed = new Action[]
        {
            () => t.LocalPosition += new Vector3(1e-3f, 0f, 0f),
            () => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.26f),
            () => t.LocalScale = new Vector3(2f),
            () => t.SetLocalPositionAndRotation(t.LocalPosition, Quaternion.Identity),
            () => parent.Transform.Position += Vector3.UnitZ,
            () => parent.Transform.Rotation = Quaternion.Identity,
        };
        foreach (var set in changed)
        {
            var version = t.Version;
            set();
            // For the two parent actions this shows that a change travels down to a child that was
            // not written itself.
            Assert.True(t.Version > version);
        }
    }

    /// <summary>
    /// Moves, turns, scales (mirrors too) and re-parents random nodes of a small tree, reading random ones between, in
    /// every order: each read world matrix equals the product of the local ones up the chain, and a node's version
    /// differs from its last reading exactly when its world matrix does (or something on its chain was written).
    /// A transform marked dirty keeps its whole subtree dirty, so marking may stop there; this catches a stop too early.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WorldPlacementsAndVersionsFollowEveryChangeAboveThemHoweverReadsAndWritesInterleave(int seed)
    {
        using var scene = new Scene();
        var random = new Random(seed);
        var nodes = new List<Transform>();
        // Each node's parent is drawn from the nodes before it, so the starting tree has no loops
        // and node 0 is its root.
        for (var i = 0; i < 12; i++)
            nodes.Add(new SceneObject("n" + i, i == 0 ? null : nodes[random.Next(i)]).Transform);
        // The version and matrix from each node's latest read, against which its next read is
        // judged.
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 World)>();
        var touched = new HashSet<Transform>(); // written (locally or by a new parent) since the last check of everyone

        static Matrix4x4 Expected(Transform t)
        {
            // System.Numerics multiplies row vectors from the left, so the step applied first
            // stands first: scale, rotation, translation, and then the parent's matrix on the
            // right.
            var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? m : m * Expected(t.Parent);
        }

        // Allows 1e-3 per element, because the cached and the fresh product may round differently
        // along a deep chain.
        static bool Close(Matrix4x4 a, Matrix4x4 b)
        {
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 4; c++)
                    if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f)
                        return false;
            return true;
        }

        // Climbs the present parents. A node that has just moved to another parent is itself in
        // the set, so its new chain need not have been written for it to count.
        bool ChainTouched(Transform t)
        {
            for (var a = t; a != null; a = a.Parent)
                if (touched.Contains(a))
                    return true;
            return false;
        }

        for (var step = 0; step < 400; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0:
                    t.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
                    touched.Add(t);
                    break;
                case 1:
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(8) * 0.4f, random.Next(3) * 0.3f, 0f);
                    touched.Add(t);
                    break;
                case 2:
                    // Mirrors x in about half the draws and stretches y by 1 or 2, so turned
                    // children can get sheared matrices that no position, rotation and scale could
                    // describe; the test therefore compares whole matrices.
                    t.LocalScale = new Vector3(random.Next(2) == 0 ? -1f : 1f, 1f + random.Next(2), 1f);
                    touched.Add(t);
                    break;
                case 3:
                {
                    var parent = nodes[random.Next(nodes.Count)];
                    // Skips a parent that lies below t, since SetParent throws on that.
                    if (!parent.IsChildOf(t))
                    {
                        // One draw in three detaches the node and makes it a root; keeping world
                        // or local values is an even chance.
                        t.SetParent(random.Next(3) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                        touched.Add(t);
                    }
                    break;
                }
                // Cases 4 and 5, a third of the steps. Writes therefore often pile up between
                // reads, which leaves nodes marked dirty when the next write arrives.
                default:
                {
                    // Reads: one node, sometimes all of them, and the version of a node nobody else looks at.
                    var reads = random.Next(4) == 0 ? nodes : [t];
                    foreach (var r in reads)
                    {
                        // Read before the matrix on purpose: the version has to reflect pending
                        // changes by itself, without a matrix read having refreshed the node
                        // first.
                        var version = r.Version;
                        var world = r.LocalToWorld;
                        Assert.True(Close(Expected(r), world), $"step {step}: {r.Name} at {world.Translation}, expected {Expected(r).Translation}");
                        if (seen.TryGetValue(r, out var last))
                        {
                            // A moved matrix demands a new version, and an unmoved one with an
                            // untouched chain demands the old. If the chain was written but the
                            // matrix came out the same, either version is accepted.
                            if (!Close(last.World, world))
                                Assert.NotEqual(last.Version, version);
                            else if (!ChainTouched(r))
                                Assert.Equal(last.Version, version);
                        }
                        seen[r] = (version, world);
                    }
                    // Cleared only after a read of the whole tree. After a read of one node, the
                    // others' last readings may still be older than the writes, and forgetting
                    // those would wrongly demand an unchanged version.
                    if (reads == nodes)
                        touched.Clear();
                    break;
                }
            }
        }
    }
}
