using System.Reflection;
using Evac.Engine;
using Evac.Engine.Animation;

namespace Evac.Engine.Tests.Animation;

public class AnimationCurveTests
{
    // Two keys: (0, 0) leaving with slope 2, (2, 1) arriving with slope -1.
    static AnimationCurve Hump() => new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, -1f, 0f));

    // Hand-computed: s = t / 2, d = 2, v = h10(s)·2·2 + h01(s)·1 + h11(s)·2·(-1).
    [Theory]
    [InlineData(-1f, 0f)]        // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.8125f)]  // s = 0.25: 0.140625·4 + 0.15625 + 0.046875·2
    [InlineData(1f, 1.25f)]      // s = 0.5: 0.125·4 + 0.5 + 0.125·2
    [InlineData(1.5f, 1.3125f)]  // s = 0.75: 0.046875·4 + 0.84375 + 0.140625·2
    [InlineData(2f, 1f)]         // on the last key
    [InlineData(7f, 1f)]         // after it: the last value
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 1f)]  // 0/0 progress counts as the end
    public void EvaluatesCubicHermiteBetweenKeysAndHoldsTheEnds(float t, float expected) =>
        Assert.Equal(expected, Hump().Evaluate(t), 1e-5f);

    [Fact]
    public void PicksTheRightSegmentAmongMany()
    {
        // Linear tangents on every key make the curve the polyline through the keys.
        var points = new (float t, float v)[] { (0f, 0f), (1f, 10f), (1.5f, 4f), (4f, 4f), (5f, -6f) };
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var slopeIn = i > 0 ? (points[i].v - points[i - 1].v) / (points[i].t - points[i - 1].t) : 0f;
            var slopeOut = i < points.Length - 1 ? (points[i + 1].v - points[i].v) / (points[i + 1].t - points[i].t) : 0f;
            keys[i] = new Keyframe(points[i].t, points[i].v, slopeIn, slopeOut);
        }
        var curve = new AnimationCurve(keys);
        Assert.Equal(5f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(10f, curve.Evaluate(1f), 1e-5f);
        Assert.Equal(7f, curve.Evaluate(1.25f), 1e-5f);
        Assert.Equal(4f, curve.Evaluate(3f), 1e-5f);
        Assert.Equal(-1f, curve.Evaluate(4.5f), 1e-5f);
    }

    [Fact]
    public void InfiniteTangentsMakeSteps()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f), new Keyframe(2f, 9f, float.NegativeInfinity, 0f));
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(0.999f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(1.9f));   // the step is set by the in-tangent of the next key too
        Assert.Equal(9f, curve.Evaluate(2f));
    }

    [Fact]
    public void Factories()
    {
        var linear = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(3f, linear.Evaluate(1.5f), 1e-5f);
        Assert.Equal(2f, linear.Evaluate(0f));
        Assert.Equal(6f, linear.Evaluate(9f));

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 1e-6f);   // smoothstep 3s² - 2s³
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-6f);

        var constant = AnimationCurve.Constant(0f, 1f, 3f);
        Assert.Equal(3f, constant.Evaluate(0.3f));
        Assert.Equal(2, constant.Length);

        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-3f));
    }

    [Fact]
    public void KeysAreCopiedSortedAndWrittenBack()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 3f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));

        // Changing the copy does nothing until it is assigned back (the flying coin bends its x curve this way).
        var keys = curve.keys;
        keys[^1].inTangent = 4f;
        Assert.Equal(0f, curve[2].inTangent);
        var before = curve.Evaluate(0.75f);
        curve.keys = keys;
        Assert.Equal(4f, curve[2].inTangent);
        Assert.NotEqual(before, curve.Evaluate(0.75f));

        Assert.Equal(1, curve.AddKey(0.25f, 2f));
        Assert.Equal(-1, curve.AddKey(0.5f, 9f));      // a key is already there
        Assert.Equal(3f, curve.Evaluate(0.5f));
        Assert.Equal(3, curve.MoveKey(0, new Keyframe(2f, 7f)));   // the first key moves to the end
        Assert.Equal(7f, curve.Evaluate(5f));
        curve.RemoveKey(3);
        Assert.Equal(1f, curve.Evaluate(5f));
        Assert.Throws<ArgumentNullException>(() => curve.keys = null!);

        var clone = curve.Clone();
        clone.AddKey(9f, 9f);
        Assert.Equal(3, curve.Length);
        Assert.Equal(4, clone.Length);

        // Kept between its neighbours, a moved key changes in place; the curve it was cloned from keeps its own.
        var tangent = clone[1];
        tangent.outTangent = 6f;
        Assert.Equal(1, clone.MoveKey(1, tangent));
        Assert.Equal(6f, clone[1].outTangent);
        Assert.NotEqual(6f, curve[1].outTangent);
    }

    [Fact]
    public void SerialisesThroughOneEditorSetFieldAndSortsWhatItReads()
    {
        // What a field-based serialiser sees: the one keys field, and plain public fields on each key.
        var fields = typeof(AnimationCurve).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.IsPublic || f.IsDefined(typeof(EditorSetAttribute)))
            .ToList();
        var keysField = Assert.Single(fields);
        Assert.Equal(typeof(Keyframe[]), keysField.FieldType);
        Assert.Equal(new[] { "time", "value", "inTangent", "outTangent" },
            typeof(Keyframe).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name));

        // Keys written out of order in a data file are sorted once reading is done; a null list reads as no keys.
        var curve = new AnimationCurve();
        keysField.SetValue(curve, new[] { new Keyframe(1f, 10f), new Keyframe(0f, 0f) });
        ((ISerializationHooks)curve).OnAfterDeserialize();
        Assert.Equal(new[] { 0f, 1f }, curve.keys.Select(k => k.time));
        keysField.SetValue(curve, null);
        ((ISerializationHooks)curve).OnAfterDeserialize();
        Assert.Equal(0, curve.Length);
    }
}
