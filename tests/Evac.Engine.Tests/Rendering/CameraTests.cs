/*
 * Checks the camera's conversions between world, viewport and screen, the choice of the main
 * camera, and the ray's crossing with a plane. The conversion tests set the screen size first and
 * then build a camera with MakeCamera, since the results depend on both. Screen and viewport
 * points have their origin at the bottom left and carry the depth along the view in Z. The main
 * camera tests change marks, enabled states and lifetimes within one scene and read Camera.main
 * after each step.
 */
using System.Numerics;
using Evac.Engine.Hosting;
using Evac.Engine.Rendering;

namespace Evac.Engine.Tests.Rendering;

using Scene = Evac.Engine.Scene;

public class CameraTests
{
    /// <summary>
    /// Needs a current scene, because the camera's object is created in it. The aspect is left
    /// unset and so follows the screen.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var obj = new SceneObject("camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    [Fact]
    public void IdentityCameraSeesPlusXOnTheRightAndPlusYAtTheTop()
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);

        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        // Half of 540 by 960 with the depth of 5 kept in Z. The comparison is exact, so the centre
        // may carry no rounding error.
        Assert.Equal(new Vector3(270, 480, 5), centre);
        Assert.True(right.X > 270 && right.Y == 480, "a point at +X is right of the centre: " + right);
        Assert.True(up.Y > 480 && up.X == 270, "a point at +Y is above the centre (origin bottom-left): " + up);
    }

    [Fact]
    public void NinetyDegreeSquareViewPutsTheFortyFiveDegreeLinesOnTheEdges()
    {
        using var scene = new Scene();
        Screen.SetSize(200, 200);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90f);

        // With 90 degrees the half width of the view equals the depth. At depth 4 the edge is at x
        // = 4, which maps to 1, while y = 0 maps to the middle, 0.5.
        AssertNear(new Vector3(1, 0.5f, 4), camera.WorldToViewportPoint(new Vector3(4, 0, 4)));
        AssertNear(new Vector3(0, 0, 4), camera.WorldToViewportPoint(new Vector3(-4, -4, 4)));
        AssertNear(new Vector3(200, 200, 2), camera.WorldToScreenPoint(new Vector3(2, 2, 2)));
    }

    [Fact]
    public void YawedCameraLooksAlongItsForward()
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        // A positive yaw of 90 degrees turns the view from +Z to +X; +Z is then on the left of the picture.
        var camera = MakeCamera(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        // The point lies 10 units along the turned view, so it lands in the centre with depth 10.
        AssertNear(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(10, 0, 0)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(10, 0, 1)).X < 270);
    }

    /// <summary>
    /// Each point has to lie in front of its camera, which ConversionsRoundTrip asserts before
    /// converting back.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        // camera position, camera Euler angles (degrees), world point
        { Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -2f, 7f) },
        { new Vector3(0, 12, -9), new Vector3(50, 0, 0), new Vector3(-3f, 0f, 4f) },
        { new Vector3(5, 3, 5), new Vector3(20, -135, 10), new Vector3(0.5f, 1f, -0.5f) },
        { new Vector3(0, 1, 0), new Vector3(-30, 200, 0), new Vector3(-20f, 10f, -30f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ConversionsRoundTrip(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        var camera = MakeCamera(position, Rotations.Euler(euler), fov: 55f);

        var screen = camera.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0, "the table's points are in front of their camera");
        // The tolerance is wider than the default because rounding errors of the projection and
        // its inverse add up.
        AssertNear(point, camera.ScreenToWorldPoint(screen), 1e-3f);
        AssertNear(point, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(point)), 1e-3f);

        // The ray through the point's screen position passes through the point.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray's direction has unit length, so this product is the distance along the ray to
        // the place nearest the point. If the ray passes through the point, GetPoint returns the
        // point itself.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        AssertNear(point, ray.GetPoint(along), 1e-3f);
    }

    [Fact]
    public void DepthIsTheDistanceAlongTheViewAndNegativeBehind()
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        var camera = MakeCamera(new Vector3(0, 0, 10), Quaternion.Identity);

        // Depth is 15 - 10 = 5, although the straight distance to the point is about 6.2.
        Assert.Equal(5f, camera.WorldToViewportPoint(new Vector3(3, 2, 15)).Z, 4);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, 4)).Z < 0);
        // This point has depth 0, where a plain perspective division would give infinity or NaN.
        var atCamera = camera.WorldToViewportPoint(new Vector3(1, 1, 10));
        Assert.True(float.IsFinite(atCamera.X) && float.IsFinite(atCamera.Y));
    }

    [Fact]
    public void RayFromTheScreenCentreStartsOnTheNearPlaneAlongForward()
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        // A pitch of 90 degrees turns the view from +Z to straight down.
        var camera = MakeCamera(new Vector3(0, 10, 0), Rotations.Euler(90, 0, 0));
        camera.nearClipPlane = 0.5f;

        var ray = camera.ScreenPointToRay(new Vector2(270, 480));

        AssertNear(new Vector3(0, 9.5f, 0), ray.Origin);
        AssertNear(-Vector3.UnitY, ray.Direction);
        // The distance counts from the ray's origin on the near plane, 10 - 0.5 = 9.5 above the
        // ground, not from the camera.
        Assert.True(ray.Intersect(new Plane(Vector3.UnitY, 0), out var distance));
        Assert.Equal(9.5f, distance, 4);
    }

    [Fact]
    public void AspectFollowsTheScreenUntilSet()
    {
        using var scene = new Scene();
        Screen.SetSize(540, 960);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.5625f, camera.Aspect, 5);

        Screen.SetSize(1920, 1080);
        Assert.Equal(1920f / 1080f, camera.Aspect, 5);

        // A set aspect stays fixed through changes of screen size until ResetAspect makes it
        // follow the screen again.
        camera.Aspect = 2f;
        Screen.SetSize(540, 960);
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(0.5625f, camera.Aspect, 5);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

