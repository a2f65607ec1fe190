/*
 * Checks the camera frustum calculations and several small scene components against values worked
 * out by hand. Each test opens its own scene before creating objects and disposes it at the end.
 * The camera tests call static functions directly, while the component tests either invoke the
 * component or let activation and frame advances trigger it. For those, the order of setup,
 * activation and ticking decides the result.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;

namespace Quillon.Toolkit.Tests.Util;

public class CameraAndPlacement
{
    static Camera NewCamera(Vector3 position, float fieldOfView = 60f, float aspect = 0.5f)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.fieldOfView = fieldOfView;
        cam.Aspect = aspect;
        return cam;
    }

    /// <summary>
    /// Height is 2 × distance × tan(half the field of view): 2 × 10 × tan 30° = 11.547. The second
    /// row has the camera on the other side of the plane and expects the same positive height; at
    /// zero distance the view shrinks to nothing.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 11.547005f)]
    [InlineData(5f, -5f, 11.547005f)]
    [InlineData(3f, 3f, 0f)]
    public void TheViewHeightGrowsWithTheDistanceAlongZ(float camZ, float z, float height)
    {
        using var scene = new Scene();
        var cam = NewCamera(new Vector3(4f, 2f, camZ));

        Assert.Equal(height, CameraUtils.GetFrustumHeightAtZ(cam, z), 4);
        Assert.Equal(height * 0.5f, CameraUtils.GetFrustumWidthAtZ(cam, z), 4);
        var bounds = CameraUtils.GetCamBounds(cam, z);
        // The bounds are centred on the camera's Y of 2, so a height of 11.547 gives about 7.774
        // at the top and -3.774 at the bottom.
        Assert.Equal(2f + height / 2f, bounds.top, 4);
        Assert.Equal(2f - height / 2f, bounds.bottom, 4);
    }

    [Theory]
    [InlineData(60f, 0.5625f, 9f)]
    [InlineData(40f, 2f, 30f)]
    public void TheCameraDepthForAWidthGivesThatWidthBack(float fieldOfView, float aspect, float width)
    {
        using var scene = new Scene();
        var cam = NewCamera(Vector3.Zero, fieldOfView, aspect);

        // Inverts the width formula. For 60°, aspect 0.5625 and width 9, the height is 16 and the
        // distance 8 / tan 30° = 13.856, so the camera goes to Z -13.856. Moving the plane to Z 7
        // shifts that by 7.
        var camZ = CameraUtils.GetCamZForFrustumWidthAtZ(cam, 0f, width);
        cam.Transform.Position = new Vector3(0f, 0f, camZ);

        Assert.True(camZ < 0f);
        Assert.Equal(width, CameraUtils.GetFrustumWidthAtZ(cam, 0f), 3);
        Assert.Equal(7f + camZ, CameraUtils.GetCamZForFrustumWidthAtZ(cam, 7f, width), 4);
    }

    [Fact]
    public void PlaceBetweenMovesToTheMiddleOnlyWhenBothEndsAreSet()
    {
        using var scene = new Scene();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 0f, 100f);
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(2f, 0f, 0f);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(4f, 6f, -8f);
        var between = new SceneObject("Between", parent.Transform).AddComponent<PlaceBetween>();
        between.Transform.Position = new Vector3(9f, 9f, 9f);

        // With one end set, Place must leave the position alone and not fail on the missing end.
        between.obj1 = a;
        between.Place();
        Assert.Equal(new Vector3(9f, 9f, 9f), between.Transform.Position);

        between.obj2 = b;
        between.Place();
        // The midpoint is in world space. Written as a local position under the parent at Z 100,
        // it would end up at Z 96.
        Assert.Equal(new Vector3(3f, 3f, -4f), between.Transform.Position);
    }

    [Fact]
    public void FacingCameraFollowsTheMainCameraEachFrame()
    {
        using var scene = new Scene();
        var cam = NewCamera(new Vector3(0f, 10f, -10f));
        var billboard = new SceneObject("Label").AddComponent<FacingCamera>();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);

        // From (0, 10, -10), a 45° turn about X points the camera down at the origin. The label
        // must have this rotation after one frame; a dot product near 1 means the two quaternions
        // match.
        cam.Transform.Rotation = turned;
        scene.AdvanceFrames();

        Assert.True(Quaternion.Dot(turned, billboard.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void SortingLayerSetsItsRendererWhenCreated()
    {
        using var scene = new Scene();
        var obj = new SceneObject("Decal");
        // Inactive until the name and order are set, because they are passed to the renderer on
        // activation.
        obj.SetActive(false);
        var meshRenderer = obj.AddComponent<MeshRenderer>();
        var sorting = obj.AddComponent<SortingLayer>();
        sorting.SortingLayerName = "Effects";
        sorting.SortingOrder = 4;

        obj.SetActive(true);

        Assert.Equal("Effects", meshRenderer.sortingLayerName);
        Assert.Equal(4, meshRenderer.sortingOrder);
    }

    [Fact]
    public void DisableOnStartDeactivatesOnceBeforeTheFirstFrame()
    {
        using var scene = new Scene();
        var obj = new SceneObject("Hint");
        obj.AddComponent<DisableOnStart>();

        scene.AdvanceFrames();
        Assert.False(obj.ActiveSelf);

        // Switching the object back on must not run the start step again, so it remains active
        // through another frame.
        obj.SetActive(true);
        scene.AdvanceFrames();
        Assert.True(obj.ActiveSelf);
    }
}
