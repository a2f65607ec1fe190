using System.Collections;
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
/// <see cref="autoStart"/>, before its first frame; each start runs its own routine (starting one does not stop another).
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

    public UIMoveToTarget()
    {
        onMoveDone = new EditorEvent();
    }

    /// <summary>Starts a flight: at the end of this frame the initial delay begins.</summary>
    public void StartMove() => StartRoutine(MoveAnim());

    /// <summary>Each enable (a pooled copy handed out again included) starts a flight.</summary>
    protected override void OnEnable() => StartMove();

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

    IEnumerator MoveAnim()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(initialDelay);
        var clock = SceneObject.Scene!.Clock;
        var remaining = animDuration;
        var start = rectTransform!.AnchoredPosition;
        var to = target!.LocalPosition;
        var delta = new Vector2(to.X - start.X, to.Y - start.Y);
        while (remaining > 0f)
        {
            remaining -= clock.DeltaTime;
            // Not clamped: on the last step t may pass 1 and the curves are read there (no final snap onto the target).
            var t = 1f - remaining / animDuration;
            rectTransform.AnchoredPosition = new Vector2(start.X + xCurve.Evaluate(t) * delta.X, start.Y + yCurve.Evaluate(t) * delta.Y);
            yield return WaitForEndOfFrame.Instance;
        }
        onMoveDone.Invoke();
        if (destroyOnEnd)
            PoolsManager.ReleaseObject(SceneObject);
        yield return null;
    }
}
