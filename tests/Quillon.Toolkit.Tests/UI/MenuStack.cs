/*
 * Checks how UIMenusController and its UIMenuBase menus keep the popup stack, the active objects
 * and the show and hide events in step. MenuScene wires three menus under a controller and records
 * their events in a journal; MenuStack tests the start, the stack and the back key with it, and
 * MenuAnimation adds an animator to a menu. Activating the root makes the controller collect the
 * menus, show the default one and hide the others, so listeners and settings have to be in place
 * before that. Tests that care only about later events clear the journal first.
 */
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Input;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI;

/// <summary>
/// A live scene with a controller on "UI" and the menus "A", "B", "C" below it (C one level deeper, under "Panel"), their
/// shows and hides written to <see cref="Journal"/> as "show A" / "hide B".
/// </summary>
sealed class MenuScene : IDisposable
{
    public MenuScene(string? defaultMenu = "A", string hideOnBack = "")
    {
        Scene = new Scene();
        var root = new SceneObject("UI");
        // Activation starts the controller, so the root stays off until the menus, their listeners
        // and the default menu are set. Otherwise the first shows and hides would be missing from
        // the journal.
        root.SetActive(false);
        Controller = root.AddComponent<UIMenusController>();
        A = Menu("A", root.Transform);
        B = Menu("B", root.Transform);
        C = Menu("C", new SceneObject("Panel", root.Transform).Transform);
        // The string works as a set of menu names: "BC" lets B and C accept the back key and
        // leaves A refusing it.
        foreach (var m in new[] { A, B, C })
            m.hideOnBack = hideOnBack.Contains(m.Name);
        Controller.defaultMenu = defaultMenu == null ? null : this[defaultMenu];
        root.SetActive(true);
    }

    public Scene Scene { get; }

    public UIMenusController Controller { get; }

    public UIMenuBase A { get; }

    public UIMenuBase B { get; }

    public UIMenuBase C { get; }

    public List<string> Journal { get; } = new();

    public UIMenuBase this[char name] => this[name.ToString()];

    /// <summary>
    /// A name other than "A" or "B" gives C.
    /// </summary>
    public UIMenuBase this[string name] => name switch { "A" => A, "B" => B, _ => C };

    /// <summary>The stack as menu names, bottom first ("AB": B shown last).</summary>
    public string Stack => string.Concat(Controller.popupStack.Select(m => m.Name));

    /// <summary>Presses Escape for a frame, then releases it in the next.</summary>
    public void PressBack()
    {
        // The controller acts on the release, so the key needs one frame down and another frame
        // up.
        Scene.Input.SetKey(Key.Escape, true);
        Scene.AdvanceFrames();
        Scene.Input.SetKey(Key.Escape, false);
        Scene.AdvanceFrames();
    }

    UIMenuBase Menu(string name, Transform parent)
    {
        var menu = new SceneObject(name, parent).AddComponent<UIMenuBase>();
        // The event passes the menu's name, which the journal stores, so entries keep the order in
        // which menus were shown and hidden.
        menu.onShow.AddListener(n => Journal.Add("show " + n));
        menu.onHide.AddListener(n => Journal.Add("hide " + n));
        return menu;
    }

    public void Dispose() => Scene.Dispose();
}

public class MenuStack
{
    [Fact]
    public void ControllerShowsTheDefaultMenuThenHidesTheOthersInHierarchyOrder()
    {
        using var ui = new MenuScene("B");

        // The order is that of the hierarchy, and C is found although it lies one level deeper,
        // under "Panel".
        Assert.Equal(new[] { ui.A, ui.B, ui.C }, ui.Controller.AllSubMenus);
        // The default menu is shown before the rest are hidden, and it gets no hide of its own.
        Assert.Equal(new[] { "show B", "hide A", "hide C" }, ui.Journal);
        Assert.Equal("B", ui.Stack);
        Assert.True(ui.B.SceneObject.ActiveSelf);
        Assert.False(ui.A.SceneObject.ActiveSelf);
        Assert.False(ui.C.SceneObject.ActiveSelf);
        Assert.Same(ui.Controller, ui.C.menuController);
    }

