/*
 * Checks two HUD widgets by filling their fields in code and ticking frames. The gauge test
 * attaches its widget to the UI of an opened ScreensUI game and feeds it the attack handler of the
 * current player. The hand test needs no game, only a bare scene with simulated pointer input.
 * Both tick frames between changing a source and reading the widget.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Game.Tests.Save;
using Quillon.Toolkit.UI;

namespace Evac.Game.Tests.Screens;

/// <summary>The special attack gauge and the hand graphic that follows the finger.</summary>
public sealed class HudWidgetsTests : IDisposable
{
    /// <summary>
    /// Stays null in the hand test, which builds its own scene, so Dispose has to accept null.
    /// </summary>
    ScreensUI? ui;

    public void Dispose()
    {
        ui?.Dispose();
    }

    [Fact]
    public void TheSpecialGaugeFollowsTheChargeAndScalesTheReachMarker()
    {
        var def = ScreensUI.WithEnemies();
        // With a one-second refill, 30 frames of 1/60 s leave the charge near one half, well
        // inside the 0.1 to 0.9 checked below; 60 more frames take it past the full second.
        def.player.specialAttack.refillDuration = 1f;
        ui = new ScreensUI(def).Open();
        ui.MainMenu.StartGame();
        var obj = ScreensUI.Ui(ui.UI, "special");
        var gauge = obj.AddComponent<UIPlayerSpecialGauge>();
        var handler = ui.Core.CurrentPlayer!.specialAttack;
        gauge.specialHandler = handler;
        gauge.gauge = obj.AddComponent<UIIncrementableGauge>();
        gauge.scaledObj = new SceneObject("reach", obj.Transform).Transform;
        gauge.notFullObj = new SceneObject("charging", obj.Transform);
        gauge.fullObj = new SceneObject("full", obj.Transform);
        handler.TryAttack();
        ui.Game.AdvanceFrames(30);
        var ratio = handler.AttackRatio;
        Assert.InRange(ratio, 0.1f, 0.9f);
        Assert.Equal(ratio, gauge.gauge.targetValue);
        // The recording attack reaches ratio units: a one-unit marker becomes the reach's diameter.
        Assert.Equal(new Vector3(2 * ratio), gauge.scaledObj.LocalScale);
        Assert.Equal((true, false), (gauge.notFullObj.ActiveSelf, gauge.fullObj.ActiveSelf));

        ui.Game.AdvanceFrames(60);
        Assert.Equal(1f, gauge.gauge.targetValue);
        Assert.Equal((false, true), (gauge.notFullObj.ActiveSelf, gauge.fullObj.ActiveSelf));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheHandShowsWhileTheFingerIsDownWhenTheDefinitionAsksForIt(bool showHumanHand, bool visible)
    {
        using var scene = new Scene();
        var obj = new SceneObject("hand");
        // The object stays inactive until the definition, the animator and its parameter are in
        // place, so activation finds the widget wired.
        obj.SetActive(false);
        var hand = obj.AddComponent<UIDisplayOnTouch>();
        hand.CoreDef = new CoreDef { showHumanHand = showHumanHand };
        hand.humanHandAnim = obj.AddComponent<Animator>();
        hand.humanHandAnim.controller = new AnimatorController();
        hand.humanHandAnim.controller.AddParameter("IsVisible", AnimatorControllerParameterType.Bool);
        obj.SetActive(true);
        scene.AdvanceFrames();
        Assert.False(hand.humanHandAnim.GetBool("IsVisible"));

        scene.Input.SetPointer(new Vector2(120, 80), true);
        scene.AdvanceFrames();
        Assert.Equal(visible, hand.humanHandAnim.GetBool("IsVisible"));
        Assert.Equal(visible, hand.isShown);
        // Position is checked only where the hand is visible: the pointer at (120, 80) gives (120,
        // 80, 0).
        if (showHumanHand)
            Assert.Equal(new Vector3(120, 80, 0), obj.Transform.Position);

        scene.Input.SetPointer(new Vector2(120, 80), false);
        scene.AdvanceFrames();
        Assert.False(hand.humanHandAnim.GetBool("IsVisible"));
    }
}
