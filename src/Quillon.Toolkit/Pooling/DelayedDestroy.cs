using Evac.Engine;

namespace Quillon.Toolkit.Pooling;

/// <summary>
/// Gives its object back to its pool (or destroys it when it is not pooled) <see cref="delay"/> seconds after it first runs,
/// and again after each time it is handed out: an effect or a decoration that cleans itself up.
/// </summary>
public sealed class DelayedDestroy : Behaviour, PooledObjectListener
{
    /// <summary>Seconds before the object goes away.</summary>
    public float delay;

    /// <summary>Count the delay on the real-time clock instead of the game clock (ignores the time scale).</summary>
    public bool unscaledTime;

    float remainingDelay;

    protected override void Start() => remainingDelay = delay;

    /// <summary>Each frame: counts the delay down by the frame delta and, once it has run out, releases the object.</summary>
    protected override void Update()
    {
        remainingDelay -= unscaledTime ? Time.RealDeltaTime : Time.DeltaTime;
        if (remainingDelay <= 0f)
            PoolsManager.ReleaseObject(SceneObject);
    }

    public void OnRelease()
    {
    }

    public void OnReset() => remainingDelay = delay;
}
