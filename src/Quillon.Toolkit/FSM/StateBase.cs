namespace Quillon.Toolkit.FSM;

/// <summary>
/// One state of a <see cref="FiniteStateMachine{T}"/>: up to three callbacks and an optional automatic transition.
/// The owner creates its states once, fills in the callbacks and keeps them for its whole life; the machine only refers to them.
/// </summary>
/// <typeparam name="T">The concrete state class, derived from <see cref="StateBase{T}"/>.</typeparam>
public abstract class StateBase<T> where T : StateBase<T>
{
    /// <summary>Seconds of game clock after which the machine switches to <see cref="NextState"/>; only looked at when <see cref="NextState"/> is set.</summary>
    public float MaxDuration { get; private set; }

    /// <summary>Target of the automatic transition; null means the state has none.</summary>
    public T? NextState { get; private set; }

    /// <summary>Run when the state is entered, after it became the machine's current state. May be null.</summary>
    public Action? startAction;

    /// <summary>Run once per machine update while the state is current. May be null.</summary>
    public Action? updateAction;

    /// <summary>Run when the state is left (also when it is set again while current). May be null.</summary>
    public Action? leaveAction;

    /// <summary>
    /// Makes the machine switch to <paramref name="nextState"/> on the first update at which the state has been current for
    /// at least <paramref name="duration"/> seconds of game clock (0 fires on the first update). A null target removes the transition.
    /// </summary>
    public void SetAutoTransition(T? nextState, float duration)
    {
        MaxDuration = duration;
        NextState = nextState;
    }

    /// <summary>Called by the machine when the state becomes current.</summary>
    public virtual void Enter() => startAction?.Invoke();

    /// <summary>Called by the machine's <see cref="FiniteStateMachine{T}.Update"/> while the state is current.</summary>
    public virtual void Update() => updateAction?.Invoke();

    /// <summary>Called by the machine when another state (or this one again) replaces it.</summary>
    public virtual void Leave() => leaveAction?.Invoke();
}
