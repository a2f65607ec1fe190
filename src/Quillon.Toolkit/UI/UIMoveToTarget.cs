using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Quillon.Toolkit.Pooling;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Flies a UI element from where it stands to <see cref="target"/> in <see cref="animDuration"/> seconds of game clock,
/// with separate progress curves for x and y, then raises <see cref="onMoveDone"/> and, with <see cref="destroyOnEnd"/>,
/// gives the element back to its pool. A flight starts each time the component is enabled and, with
/// <see cref="autoStart"/>, before its first frame; each start is its own flight (starting one does not stop another).
/// A flight waits <see cref="initialDelay"/> from its start, takes off in a later frame and moves once a frame, after
/// the updates; disabling the component ends its flights. No allocation per flight once its list has grown.
/// The element's anchored position and the target's local position must be in one 2D frame (containers that coincide).
/// </summary>
public class UIMoveToTarget : Behaviour, PooledObjectListener
{
    /// <summary>The element's own rectangle, looked up before its first frame when not set.</summary>
    public RectTransform? rectTransform;

    /// <summary>Where the element flies to.</summary>
    public RectTransform? target;

    /// <summary>Seconds of game clock between the start and the flight.</summary>
    public float initialDelay;

    /// <summary>Seconds of game clock the flight takes; 0 or less: no movement, only the arrival.</summary>
    public float animDuration;

    /// <summary>Progress along x (0 = start, 1 = target) as a function of flight time 0..1.</summary>
    public AnimationCurve xCurve = new();

    /// <summary>Progress along y (0 = start, 1 = target) as a function of flight time 0..1.</summary>
    public AnimationCurve yCurve = new();

    /// <summary>Start a flight before the first frame.</summary>
    public bool autoStart = true;

    /// <summary>At the end of a flight, release the element (to its pool, or destroy it when it is not pooled).</summary>
    public bool destroyOnEnd;

    /// <summary>Raised at the end of each flight, before the element is released.</summary>
    public EditorEvent onMoveDone;

    /// <summary>
    /// Called at the end of each flight after <see cref="onMoveDone"/>, before the element is released: set by the code
    /// that launches the flight (a copy does not inherit it), so a pooled element needs no listener added per launcher.
    /// </summary>
    [NonSerialized] public Action? onArrived;

    struct Flight
    {
        public int StartFrame;
        public float StartTime;
        public bool Flying;
        public float Remaining;
        public Vector2 From;
        public Vector2 Delta;
    }

    readonly List<Flight> flights = new();

    public UIMoveToTarget()
    {
        onMoveDone = new EditorEvent();
    }

    Clock Clock => SceneObject.Scene?.Clock ?? Clock.Current;

    /// <summary>Starts a flight: its initial delay counts from now.</summary>
    public void StartMove() => flights.Add(new Flight { StartFrame = Clock.FrameCount, StartTime = Clock.GameTime });

    /// <summary>Each enable (a pooled copy handed out again included) starts a flight.</summary>
    protected override void OnEnable() => StartMove();

    protected override void OnDisable() => flights.Clear();

    protected override void Start()
    {
        this.GetRequiredComponent(ref rectTransform);
        if (autoStart)
            StartMove();
    }

    public void OnRelease()
    {
    }

    public void OnReset()
    {
    }

    /// <summary>Each frame: flights whose delay is over take off, flying ones move a step, arrived ones end.</summary>
    protected override void LateUpdate()
    {
        var clock = Clock;
        for (var i = 0; i < flights.Count; i++)
        {
            var flight = flights[i];
            if (!flight.Flying)
            {
                if (clock.FrameCount <= flight.StartFrame || clock.GameTime < flight.StartTime + initialDelay)
                    continue;
                flight.Flying = true;
                flight.Remaining = animDuration;
                flight.From = rectTransform!.AnchoredPosition;
                var to = target!.LocalPosition;
                flight.Delta = new Vector2(to.X - flight.From.X, to.Y - flight.From.Y);
            }
            if (flight.Remaining > 0f)
            {
                flight.Remaining -= clock.DeltaTime;
                // Not clamped: on the last step t may pass 1 and the curves are read there (no final snap onto the target).
                var t = 1f - flight.Remaining / animDuration;
                rectTransform!.AnchoredPosition = new Vector2(flight.From.X + xCurve.Evaluate(t) * flight.Delta.X, flight.From.Y + yCurve.Evaluate(t) * flight.Delta.Y);
                flights[i] = flight;
                continue;
            }
            flights.RemoveAt(i--);
            onMoveDone.Invoke();
            onArrived?.Invoke();
            if (destroyOnEnd)
            {
                // Released, the element is disabled and its other flights are over.
                PoolsManager.ReleaseObject(SceneObject);
                return;
            }
        }
    }
}
