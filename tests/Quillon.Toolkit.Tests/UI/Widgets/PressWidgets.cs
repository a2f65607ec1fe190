/*
 * Drives the press-related widgets through simulated pointer input on a phone-sized UI and checks
 * what they report. A static helper in two of the classes builds the widget under test, and the
 * test then alternates pointer calls with frame advances, because the widgets react only as the
 * scene ticks. Hold timing is measured on the game clock, toggle visuals are read from the active
 * flag of a child object, and hit tests compare raycast order with click counts. The fixture is
 * created first and disposed when the test ends, so its scene is alive while objects are being
 * added to it.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI.Widgets;

public class HoldToActivate
{
    /// <summary>A 200 × 200 hold button at the canvas centre, caught by an invisible graphic; records the game time of each hold.</summary>
    static (UIHoldButton Button, List<float> Fired) HoldButton(UiFixture ui, float holdDuration)
    {
        var rect = RectTransform.Create("Hold", ui.CanvasRect, Vector2.Zero, new Vector2(200f, 200f));
        rect.SceneObject.AddComponent<UITouchable>();
        var button = rect.SceneObject.AddComponent<UIHoldButton>();
        button.holdDuration = holdDuration;
        var fired = new List<float>();
        button.onHold.AddListener(() => fired.Add(Time.GameTime));
        return (button, fired);
    }

    /// <summary>
    /// The comparison with the duration is strict: a 0.5 s press of a 0.5 s hold expects no event,
    /// while a 2 s press of a 1 s hold expects one. A zero duration still fires, on a later frame
    /// than the press.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0)]
    [InlineData(1f, 2f, 1)]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(0.5f, 0.5f, 0)]
    public void HoldFiresOncePerPressAfterTheDurationAndAnEarlyReleaseCancelsIt(float holdDuration, float pressSeconds, int expectedHolds)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var (button, fired) = HoldButton(ui, holdDuration);

        ui.Press(ui.At(0f, 0f));
        var pressedAt = Time.GameTime;
        Assert.Equal(pressedAt, button.holdTime);
        // Stops one frame short of the press length, leaving the last frame to the release.
        ui.AdvanceSeconds(pressSeconds - SceneAdvance.Frame);
        ui.Release(ui.At(0f, 0f));
        // Waiting on after the release shows that a cancelled hold does not fire late and a
        // completed one does not fire twice.
        ui.AdvanceSeconds(2f);

        Assert.Equal(expectedHolds, fired.Count);
        // Whether the hold fired or was cancelled, the press time ends at -1, the value for no
        // press under way.
        Assert.Equal(-1f, button.holdTime);
        if (expectedHolds == 1)
        {
            // The first frame whose game clock is strictly past the duration.
            Assert.InRange(fired[0] - pressedAt, holdDuration, holdDuration + SceneAdvance.Frame + 1e-4f);
        }
    }

    [Fact]
    public void StoppedGameClockNeverCompletesAHold()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var (_, fired) = HoldButton(ui, 0.5f);
        // Frames keep running for four times the hold duration, but game time stands still, so the
        // elapsed hold time stays at zero.
        ui.Scene.Clock.TimeScale = 0f;

        ui.Press(ui.At(0f, 0f));
        ui.AdvanceSeconds(2f);

        Assert.Empty(fired);
    }

    [Fact]
    public void HidingTheButtonDuringAPressDropsThePress()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var (button, fired) = HoldButton(ui, 1f);

        ui.Press(ui.At(0f, 0f));
        ui.AdvanceSeconds(0.5f);
        button.SceneObject.SetActive(false);
        ui.AdvanceSeconds(1f);
        // The pointer was never released, and by the end 2 s have passed since the press, twice
        // the duration. Only 0.5 s of that follows the return, so a hold here could come only from
        // press time kept across the hiding.
        button.SceneObject.SetActive(true);
        ui.AdvanceSeconds(0.5f);

        Assert.Empty(fired);
    }
}

public class ToggleCompanion
{
    static (Toggle Toggle, SceneObject Off, UIToggleOffGraphic Companion) Build(UiFixture ui, bool startOn)
    {
        var rect = RectTransform.Create("Switch", ui.CanvasRect, Vector2.Zero, new Vector2(100f, 60f));
        var obj = rect.SceneObject;
        // The object stays inactive until the toggle state and offGraphic are set, so the
        // companion first becomes active with its final setup. Activating earlier would let it
        // start without a graphic to switch.
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(startOn);
        var off = RectTransform.Create("Off", rect, Vector2.Zero, new Vector2(100f, 60f)).SceneObject;
        var companion = obj.AddComponent<UIToggleOffGraphic>();
        companion.offGraphic = off.AddComponent<Image>();
        obj.SetActive(true);
        return (toggle, off, companion);
    }

    /// <summary>
    /// Covers the initial state, a change from code and a change by click. Starting on, the graphic
    /// goes hidden, shown, hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OffGraphicIsShownExactlyWhileTheToggleIsOff(bool startOn)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var (toggle, off, _) = Build(ui, startOn);
        Assert.Equal(!startOn, off.ActiveSelf);

        toggle.IsOn = !startOn;
        Assert.Equal(startOn, off.ActiveSelf);

        ui.Click(ui.At(0f, 0f));
        Assert.Equal(!startOn, off.ActiveSelf);
    }

    [Fact]
    public void ChangeNoticeReadsTheToggleNotTheValueItCarries()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var (toggle, off, companion) = Build(ui, startOn: true);

        // A silent change sends no notice, so the graphic keeps its old state and is out of step
        // until the next call.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(off.ActiveSelf);

        // The argument contradicts the toggle, which is off. The graphic appears, so the handler
        // must have read the toggle itself.
        companion.OnToggleChanged(true);
        Assert.True(off.ActiveSelf);
    }
}

public class InvisibleHitGraphics
{
    /// <summary>
    /// The 200-unit area reaches 100 units from the centre, so (99, -99) is inside while 150 and
    /// 130 are outside. Those outer points still lie on the 600-unit backdrop, which reaches 300.
    /// </summary>
    [Theory]
    [InlineData(typeof(UITouchable), 0f, 0f, true)]
    [InlineData(typeof(UITouchable), 99f, -99f, true)]
    [InlineData(typeof(UITouchable), 150f, 0f, false)]
    [InlineData(typeof(UINonDrawingGraphic), 0f, 0f, true)]
    [InlineData(typeof(UINonDrawingGraphic), 0f, 130f, false)]
    public void InvisibleGraphicOverAnImageTakesThePressesOverItsRectangle(Type graphicType, float x, float y, bool hitsInvisible)
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var backdrop = RectTransform.Create("Backdrop", ui.CanvasRect, Vector2.Zero, new Vector2(600f, 600f));
        var behind = backdrop.SceneObject.AddComponent<Button>();
        backdrop.SceneObject.AddComponent<Image>();
        var area = RectTransform.Create("Area", ui.CanvasRect, Vector2.Zero, new Vector2(200f, 200f));
        var front = area.SceneObject.AddComponent<Button>();
        // The graphic type is known only at run time, so an instance is created by reflection;
        // this needs a parameterless constructor.
        area.SceneObject.AddComponent((Graphic)Activator.CreateInstance(graphicType)!);
        int frontClicks = 0, behindClicks = 0;
        front.onClick.AddListener(() => frontClicks++);
        behind.onClick.AddListener(() => behindClicks++);

        var hits = new List<RaycastResult>();
        // The raycast shows which object is hit first, and the click then shows that the same
        // object's button receives it and the other gets nothing.
        EventSystem.Of(ui.Scene).RaycastAll(ui.At(x, y), hits);
        ui.Click(ui.At(x, y));

        Assert.Equal(hitsInvisible ? "Area" : "Backdrop", hits[0].SceneObject.Name);
        Assert.Equal(hitsInvisible ? 1 : 0, frontClicks);
        Assert.Equal(hitsInvisible ? 0 : 1, behindClicks);
    }
}
