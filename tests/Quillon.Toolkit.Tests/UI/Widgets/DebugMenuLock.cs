/*
 * Checks the lock of the debug menu in UIDebugToggle: how it opens, what it shows while locked and
 * what unlocks it. DebugScreen builds the whole screen and sums it up as one tuple, which
 * DebugMenuLock compares with a few named states after each step. A locked menu opens by a series
 * of quick taps, a long press or SetEnabled, and then offers the password panel in place of the
 * protected tools. The right password swaps the two, and from then on a single tap opens or closes
 * the menu. Tap gaps run on the scene's clock, so tests tick it explicitly.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Input;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI.Widgets;

/// <summary>
/// The debug screen: an invisible toggle button (group, button, touchable) at the canvas centre, the three panels, a
/// password field with a submit button inside the password panel, and a hold button in a corner. The password is
/// "open-sesame" (a test value; the real one comes from content).
/// </summary>
sealed class DebugScreen : IDisposable
{
    public const string Password = "open-sesame";
    /// <summary>
    /// Both pixels have to match the places given to "Toggle" and "Hold" in the constructor.
    /// </summary>
    public Vector2 TogglePixel => Ui.At(0f, 0f);
    public Vector2 HoldPixel => Ui.At(400f, 800f);

    public readonly UiFixture Ui = new();
    public readonly UIDebugToggle Lock;
    public readonly SceneObject Tools, Protected, PasswordPanel;
    public readonly InputField Input;
    public readonly Button Submit;

    public DebugScreen(bool editor = false, bool lockInEditor = false, bool forceUnlockHideToggle = false, string password = Password)
    {
        // This is a static setting that decides whether the menu starts locked, so it is set
        // before the lock becomes active.
        Application.IsEditor = editor;
        var root = RectTransform.Create("Debug", Ui.CanvasRect, Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject;
        // The root stays off until the lock has its panels, password and buttons, because its
        // starting state depends on them.
        root.SetActive(false);
        var toggle = RectTransform.Create("Toggle", root.Transform, Vector2.Zero, new Vector2(100f, 100f)).SceneObject;
        var group = toggle.AddComponent<CanvasGroup>();
        // The toggle has no image, so this is what makes it a target for the pointer.
        toggle.AddComponent<UITouchable>();
        toggle.AddComponent<Button>();
        Tools = RectTransform.Create("Tools", root.Transform, new Vector2(0f, -600f), new Vector2(300f, 100f)).SceneObject;
        Protected = RectTransform.Create("Protected", root.Transform, new Vector2(0f, -400f), new Vector2(300f, 100f)).SceneObject;
        PasswordPanel = RectTransform.Create("Password", root.Transform, new Vector2(0f, 400f), new Vector2(600f, 300f)).SceneObject;
        var field = RectTransform.Create("Field", PasswordPanel.Transform, new Vector2(0f, 50f), new Vector2(500f, 80f)).SceneObject;
        field.AddComponent<Image>();
        Input = field.AddComponent<InputField>();
        var submit = RectTransform.Create("Submit", PasswordPanel.Transform, new Vector2(0f, -80f), new Vector2(200f, 80f)).SceneObject;
        submit.AddComponent<Image>();
        Submit = submit.AddComponent<Button>();
        var hold = RectTransform.Create("Hold", root.Transform, new Vector2(400f, 800f), new Vector2(100f, 100f)).SceneObject;
        hold.AddComponent<UITouchable>();
        var holdButton = hold.AddComponent<UIHoldButton>();
        holdButton.holdDuration = 1f;

        Lock = root.AddComponent<UIDebugToggle>();
        Lock.debugToggle = group;
        Lock.nonLockedPanel = Tools;
        Lock.lockedPanel = Protected;
        Lock.passwordPanel = PasswordPanel;
        Lock.lockInEditor = lockInEditor;
        Lock.forceUnlockHideToggle = forceUnlockHideToggle;
        Lock.password = password;
        Lock.holdUnlockButton = holdButton;
        Lock.passInput = Input;
        Lock.passSumbitButton = Submit;
        root.SetActive(true);
        // Start well past the tap window so the first tap is not counted against the clock's zero.
        Ui.AdvanceSeconds(1f);
    }

    /// <summary>
    /// The toggle is hidden through its group's alpha and not by switching it off, so it can still
    /// receive taps while invisible.
    /// </summary>
    public float ToggleAlpha => Lock.debugToggle!.alpha;

    /// <summary>(menu open, tools, protected tools, password panel, toggle visible).</summary>
    public (bool Open, bool Tools, bool Protected, bool Password, bool ToggleShown) State =>
        (Lock.isVisible, Tools.ActiveSelf, Protected.ActiveSelf, PasswordPanel.ActiveSelf, ToggleAlpha == 1f);

    public void Tap(float afterSeconds)
    {
        // The wait comes before the tap, and the click handler is called directly. This keeps the
        // gap between taps exact, without the frames a simulated pointer click would add.
        Ui.Scene.Tick(afterSeconds);
        Lock.ToggleClicked();
    }

    public void Dispose()
    {
        Ui.Dispose();
    }
}

public class DebugMenuLock
{
    // (menu open, tools, protected tools, password panel, toggle visible)
    static readonly (bool, bool, bool, bool, bool) ClosedHidden = (false, false, false, false, false);
    /// <summary>
    /// The plain tools are open in both open states. The lock decides only between the protected
    /// tools and the password panel.
    /// </summary>
    static readonly (bool, bool, bool, bool, bool) OpenLocked = (true, true, false, true, true);
    static readonly (bool, bool, bool, bool, bool) OpenUnlocked = (true, true, true, false, true);
    static readonly (bool, bool, bool, bool, bool) ClosedShown = (false, false, false, false, true);

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void StartsLockedOnADeviceAndInTheEditorOnlyWhenAsked(bool editor, bool lockInEditor, bool locked)
    {
        using var screen = new DebugScreen(editor, lockInEditor);
        Assert.Equal(locked, screen.Lock.passwordLocked);
        // An unlocked menu starts closed as well, but with its toggle visible, since a single tap
        // is then enough.
        Assert.Equal(locked ? ClosedHidden : ClosedShown, screen.State);

        // One tap opens an unlocked menu with both tool panels; a locked one needs the whole series.
        screen.Tap(1f);
        Assert.Equal(locked ? ClosedHidden : OpenUnlocked, screen.State);
    }

    // Gaps in seconds of real time before each tap (binary fractions, so the 0.25 boundary is exact).
    [Theory]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 4, true)]
    [InlineData(new[] { 0.125f, 0.125f, 0.125f }, 3, false)]
    [InlineData(new[] { 0.25f, 0.25f, 0.375f, 0.25f }, 2, false)]
    [InlineData(new[] { 0.25f, 0.25f, 0.375f, 0.25f, 0.125f, 0.25f }, 4, true)]
    [InlineData(new[] { 1f, 0.25f, 0.25f, 0.25f }, 4, true)]
    public void QuickTapSeriesOpensTheLockedMenuOnThePasswordPanel(float[] gaps, int expectedCount, bool opens)
    {
        using var screen = new DebugScreen();
        // A gap of up to and including 0.25 s continues the series, and a longer one makes that
        // tap the first of a new series. For 0.25, 0.25, 0.375, 0.25 the count goes 1, 2, 1, 2, so
        // the menu stays closed; two more quick taps bring it to 4.
        foreach (var gap in gaps)
            screen.Tap(gap);

        Assert.Equal(expectedCount, screen.Lock.tryOpenCount);
        Assert.Equal(opens ? OpenLocked : ClosedHidden, screen.State);
    }

    [Theory]
    [InlineData(0.125f, true)]
    [InlineData(0.25f, false)]
    public void TapCountSurvivesTheMenuOpeningSoAQuickTapAfterClosingReopensIt(float gapAfterClosing, bool reopens)
    {
        using var screen = new DebugScreen();
        for (var i = 0; i < 4; i++)
            screen.Tap(0.125f);
        Assert.Equal(OpenLocked, screen.State);

        // The closing tap is not a counted tap: the 0.25 s window runs from the fourth tap, 0.125 s before it.
        screen.Tap(0.125f);
        Assert.Equal(ClosedHidden, screen.State);
        // A gap of 0.125 s puts this tap 0.25 s after the fourth one, just inside the window, so
        // the count goes on from four and the menu opens. A gap of 0.25 s makes it 0.375 s, and
        // the count starts over.
        screen.Tap(gapAfterClosing);

        Assert.Equal(reopens ? OpenLocked : ClosedHidden, screen.State);
    }

    [Fact]
    public void TapsOnTheInvisibleToggleReachTheLock()
    {
        using var screen = new DebugScreen();
        Assert.Equal(0f, screen.ToggleAlpha);

        // These clicks go through the scene's pointer input, so they also cover the path from the
        // button to the lock, which Tap skips.
        for (var i = 0; i < 4; i++)
            screen.Ui.Click(screen.TogglePixel);

        Assert.Equal(OpenLocked, screen.State);
    }

    [Fact]
    public void LongPressOnTheHoldButtonOpensTheMenuStillLocked()
    {
        using var screen = new DebugScreen();

        screen.Ui.Press(screen.HoldPixel);
        screen.Ui.AdvanceSeconds(0.5f);
        Assert.Equal(ClosedHidden, screen.State);
        // The press has now lasted 1.5 s against a hold duration of 1 s. It replaces the tap
        // series but not the password.
        screen.Ui.AdvanceSeconds(1f);

        Assert.Equal(OpenLocked, screen.State);
    }

    [Theory]
    [InlineData(DebugScreen.Password, DebugScreen.Password, true)]
    [InlineData(DebugScreen.Password, "Open-Sesame", false)]
    [InlineData(DebugScreen.Password, "open-sesame ", false)]
    [InlineData(DebugScreen.Password, "", false)]
    [InlineData("", "", false)]
    public void SubmitUnlocksOnlyOnTheExactPassword(string password, string typed, bool unlocks)
    {
        using var screen = new DebugScreen(password: password);
        // Opens the menu without taps and leaves it locked, so the password panel is there to be
        // clicked.
        screen.Lock.SetEnabled(true);
        screen.Input.Text = typed;

        // The submit button lies 80 below the centre of the password panel, which is at y = 400:
        // 400 - 80 = 320.
        screen.Ui.Click(screen.Ui.At(0f, 320f));

        // The comparison is exact: another letter case or a trailing space is refused, and a
        // refusal leaves the password panel open.
        Assert.Equal(!unlocks, screen.Lock.passwordLocked);
        Assert.Equal(unlocks ? OpenUnlocked : OpenLocked, screen.State);
    }

    [Fact]
    public void EndingTheEditWithEnterSubmitsTheFieldsText()
    {
        using var screen = new DebugScreen();
        screen.Lock.SetEnabled(true);
        // The field lies 50 above the panel's centre, at y = 450. It needs the focus before it can
        // take typed text.
        screen.Ui.Click(screen.Ui.At(0f, 450f));
        Assert.True(screen.Input.IsFocused);

        screen.Ui.Scene.Input.TypeText(DebugScreen.Password);
        // The typed text gets a frame of its own before Enter ends the edit.
        screen.Ui.Scene.AdvanceFrames();
        screen.Ui.Scene.Input.SetKey(Key.Enter, true);
        screen.Ui.Scene.AdvanceFrames();

        Assert.Equal(OpenUnlocked, screen.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnceUnlockedEachTapOpensOrClosesAndTheToggleHidesOnlyWhenForced(bool forceUnlockHideToggle)
    {
        using var screen = new DebugScreen(forceUnlockHideToggle: forceUnlockHideToggle);
        screen.Lock.SetEnabled(true);
        screen.Input.Text = DebugScreen.Password;
        // Unlocks without the pointer, since only the taps after it matter here.
        screen.Lock.SubmitPassword();
        Assert.Equal(OpenUnlocked, screen.State);

        // Gaps of 1 s are far outside the tap window, so each of these taps works alone and not as
        // part of a series.
        screen.Tap(1f);
        Assert.Equal(forceUnlockHideToggle ? ClosedHidden : ClosedShown, screen.State);
        screen.Tap(1f);
        // Even with the toggle hidden again, one tap reopens the menu with the protected tools,
        // because hiding the toggle does not lock it.
        Assert.Equal(OpenUnlocked, screen.State);
        screen.Tap(1f);
        Assert.False(screen.Lock.passwordLocked);
        Assert.Equal(!forceUnlockHideToggle, screen.State.ToggleShown);
    }
}
