using System.Numerics;
using Evac.App.Autoplay;
using Evac.Engine;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;

namespace Evac.App.Tests.Autoplay;

using Scene = Evac.Engine.Scene;

/// <summary>
/// The bot's route past the end of a wall: a wall 3 long and 0.5 thick along x at z = 0 on open ground, the goal
/// straight behind it. The mesh keeps 0.5 off the wall, so the path bends at the wall's end, (-2, -0.75) then (-2, 0.75).
/// </summary>
public class BotRouteCorners
{
    const float BodyRadius = 0.35f;
    static readonly Vector3 Goal = new(-0.9f, 0f, 5f);

    static Scene WallScene()
    {
        var scene = new Scene();
        var level = new SceneObject("level");
        Box(level, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Layers.Ground);
        Box(level, new Vector3(0, 0.5f, 0), new Vector3(3, 1, 0.5f), Layers.Default);
        level.AddComponent<NavMeshSurface>().BuildNavMesh();
        return scene;
    }

    static void Box(SceneObject parent, Vector3 center, Vector3 size, int layer)
    {
        var box = new SceneObject("box", parent.Transform) { Layer = layer };
        box.Transform.LocalPosition = center;
        box.Transform.LocalScale = size;
        box.AddComponent<BoxCollider>();
    }

    // Pressed against the wall's face 0.6 from its end, the corner around the end is within reach but the next corner
    // lies behind the wall: the bot must walk to the end first (it used to head for the next corner and stay held
    // against the wall for good). Beside the end, the way on to the next corner is open.
    [Theory]
    [InlineData(-0.9f, -0.6f, -2f, -0.75f)]
    [InlineData(-1.9f, -1.2f, -2f, 0.75f)]
    public void ACornerWithinReachIsPassedOnlyWhenTheWayOnIsClear(float x, float z, float cornerX, float cornerZ)
    {
        using var scene = WallScene();
        Physics.SyncTransforms();
        var route = new BotRoute();
        route.Reset(Goal, BodyRadius);

        var target = route.Target(new Vector3(x, 0f, z), 0f, walking: true);

        Assert.True(MathF.Abs(target.X - cornerX) < 0.05f && MathF.Abs(target.Z - cornerZ) < 0.05f, $"walks to {target}");
    }
}
