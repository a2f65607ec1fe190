namespace Evac.Engine.Animation;

/// <summary>
/// A value as a function of time, given by keys (<see cref="Keyframe"/>) and evaluated by cubic Hermite interpolation
/// between neighbouring keys. Before the first key the curve holds the first value, after the last key the last value.
/// Keys are kept sorted by time. It serialises through its one editor-set field, <c>keyframes</c>
/// (<c>{"keyframes":[{"time":0,"value":0,"inTangent":1,"outTangent":1},...]}</c>); keys read from data are sorted after reading.
/// A curve is a reference type: code that changes a shared curve (a template's) should change a <see cref="Clone"/>.
/// </summary>
public sealed class AnimationCurve : ISerializationHooks
{
    [EditorSet] Keyframe[] keyframes = [];

    /// <summary>An empty curve: it evaluates to 0 everywhere.</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve with the given keys, sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of <paramref name="other"/> that shares nothing with it.</summary>
    public AnimationCurve(AnimationCurve other) => keyframes = (Keyframe[])other.keyframes.Clone();

    /// <summary>
    /// The keys, sorted by time. The getter returns a copy: change it and assign it back to change the curve. The setter
    /// copies and sorts the array it is given (keys with equal times keep their order).
    /// </summary>
    /// <exception cref="ArgumentNullException">Assigning null.</exception>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(keys));
            keyframes = SortedCopy(value);
        }
    }

    /// <summary>Number of keys.</summary>
    public int Length => keyframes.Length;

    /// <summary>The key at <paramref name="index"/> (0 is the earliest).</summary>
    public Keyframe this[int index] => keyframes[index];

    /// <summary>A curve that shares nothing with this one.</summary>
    public AnimationCurve Clone() => new(this);

    /// <summary>
    /// Inserts <paramref name="key"/> at its place in time and returns its index; returns -1 and changes nothing when a key
    /// already sits at that time (use <see cref="MoveKey"/> to change it).
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < keyframes.Length && keyframes[index].time < key.time)
            index++;
        if (index < keyframes.Length && keyframes[index].time == key.time)
            return -1;
        var grown = new Keyframe[keyframes.Length + 1];
        Array.Copy(keyframes, grown, index);
        grown[index] = key;
        Array.Copy(keyframes, index, grown, index + 1, keyframes.Length - index);
        keyframes = grown;
        return index;
    }

    /// <summary>Adds a key with flat tangents (see <see cref="AddKey(Keyframe)"/>).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> by <paramref name="key"/> and returns the key's new index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        // A key that stays between its neighbours (a new value or tangent) changes in place, without a new array.
        var keys = keyframes;
        if ((uint)index < (uint)keys.Length && (index == 0 || keys[index - 1].time <= key.time) && (index == keys.Length - 1 || key.time <= keys[index + 1].time))
        {
            keys[index] = key;
            return index;
        }
        var copy = (Keyframe[])keyframes.Clone();
        copy[index] = key;
        keyframes = SortedCopy(copy);
        return Array.IndexOf(keyframes, key);
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keyframes);
        list.RemoveAt(index);
        keyframes = [.. list];
    }

    /// <summary>
    /// The curve's value at <paramref name="time"/>; allocation-free, fine to call every frame. With no keys it is 0, with one
    /// key that key's value. Before the first key: the first value; at or after the last key (and for NaN): the last value.
    /// Between keys k0 and k1, with s = (t - t0) / (t1 - t0) and d = t1 - t0:
    /// v = h00(s) v0 + h10(s) d out0 + h01(s) v1 + h11(s) d in1 (cubic Hermite), or v0 when out0 or in1 is infinite (a step).
    /// </summary>
    public float Evaluate(float time)
    {
        var keys = keyframes;
        if (keys.Length == 0)
            return 0f;
        if (time < keys[0].time)
            return keys[0].value;
        var last = keys.Length - 1;
        if (!(time < keys[last].time))
            return keys[last].value;

        // Binary search for the segment [lo, lo + 1] with keys[lo].time <= time < keys[lo + 1].time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
                lo = mid;
            else
                hi = mid;
        }
        var k0 = keys[lo];
        var k1 = keys[hi];
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
            return k0.value;

        var d = k1.time - k0.time;
        var s = (time - k0.time) / d;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * d * k0.outTangent + h01 * k1.value + h11 * d * k1.inTangent;
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>), flat outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>): flat tangents at both ends (smoothstep).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary><paramref name="value"/> everywhere, with keys at <paramref name="timeStart"/> and <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    void ISerializationHooks.OnBeforeSerialize()
    {
    }

    /// <summary>Data files may list keys in any order, or hold null for no keys.</summary>
    void ISerializationHooks.OnAfterDeserialize() => keyframes = keyframes is null ? [] : SortedCopy(keyframes);

    static Keyframe[] SortedCopy(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        // Insertion sort: stable, allocation-free, and curves have a handful of keys.
        for (var i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            var j = i - 1;
            while (j >= 0 && copy[j].time > key.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }
}
