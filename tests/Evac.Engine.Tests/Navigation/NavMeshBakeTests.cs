/*
 * Checks what NavMeshBuilder bakes from walkable areas and obstacles, and how the resulting
 * NavMesh answers point queries. Each test adds shapes to a fresh builder, calls Build, then
 * inspects vertices, triangles and islands or runs SamplePosition and CalculatePath. Expected
 * positions come from the input outline moved by the agent radius: inwards from the ground's
 * border, outwards from obstacles. Tests that leave AgentRadius alone rely on its default of 0.5,
 * so changing that default shifts their numbers.
 */
using System.Numerics;
using Evac.Engine.Navigation;

namespace Evac.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// Allowed position error in world units, wide enough for rounding in the bake yet far below
    /// the 0.5 agent radius.
    /// </summary>
    const float Eps = 2e-3f;

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Extent of the mesh on the ground plane, with world Z stored in the Y of each Vector2. An
    /// empty mesh leaves min at positive and max at negative infinity.
    /// </summary>
    static (Vector2 min, Vector2 max) Bounds(NavMesh mesh)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    public void ErosionKeepsTheAgentRadiusFromTheOuterBorder(float radius)
    {
        var builder = new NavMeshBuilder { AgentRadius = radius };
        // Centre (2, 3) and size 10 x 6 span x -3..7 and z 0..6. With radius 1.25 the mesh must
        // span x -1.75..5.75 and z 1.25..4.75.
        builder.AddWalkableRectangle(new Vector3(2f, 0f, 3f), new Vector2(10f, 6f));

        var (min, max) = Bounds(builder.Build());

        AssertNear(new Vector3(-3f + radius, 0f, radius), new Vector3(min.X, 0f, min.Y));
        AssertNear(new Vector3(7f - radius, 0f, 6f - radius), new Vector3(max.X, 0f, max.Y));
    }

    [Fact]
    public void GroundTooNarrowForTheAgentGivesAnEmptyMesh()
    {
        var builder = new NavMeshBuilder { AgentRadius = 0.5f };
        // 0.8 wide less 0.5 on both sides leaves nothing. The queries below must then report
        // failure on a mesh without triangles rather than throw.
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(0.8f, 10f));
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.Equal(0, mesh.TriangleCount);
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 100f));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.UnitZ, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Theory]
    // Beside the ground, within reach: snaps to the eroded border at x = 4.5.
    [InlineData(6f, 0f, 1f, 2f, true, 4.5f, 1f, 1.5f)]
    // Beyond reach.
    [InlineData(6f, 0f, 1f, 1.4f, false, 0f, 0f, 0f)]
    // Past a corner: snaps to the corner.
    [InlineData(7.5f, 0f, 8.5f, 5.1f, true, 4.5f, 4.5f, 5f)]
    // Above the mesh: projects straight down.
    [InlineData(1f, 2f, 1f, 3f, true, 1f, 1f, 2f)]
    [InlineData(1f, 2f, 1f, 1.9f, false, 0f, 0f, 0f)]
    // On the mesh.
    [InlineData(-2f, 0f, 3f, 0f, true, -2f, 3f, 0f)]
    public void SamplePositionFindsTheNearestPointWithinTheDistance(
        float px, float py, float pz, float maxDistance, bool found, float hx, float hz, float distance)
    {
        var builder = new NavMeshBuilder();
        // The ground spans -5..5 and erodes to -4.5..4.5. The corner row is 3 and 4 units off in x
        // and z, hence distance 5, just inside its reach of 5.1.
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(10f, 10f));
        var mesh = builder.Build();

        Assert.Equal(found, mesh.SamplePosition(new Vector3(px, py, pz), out var hit, maxDistance));

        Assert.Equal(found, hit.hit);
        if (found)
        {
            AssertNear(new Vector3(hx, 0f, hz), hit.position);
            Assert.Equal(distance, hit.distance, 3);
        }
        else
            Assert.Equal(float.PositiveInfinity, hit.distance);
    }

    [Fact]
    public void SamplePositionFindsTheBorderOfAHoleAndIgnoresBadInput()
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(20f, 20f));
        builder.AddObstacleRectangle(Vector3.Zero, new Vector2(4f, 4f));
        var mesh = builder.Build();

        // The 4 x 4 hole grows to 2.5 each way. From x = 0.5 its right side is 2 away and the
        // other sides at least 2.5, so the nearest point is unique.
        Assert.True(mesh.SamplePosition(new Vector3(0.5f, 0f, 0f), out var hit, 10f));
        AssertNear(new Vector3(2.5f, 0f, 0f), hit.position);
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0f, 0f), out _, 10f));
        // The point itself lies on the mesh, so only the negative distance can cause this miss.
        Assert.False(mesh.SamplePosition(new Vector3(5f, 0f, 0f), out _, -1f));
    }

    [Theory]
    // Grounds that touch exactly, that overlap a little, and that leave a rounding gap.
    [InlineData(30f)]
    [InlineData(29.9f)]
    [InlineData(30.005f)]
    public void SectionsLaidEndToEndConnect(float secondStart)
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 15f), new Vector2(20f, 30f));
        // The rows give a shared edge, a 0.1 overlap and a 0.005 gap. All must fuse into one
        // ground; two separately eroded ones would stand about a unit apart and count as two
        // islands.
        builder.AddWalkableRectangle(new Vector3(0f, 0f, secondStart + 15f), new Vector2(20f, 30f));
        var mesh = builder.Build();
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(-9f, 0f, 2f), new Vector3(-9f, 0f, 58f), path);

        Assert.Equal(1, mesh.IslandCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The seam is not eroded: the path runs straight along x = -9, half a unit from the side.
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void ANarrowerNextSectionIsEnteredAroundItsCorner()
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 15f), new Vector2(20f, 30f));
        // This section spans x -5..5, so its eroded side runs at x = -4.5. The start at x = -9
        // cannot see the goal and must turn once at the step.
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 45f), new Vector2(10f, 30f));
        var path = new NavMeshPath();

        builder.Build().CalculatePath(new Vector3(-9f, 0f, 2f), new Vector3(-4f, 0f, 58f), path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(3, path.cornerCount);
        // The inner corner of the step at (-5, 30), cut square by the mitred erosion.
        var corner = path.corners[1];
        Assert.InRange(corner.X, -4.5f - Eps, -4.5f + Eps);
        Assert.InRange(corner.Z, 29.5f - Eps, 29.5f + Eps);
    }

    [Fact]
    public void RotatedGroundsChainedAtAnAngleWork()
    {
        // A section turned 30 degrees to the right, overlapping the end of a straight one, like a mirrored turn.
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 15f), new Vector2(20f, 30f));
        var yaw = 30f * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        // The back edge of the second section is centred on z = 29, one unit inside the first,
        // which makes them overlap. The builder takes its angle in degrees, while MathF needs the
        // radians in yaw.
        var secondCenter = new Vector3(0f, 0f, 29f) + forward * 15f;
        builder.AddWalkableRectangle(secondCenter, new Vector2(20f, 30f), 30f);
        var mesh = builder.Build();
        var path = new NavMeshPath();
        // 12 units past the centre is short of the eroded far end at 14.5, so the goal is on the
        // mesh and the path can be complete.
        var goal = secondCenter + forward * 12f;

        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, 3f), goal, path));

        Assert.Equal(1, mesh.IslandCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertNear(goal, path.corners[^1]);
        // The rotated ground is eroded along its own sides: 9.5 units right of its axis is on it, 10 is not.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Assert.True(mesh.SamplePosition(secondCenter + right * 9.45f, out var inside, 0.01f));
        Assert.True(mesh.SamplePosition(secondCenter + right * 10f, out var outside, 1f));
        Assert.Equal(0.5f, outside.distance, 2);
        Assert.True(inside.hit);
    }

    [Fact]
    public void VerticesTakeTheHeightOfTheirGround()
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(0f, 0f, 5f), new Vector2(10f, 10f));
        builder.AddWalkableArea([new Vector3(-5f, 2f, 20f), new Vector3(5f, 2f, 20f), new Vector3(5f, 2f, 30f), new Vector3(-5f, 2f, 30f)]);
        var mesh = builder.Build();

        // The grounds lie at z 0..10 and 20..30, so 15 falls in the gap and tells by z alone which
        // height a vertex should have.
        foreach (var v in mesh.Vertices)
            Assert.Equal(v.Z < 15f ? 0f : 2f, v.Y);
        // The query is 1 above the upper ground, within the reach of 1.5, and the hit takes the
        // height of the ground, not of the query.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 3f, 25f), out var hit, 1.5f));
        Assert.Equal(2f, hit.position.Y, 4);
    }

    [Fact]
    public void BadInputIsRejectedWithAClearMessage()
    {
        var builder = new NavMeshBuilder();

        var few = Assert.Throws<ArgumentException>(() => builder.AddObstacle([Vector2.Zero, Vector2.One]));
        Assert.Contains("at least 3 corners", few.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.AgentRadius = -1f);
        Assert.Throws<ArgumentException>(() => builder.AddWalkableArea([Vector2.Zero, Vector2.UnitX, new Vector2(float.NaN, 1f)], 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.AddObstacleCircle(Vector3.Zero, 0f));
        // Rejected shapes must leave nothing behind in the builder, which stays usable and builds
        // an empty mesh.
        Assert.Equal(0, builder.WalkableAreaCount + builder.ObstacleCount);
        Assert.Equal(0, builder.Build().TriangleCount);
    }

    [Fact]
    public void TrianglesAreCounterClockwiseAndLinkedBothWays()
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(Vector3.Zero, new Vector2(20f, 20f), 17f);
        builder.AddObstacleCircle(new Vector3(2f, 0f, 1f), 1.5f);
        builder.AddObstacleRectangle(new Vector3(-4f, 0f, -3f), new Vector2(3f, 1f), 60f);
        var mesh = builder.Build();

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[3 * t]];
            var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
            var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
            // Cross product of two edges on the x-z plane. Corners (0, 0), (1, 0), (0, 1) give 1;
            // the reverse order gives -1 and a triangle without area gives 0, so both fail.
            Assert.True((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X) > 0f);
            for (var e = 0; e < 3; e++)
            {
                var n = mesh.GetNeighbour(t, e);
                // A negative neighbour marks a border edge. Otherwise the neighbour must list t on
                // one of its own edges, or a search could cross one way but not back.
                if (n >= 0)
                    Assert.Contains(t, new[] { mesh.GetNeighbour(n, 0), mesh.GetNeighbour(n, 1), mesh.GetNeighbour(n, 2) });
            }
        }
        // Both obstacles lie inside the ground, so they make holes without cutting it in two.
        Assert.Equal(1, mesh.IslandCount);
    }
}