    [Fact]
    public void ControllerWithoutDefaultMenuHidesEveryMenu()
    {
        using var ui = new MenuScene(defaultMenu: null);

        Assert.Equal(new[] { "hide A", "hide B", "hide C" }, ui.Journal);
        Assert.Equal("", ui.Stack);
        Assert.All(ui.Controller.AllSubMenus, m => Assert.False(m.SceneObject.ActiveSelf));
    }

    [Fact]
    public void HideAllHidesHiddenMenusAgain()
    {
        using var ui = new MenuScene("A");
        ui.Journal.Clear();

        ui.Controller.HideAll();

        // B and C were hidden already at the start, yet they raise their hide event again.
        // Listeners must therefore cope with repeated hides.
        Assert.Equal(new[] { "hide A", "hide B", "hide C" }, ui.Journal);
        Assert.Equal("", ui.Stack);
    }

    [Fact]
    public void AMenuShownTwiceIsStackedTwiceAndOneHideRemovesBoth()
    {
        using var ui = new MenuScene("A");
        ui.B.Show();
        ui.A.Show();
        Assert.Equal("ABA", ui.Stack);

        // Hiding removes each entry of this menu and not just the top one, so "ABA" becomes "B". A
        // leftover A would stay on the stack while its object is off.
        ui.A.Hide();

        Assert.Equal("B", ui.Stack);
        Assert.False(ui.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowActivatesTheExtraObjectAndHideLeavesItOn()
    {
        using var ui = new MenuScene(defaultMenu: null);
        var extra = new SceneObject("Extra");
        extra.SetActive(false);
        // The extra object lies outside the menu's hierarchy, so its state changes only if the
        // menu switches it.
        ui.B.toEnableOnShow = extra;

        ui.B.Show();
        Assert.True(extra.ActiveSelf);
        ui.B.Hide();

        Assert.True(extra.ActiveSelf);
    }

    // shown: the menus shown after start (the default "A" is at the bottom); onBack: the menus that accept the back key.
    [Theory]
    [InlineData("", "", "A", "A")]            // nothing above the default menu; it does not accept: nothing happens
    [InlineData("B", "B", "AB", "A")]         // the top accepts
    [InlineData("BC", "B", "ABC", "AC")]      // the top refuses, the one below accepts; the top stays
    [InlineData("BC", "BC", "ABC", "AB")]     // only the top is asked once it accepts
    [InlineData("BC", "", "ABC", "ABC")]      // nobody accepts
    public void BackKeyGoesDownTheStackUntilAMenuAcceptsIt(string shown, string onBack, string before, string after)
    {
        using var ui = new MenuScene("A", onBack);
        // Each character is a menu name, shown in turn, so "BC" on top of the default menu gives
        // the stack "ABC".
        foreach (var name in shown)
            ui[name].Show();
        Assert.Equal(before, ui.Stack);

        ui.PressBack();

        Assert.Equal(after, ui.Stack);
    }

    [Fact]
    public void BackKeyWithAnEmptyStackDoesNothing()
    {
        // The three menus would accept the key, but none is on the stack, and only stacked menus
        // are asked.
        using var ui = new MenuScene(defaultMenu: null, hideOnBack: "ABC");
        ui.Journal.Clear();

        ui.PressBack();

        Assert.Empty(ui.Journal);
    }

    [Fact]
    public void BackKeyActsOnReleaseOnly()
    {
        using var ui = new MenuScene("A", "A");
        ui.Scene.Input.SetKey(Key.Escape, true);
        ui.Scene.AdvanceFrames();
        // A second frame with the key held shows that holding it does not count as a release
        // either.
        ui.Scene.AdvanceFrames();
        Assert.Equal("A", ui.Stack);

        ui.Scene.Input.SetKey(Key.Escape, false);
        ui.Scene.AdvanceFrames();

        Assert.Equal("", ui.Stack);
    }

    [Fact]
    public void InteractionCarriesTheMenuNameAndTheId()
    {
        using var scene = new Scene();
        // The menu has no controller above it; reporting an interaction does not depend on one.
        var menu = new SceneObject("Shop").AddComponent<ProbeMenu>();
        var seen = new List<string>();
        menu.onInteraction.AddListener((name, id) => seen.Add(name + "/" + id));

        menu.Press("buy");

        Assert.Equal(new[] { "Shop/buy" }, seen);
    }

    /// <summary>
    /// Gives the test a public way to call OnInteraction, which a menu calls from its own class.
    /// </summary>
    sealed class ProbeMenu : UIMenuBase
    {
        public void Press(string id) => OnInteraction(id);
    }
}

public class MenuAnimation
{
    /// <summary>Hidden → "Show" → Shown; "Hide" plays a quarter-second clip that calls DisableNow at its end.</summary>
    static AnimatorController Controller(bool withHide = true)
    {
        // Each trigger state can be raised through a parameter of its own name. The event position
        // 1f is a fraction of the clip, so it falls at 0.25 s. Without the hide state the
        // controller has no "Hide" to raise.
        var c = new AnimatorController { name = "Menu" };
        c.AddState("Hidden", null);
        c.AddTriggerState("Show", new AnimationClip("Show", 0.25f)).Then("Shown");
        c.AddState("Shown", null);
        if (withHide)
            c.AddTriggerState("Hide", new AnimationClip("Hide", 0.25f).AddEvent(1f, nameof(UIMenuBase.DisableNow)));
        return c;
    }

    [Fact]
    public void HideAnimationKeepsTheMenuOnUntilItsEndEvent()
    {
        using var ui = new MenuScene(defaultMenu: null);
        var animator = ui.B.SceneObject.AddComponent<Animator>();
        animator.controller = Controller();
        ui.B.animator = animator;
        ui.B.Show();
        Assert.True(animator.GetBool("Show"));
        // One frame lets the show animation begin before the hide is asked for.
        ui.Scene.Tick(0.1f);

        ui.B.Hide();
        // The menu leaves the stack and raises its event at once; only switching off the object
        // waits for the clip.
        Assert.True(ui.B.SceneObject.ActiveSelf);
        Assert.Equal("", ui.Stack);
        Assert.Equal(new[] { "hide B" }, ui.Journal.TakeLast(1));
        // Four frames make 0.4 s, enough for the quarter-second clip to reach its end event.
        for (var i = 0; i < 4; i++)
            ui.Scene.Tick(0.1f);

        Assert.False(ui.B.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowResetsAPendingHideAndHideResetsAPendingShow()
    {
        using var ui = new MenuScene(defaultMenu: null);
        var animator = ui.B.SceneObject.AddComponent<Animator>();
        animator.controller = Controller();
        ui.B.animator = animator;

        // No frame is ticked between these calls, so both triggers would still be pending if each
        // call did not reset the other one.
        ui.B.Show();
        ui.B.Hide();
        Assert.False(animator.GetBool("Show"));
        Assert.True(animator.GetBool("Hide"));

        ui.B.Show();
        Assert.True(animator.GetBool("Show"));
        Assert.False(animator.GetBool("Hide"));
    }

    /// <summary>
    /// The cases in which no hide clip can call DisableNow, so the menu has to switch itself off.
    /// </summary>
    public enum AnimatorSetup { None, OnInactiveObject, WithoutHideParameter }

    [Theory]
    [InlineData(AnimatorSetup.None)]
    [InlineData(AnimatorSetup.OnInactiveObject)]
    [InlineData(AnimatorSetup.WithoutHideParameter)]
    public void HideWithoutAPlayableHideAnimationDeactivatesAtOnce(AnimatorSetup setup)
    {
        using var ui = new MenuScene(defaultMenu: null);
        if (setup != AnimatorSetup.None)
        {
            // The animator sits on a child, so it can be inactive while the menu itself is on.
            var holder = new SceneObject("Visual", ui.B.Transform);
            var animator = holder.AddComponent<Animator>();
            animator.controller = Controller(withHide: setup != AnimatorSetup.WithoutHideParameter);
            ui.B.animator = animator;
            if (setup == AnimatorSetup.OnInactiveObject)
                holder.SetActive(false);
        }
        ui.B.Show();
        Assert.True(ui.B.SceneObject.ActiveSelf);

        ui.B.Hide();

        Assert.False(ui.B.SceneObject.ActiveSelf);
    }
}
