/*
 * Checks queries over a NavMeshSet of separate flat meshes: which mesh a sampled point snaps to,
 * whether a path stays on the mesh under its start, and what an empty set answers. The tests with
 * meshes build them through one helper, so their expected numbers follow from its rectangle size.
 */
using System.Numerics;
using Evac.Engine.Navigation;

namespace Evac.Engine.Tests.Navigation;

public class NavMeshSetTests
{
    static NavMesh Ground(float centerX, float y = 0f)
    {
        // The size is the full width: centre 10 spans x 5 to 15, and the mesh border the tests
        // find at 5.5 lies 0.5 inside that.
        var builder = new NavMeshBuilder();
        builder.AddWalkableRectangle(new Vector3(centerX, y, 0f), new Vector2(10f, 10f));
        return builder.Build();
    }

    [Fact]
    public void SamplePositionTakesTheNearestMesh()
    {
        var set = new NavMeshSet();
        var left = Ground(-10f);
        var right = Ground(10f);
        set.Add(left);
        set.Add(right);

        // The right border is 4.5 away and the left one 6.5; both are within the radius, so
        // distance has to decide.
        Assert.True(set.SamplePosition(new Vector3(1f, 0f, 0f), out var hit, 10f));
        Assert.Equal(5.5f, hit.position.X, 3);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(set.SamplePosition(new Vector3(-1f, 0f, 0f), out hit, 10f));
        Assert.Equal(-5.5f, hit.position.X, 3);
        Assert.False(set.SamplePosition(new Vector3(0f, 0f, 0f), out _, 5f));
    }

    [Fact]
    public void PathRunsOnTheMeshOfItsStart()
    {
        var set = new NavMeshSet();
        set.Add(Ground(-10f));
        set.Add(Ground(10f));
        var path = new NavMeshPath();

        Assert.True(set.CalculatePath(new Vector3(8f, 0f, 0f), new Vector3(12f, 0f, 2f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        // A goal on the other mesh is not reachable: partial, ending at the start mesh's border nearest the goal.
        Assert.True(set.CalculatePath(new Vector3(8f, 0f, 0f), new Vector3(-8f, 0f, 1f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(5.5f, path.corners[^1].X, 3);

        // x 0 lies in the gap between the meshes, and the reused path must lose its earlier
        // partial status.
        Assert.False(set.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void AnEmptySetFindsNothing()
    {
        var set = new NavMeshSet();
        var path = new NavMeshPath();

        Assert.False(set.SamplePosition(Vector3.Zero, out var hit, 100f));
        Assert.False(hit.hit);
        Assert.False(set.CalculatePath(Vector3.Zero, Vector3.One, path));
    }
}
