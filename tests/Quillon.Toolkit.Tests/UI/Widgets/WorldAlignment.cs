/*
 * Checks that a UI element can be placed over a point of the 3D world, by direct utility calls and
 * by components that align during scene frames. Expected positions come from projecting the world
 * point through the fixture's camera to viewport coordinates and multiplying by the screen size,
 * which is then compared with the marker's position. Component tests set the target first, advance
 * a frame, and only then read the marker. Cases with no usable projection, canvas or target expect
 * the marker to stay put.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Tests.UI.Widgets;

public class WorldAlignment
{
    /// <summary>
    /// Compares X and Y to two decimals, enough to absorb rounding in the projection; depth is left
    /// to the caller.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// The panel offsets and the marker's own starting offset vary the parent space while the
    /// expected pixel depends on the world point alone. An alignment that ignored the parent's
    /// position would pass the first row and miss in the others.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(2f, 1f, 10f, 100f, 50f)]
    [InlineData(-3f, -2f, 5f, -200f, 300f)]
    [InlineData(4f, 7f, 20f, 333f, -120f)]
    public void ElementLandsOnTheScreenPixelOfTheWorldPoint(float x, float y, float z, float parentX, float parentY)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var parent = RectTransform.Create("Panel", ui.CanvasRect, new Vector2(parentX, parentY), new Vector2(400f, 400f));
        var marker = RectTransform.Create("Marker", parent, new Vector2(-50f, 80f), new Vector2(40f, 40f));
        var world = new Vector3(x, y, z);

        UIUtils.AlignToWorldPosition(world, marker);

        var viewport = ui.Camera.WorldToViewportPoint(world);
        AssertNear(new Vector2(viewport.X, viewport.Y) * ui.ScreenSize, marker.Position);
        // The world point's depth of 5 to 20 must not leak into the element, which stays in its
        // parent's plane.
        Assert.Equal(0f, marker.LocalPosition.Z);
    }

    /// <summary>
    /// A point behind the camera would project mirrored, and one at zero depth has no finite
    /// projection, so neither gives a pixel to move to.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(1f, 1f, 0f)]
    public void PointAtOrBehindTheCameraLeavesTheElementWhereItWas(float x, float y, float z)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var marker = RectTransform.Create("Marker", ui.CanvasRect, new Vector2(120f, -60f), new Vector2(40f, 40f));
        var before = marker.LocalPosition;

        UIUtils.AlignToWorldPosition(new Vector3(x, y, z), marker);

        // Exact equality on the local position, so even a small correction would fail.
        Assert.Equal(before, marker.LocalPosition);
    }

    [Fact]
    public void AligningToAnObjectUsesItsWorldPosition()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(1f, 0f, 3f);
        var child = new SceneObject("Child", holder.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 5f);
        var marker = RectTransform.Create("Marker", ui.CanvasRect, Vector2.Zero, new Vector2(40f, 40f));

        UIUtils.AlignToWorldObject(child.Transform, marker);

        // The child's world position is the holder's (1, 0, 3) plus its local (1, 2, 5), giving
        // (2, 2, 8). Using the local position by mistake would project a different point.
        var viewport = ui.Camera.WorldToViewportPoint(new Vector3(2f, 2f, 8f));
        AssertNear(new Vector2(viewport.X, viewport.Y) * ui.ScreenSize, marker.Position);
    }

    /// <summary>
    /// The four rows pair both alignment components with both keepAligned settings.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void KeepAlignedFollowsChangesEveryFrameOtherwiseOnlyTheFirstFrame(bool keepAligned, bool byObject)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var marker = RectTransform.Create("Marker", ui.CanvasRect, Vector2.Zero, new Vector2(40f, 40f));
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1f, 1f, 10f);
        UIAlignToWorldPosition? byPosition = null;
        // Inactive while the component is added and filled in, so that it first runs with its
        // target and keepAligned in place.
        marker.SceneObject.SetActive(false);
        if (byObject)
        {
            var align = marker.SceneObject.AddComponent<UIAlignToWorldTarget>();
            align.target = target;
            align.keepAligned = keepAligned;
        }
        else
        {
            byPosition = marker.SceneObject.AddComponent<UIAlignToWorldPosition>();
            byPosition.targetPosition = target.Position;
            byPosition.keepAligned = keepAligned;
        }
        marker.SceneObject.SetActive(true);

        ui.Scene.AdvanceFrames();
        // Projected before the target moves, because this result is also the expected position
        // later when keepAligned is off.
        var first = ui.Camera.WorldToViewportPoint(target.Position);
        AssertNear(new Vector2(first.X, first.Y) * ui.ScreenSize, marker.Position);

        // The point moves; the next frame shows whether the element follows.
        target.Position = new Vector3(-2f, 3f, 10f);
        // Vector3 is a value type, so this component holds its own copy of the point and must be
        // given the new one. The target component holds the Transform and sees the move by itself.
        if (byPosition != null)
            byPosition.targetPosition = target.Position;
        ui.Scene.AdvanceFrames();

        var moved = ui.Camera.WorldToViewportPoint(target.Position);
        var expected = keepAligned ? moved : first;
        AssertNear(new Vector2(expected.X, expected.Y) * ui.ScreenSize, marker.Position);

        // With keepAligned off the new point was ignored by the last frame, yet an explicit call
        // still applies it.
        if (byPosition != null && !keepAligned)
        {
            byPosition.AlignNow();
            AssertNear(new Vector2(moved.X, moved.Y) * ui.ScreenSize, marker.Position);
        }
    }

    [Fact]
    public void AKeptAlignedElementFollowsItsCanvasWhenItMovesOutOfItAndIntoAnother()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var marker = RectTransform.Create("Marker", ui.CanvasRect, Vector2.Zero, new Vector2(40f, 40f));
        var align = marker.SceneObject.AddComponent<UIAlignToWorldPosition>();
        align.targetPosition = new Vector3(1f, 1f, 10f);
        align.keepAligned = true;
        ui.Scene.AdvanceFrames();
        var first = ui.Camera.WorldToViewportPoint(align.targetPosition);
        AssertNear(new Vector2(first.X, first.Y) * ui.ScreenSize, marker.Position);

        // Outside any canvas the element stays where it is, whatever the point does.
        var outside = new SceneObject("Outside").Transform;
        marker.SetParent(outside, worldPositionStays: true);
        // Read after the change of parent, since keeping the world position may rewrite the local
        // one. The moved target then has to leave this value untouched.
        var stays = marker.LocalPosition;
        align.targetPosition = new Vector3(-2f, 3f, 10f);
        ui.Scene.AdvanceFrames();
        Assert.Equal(stays, marker.LocalPosition);

        // In a panel of a second canvas, it lands on the point again.
        var panel = RectTransform.Create("Panel", UiFixture.AddCanvas("Second", 1).RectTransform, new Vector2(100f, -50f), new Vector2(300f, 300f));
        // Local values are kept, so the marker is carried along with the panel and reaches the
        // point only when the next frame aligns it. This passes only if the component works with
        // its present canvas and not the one it began under.
        marker.SetParent(panel, worldPositionStays: false);
        ui.Scene.AdvanceFrames();
        var moved = ui.Camera.WorldToViewportPoint(align.targetPosition);
        AssertNear(new Vector2(moved.X, moved.Y) * ui.ScreenSize, marker.Position);
    }

    [Fact]
    public void TargetComponentWithoutATargetLeavesTheElementAlone()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var marker = RectTransform.Create("Marker", ui.CanvasRect, new Vector2(30f, 40f), new Vector2(40f, 40f));
        // Turning keepAligned on makes the missing target matter on running frames too, where it
        // must neither throw nor move the element.
        marker.SceneObject.AddComponent<UIAlignToWorldTarget>().keepAligned = true;

        ui.Scene.AdvanceFrames();

        Assert.Equal(new Vector2(30f, 40f), marker.AnchoredPosition);
    }
}
