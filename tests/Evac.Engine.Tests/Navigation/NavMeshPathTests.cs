/*
 * Checks the paths NavMesh.CalculatePath writes into a NavMeshPath: their corners, their status
 * and the handling of ends that lie off the mesh. Most tests build a square ground with Square,
 * adding obstacles through its callback, then compare corners with positions worked out from the
 * obstacle grown by the 0.5 agent radius. A path object can be reused, and each calculation
 * replaces its status and corners. A partial path still returns true, so tests check the status as
 * well as the result.
 */
using System.Numerics;
using Evac.Engine.Navigation;

namespace Evac.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    const float Eps = 2e-3f;

    /// <summary>
    /// Builds a ground centred on the origin; at the default size it erodes to -9.5..9.5 on both
    /// axes. The callback runs before Build, since obstacles must be known when the mesh is baked.
    /// </summary>
    static NavMesh Square(float size = 20f, Action<NavMeshBuilder>? more = null)
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(size, size));
        more?.Invoke(builder);
        return builder.Build();
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void PathGoesAroundABoxThroughItsGrownCorners()
    {
        // A 4 x 2 box in the middle; grown by the 0.5 radius it spans x -2.5..2.5, z -1.5..1.5.
        var mesh = Square(more: b => b.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 2f)));
        var path = new NavMeshPath();

        // Starting at x = 0.3 makes the right side the shorter way round: 2.2 units sideways
        // against 2.8. From x = 0 both ways would be equal and the expected corners ambiguous.
        Assert.True(mesh.CalculatePath(new Vector3(0.3f, 0f, -6f), new Vector3(0.3f, 0f, 6f), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start, two box corners and goal, in walking order.
        Assert.Equal(4, path.cornerCount);
        AssertNear(new Vector3(0.3f, 0f, -6f), path.corners[0]);
        AssertNear(new Vector3(2.5f, 0f, -1.5f), path.corners[1]);
        AssertNear(new Vector3(2.5f, 0f, 1.5f), path.corners[2]);
        AssertNear(new Vector3(0.3f, 0f, 6f), path.corners[3]);
    }

    [Fact]
    public void PathAroundARotatedBoxTurnsAtItsRotatedGrownCorners()
    {
        // A 2 x 2 box turned 45 degrees: a diamond; grown with mitred joins it is the diamond of half-diagonal
        // sqrt(2) + 0.5 * sqrt(2), so its left and right tips sit at x = +-1.5 * sqrt(2).
        var mesh = Square(more: b => b.AddObstacleRectangle(Vector3.Zero, new Vector2(2f, 2f), 45f));
        var path = new NavMeshPath();

        // The offset to x = -0.2 settles the choice for the left tip, at about x = -2.12. The
        // diamond has a single tip on that side, so the path has three corners.
        mesh.CalculatePath(new Vector3(-0.2f, 0f, -6f), new Vector3(-0.2f, 0f, 6f), path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(3, path.cornerCount);
        AssertNear(new Vector3(-1.5f * MathF.Sqrt(2f), 0f, 0f), path.corners[1]);
    }

    [Fact]
    public void PathAroundARoundObstacleKeepsTheAgentRadiusClear()
    {
        var mesh = Square(more: b => b.AddObstacleCircle(Vector3.Zero, 2f));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(0.1f, 0f, -6f), new Vector3(0.1f, 0f, 6f), path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // More than two corners shows that the path bends; the leg check below then shows that it
        // bends far enough.
        Assert.True(path.cornerCount > 2);
        // Every leg stays at least circle radius + agent radius from the centre.
        for (var i = 1; i < path.cornerCount; i++)
            Assert.True(DistanceToSegment(Vector2.Zero, Xz(path.corners[i - 1]), Xz(path.corners[i])) >= 2.5f - Eps);
    }

    [Fact]
    public void StraightLineWhenNothingIsInTheWay()
    {
        // The obstacle is well clear of the line at x = -5. Its cuts in the triangulation must not
        // show up as extra corners on a straight path.
        var mesh = Square(more: b => b.AddObstacleRectangle(new Vector3(6f, 0f, 0f), new Vector2(1f, 1f)));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void SameStartAndGoalGiveTwoCorners()
    {
        var mesh = Square();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start and goal are both listed even when they coincide, so a valid path has a first and
        // a last corner.
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void GoalOnAnIslandGivesAPartialPathEndingNearestTheGoal()
    {
        // Two grounds 5 units apart; eroded, the near one ends at z = -0.5.
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(0f, 0f, -5f), new Vector2(20f, 10f));
        // This ground spans z 5..15 and cannot be reached. The path must end at the point of the
        // near ground closest to the goal, which is straight across at x = 3.
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 10f), new Vector2(20f, 10f));
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-4f, 0f, -5f), new Vector3(3f, 0f, 10f), path));

        Assert.Equal(2, mesh.IslandCount);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        AssertNear(new Vector3(3f, 0f, -0.5f), path.corners[^1]);
    }

    [Theory]
    // Goal beside the ground, beyond its eroded border at x = 9.5.
    [InlineData(30f, 0f, -5f, 9.5f, -5f)]
    // Goal inside a grown obstacle (x -2.5..2.5, z -1.5..1.5), nearest its top side.
    [InlineData(0.5f, 0f, 1.2f, 0.5f, 1.5f)]
    // Goal high above the ground: reachable below, but too far off to count as reached.
    [InlineData(4f, 5f, 4f, 4f, 4f)]
    public void GoalOffTheMeshGivesAPartialPathToTheNearestPoint(float gx, float gy, float gz, float ex, float ez)
    {
        var mesh = Square(more: b => b.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 2f)));
        var path = new NavMeshPath();

        // True means that a route was found, not that it reaches the goal; PathPartial tells the
        // two apart.
        Assert.True(mesh.CalculatePath(new Vector3(-6f, 0f, -6f), new Vector3(gx, gy, gz), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        AssertNear(new Vector3(ex, 0f, ez), path.corners[^1]);
    }

    [Theory]
    // 1 unit past the eroded border (x = 9.5).
    [InlineData(10.5f, 0f, 0f)]
    // 0.2 past it: more than the 0.1 snap tolerance.
    [InlineData(9.7f, 0f, 0f)]
    // Inside the grown obstacle.
    [InlineData(0f, 0f, 0f)]
    // Above the ground by more than the height tolerance.
    [InlineData(5f, 1.5f, 5f)]
    public void StartOffTheMeshGivesAnInvalidPathWithoutCorners(float sx, float sy, float sz)
    {
        var mesh = Square(more: b => b.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 2f)));
        var path = new NavMeshPath();
        // Fills the path with a valid route first, so the failing call below has to clear old
        // corners instead of leaving a stale path behind.
        mesh.CalculatePath(new Vector3(-6f, 0f, -6f), new Vector3(6f, 0f, 6f), path);

        Assert.False(mesh.CalculatePath(new Vector3(sx, sy, sz), new Vector3(6f, 0f, 6f), path));

        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Theory]
    [InlineData(9.55f, 0f, 9.5f, 0f)]
    [InlineData(3f, 0.8f, 3f, 0f)]
    public void StartJustOffTheMeshIsSnappedOntoIt(float sx, float sy, float ex, float ey)
    {
        var mesh = Square();
        var path = new NavMeshPath();

        // 9.55 is 0.05 past the border, within the 0.1 snap tolerance. A height of 0.8 is accepted
        // too, while the test above shows 1.5 is not.
        Assert.True(mesh.CalculatePath(new Vector3(sx, sy, 2f), new Vector3(0f, 0f, -5f), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertNear(new Vector3(ex, ey, 2f), path.corners[0]);
    }

    [Fact]
    public void PathsWindThroughAMazeOfObstaclesAndStayOnTheMesh()
    {
        // Seeded clutter; every leg of every complete path must lie on the mesh, and the ends on the requested points.
        var random = new Random(11);
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(40f, 40f));
        for (var i = 0; i < 40; i++)
        {
            // Centres stay within 18 of the origin on a ground that reaches 20; sides run from 0.5
            // to 3.5 at any angle, so obstacles may overlap.
            var at = new Vector3(random.NextSingle() * 36f - 18f, 0f, random.NextSingle() * 36f - 18f);
            builder.AddObstacleRectangle(at, new Vector2(0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f), random.NextSingle() * 360f);
        }
        var mesh = builder.Build();
        var path = new NavMeshPath();
        var complete = 0;
        for (var i = 0; i < 200; i++)
        {
            var from = RandomPointOnMesh(mesh, random);
            var to = RandomPointOnMesh(mesh, random);
            Assert.True(mesh.CalculatePath(from, to, path));
            AssertNear(from, path.corners[0]);
            // Clutter can cut off pockets of ground, so a partial path is legitimate here; only
            // its start is checked.
            if (path.status != NavMeshPathStatus.PathComplete)
                continue;
            complete++;
            AssertNear(to, path.corners[^1]);
            for (var c = 1; c < path.cornerCount; c++)
                for (var s = 0; s <= 20; s++)
                {
                    var p = Vector3.Lerp(path.corners[c - 1], path.corners[c], s / 20f);
                    Assert.True(mesh.SamplePosition(p, out var hit, 1f) && hit.distance < 0.01f, $"path {i} leaves the mesh at {p}");
                }
        }
        // Stops the test from passing when nearly all paths were skipped above as partial.
        Assert.True(complete > 100);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        var mesh = Square(more: b =>
        {
            b.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 2f));
            b.AddObstacleCircle(new Vector3(5f, 0f, 5f), 1f);
        });
        var path = new NavMeshPath();
        var from = new Vector3(-6f, 0f, -6f);
        var to = new Vector3(7f, 0f, 7f);
        // Warm-up: one-time allocations by the queries must happen before counting starts. The
        // corners array is created ahead of the count for the same reason.
        mesh.CalculatePath(from, to, path);
        mesh.SamplePosition(to, out _, 10f);
        var corners = new Vector3[8];

        // Counts this thread only, so tests running in parallel cannot disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            mesh.CalculatePath(from, to, path);
            // A goal far outside the ground takes the partial route, and the sample below starts
            // off the mesh, so these cases are measured too.
            mesh.CalculatePath(from, new Vector3(50f, 0f, 0f), path);
            mesh.SamplePosition(new Vector3(12f, 1f, 3f), out _, 10f);
            path.GetCornersNonAlloc(corners);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void GetCornersNonAllocCopiesWhatFits()
    {
        var mesh = Square(more: b => b.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 2f)));
        // The capacity is a starting size, not a limit: the path around the box still gets its
        // four corners.
        var path = new NavMeshPath(capacity: 2);
        mesh.CalculatePath(new Vector3(0.3f, 0f, -6f), new Vector3(0.3f, 0f, 6f), path);
        var small = new Vector3[2];
        var large = new Vector3[10];

        // Returns the number copied, the smaller of the array length and the corner count: 2 of 4
        // here, then all 4 into room for 10.
        Assert.Equal(2, path.GetCornersNonAlloc(small));
        Assert.Equal(4, path.GetCornersNonAlloc(large));
        Assert.Equal(path.corners.ToArray(), large[..4]);
    }

    /// <summary>
    /// Picks a triangle by index, then a point in it, so small triangles are chosen as often as
    /// large ones. The mesh must have at least one triangle.
    /// </summary>
    internal static Vector3 RandomPointOnMesh(NavMesh mesh, Random random)
    {
        var t = random.Next(mesh.TriangleCount);
        var a = mesh.Vertices[mesh.Indices[3 * t]];
        var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
        var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
        var u = random.NextSingle();
        var v = random.NextSingle();
        // u and v span a parallelogram; the half beyond the triangle is folded back, so (0.8, 0.7)
        // becomes (0.2, 0.3).
        if (u + v > 1f)
            (u, v) = (1f - u, 1f - v);
        return a + (b - a) * u + (c - a) * v;
    }

    static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Projects p on the line and clamps to the segment, so beyond an end the distance is to that
    /// end. For p (0, 0), a (-1, 2), b (3, 2): t = 4 / 16 = 0.25, nearest point (0, 2), distance 2.
    /// The two ends must differ, as t is divided by the squared length.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
