using Evac.Engine.Animation;

namespace Evac.Content;

/// <summary>Keyframe shapes for the procedural motions: smooth paths through points, sine waves and straight spins.</summary>
public static class Curves
{
    /// <summary>
    /// A smooth curve through (time, value) pairs given flat as t0, v0, t1, v1, …: each inner key's slope is the one from its
    /// left neighbour to its right one; the end keys are flat.
    /// </summary>
    public static AnimationCurve Smooth(params float[] timesAndValues)
    {
        if (timesAndValues.Length < 2 || timesAndValues.Length % 2 != 0)
            throw new ArgumentException("pairs of time and value", nameof(timesAndValues));
        var n = timesAndValues.Length / 2;
        var keys = new Keyframe[n];
        for (var i = 0; i < n; i++)
        {
            var slope = 0f;
            if (i > 0 && i < n - 1)
            {
                var dt = timesAndValues[2 * i + 2] - timesAndValues[2 * i - 2];
                slope = dt > 0f ? (timesAndValues[2 * i + 3] - timesAndValues[2 * i - 1]) / dt : 0f;
            }
            keys[i] = new Keyframe(timesAndValues[2 * i], timesAndValues[2 * i + 1], slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// <paramref name="amplitude"/> × sin(2π (cycles × t / length + phase)) over [0, length], keyed every quarter wave with the
    /// wave's own slopes, so it loops seamlessly when <paramref name="cycles"/> is whole.
    /// </summary>
    public static AnimationCurve Sine(float amplitude, float length, float cycles = 1f, float phase = 0f, float offset = 0f)
    {
        var steps = Math.Max(4, (int)MathF.Ceiling(cycles * 4f));
        var keys = new Keyframe[steps + 1];
        var w = MathF.Tau * cycles / length;
        for (var i = 0; i <= steps; i++)
        {
            var t = length * i / steps;
            var angle = w * t + MathF.Tau * phase;
            var slope = amplitude * w * MathF.Cos(angle);
            keys[i] = new Keyframe(t, offset + amplitude * MathF.Sin(angle), slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>|sin| bumps: <paramref name="height"/> at each of <paramref name="bumps"/> peaks, 0 between (a bob, a hop).</summary>
    public static AnimationCurve Bumps(float height, float length, int bumps)
    {
        var keys = new List<Keyframe>();
        var period = length / bumps;
        var slope = height * MathF.PI / period;
        for (var i = 0; i <= bumps; i++)
        {
            keys.Add(new Keyframe(i * period, 0f, -slope, slope));
            if (i < bumps)
                keys.Add(new Keyframe((i + 0.5f) * period, height, 0f, 0f));
        }
        return new AnimationCurve([.. keys]);
    }

    /// <summary>A steady turn of <paramref name="turns"/> full turns (degrees) over <paramref name="length"/> seconds.</summary>
    public static AnimationCurve Spin(float turns, float length) => AnimationCurve.Linear(0f, 0f, length, 360f * turns);

    /// <summary><paramref name="value"/> over the whole clip.</summary>
    public static AnimationCurve Hold(float value, float length = 1f) => AnimationCurve.Constant(0f, length, value);
}
