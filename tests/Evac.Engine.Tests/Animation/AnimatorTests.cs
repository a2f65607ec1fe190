/*
 * Drives animators frame by frame and checks the state machine behind them: parameters,
 * transitions, layers, clip events, listeners and what disabling resets. Make puts an animator and
 * an EventJournal on one object in the current scene, and MenuController supplies a small
 * menu-like controller that several tests share. Events reach the journal by method name, while
 * StateReader is called as a listener after the animator has advanced. Setting a parameter only
 * asks for a transition; it is taken in the next advanced frame, which is why tests set, advance
 * and then look.
 */
using Evac.Engine.Animation;

namespace Evac.Engine.Tests.Animation;

using Scene = Evac.Engine.Scene;

public class AnimatorTests
{
    /// <summary>Receives animation events by name, as a menu or a character would.</summary>
    sealed class EventJournal : Behaviour
    {
        /// <summary>
        /// Calls are kept in the order they arrive, so a test can check sequence as well as number.
        /// </summary>
        public readonly List<string> calls = new();

        /// <summary>
        /// Found by the name given to AddEvent, even though it is private, so renaming it breaks
        /// tests that pass "Mark" as text without a compile error. The frame number shows exactly
        /// when the event fired.
        /// </summary>
        void Mark() => calls.Add("Mark@" + Time.FrameCount);

        /// <summary>
        /// Switches off the object that carries the animator while that animator is still
        /// delivering the event.
        /// </summary>
        public void DisableNow() => SceneObject.SetActive(false);

        /// <summary>
        /// An event's stringParameter arrives as the argument.
        /// </summary>
        void WithText(string text) => calls.Add("text:" + text);
    }

    sealed class StateReader : Behaviour, IAnimatorListener
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// Records state and parameter together, so an entry shows whether both belong to the same
        /// frame.
        /// </summary>
        public void OnAnimatorUpdate(Animator animator)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            // The invariant culture keeps the decimal separator the same on any machine, since the
            // tests compare text.
            seen.Add(info.name + ":" + animator.GetFloat("speed").ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    static AnimatorController MenuController(out AnimationClip hide)
    {
        var c = new AnimatorController { name = "Menu" };
        // The first state added is the one an animator starts in and returns to, so moving this
        // line changes several tests.
        c.AddState("Hidden", null);
        // "Shown" is named before it is added on the next line; the link is by name.
        // AddTriggerState also declares a trigger parameter with the state's name, which is why
        // "Show" can be set without an AddParameter call.
        c.AddTriggerState("Show", new AnimationClip("Show", 0.5f)).Then("Shown");
        c.AddState("Shown", null);
        // At 0.49 s the end falls clearly between frame 29 and frame 30, away from rounding. The
        // clip is handed out so that a caller can add events to it before an animator plays it.
        hide = new AnimationClip("Hide", 0.49f);
        c.AddTriggerState("Hide", hide);
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        return c;
    }

    /// <summary>
    /// Needs a live scene. The journal sits on the animator's own object because that is where
    /// events look for a receiver.
    /// </summary>
    static Animator Make(AnimatorController controller, out EventJournal journal, string name = "menu")
    {
        var obj = new SceneObject(name);
        journal = obj.AddComponent<EventJournal>();
        var animator = obj.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Fact]
    public void NameHashIsStableAndAddressesTheSameParameterAsTheName()
    {
        // Pinned: saved or hard-coded hashes must keep meaning the same parameter in later builds.
        Assert.Equal(-1780770210, Animator.StringToHash("Show"));
        Assert.Equal(-2128831035, Animator.StringToHash(""));

        using var scene = new Scene();
        var animator = Make(MenuController(out _), out _);
        // Single also proves that the trigger was declared once and not repeated.
        var show = animator.parameters.Single(p => p.name == "Show");
        Assert.Equal(AnimatorControllerParameterType.Trigger, show.type);
        Assert.Equal(Animator.StringToHash("Show"), show.nameHash);

        // Writing by hash and reading by name, then the other way round, shows that both reach one
        // stored value. No frame runs in between, so no transition can consume the trigger.
        animator.SetTrigger(show.nameHash);
        Assert.True(animator.GetBool("Show"));
        animator.ResetTrigger("Show");
        Assert.False(animator.GetBool(show.nameHash));

        animator.SetFloat(Animator.StringToHash("speed"), 2.5f);
        Assert.Equal(2.5f, animator.GetFloat("speed"));
    }

    [Fact]
    public void TriggerMovesToItsStateAndIsConsumedThere()
    {
        using var scene = new Scene();
        var animator = Make(MenuController(out _), out _);
        scene.AdvanceFrames();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));

