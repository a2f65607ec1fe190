using Evac.Engine;

namespace Quillon.Toolkit.FSM;

/// <summary>
/// A small state machine driven by its owner: the owner calls <see cref="Update"/> once per frame (from its own per-frame
/// update) and <see cref="SetState"/> whenever it wants to switch. Durations are measured on the game clock, so they stand
/// still while the time scale is 0. Main thread only; no allocation per update.
/// </summary>
/// <typeparam name="T">The state class of this machine.</typeparam>
public class FiniteStateMachine<T> where T : StateBase<T>
{
    /// <summary>The active state; null before the first <see cref="SetState"/>.</summary>
    public T? CurrentState { get; private set; }

    /// <summary>Game-clock time, in seconds, at which the current state was entered.</summary>
    float currentStateStartTime;

    /// <summary>
    /// Leaves the current state (if any), makes <paramref name="state"/> current and enters it; a null state is ignored.
    /// Setting the current state again leaves and re-enters it and restarts its duration. The new state is already current
    /// when its enter callback runs, so that callback sees a duration of 0, and a <see cref="SetState"/> from inside it
    /// simply switches again.
    /// </summary>
    public void SetState(T? state)
    {
        if (state is null)
            return;
        CurrentState?.Leave();
        currentStateStartTime = Time.GameTime;
        CurrentState = state;
        state.Enter();
    }

    /// <summary>
    /// Drives the current state one frame: runs its update callback, then fires the automatic transition of whichever state
    /// is current after that callback once its duration has reached its <see cref="StateBase{T}.MaxDuration"/>.
    /// At most one automatic transition per call.
    /// </summary>
    public void Update()
    {
        var state = CurrentState;
        if (state is null)
            return;
        state.Update();

        // The update callback may have switched states; the transition belongs to the state that is current now.
        state = CurrentState!;
        var next = state.NextState;
        if (next is null)
            return;
        if (GetCurrentStateDuration() >= state.MaxDuration)
            SetState(next);
    }

    /// <summary>Seconds of game clock since the current state was entered (the game clock now when there is no state yet).</summary>
    public float GetCurrentStateDuration() => Time.GameTime - currentStateStartTime;
}
