/*
 * Tests timed transitions of FiniteStateMachine: a state names a target and a duration, and Update
 * switches once the state has lasted that long. Durations come from the static Clock.Current, so a
 * test installs a new clock before using the machine and moves time with BeginFrame. Update runs
 * the state's callback first and then tests the transition of whichever state is current.
 */
using Evac.Engine;
using Quillon.Toolkit.FSM;

namespace Quillon.Toolkit.Tests.FSM;

public class AutomaticTransitions
{
    /// <summary>
    /// Replaces the shared clock, so that time left over from another test cannot enter the
    /// durations measured here.
    /// </summary>
    static Clock StartClock()
    {
        var clock = new Clock();
        Clock.Current = clock;
        return clock;
    }

    // Frame lengths are powers of two (and below the frame-delta cap) so that the game clock adds them up exactly.
    [Theory]
    [InlineData(2f, 0.125f, 16)]
    [InlineData(1f, 0.125f, 8)]
    [InlineData(0f, 0.125f, 0)]
    [InlineData(0.3f, 0.125f, 3)]
    public void SwitchesOnTheFirstUpdateAtWhichTheDurationHasElapsed(float maxDuration, float frame, int framesUntilSwitch)
    {
        // The duration need not be a multiple of the frame: 0.3 s at 0.125 s per frame is still
        // unmet at 0.25 and met at 0.375, so three frames pass. A duration of 0 switches on the
        // first Update.
        var clock = StartClock();
        var machine = new FiniteStateMachine<TestState>();
        var a = new TestState("a");
        var b = new TestState("b");
        a.SetAutoTransition(b, maxDuration);
        machine.SetState(a);

        for (int i = 0; i < framesUntilSwitch; i++)
        {
            // Update comes before BeginFrame, so pass i tests an elapsed time of i frames and the
            // final Update below sees the full count.
            machine.Update();
            Assert.Same(a, machine.CurrentState);
            clock.BeginFrame(frame);
        }
        machine.Update();

        Assert.Same(b, machine.CurrentState);
        Assert.Equal(0f, machine.GetCurrentStateDuration());
    }

    [Fact]
    public void NeverSwitchesWhileTheTimeScaleIsZero()
    {
        var clock = StartClock();
        var machine = new FiniteStateMachine<TestState>();
        var a = new TestState("a");
        var b = new TestState("b");
        a.SetAutoTransition(b, 2f);
        machine.SetState(a);
        // One frame runs at normal speed first, so the state has a small duration when the clock
        // stops. The 600 frames that follow would far exceed 2 s if they counted.
        clock.BeginFrame(SceneAdvance.Frame);
        clock.TimeScale = 0f;

        for (int i = 0; i < 600; i++)
        {
            clock.BeginFrame(SceneAdvance.Frame);
            machine.Update();
        }

        Assert.Same(a, machine.CurrentState);
        Assert.True(machine.GetCurrentStateDuration() < 2f);
    }

    [Fact]
    public void AtMostOneAutomaticTransitionHappensPerUpdate()
    {
        StartClock();
        var machine = new FiniteStateMachine<TestState>();
        var a = new TestState("a");
        var b = new TestState("b");
        var c = new TestState("c");
        // Both durations are already met on entry, so an Update that kept testing after a switch
        // would go straight to c.
        a.SetAutoTransition(b, 0f);
        b.SetAutoTransition(c, 0f);
        machine.SetState(a);

        machine.Update();
        Assert.Same(b, machine.CurrentState);
        machine.Update();
        Assert.Same(c, machine.CurrentState);
    }

    [Fact]
    public void AfterAnUpdateCallbackSwitchesTheTransitionTestLooksAtTheNewState()
    {
        var clock = StartClock();
        var machine = new FiniteStateMachine<TestState>();
        var a = new TestState("a");
        var b = new TestState("b");
        var c = new TestState("c");
        var d = new TestState("d");
        // Switches state in the middle of Update, before the transition test.
        a.updateAction = () => machine.SetState(b);
        // a's own transition has long run out, b's has not started: the machine must stay in b.
        a.SetAutoTransition(d, 0f);
        b.SetAutoTransition(c, 1f);
        machine.SetState(a);
        clock.BeginFrame(0.25f);

        machine.Update();

        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void ClearingTheTargetRemovesTheTransition()
    {
        var clock = StartClock();
        var machine = new FiniteStateMachine<TestState>();
        var a = new TestState("a");
        a.SetAutoTransition(new TestState("b"), 0f);
        // A null target cancels the earlier one. With duration 0 and half a second elapsed, a
        // transition still in place would fire on the Update below.
        a.SetAutoTransition(null, 0f);
        machine.SetState(a);
        clock.BeginFrame(0.5f);

        machine.Update();

        Assert.Same(a, machine.CurrentState);
    }
}
