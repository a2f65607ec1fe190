/*
 * Plays a finger on the screen frame by frame and compares what the player's listener heard, and
 * the controller's downValid flag, with the expected calls. Most tests enter a game state on an
 * InputScene, then call Hold and Release, and read Listener.Calls at the end. The UI tests first
 * place elements and let a frame pass, since the point is tested when the finger goes down. The
 * cancel test swaps in ScriptedInputController and sets the touch itself before advancing.
 */
using System.Numerics;
using Evac.Engine.Input;
using Evac.Engine.UI;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Input;

/// <summary>Where the first touch's press, moves and release go, per game state, over UI and across state changes.</summary>
public class PressRouting
{
    /// <summary>Down at (100, 200), one still frame, a move to (150, 260), the release there, then two idle frames.</summary>
    static void PressHoldMoveRelease(InputScene input)
    {
        input.Hold(100, 200);
        input.Hold(100, 200);
        input.Hold(150, 260);
        input.Release(150, 260);
        // The finger is already up here. The expected list ends with a single "up", so a release
        // reported again in a later frame would fail the test.
        input.Release(150, 260);
        input.Release(150, 260);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("warmup", false)]
    [InlineData("started", true)]
    [InlineData("won", false)]
    [InlineData("over", false)]
    public void OnlyTheStartedStateReceivesThePress(string state, bool delivered)
    {
        using var input = new InputScene();
        input.EnterState(state);

        PressHoldMoveRelease(input);

        // A finger kept still still counts as a move; positions are pixels with z = 0.
        string[] expected = delivered ? ["down 100,200,0", "move 100,200,0", "move 150,260,0", "up"] : [];
        Assert.Equal(expected, input.Listener.Calls);
        // Holds for the undelivered rows too: the release ends the press whether or not a listener
        // heard any of it.
        Assert.False(input.Controller.downValid);
    }

    [Fact]
    public void NoFingerOnTheScreenSendsNothing()
    {
        using var input = new InputScene();
        input.EnterState("started");
        input.Game.AdvanceFrames(5);
        Assert.Empty(input.Listener.Calls);
        Assert.False(input.Controller.downValid);
    }

    [Fact]
    public void APressWithoutListenerIsValidAndItsRestGoesToTheListenerOfTheMoment()
    {
        using var input = new InputScene();
        input.EnterState("warmup");

        // frame 1: the press in the warm-up reaches nobody but is valid
        input.Hold(100, 200);
        Assert.True(input.Controller.downValid);
        Assert.Empty(input.Listener.Calls);

        // the game starts under the finger: the moves and the release reach the player
        input.Core.Go();
        // The listener joins mid-press, so its log starts with a move. Code behind it must cope
        // with a move and an up that had no down before them.
        input.Hold(120, 200);
        input.Release(120, 200);
        Assert.Equal(["move 120,200,0", "up"], input.Listener.Calls);
    }

    [Fact]
    public void AGameThatEndsDuringAPressDropsTheRestButStillEndsThePress()
    {
        using var input = new InputScene();
        input.EnterState("started");
        input.Hold(100, 200);
        // The state changes between two frames while the finger is still down. The log then stays
        // at the one down, with neither up nor cancel, so a listener can't count on being told
        // that the press ended.
        input.Core.GameStateMachine.SetState(input.Core.GS_GAME_OVER);
        input.Hold(130, 200);
        input.Release(130, 200);

        Assert.Equal(["down 100,200,0"], input.Listener.Calls);
        Assert.False(input.Controller.downValid);
    }

    /// <summary>What lies under the screen point (300, 300) when the finger goes down there.</summary>
    public enum Under { Nothing, Decoration, Button, Blocker, DecorationOverButton, ButtonOutsideThePoint, HiddenButton }