        animator.SetTrigger("Show");
        scene.AdvanceFrames();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Show", info.name);
        // The entering frame already counts towards the new state: one sixtieth of a second over
        // 0.5 s is about 0.033.
        Assert.Equal(SceneAdvance.Frame / 0.5f, info.normalizedTime, 4);
        // Entering the state used the trigger up; left set, it would ask for the same transition
        // again.
        Assert.False(animator.GetBool("Show"));

        // 0.5 s later the show clip has ended and the state went on to "Shown".
        scene.AdvanceFrames(30);
        Assert.Equal("Shown", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void TriggerWithoutAStateStaysSetUntilResetOrConsumed()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Idle", null);
        // Declared directly, so no state waits for this trigger and advancing a frame must leave
        // it set.
        c.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        var animator = Make(c, out _);
        animator.SetTrigger("Shoot");
        scene.AdvanceFrames();
        Assert.True(animator.GetBool("Shoot"));
        // ConsumeTrigger tells whether the trigger was set and clears it in the same call, so the
        // second call gets false.
        Assert.True(animator.ConsumeTrigger("Shoot"));
        Assert.False(animator.ConsumeTrigger("Shoot"));
    }

    [Fact]
    public void UnknownOrMistypedParameterWarnsOnceAndIsIgnored()
    {
        using var scene = new Scene();
        using var capture = Log.Capture(out var lines);
        var animator = Make(MenuController(out _), out _);
        // Repeats are made for each kind of mistake that has a name, and the exact list below
        // allows one line for each. Reading the unknown name gives false and adds no further line.
        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        Assert.False(animator.GetBool("Nope"));
        animator.SetFloat("Show", 1f);
        animator.SetFloat("Show", 2f);
        // An unknown hash cannot be turned back into a name, so the message shows the number.
        animator.SetInteger(12345, 1);
        Assert.Equal(
            new[] { "Parameter 'Nope' does not exist.", "Parameter 'Show' is a Trigger, not a Float.", "Parameter hash 12345 does not exist." },
            lines.Select(l => l.Message));
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Same(animator, lines[0].Context);
    }

    [Fact]
    public void AnimatorWithoutControllerHasNoParametersAndWarns()
    {
        using var scene = new Scene();
        using var capture = Log.Capture(out var lines);
        var animator = new SceneObject("bare").AddComponent<Animator>();
        // Without a controller the list is empty rather than null, so callers can loop over it
        // unguarded.
        Assert.Empty(animator.parameters);
        animator.SetBool("IsWin", true);
        scene.AdvanceFrames();
        // One line covers the whole run: reading the list, setting the bool and running a frame
        // must not add up to more.
        Assert.Single(lines);
        // An unknown layer name gives -1, not an exception.
        Assert.Equal(-1, animator.GetLayerIndex("RightArm"));
    }