public class MainCameraTests
{
    [Fact]
    public void MainPrefersTheMarkedCameraAndSkipsDisabledOnes()
    {
        using var scene = new Scene();
        Assert.Null(Camera.main);

        var first = new SceneObject("first").AddComponent<Camera>();
        var marked = new SceneObject("marked").AddComponent<Camera>();
        // With no camera marked, the one created first is chosen.
        Assert.Same(first, Camera.main);

        marked.isMain = true;
        Assert.Same(marked, Camera.main);

        marked.Enabled = false;
        Assert.Same(first, Camera.main);

        // An inactive object rules its camera out just as a disabled component does, and now
        // neither camera is left.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.main);

        marked.Enabled = true;
        // The mark outlasts being disabled, so it counts again at once.
        Assert.Same(marked, Camera.main);
        EngineObject.Destroy(marked.SceneObject);
        // Destruction is only checked after a frame has run, so the test does not depend on it
        // being immediate.
        scene.AdvanceFrames();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void TemplatesAndTheirCamerasStayOutOfTheRegistry()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("rig");
        template.AddComponent<Camera>();
        template.AddComponent<MeshRenderer>();
        Assert.Null(Camera.main);

        var copy = EngineObject.Instantiate(template);
        var registry = RenderRegistry.Of(scene);
        // Template and copy each have a camera and a renderer. Finding the copy's camera here and
        // a single renderer below shows that the template's were not registered.
        Assert.Same(copy.GetComponent<Camera>(), Camera.main);
        Assert.Single(registry.Renderers);
    }
}

/// <summary>
/// The plane is y = 0 and each row gives origin, direction, whether it hits and the distance. The
/// slanted row starts 3 above it with direction (0, -3, 4) of length 5, normalised to (0, -0.6,
/// 0.8), so the distance is 3 / 0.6 = 5; without normalising it would be 1. A miss must set the
/// distance to 0, while an origin on the plane is a hit at 0.
/// </summary>
public class RayTests
{
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 5f)]     // straight down onto the ground
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, 0f)]     // pointing away: the crossing is behind
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, 3f, 0f, 0f, -3f, 4f, true, 5f)]     // slanted 3-4-5: direction is normalised
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, true, 0f)]     // origin on the plane
    public void IntersectsTheGroundPlane(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, ray.Intersect(new Plane(Vector3.UnitY, 0f), out var d));
        Assert.Equal(distance, d, 4);
    }
}