    [Theory]
    [InlineData(Under.Nothing, false)]
    [InlineData(Under.Decoration, false)]
    [InlineData(Under.Button, true)]
    [InlineData(Under.Blocker, true)]
    [InlineData(Under.DecorationOverButton, true)]
    [InlineData(Under.ButtonOutsideThePoint, false)]
    [InlineData(Under.HiddenButton, false)]
    public void APressThatBeginsOverInteractiveUiNeverBecomesValid(Under under, bool blocked)
    {
        using var input = new InputScene();
        input.EnterState("started");
        // With this size an element centred on (300, 300) spans 200 to 400 on both axes. The
        // decoration at (310, 310) spans 210 to 410 and still covers the point, while the button
        // at (600, 600) starts at 500 and misses it.
        var size = new Vector2(200, 200);
        switch (under)
        {
            case Under.Decoration:
                input.Element("decoration", new Vector2(300, 300), size).SceneObject.AddComponent<Image>();
                break;
            case Under.Button:
                AddButton(input, new Vector2(300, 300));
                break;
            case Under.Blocker:
                var panel = input.Element("panel", new Vector2(300, 300), size).SceneObject;
                panel.AddComponent<Image>();
                // The Image alone would let the press through, as the Decoration row shows; this
                // component is what makes the panel block.
                panel.AddComponent<UIInputBlocker>();
                break;
            case Under.DecorationOverButton:
                AddButton(input, new Vector2(300, 300));
                // The press must stay blocked although a decoration shares the point with the
                // button: an element that ignores input doesn't shield one that takes it.
                input.Element("decoration", new Vector2(310, 310), size).SceneObject.AddComponent<Image>();
                break;
            case Under.ButtonOutsideThePoint:
                AddButton(input, new Vector2(600, 600));
                break;
            case Under.HiddenButton:
                AddButton(input, new Vector2(300, 300)).SetActive(false);
                break;
        }
        input.Game.AdvanceFrames();

        // Asks the hit test directly before any press is made, so a failure here points at the UI
        // query and a later one at the routing.
        Assert.Equal(blocked, UIUtils.IsInputBlocked(new Vector2(300, 300)));
        input.Hold(300, 300);
        // x = 320 is still inside the 200 to 400 span. In the blocked rows the move and the
        // release must stay silent as well, not just the down.
        input.Hold(320, 300);
        input.Release(320, 300);
        Assert.Equal(blocked ? [] : ["down 300,300,0", "move 320,300,0", "up"], input.Listener.Calls);
        Assert.False(input.Controller.downValid);
    }

    [Fact]
    public void OnlyTheBeginningOfAPressIsTestedAgainstTheUi()
    {
        using var input = new InputScene();
        input.EnterState("started");
        AddButton(input, new Vector2(300, 300));
        input.Game.AdvanceFrames();

        // Dragged from empty screen over a button and released there: the whole press is the player's.
        input.Hold(600, 300);
        // The press began at x = 600, outside the button's 200 to 400 span, and now enters it.
        // Testing the UI again on this frame would lose the move and the up.
        input.Hold(300, 300);
        input.Release(300, 300);
        Assert.Equal(["down 600,300,0", "move 300,300,0", "up"], input.Listener.Calls);
    }

    [Fact]
    public void WithoutAnyUiNothingIsBlocked()
    {
        // A bare scene instead of an InputScene, so the query runs with no UI set up and has to
        // answer false instead of failing.
        using var scene = new Evac.Engine.Scene();
        Assert.False(UIUtils.IsInputBlocked(new Vector2(10, 10)));
    }

    /// <summary>
    /// Adds a 200 × 200 button and returns its object, so that a caller can hide it afterwards.
    /// </summary>
    static Evac.Engine.SceneObject AddButton(InputScene input, Vector2 centre)
    {
        var button = input.Element("button", centre, new Vector2(200, 200)).SceneObject;
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        return button;
    }

    /// <summary>An input controller fed with a scripted first touch, for the phases the engine's pointer cannot make.</summary>
    sealed class ScriptedInputController : InputController
    {
        /// <summary>
        /// The touch handed to the controller whenever it reads; null means no finger. It keeps its
        /// value until it is overwritten, so set it before each frame.
        /// </summary>
        public Touch? next;

        protected override Touch? ReadFirstTouch() => next;
    }

    [Fact]
    public void ACancelledTouchEndsThePressWithACancel()
    {
        ScriptedInputController? scripted = null;
        // The callback adds the scripted controller to the scene and stores it in the local, which
        // must be set before the first call of Frame.
        using var input = new InputScene(o => scripted = o.AddComponent<ScriptedInputController>());
        input.EnterState("started");
        // Plays one frame with the given phase at (x, 50). A null phase lifts the finger, and x is
        // then ignored.
        void Frame(TouchPhase? phase, float x)
        {
            scripted!.next = phase is { } p ? new Touch(0, new Vector2(x, 50), Vector2.Zero, p) : null;
            input.Game.AdvanceFrames();
        }

        Frame(TouchPhase.Began, 10);
        Frame(TouchPhase.Moved, 20);
        Frame(TouchPhase.Canceled, 20);
        // Checked while the finger is still on the screen: the cancel itself ends the press, not
        // the later Ended phase.
        Assert.False(input.Controller.downValid);
        // The abandoned touch's later frames belong to no press.
        Frame(TouchPhase.Moved, 30);
        Frame(TouchPhase.Ended, 30);
        Frame(null, 0);

        Assert.Equal(["down 10,50,0", "move 20,50,0", "cancel"], input.Listener.Calls);
    }
}
