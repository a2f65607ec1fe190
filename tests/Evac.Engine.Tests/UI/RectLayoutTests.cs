/*
 * Checks how anchors, pivot, size and parent determine a RectTransform's rectangle and local
 * position, how the canvas scales to the screen, and when changes take effect. Some tests read
 * values right after writing them, which shows that a single element is computed on demand; others
 * let frames pass, because a new screen size, a new parent or a branch made active again is picked
 * up by the pass in each frame. The anchored position is the value that lasts: the local position
 * is worked out again from it when the parent's size changes, while a direct write to the local
 * position changes the anchored one.
 */
using System.Numerics;
using Evac.Engine.UI;

namespace Evac.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent: 400 × 200 with its pivot at the centre, so its rectangle spans x -200..200, y -100..100.
    [Theory]
    //          anchorMin   anchorMax   pivot       sizeDelta    anchoredPos  -> rect x, y, w, h            local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 10f, 20f, 0f, 0f, 100f, 50f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 0f, 0f, 0f, 0f, 100f, 50f, -200f, -100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -5f, -5f, -100f, -50f, 100f, 50f, 195f, 95f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, -190f, -80f, 380f, 160f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, -20f, -40f, 0f, 0f, 0f, 0f, 380f, 160f, -200f, -100f)]
    [InlineData(0f, 0f, 0.25f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -50f, -100f, 100f, 200f, -150f, 0f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 1f, 0f, 30f, 0f, 0f, -200f, -30f, 400f, 30f, 0f, 0f)]
    public void RectAndLocalPositionFollowAnchorsPivotAndSize(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        using var ui = new UiFixture();
        var parent = ui.Element("parent", Vector2.Zero, new Vector2(400, 200));
        // Made without the helper that takes a centre and size, so that all five layout values
        // come from the test's own row.
        var child = (RectTransform)SceneObject.Create<RectTransform>("child", parent).Transform;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        // Size is the parent's size times the anchor span plus sizeDelta, and the rectangle starts
        // at minus pivot times size. For anchors 0 to 1 and sizeDelta -20, the width is 400 - 20 =
        // 380, and a central pivot puts x at -190.
        Assert.Equal(new Rect(rectX, rectY, rectW, rectH), child.Rect);
        // The local position is the point at the pivot's fraction between the two anchors, plus
        // the anchored position. For x anchors 0 to 0.25 and pivot 0.5, that is -200 + 400 * 0.125
        // = -150.
        Assert.Equal(new Vector3(localX, localY, 0), child.LocalPosition);
        Assert.Equal(new Vector2(posX, posY), child.AnchoredPosition);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0f, 1f, 1080, 1080)]
    [InlineData(1080, 1080, 1f, 0.5625f, 1920, 1920)]
    public void CanvasMatchesWidthOrHeightInLogSpace(float screenW, float screenH, float match, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiFixture();
        ui.Canvas.matchWidthOrHeight = match;
        // The screen size is only stored here; the frame that follows lets the canvas take its new
        // scale and size.
        ui.Events.ScreenSize = new Vector2(screenW, screenH);
        ui.Scene.AdvanceFrames();

        // At match 0 the width ratio alone decides and at match 1 the height ratio alone. In the
        // last row, 1080 / 1920 = 0.5625.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The canvas size is the screen size divided by the scale, so 1080 / 0.5625 = 1920 in the
        // last row.
        Assert.Equal(canvasW, ui.Canvas.RectTransform.Rect.width, 2);
        Assert.Equal(canvasH, ui.Canvas.RectTransform.Rect.height, 2);
    }

    [Fact]
    public void WorldCornersAreScreenPixelsThroughCanvasScaleAndLocalScale()
    {
        using var ui = new UiFixture();
        ui.Events.ScreenSize = new Vector2(540, 960); // scale 0.5
        var box = ui.Element("box", new Vector2(100, 0), new Vector2(200, 100));
        // Doubles the width on the screen around the pivot; the centre stays where it was.
        box.LocalScale = new Vector3(2, 1, 1);
        ui.Scene.AdvanceFrames();

        Span<Vector3> corners = stackalloc Vector3[4];
        // The caller supplies room for four corners, filled in the order bottom left, top left,
        // top right, bottom right.
        box.GetWorldCorners(corners);
        // Centre at 270 + 100 * 0.5 = 320, 480; half size (200 * 2 / 2, 100 / 2) * 0.5 = (100, 25).
        Assert.Equal(new Vector3(220, 455, 0), corners[0]);
        Assert.Equal(new Vector3(220, 505, 0), corners[1]);
        Assert.Equal(new Vector3(420, 505, 0), corners[2]);
        Assert.Equal(new Vector3(420, 455, 0), corners[3]);
        // The right edge is at 420 and the top at 505, so 415 is just inside and 425 just outside.
        Assert.True(box.ContainsScreenPoint(new Vector2(415, 500)));
        Assert.False(box.ContainsScreenPoint(new Vector2(425, 500)));
    }

    [Fact]
    public void AnchoredPositionSurvivesAParentResizeAndADirectLocalWriteSetsIt()
    {
        using var ui = new UiFixture();
        var parent = ui.Element("parent", Vector2.Zero, new Vector2(400, 200));
        var corner = (RectTransform)SceneObject.Create<RectTransform>("corner", parent).Transform;
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = new Vector2(-10, -10);
        // Both anchors are on the parent's top right corner at (200, 100), and the offset of -10
        // leads to (190, 90).
        Assert.Equal(new Vector3(190, 90, 0), corner.LocalPosition);

        parent.SizeDelta = new Vector2(600, 300);
        // No frame has passed: the new corner at (300, 150) must already count when the position
        // is read.
        Assert.Equal(new Vector3(290, 140, 0), corner.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);

        // The anchored position is worked back from the write: 0 - 300 and 0 - 150. Z has no part
        // in anchoring and is kept as written.
        corner.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(-300, -150), corner.AnchoredPosition);
        Assert.Equal(5, corner.LocalPosition.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFramesLayoutFollowsANewParentAndIgnoresAMovingOne(bool worldPositionStays)
    {
        using var ui = new UiFixture();
        var first = ui.Element("first", Vector2.Zero, new Vector2(400, 200));
        var second = ui.Element("second", new Vector2(-300, 0), new Vector2(200, 100));
        var corner = (RectTransform)SceneObject.Create<RectTransform>("corner", first).Transform;
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = new Vector2(-10, -10);
        ui.Scene.AdvanceFrames();

        // Moving the parent changes neither its size nor its corner in its own frame, so the
        // child's local position must stay the same.
        first.LocalPosition += new Vector3(50, 0, 0);
        ui.Scene.AdvanceFrames();
        Assert.Equal(new Vector3(190, 90, 0), corner.LocalPosition);

        // In canvas units the corner is at x 50 + 190 = 240 before the change. Seen from the
        // second parent at -300, that is 540, and the new parent's corner at (100, 50) is then
        // subtracted.
        corner.SetParent(second, worldPositionStays);
        ui.Scene.AdvanceFrames();
        if (worldPositionStays)
        {
            // Kept where it was on the screen: its anchored position is measured from the new parent's corner.
            Assert.Equal(new Vector3(190 + 50 + 300, 90, 0), corner.LocalPosition);
            Assert.Equal(new Vector2(540 - 100, 90 - 50), corner.AnchoredPosition);
        }
        else
        {
            // Kept its anchored position: it sits in the new parent's corner.
            Assert.Equal(new Vector3(90, 40, 0), corner.LocalPosition);
            Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        }
    }

    /// <summary>
    /// The frame's pass walks only the branches where a placement changed. Elements re-parented (local position kept)
    /// deep in the tree, one into an inactive branch and one later into a branch the pass had already found in line,
    /// each land on the new parent's corner: the inactive one in the first frame its branch is active again.
    /// </summary>
    [Fact]
    public void ThePassReachesEveryChangedBranchAndAnInactiveOneOnceItIsActive()
    {
        using var ui = new UiFixture();
        var p = ui.Element("p", new Vector2(-200, 0), new Vector2(400, 400));
        var q = RectTransform.Create("q", p, Vector2.Zero, new Vector2(200, 100));
        var h = ui.Element("h", new Vector2(200, 0), new Vector2(400, 400));
        var hidden = RectTransform.Create("hidden", h, Vector2.Zero, new Vector2(300, 200));
        // Pins a small element 10 units inside its parent's top right corner, so its expected
        // local position is half the parent's size minus 10 on each axis.
        RectTransform Corner(string name, Transform parent)
        {
            var corner = RectTransform.Create(name, parent, Vector2.Zero, new Vector2(10, 10));
            corner.AnchorMin = corner.AnchorMax = Vector2.One;
            corner.AnchoredPosition = new Vector2(-10, -10);
            return corner;
        }
        var a = Corner("a", q);
        var b = Corner("b", p);
        // Switched off before the first frame, so the pass has never placed anything in this
        // branch when "a" moves into it.
        h.SceneObject.SetActive(false);
        ui.Scene.AdvanceFrames();
        Assert.Equal(new Vector3(90, 40, 0), a.LocalPosition);
        Assert.Equal(new Vector3(190, 190, 0), b.LocalPosition);

        a.SetParent(hidden, worldPositionStays: false);
        // Two frames, so that an update arriving merely one frame late would also be noticed.
        ui.Scene.AdvanceFrames(2);
        Assert.Equal(new Vector3(90, 40, 0), a.LocalPosition); // waits: its branch is inactive

        // "q" did not change in the frames before, so the pass must be led back into its branch by
        // the arrival of "b". Half of 200 × 100 minus 10 gives (90, 40).
        b.SetParent(q, worldPositionStays: false);
        ui.Scene.AdvanceFrames();
        Assert.Equal(new Vector3(90, 40, 0), b.LocalPosition);

        h.SceneObject.SetActive(true);
        ui.Scene.AdvanceFrames();
        // Half of the 300 × 200 parent minus 10 on each axis.
        Assert.Equal(new Vector3(140, 90, 0), a.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), a.AnchoredPosition);
    }

    [Fact]
    public void ScreenResizeKeepsElementsOnTheirAnchors()
    {
        using var ui = new UiFixture();
        var topRight = ui.Element("topRight", Vector2.Zero, new Vector2(100, 100));
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;
        // With pivot and anchors all on the top right and no offset, the element's own top right
        // corner coincides with the canvas's.
        topRight.Pivot = Vector2.One;
        ui.Scene.AdvanceFrames();
        Span<Vector3> corners = stackalloc Vector3[4];
        topRight.GetWorldCorners(corners);
        Assert.Equal(new Vector3(1080, 1920, 0), corners[2]);

        ui.Events.ScreenSize = new Vector2(1440, 1920);
        ui.Scene.AdvanceFrames();
        topRight.GetWorldCorners(corners);
        // The new shape changes the canvas scale too, but the corner must end on the screen's
        // corner whatever that scale is. The rounding allows for the division and multiplication
        // by it.
        Assert.Equal(1440, corners[2].X, 2);
        Assert.Equal(1920, corners[2].Y, 2);
    }

    [Fact]
    public void CopyUnderAnotherParentKeepsTheTemplatesAnchoredPosition()
    {
        using var ui = new UiFixture();
        var template = SceneObject.CreateTemplate<RectTransform>("pop");
        var rect = (RectTransform)template.Transform;
        // Anchored to the bottom left, so the result depends on the size of the parent, which the
        // template does not have yet.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(30, 40);
        var parent = ui.Element("parent", Vector2.Zero, new Vector2(400, 200));

        var copy = (RectTransform)EngineObject.Instantiate(template, parent).Transform;

        Assert.Equal(new Vector2(30, 40), copy.AnchoredPosition);
        // The parent's bottom left corner is (-200, -100), and adding (30, 40) gives (-170, -60).
        // Copying the template's local position instead would miss this.
        Assert.Equal(new Vector3(-170, -60, 0), copy.LocalPosition);
    }
}
