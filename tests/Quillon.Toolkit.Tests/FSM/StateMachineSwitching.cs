/*
 * Covers explicit switching in FiniteStateMachine and defines TestState, the named state that the
 * machine tests share. SetState runs the old state's leave callback, makes the new state current,
 * restarts its duration and then runs the enter callback. Tests record callbacks in a list and
 * compare the exact order. The machine reads time from Clock.Current, so StartClock is called
 * before a machine is used.
 */
using Evac.Engine;
using Quillon.Toolkit.FSM;

namespace Quillon.Toolkit.Tests.FSM;

/// <summary>
/// Passes itself as the type argument of StateBase, which makes the machine's states and transition
/// targets TestState without casts. The callbacks are optional.
/// </summary>
public sealed class TestState : StateBase<TestState>
{
    public readonly string name;

    public TestState(string name) => this.name = name;

    /// <summary>A state whose three callbacks write "name.enter", "name.update", "name.leave" into <paramref name="log"/>.</summary>
    public static TestState Logging(string name, List<string> log) => new(name)
    {
        startAction = () => log.Add(name + ".enter"),
        updateAction = () => log.Add(name + ".update"),
        leaveAction = () => log.Add(name + ".leave"),
    };

    public override string ToString() => name;
}

public class StateMachineSwitching
{
    /// <summary>
    /// Installs a new shared clock, so state durations are measured from this test's own start.
    /// </summary>
    static Clock StartClock()
    {
        var clock = new Clock();
        Clock.Current = clock;
        return clock;
    }

    [Fact]
    public void SwitchingLeavesTheOldStateBeforeEnteringTheNewOne()
    {
        StartClock();
        var log = new List<string>();
        var machine = new FiniteStateMachine<TestState>();
        var a = TestState.Logging("a", log);
        var b = TestState.Logging("b", log);
        // Starts at a value no duration can have, so the later comparison with 0 also proves that
        // the enter callback ran.
        float durationSeenOnEnter = -1;
        TestState? currentSeenOnEnter = null;
        // Added with +=, so it runs after the logging action and keeps that entry in the log. It
        // samples the machine from inside the callback, where b must already be current.
        b.startAction += () => { currentSeenOnEnter = machine.CurrentState; durationSeenOnEnter = machine.GetCurrentStateDuration(); };

        Assert.Null(machine.CurrentState);
        machine.SetState(a);
        machine.SetState(b);

        Assert.Equal(["a.enter", "a.leave", "b.enter"], log);
        Assert.Same(b, machine.CurrentState);
        Assert.Same(b, currentSeenOnEnter);
        Assert.Equal(0f, durationSeenOnEnter);
    }

    [Fact]
    public void SettingNullKeepsTheCurrentStateAndRunsNoCallback()
    {
        var clock = StartClock();
        var log = new List<string>();
        var machine = new FiniteStateMachine<TestState>();
        var a = TestState.Logging("a", log);
        machine.SetState(a);
        clock.BeginFrame(0.125f);
        // Two frames of 0.125 s give the 0.25 s that must survive the null switch; a restarted
        // duration would read 0.
        clock.BeginFrame(0.125f);
        log.Clear();

        machine.SetState(null);

        Assert.Empty(log);
        Assert.Same(a, machine.CurrentState);
        Assert.Equal(0.25f, machine.GetCurrentStateDuration());
    }

    [Fact]
    public void SettingTheCurrentStateAgainLeavesAndReentersItAndRestartsItsDuration()
    {
        var clock = StartClock();
        var log = new List<string>();
        var machine = new FiniteStateMachine<TestState>();
        var a = TestState.Logging("a", log);
        machine.SetState(a);
        clock.BeginFrame(0.125f);
        clock.BeginFrame(0.125f);
        Assert.Equal(0.25f, machine.GetCurrentStateDuration());

        // Setting the same state is not filtered out: it is a full leave and enter, and the 0.25 s
        // gathered so far is dropped.
        machine.SetState(a);

        Assert.Equal(["a.enter", "a.leave", "a.enter"], log);
        Assert.Equal(0f, machine.GetCurrentStateDuration());
    }

    [Fact]
    public void SwitchingFromAnEnterCallbackNestsASecondSwitch()
    {
        StartClock();
        var log = new List<string>();
        var machine = new FiniteStateMachine<TestState>();
        var a = TestState.Logging("a", log);
        var b = TestState.Logging("b", log);
        // Runs after "a.enter" is logged, while the outer SetState has not returned. The inner
        // call completes the switch to b, and the outer one must not put a back afterwards.
        a.startAction += () => machine.SetState(b);

        machine.SetState(a);

        Assert.Equal(["a.enter", "a.leave", "b.enter"], log);
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void UpdateWithoutAStateDoesNothingAndStatesWithoutCallbacksRunQuietly()
    {
        var clock = StartClock();
        var machine = new FiniteStateMachine<TestState>();
        // No state has been set yet, so there is no callback or transition to look up and the
        // current state stays null.
        machine.Update();
        Assert.Null(machine.CurrentState);

        var bare = new TestState("bare");
        var other = new TestState("other");
        machine.SetState(bare);
        clock.BeginFrame(0.1f);
        machine.Update();
        machine.SetState(other);
        Assert.Same(other, machine.CurrentState);
    }

    [Fact]
    public void UpdateRunsOnlyTheCurrentStatesUpdateCallback()
    {
        StartClock();
        var log = new List<string>();
        var machine = new FiniteStateMachine<TestState>();
        var a = TestState.Logging("a", log);
        var b = TestState.Logging("b", log);
        machine.SetState(a);
        machine.SetState(b);
        // Drops the entries from the two switches, leaving just what the updates write.
        log.Clear();

        machine.Update();
        machine.Update();

        Assert.Equal(["b.update", "b.update"], log);
    }
}
