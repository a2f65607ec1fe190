namespace Evac.Engine.Animation;

/// <summary>
/// A call made by an animator when the play head of its current state reaches <see cref="time"/> of the state's clip,
/// once per pass. The receivers are the behaviours on the animator's own scene object (enabled or not) that have an
/// instance method named <see cref="functionName"/> (public or not) taking no argument, or one argument of type
/// <see cref="AnimationEvent"/>, <see cref="string"/>, <see cref="float"/> or <see cref="int"/> (given
/// <see cref="stringParameter"/>, <see cref="floatParameter"/> or <see cref="intParameter"/>). Every such behaviour is
/// called, in component order; an event without any receiver logs one warning per animator and function name.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Normalised time in the clip, 0 (start) to 1 (end).</summary>
    public float time;

    public string functionName = "";

    public string stringParameter = "";

    public float floatParameter;

    public int intParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    /// <summary>The animator that fired the event; set just before the receivers are called.</summary>
    [NonSerialized] public Animator? animator;

    /// <summary>The clip the event belongs to; set just before the receivers are called.</summary>
    [NonSerialized] public AnimationClip? clip;

    public override string ToString() => functionName + " @ " + time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