    [Fact]
    public void HideClipCallsDisableNowAtItsEndOnce()
    {
        using var scene = new Scene();
        var controller = MenuController(out var hide);
        // Event times are fractions of the clip, so 1 is its very end. nameof ties this one to the
        // method, unlike the events named by text.
        hide.AddEvent(1f, nameof(EventJournal.DisableNow));
        var animator = Make(controller, out _);
        animator.SetTrigger("Hide");
        // 0.49 s of hide clip: the object stays active until the frame in which the clip ends (frame 30).
        scene.AdvanceFrames(29);
        Assert.True(animator.SceneObject.ActiveSelf);
        // Frame 30 reaches 0.5 s, past the 0.49 s end, and the animator has to cope with its own
        // object going inactive during that update.
        scene.AdvanceFrames();
        Assert.False(animator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EventFiresOncePerPassAndAgainOnEachLoop()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        var clip = new AnimationClip("Spin", 1f, loop: true).AddEvent(0.51f, "Mark").AddEvent(0f, "WithText");
        // The event at 0 was added second yet is found at index 0, so the clip keeps its events in
        // order of time.
        clip.Events[0].stringParameter = "start";
        c.AddState("Spin", clip);
        var animator = Make(c, out var journal);

        // Frame 1 enters the state at time 0: the start event fires; the event at 0.51 fires at 0.51 s (frame 31),
        // the start event again when the second pass begins (1 s), and the other one at 1.51 s (frame 91).
        scene.AdvanceFrames(100);
        Assert.Equal(new[] { "text:start", "Mark@31", "text:start", "Mark@91" }, journal.calls);
        // For a looping clip the normalized time keeps counting passes instead of wrapping: 100
        // frames give about 1.667, meaning two thirds into the second pass.
        Assert.Equal(100 * SceneAdvance.Frame, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void NonLoopingClipHoldsItsEndAndFiresItsEventsOnlyOnce()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Idle", null);
        // The two events lie at 0.125 s and 0.25 s. No Then follows, so the state has nowhere to
        // go and stays at its end.
        c.AddTriggerState("Die", new AnimationClip("Die", 0.25f).AddEvent(0.5f, "Mark").AddEvent(1f, "Mark"));
        var animator = Make(c, out var journal);
        animator.SetTrigger("Die");
        scene.AdvanceFrames(60);
        Assert.Equal(2, journal.calls.Count);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Die", info.name);
        // Exactly 1, however many frames follow, in contrast to the running count of a looping
        // clip.
        Assert.Equal(1f, info.normalizedTime);

        // A second trigger restarts the state: the events fire again.
        animator.SetTrigger("Die");
        // The trigger names the state the animator is already in, and that still starts it over
        // from time zero.
        scene.AdvanceFrames(60);
        Assert.Equal(4, journal.calls.Count);
    }

    [Fact]
    public void EventWithoutReceiverWarnsOnce()
    {
        using var scene = new Scene();
        using var capture = Log.Capture(out var lines);
        var c = new AnimatorController();
        // Thirty frames make five passes of this 0.1 s clip, so the event comes due several times
        // while one warning is allowed.
        c.AddState("Loop", new AnimationClip("Loop", 0.1f, loop: true).AddEvent(0.5f, "Missing"));
        Make(c, out _, "fx");
        scene.AdvanceFrames(30);
        Assert.Equal("AnimationEvent 'Missing' on clip 'Loop' has no receiver on 'fx'.", Assert.Single(lines).Message);
    }

    [Fact]
    public void BoolStateIsHeldWhileTheBoolHasItsValue()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Idle", null);
        c.AddBoolState("Win", new AnimationClip("Win", 1f, loop: true), "IsWin");
        var animator = Make(c, out _);
        animator.SetBool("IsWin", true);
        scene.AdvanceFrames();
        scene.AdvanceFrames();
        Assert.Equal("Win", animator.GetCurrentAnimatorStateInfo(0).name);
        // Two frames give about 0.033. Had the true bool re-entered the state on the second frame,
        // the time would be half of that.
        Assert.Equal(2 * SceneAdvance.Frame, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // held, not restarted
        animator.SetBool("IsWin", false);
        // A bool state has no Then here; once its bool no longer holds, the layer falls back to
        // its default state.
        scene.AdvanceFrames();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// After stretches of frames in which nothing asks for a transition, each way of asking again still moves the
    /// layers: a trigger, a bool and back, a state entered by name whose bool does not hold, a clip's end, a trigger
    /// state added to the controller, and a listener attached late.
    /// </summary>
    [Fact]
    public void TransitionsAskedForAfterQuietFramesAreTakenAndLateListenersHeard()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Idle", null);
        c.AddBoolState("Win", new AnimationClip("Win", 1f, loop: true), "IsWin");
        c.AddTriggerState("Stun", new AnimationClip("Stun", 0.1f)).Then("Idle");
        var arm = c.AddLayer("Arm");
        c.AddState("Hold", null, arm);
        c.AddTriggerState("Recoil", new AnimationClip("Recoil", 0.1f), layer: arm).Then("Hold");
        var animator = Make(c, out _);
        // Shows the base layer and the arm layer side by side, so a check on one also proves the
        // other did not move.
        string States() => animator.GetCurrentAnimatorStateInfo(0).name + "/" + animator.GetCurrentAnimatorStateInfo(1).name;
        // Quiet frames come before a request on purpose: an animator that skips transition checks
        // while nothing changes must still wake up for what follows.
        scene.AdvanceFrames(5);
        Assert.Equal("Idle/Hold", States());

        animator.SetTrigger("Recoil");
        scene.AdvanceFrames();
        Assert.Equal("Idle/Recoil", States());
        // The 0.1 s recoil takes six frames, so ten more leave ample room for the clip's end to
        // move the layer on without any parameter changing.
        scene.AdvanceFrames(10); // the recoil clip ends and hands over to Hold
        Assert.Equal("Idle/Hold", States());

        animator.SetBool("IsWin", true);
        scene.AdvanceFrames(5);
        Assert.Equal("Win/Hold", States());
        animator.SetBool("IsWin", true); // the same value again asks for nothing new
        scene.AdvanceFrames();
        // Five frames plus one since entering Win: setting the bool again did not restart the
        // clip.
        Assert.Equal(6 * SceneAdvance.Frame, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        animator.SetBool("IsWin", false);
        scene.AdvanceFrames(5);
        Assert.Equal("Idle/Hold", States());

        animator.Play("Win"); // its bool is false: the next frame goes back to the default state
        scene.AdvanceFrames();
        Assert.Equal("Idle/Hold", States());

        animator.SetTrigger("Stun");
        scene.AdvanceFrames();
        Assert.Equal("Stun/Hold", States());
        scene.AdvanceFrames(10);
        Assert.Equal("Idle/Hold", States());

        c.AddTriggerState("Wave", new AnimationClip("Wave", 1f)); // rebuilt: states and parameters back to defaults
        // Has to follow the edit above, because the trigger does not exist until the state is
        // added and the rebuild would reset a value set earlier.
        animator.SetTrigger("Wave");
        var reader = animator.SceneObject.AddComponent<StateReader>();
        scene.AdvanceFrames();
        Assert.Equal("Wave/Hold", States());
        // This controller declares no "speed", so the reader gets 0 for it. One entry means the
        // late listener was heard in the first frame after it was attached.
        Assert.Equal(new[] { "Wave:0" }, reader.seen);
    }

    [Fact]
    public void LayerWeightsByIndexAndName()
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        // A new controller already has its base layer at index 0, so the two added here are 1 and
        // 2.
        var right = c.AddLayer("RightArm", 1f);
        c.AddLayer("LeftArm", 0.5f);
        var animator = Make(c, out _);
        using var capture = Log.Capture(out var lines);

        Assert.Equal(3, animator.layerCount);
        Assert.Equal(right, animator.GetLayerIndex("RightArm"));
        Assert.Equal(2, animator.GetLayerIndex("LeftArm"));
        Assert.Equal(0.5f, animator.GetLayerWeight(2));
        animator.SetLayerWeight(animator.GetLayerIndex("RightArm"), 0f);
        // Weights are held to a maximum of 1, so 3 is stored as 1. The base layer below ignores
        // the request and keeps its full weight.
        animator.SetLayerWeight(2, 3f);
        animator.SetLayerWeight(0, 0f);
        Assert.Equal(new[] { 1f, 0f, 1f }, new[] { animator.GetLayerWeight(0), animator.GetLayerWeight(1), animator.GetLayerWeight(2) });

        // The unknown name yields -1, so this call and the next make the same mistake and share
        // one warning.
        animator.SetLayerWeight(animator.GetLayerIndex("Tail"), 0f);
        animator.SetLayerWeight(-1, 0f);
        Assert.Equal("Invalid layer index -1.", Assert.Single(lines).Message);
    }

    [Fact]
    public void ListenerSeesTheAdvancedStateAndTheParametersOfTheFrame()
    {
        using var scene = new Scene();
        var animator = Make(MenuController(out _), out _);
        var reader = animator.SceneObject.AddComponent<StateReader>();
        animator.SetFloat("speed", 3f);
        animator.SetTrigger("Show");
        scene.AdvanceFrames();
        // A disabled listener is passed over, so the second frame must leave the list at one
        // entry.
        reader.Enabled = false;
        scene.AdvanceFrames();
        // State and parameter both show this frame's values: the listener runs after the
        // transition to Show, not before it.
        Assert.Equal(new[] { "Show:3" }, reader.seen);
    }

    [Fact]
    public void ReenablingResetsStateAndParametersUnlessKept()
    {
        using var scene = new Scene();
        var animator = Make(MenuController(out _), out _);
        animator.SetTrigger("Show");
        animator.SetFloat("speed", 4f);
        scene.AdvanceFrames();
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        // No frame has run since the object came back, so the reset belongs to enabling itself and
        // not to the next update.
        Assert.Equal("Hidden", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0f, animator.GetFloat("speed"));

        // With this set, values survive the same off and on cycle that cleared them above.
        animator.keepAnimatorStateOnDisable = true;
        animator.SetFloat("speed", 4f);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal(4f, animator.GetFloat("speed"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UpdateModeChoosesTheClockAtTimeScaleZero(AnimatorUpdateMode mode, float expected)
    {
        using var scene = new Scene();
        var c = new AnimatorController();
        c.AddState("Pulse", new AnimationClip("Pulse", 1f, loop: true));
        var animator = Make(c, out _);
        animator.updateMode = mode;
        scene.Clock.TimeScale = 0f;
        // Thirty frames are 0.5 s on the real clock, half of the one-second clip, while the scaled
        // clock stands still.
        scene.AdvanceFrames(30);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void CopiesOfATemplateShareTheControllerButNotTheValues()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("enemy");
        // The template holds the controller reference that both copies receive. States and clips
        // are thus shared, while parameter values live in each animator, which is what the last
        // check proves.
        template.AddComponent<Animator>().controller = MenuController(out _);
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(a.controller, b.controller);
        a.SetFloat("speed", 1f);
        Assert.Equal(0f, b.GetFloat("speed"));
    }
}
