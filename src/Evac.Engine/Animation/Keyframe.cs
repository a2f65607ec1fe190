namespace Evac.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the value at a time, with the slopes (value units per time unit) on
/// each side of it. An infinite tangent makes the segment on that side a step. Public fields so that it serialises.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>Time of the key, in the curve's time unit (seconds or a normalised 0..1 progress).</summary>
    public float time;

    public float value;

    /// <summary>Slope dv/dt arriving at the key, from the segment before it.</summary>
    public float inTangent;

    /// <summary>Slope dv/dt leaving the key, into the segment after it.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public static bool operator ==(Keyframe l, Keyframe r) => l.Equals(r);
    public static bool operator !=(Keyframe l, Keyframe r) => !l.Equals(r);

    public readonly bool Equals(Keyframe other) =>
        time == other.time && value == other.value && inTangent == other.inTangent && outTangent == other.outTangent;

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    public override readonly string ToString() =>
        FormattableString.Invariant($"Keyframe(t {time}, v {value}, in {inTangent}, out {outTangent})");
}
