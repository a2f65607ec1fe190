namespace Evac.Engine.Animation;

/// <summary>
/// A named stretch of animation time: a length, a loop flag, the curves it plays on the animator's object and its
/// children (<see cref="AnimationCurveBinding"/>, relative to their rest pose) and the events that fire at normalised
/// times within it. Shared and read-only once built, like every asset.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Length of one pass in seconds of the animator's clock; 0 or less makes the clip end in the frame it starts.</summary>
    public float length = 1f;

    /// <summary>A looping clip starts a new pass each time it reaches its end and never ends by itself.</summary>
    public bool loop;

    [EditorSet] List<AnimationEvent> events = new();

    [EditorSet] List<AnimationCurveBinding> curves = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The clip's events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The clip's curves, one per path and property.</summary>
    public IReadOnlyList<AnimationCurveBinding> Curves => curves;

    /// <summary>
    /// Makes <paramref name="curve"/> drive <paramref name="property"/> of the object at <paramref name="path"/>, replacing
    /// a curve already bound there (in its place, so the clip's channels keep their order). Returns the clip, for chaining.
    /// </summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        var binding = new AnimationCurveBinding { path = path, property = property, curve = curve };
        var at = curves.FindIndex(c => c.path == path && c.property == property);
        if (at >= 0)
            curves[at] = binding;
        else
            curves.Add(binding);
        return this;
    }

    /// <summary>
    /// Adds an event that calls <paramref name="functionName"/> at <paramref name="normalizedTime"/> (0 = start, 1 = end;
    /// clamped to that range) of each pass. Returns the clip, for chaining.
    /// </summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    /// <summary>Adds a prepared event; see <see cref="AddEvent(float, string)"/>.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.functionName))
            throw new ArgumentException("an animation event needs a function name", nameof(animationEvent));
        animationEvent.time = float.IsNaN(animationEvent.time) ? 0f : Math.Clamp(animationEvent.time, 0f, 1f);
        var at = events.Count;
        while (at > 0 && events[at - 1].time > animationEvent.time)
            at--;
        events.Insert(at, animationEvent);
        return this;
    }
}
