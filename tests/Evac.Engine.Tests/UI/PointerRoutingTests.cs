/*
 * Drives simulated pointer and keyboard input through a scene and checks what the event system
 * hits, which object receives the press, and how buttons, toggles, input fields and canvas groups
 * respond. Each test builds its own UiFixture, adds elements around the canvas centre, feeds input
 * and lets frames pass, because queued input reaches the handlers only when the scene advances.
 * Elements made later under the same parent lie in front of earlier ones, and children in front of
 * their parent, so the order of creation is part of each test's set-up. A press on an object
 * without a handler goes up through its parents until one takes it.
 */
using System.Numerics;
using Evac.Engine.UI;

namespace Evac.Engine.Tests.UI;

/// <summary>Records what the event system sends to its object.</summary>
sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Entries stand in the order of arrival, so one comparison checks the number of calls, their
    /// order and their positions.
    /// </summary>
    public readonly List<string> calls = new();

    public void OnPointerDown(PointerEventData eventData) => calls.Add("down " + eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => calls.Add("up " + eventData.Position + " from " + eventData.PressPosition);
}

public class RaycastTests
{
    [Fact]
    public void HitsComeFrontMostFirstFollowingHierarchyAndSortingOrder()
    {
        using var ui = new UiFixture();
        var back = ui.Element("back", Vector2.Zero, new Vector2(400, 400));
        back.SceneObject.AddComponent<Image>();
        RectTransform.Create("backChild", back, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        ui.Element("front", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        // A canvas with a higher order is in front of everything, even though it was made last; one with a lower order is behind.
        var overlay = UiFixture.AddCanvas("overlay", 5);
        RectTransform.Create("overlayBox", overlay.Transform, Vector2.Zero, new Vector2(50, 50)).SceneObject.AddComponent<Image>();
        var under = UiFixture.AddCanvas("under", -1);
        RectTransform.Create("underBox", under.Transform, Vector2.Zero, new Vector2(50, 50)).SceneObject.AddComponent<Image>();
        ui.Scene.AdvanceFrames();

        // At the centre all five boxes overlap. The canvas with order 5 comes first and the one
        // with -1 last; between them, the later sibling "front" beats the whole "back" branch, and
        // "backChild" beats its own parent.
        Assert.Equal(new[] { "overlayBox", "front", "backChild", "back", "underBox" }, ui.HitNames(ui.At(0, 0)));
        // "front" reaches only 100 units from the centre and "back" reaches 200, so 150 is over
        // "back" alone and 250 is over nothing.
        Assert.Equal(new[] { "back" }, ui.HitNames(ui.At(150, 150)));
        Assert.Empty(ui.HitNames(ui.At(250, 0)));
    }

    [Fact]
    public void InvisibleGraphicsAreHitButSwitchedOffOnesAreNot()
    {
        using var ui = new UiFixture();
        var size = new Vector2(100, 100);
        // The first three elements draw nothing visible, through an empty graphic, a clear colour
        // and a group alpha of 0, and must still be hit.
        ui.Element("empty", Vector2.Zero, size).SceneObject.AddComponent<EmptyGraphic>();
        ui.Element("clearImage", Vector2.Zero, size).SceneObject.AddComponent<Image>().color = Color.Clear;
        var faded = ui.Element("fadedGroup", Vector2.Zero, size);
        faded.SceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        faded.SceneObject.AddComponent<Image>();

        // Every element from here to "offGroup" must be missing from the result. They are made
        // after the first three, so any that was hit by mistake would show up ahead of them.
        ui.Element("noTarget", Vector2.Zero, size).SceneObject.AddComponent<Image>().raycastTarget = false;
        ui.Element("disabled", Vector2.Zero, size).SceneObject.AddComponent<Image>().Enabled = false;
        var inactive = ui.Element("inactive", Vector2.Zero, size);
        inactive.SceneObject.AddComponent<Image>();
        inactive.SceneObject.SetActive(false);
        var passThrough = ui.Element("passThrough", Vector2.Zero, size);
        passThrough.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The group sits on the parent, so this image shows that switching off blocksRaycasts also
        // covers graphics further down.
        RectTransform.Create("underPassThrough", passThrough, Vector2.Zero, size).SceneObject.AddComponent<Image>();
        var offGroup = ui.Element("offGroup", Vector2.Zero, size);
        var disabledGroup = offGroup.SceneObject.AddComponent<CanvasGroup>();
        disabledGroup.blocksRaycasts = false;
        disabledGroup.Enabled = false; // a disabled group has no effect
        offGroup.SceneObject.AddComponent<Image>();

        // Front to back is the reverse of the order of creation. "offGroup" is listed because its
        // disabled group no longer lets the pointer through.
        Assert.Equal(new[] { "offGroup", "fadedGroup", "clearImage", "empty" }, ui.HitNames(ui.At(0, 0)));
    }

    [Fact]
    public void CustomHitTestNarrowsTheRectangle()
    {
        using var ui = new UiFixture();
        ui.Element("round", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<RoundGraphic>();

        // The circle has radius 50. The point (0, 40) is 40 from the centre and hits, while (45,
        // 45) is about 63.6 away and misses although both coordinates are within the square's 50.
        Assert.Equal(new[] { "round" }, ui.HitNames(ui.At(0, 40)));
        Assert.Empty(ui.HitNames(ui.At(45, 45))); // inside the square, outside the circle
    }

    /// <summary>
    /// Hit area is a circle around the pivot, which is the origin of the local frame, so it fits
    /// the rectangle only while the pivot is central and the element is square.
    /// </summary>
    sealed class RoundGraphic : Graphic
    {
        /// <summary>
        /// A point that cannot be converted to local space counts as a miss; the length is then not
        /// looked at.
        /// </summary>
        public override bool Raycast(Vector2 screenPoint) =>
            RectTransform.ScreenPointToLocal(screenPoint, out var local) && local.Length() <= RectTransform.Rect.width / 2;
    }

    [Fact]
    public void RotatedElementIsHitInItsOwnFrame()
    {
        using var ui = new UiFixture();
        var bar = ui.Element("bar", Vector2.Zero, new Vector2(200, 20));
        bar.SceneObject.AddComponent<Image>();
        // A quarter turn stands the 200 × 20 bar upright, so it covers 10 units to either side and
        // 100 up and down. The two points below would give the opposite results without the
        // rotation.
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        Assert.Equal(new[] { "bar" }, ui.HitNames(ui.At(0, 90)));
        Assert.Empty(ui.HitNames(ui.At(90, 0)));
    }
}

public class PointerRoutingTests
{
    /// <summary>
    /// Builds a 200 × 100 button at the centre with a smaller label on top. The caller owns the
    /// returned fixture and must dispose it, which is why the tests bind it to a using variable.
    /// </summary>
    static (UiFixture Ui, Button Button, List<int> Clicks) ButtonScene()
    {
        var ui = new UiFixture();
        var rect = ui.Element("button", Vector2.Zero, new Vector2(200, 100));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        // A label child in front: presses on it go up to the button.
        RectTransform.Create("label", rect, Vector2.Zero, new Vector2(100, 40)).SceneObject.AddComponent<Text>();
        var clicks = new List<int>();
        // One entry per click; the tests look only at how many there are, not at the frame
        // numbers.
        button.onClick.AddListener(() => clicks.Add(Time.FrameCount));
        return (ui, button, clicks);
    }

    /// <summary>
    /// The press at the centre lands on the label and the release at (80, 30) on the button's own
    /// image, since the label reaches only 50 by 20 from the centre. It is still one click, because
    /// both resolve to the same button.
    /// </summary>
    [Fact]
    public void PressAndReleaseOverTheButtonClickOnce()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _ = ui;
        ui.Press(ui.At(0, 0));
        Assert.True(button.IsPressed);
        Assert.Equal(new Vector3(button.pressedScale), button.Transform.LocalScale); // it sinks under the finger
        // Moving with the pointer held must not click by itself; the list is checked before the
        // release.
        ui.Move(ui.At(80, 30));
        Assert.Empty(clicks);
        ui.Release(ui.At(80, 30));
        ui.Scene.AdvanceFrames();

        Assert.Single(clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 0f, 300f, 0f)]   // pressed on it, moved off before the release
    [InlineData(300f, 0f, 0f, 0f)]   // pressed beside it, released on it
    public void PressAndReleaseNotBothOverTheButtonDoNotClick(float pressX, float pressY, float releaseX, float releaseY)
    {
        var (ui, _, clicks) = ButtonScene();
        using var __ = ui;
        ui.Press(ui.At(pressX, pressY));
        // The pointer stays down during the move, so the first case is a drag off the button and
        // the second a drag onto it. The button reaches 100 units sideways, which leaves 300 well
        // outside.
        ui.Move(ui.At(releaseX, releaseY));
        ui.Release(ui.At(releaseX, releaseY));

        Assert.Empty(clicks);
    }

    /// <summary>
    /// Both pointer changes are queued before the single frame runs. Input that kept only the
    /// latest state would see the pointer up and lose the click.
    /// </summary>
    [Fact]
    public void PressAndReleaseWithinOneFrameStillClick()
    {
        var (ui, _, clicks) = ButtonScene();
        using var __ = ui;
        ui.Scene.Input.SetPointer(ui.At(0, 0), true);
        ui.Scene.Input.SetPointer(ui.At(0, 0), false);
        ui.Scene.AdvanceFrames();

        Assert.Single(clicks);
    }

    [Fact]
    public void ButtonLockedByAGroupDoesNotClickButStillBlocks()
    {
        var (ui, button, clicks) = ButtonScene();
        using var __ = ui;
        // The group is on the button's own object, so a group locks its own object as well as
        // those below it.
        button.SceneObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Click(ui.At(0, 0));

        Assert.Empty(clicks);
        // Locked is not the same as transparent to the pointer: the button stays in the hit list
        // and so keeps covering what lies behind it.
        Assert.Contains("button", ui.HitNames(ui.At(0, 0)));
        Assert.Equal(0.5f, button.targetGraphic!.Tint.a); // drawn with the disabled tint
    }

    [Fact]
    public void DownAndUpGoToTheObjectThatTookThePressWithScreenPositions()
    {
        using var ui = new UiFixture();
        var area = ui.Element("area", Vector2.Zero, new Vector2(100, 100));
        var probe = area.SceneObject.AddComponent<PointerProbe>();
        // The probe is no graphic, so this invisible one is what makes the area hittable.
        area.SceneObject.AddComponent<EmptyGraphic>();
        // A graphic in front with no handler anywhere above it swallows presses over it.
        ui.Element("cover", new Vector2(300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Image>();

        ui.Press(ui.At(10, 0));
        // The pointer leaves the area, which reaches 50 from the centre, yet the release must
        // still go to the object that took the press.
        ui.Move(ui.At(500, 0));
        ui.Release(ui.At(500, 0));
        ui.Click(ui.At(300, 0));

        // Positions are in screen pixels: the centre is 540, 960, so a press at x 10 gives 550 and
        // a release at x 500 gives 1040. The click on the cover adds no entry.
        Assert.Equal(new[] { "down <550, 960>", "up <1040, 960> from <550, 960>" }, probe.calls);
    }
}

public class ToggleAndInputTests
{
    [Fact]
    public void ClickFlipsTheToggleRaisesItsEventAndShowsTheCheckMark()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("toggle", Vector2.Zero, new Vector2(100, 100));
        rect.SceneObject.AddComponent<Image>();
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        var check = RectTransform.Create("check", rect, Vector2.Zero, new Vector2(60, 60)).SceneObject.AddComponent<Image>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // The toggle starts on, so the first click turns it off. The press hits the check mark,
        // which lies in front, and goes up to the toggle.
        ui.Click(ui.At(0, 0));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        // The disabled check mark is no longer hit; the press lands on the toggle's own image.
        ui.Click(ui.At(0, 0));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Neither of these two lines may raise the event: the first is silent by design, and the
        // second sets the value the toggle already has. That is why only the two clicks are in the
        // list.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;

        Assert.Equal(new[] { false, true }, values);
    }

    [Fact]
    public void InputFieldTakesTypedTextWhileFocusedAndEndsOnEnterOrAPressElsewhere()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("field", Vector2.Zero, new Vector2(400, 80));
        rect.SceneObject.AddComponent<Image>();
        var field = rect.SceneObject.AddComponent<InputField>();
        field.textComponent = RectTransform.Create("label", rect, Vector2.Zero, new Vector2(380, 60)).SceneObject.AddComponent<Text>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // Text typed while no field has focus is dropped and must not appear once the field gains
        // focus.
        ui.Scene.Input.TypeText("ignored");
        ui.Scene.AdvanceFrames();
        Assert.Equal("", field.Text);

        ui.Click(ui.At(0, 0));
        Assert.True(field.IsFocused);
        ui.Scene.Input.TypeText("kiwx");
        ui.Scene.AdvanceFrames();
        // The key is held for one frame and removes one character, turning "kiwx" into "kiw"; the
        // "i" typed next makes "kiwi".
        ui.Scene.Input.SetKey(Evac.Engine.Input.Key.Backspace, true);
        ui.Scene.AdvanceFrames();
        ui.Scene.Input.SetKey(Evac.Engine.Input.Key.Backspace, false);
        ui.Scene.Input.TypeText("i\b\n"); // control characters are not text
        ui.Scene.AdvanceFrames();
        Assert.Equal("kiwi", field.Text);
        // While focused, the label shows a caret after the text. The caret belongs to the label
        // only and never enters the field's value.
        Assert.Equal("kiwi|", field.textComponent.text);

        ui.Scene.Input.SetKey(Evac.Engine.Input.Key.Enter, true);
        ui.Scene.AdvanceFrames();
        ui.Scene.Input.SetKey(Evac.Engine.Input.Key.Enter, false);
        Assert.False(field.IsFocused);
        Assert.Equal("kiwi", field.textComponent.text);

        ui.Click(ui.At(0, 0));
        ui.Click(ui.At(0, 0)); // a second click on the focused field keeps it focused
        Assert.True(field.IsFocused);
        // The field reaches 40 units up from the centre, so this press lands on nothing, and that
        // alone ends the editing.
        ui.Click(ui.At(0, 500));
        Assert.False(field.IsFocused);

        // One entry comes from Enter and one from the press elsewhere. The repeated click on the
        // focused field must not add a third.
        Assert.Equal(new[] { "kiwi", "kiwi" }, ended);
    }
}

public class CanvasGroupTests
{
    [Fact]
    public void AlphaMultipliesThroughNestedGroupsAndDisabledGroupsCountForNothing()
    {
        using var ui = new UiFixture();
        var outer = ui.Element("outer", Vector2.Zero, new Vector2(100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        outer.SceneObject.AddComponent<Image>();
        var middle = RectTransform.Create("middle", outer, Vector2.Zero, new Vector2(100, 100));
        var middleGroup = middle.SceneObject.AddComponent<CanvasGroup>();
        middleGroup.alpha = 0.5f;
        middleGroup.interactable = false;
        var inner = RectTransform.Create("inner", middle, Vector2.Zero, new Vector2(100, 100));
        inner.SceneObject.AddComponent<Image>();
        var off = RectTransform.Create("off", inner, Vector2.Zero, new Vector2(100, 100));
        var offGroup = off.SceneObject.AddComponent<CanvasGroup>();
        offGroup.alpha = 0f;
        offGroup.Enabled = false;
        off.SceneObject.AddComponent<Image>();
        ui.Element("plain", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Image>();

        var items = new List<CanvasItem>();
        // Items come back to front, parents before children, which is the reverse of the order of
        // hits.
        ui.Events.CollectGraphics(items);

        // "middle" has no graphic and so gives no item, but its group still acts on everything
        // below it.
        Assert.Equal(new[] { "outer", "inner", "off", "plain" }, items.Select(i => i.Graphic.Name));
        // "inner" gets 0.5 * 0.5 = 0.25. "off" keeps that value because its own group with alpha 0
        // is disabled, and "plain" has no group above it.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f, 1f }, items.Select(i => i.Alpha));
        Assert.Equal(new[] { true, false, false, true }, items.Select(i => i.Interactable));
        // The same product can be asked for one object directly, without collecting the canvas.
        Assert.Equal(0.25f, CanvasGroup.Effective(off.SceneObject).Alpha);
    }
}
