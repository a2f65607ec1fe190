/*
 * Bakes NavMeshSurface components from box colliders and queries the result through the static
 * Navigation class. Each test opens a scene, parents its boxes under one object, bakes that object
 * and samples points or paths around it. No frame is advanced, so the bake has to work from the
 * transforms as they were just set.
 */
using System.Numerics;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;

namespace Evac.Engine.Tests.Navigation;

using Scene = Evac.Engine.Scene;

public class NavMeshSurfaceTests
{
    /// <summary>
    /// Size is the full edge length, applied as scale in the parent's space, and yaw is in degrees.
    /// </summary>
    static SceneObject Box(Transform parent, Vector3 center, Vector3 size, int layer, float yaw = 0f)
    {
        var box = new SceneObject("box", parent) { Layer = layer };
        box.Transform.LocalPosition = center;
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        box.Transform.LocalScale = size;
        box.AddComponent<BoxCollider>();
        return box;
    }

    [Fact]
    public void GroundTopsAreWalkableAndWallsAreGrownObstacles()
    {
        using var scene = new Scene();
        var level = new SceneObject("level");
        // Centre -0.5 with height 1 puts the top at y 0, the height used by the queries.
        Box(level.Transform, new Vector3(0, -0.5f, 10), new Vector3(10, 1, 20), Layers.Ground);
        Box(level.Transform, new Vector3(0, 1, 10), new Vector3(6, 2, 1), Layers.Default);
        var surface = level.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();

        var path = new NavMeshPath();
        // The straight line crosses the wall, so a complete path has to go round through the strip
        // between the grown wall and the ground's edge at |x| 5.
        Assert.True(Evac.Engine.Navigation.Navigation.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 18), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // the wall spans x -3..3 at z 9.5..10.5; grown by 0.5 the path must pass |x| >= 3.5
        Assert.Contains(path.corners.ToArray(), c => MathF.Abs(c.X) >= 3.49f && c.Z is > 8.5f and < 11.5f);
        // Grown by 0.5 the wall blocks z 9 to 11, so the nearest walkable point is far outside the
        // radius of 0.2.
        Assert.False(Evac.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0, 10), out _, 0.2f));
    }

    [Fact]
    public void TriggersHighObjectsAndDisabledCollidersDoNotBlock()
    {
        using var scene = new Scene();
        var level = new SceneObject("level");
        Box(level.Transform, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.Ground);
        Box(level.Transform, new Vector3(0, 1, 0), new Vector3(2, 2, 2), Layers.Default).GetComponent<BoxCollider>()!.isTrigger = true;
        Box(level.Transform, new Vector3(2, 5, 0), new Vector3(2, 1, 2), Layers.Default);
        Box(level.Transform, new Vector3(-2, 1, 0), new Vector3(1, 2, 1), Layers.Default).GetComponent<BoxCollider>()!.Enabled = false;
        level.AddComponent<NavMeshSurface>().BuildNavMesh();

        // Each x is the centre of one of the three boxes, so the tiny radius succeeds only if that
        // box cut no hole.
        foreach (var x in new[] { 0f, 2f, -2f })
            Assert.True(Evac.Engine.Navigation.Navigation.SamplePosition(new Vector3(x, 0, 0), out var hit, 0.05f), "x " + x);
    }

    [Fact]
    public void DisablingTheSurfaceTakesItsMeshOutOfTheQueries()
    {
        using var scene = new Scene();
        var level = new SceneObject("level");
        Box(level.Transform, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.Ground);
        var surface = level.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        // Sampling first proves that the mesh answered, so the later miss can only come from
        // disabling the surface.
        Assert.True(Evac.Engine.Navigation.Navigation.SamplePosition(Vector3.Zero, out _, 0.1f));
        surface.Enabled = false;
        Assert.False(Evac.Engine.Navigation.Navigation.SamplePosition(Vector3.Zero, out _, 0.1f));
    }

    [Fact]
    public void MirroredSectionsBakeWhereTheyAreDrawn()
    {
        using var scene = new Scene();
        var section = new SceneObject("section");
        // A negative scale on one axis also reverses the winding of transformed corners, which the
        // bake has to cope with.
        section.Transform.LocalScale = new Vector3(-1, 1, 1);
        Box(section.Transform, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4), Layers.Ground);
        Box(section.Transform, new Vector3(5, 1, 0), new Vector3(2, 2, 4), Layers.Default); // blocks x 4..6 before mirroring
        section.AddComponent<NavMeshSurface>().BuildNavMesh();
        // The ground is symmetric about x 0, so only the obstacle tells the sides apart: x 4..6
        // becomes -6..-4.
        Assert.False(Evac.Engine.Navigation.Navigation.SamplePosition(new Vector3(-5, 0, 0), out _, 0.1f));
        Assert.True(Evac.Engine.Navigation.Navigation.SamplePosition(new Vector3(5, 0, 0), out _, 0.1f));
    }
}
