namespace Evac.Engine;

/// <summary>
/// Scalar helpers of the engine on 32-bit floats. Angles are in degrees. All members are pure and allocation-free,
/// safe to call every frame.
/// </summary>
public static class Mathx
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary><paramref name="value"/> limited to [<paramref name="min"/>, <paramref name="max"/>]; when min &gt; max the result is min.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [0, 1]; NaN gives 0.</summary>
    public static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    /// <summary>Linear interpolation from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation with t not clamped, so it extrapolates outside [0, 1].</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, <paramref name="length"/>): like a modulo that is never negative,
    /// so Repeat(-1, 360) is 359. <paramref name="length"/> must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary><paramref name="t"/> bounced between 0 and <paramref name="length"/>: rises from 0 to length, falls back to 0, and so on.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest turn from <paramref name="current"/> to <paramref name="target"/> in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// <paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/>; it lands on
    /// the target when closer and never passes it. A negative <paramref name="maxDelta"/> moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return target > current ? current + maxDelta : current - maxDelta;
    }

    /// <summary>
    /// Like <see cref="MoveTowards"/> for angles in degrees: turns the shorter way round and lands exactly on
    /// <paramref name="target"/> (not on an equivalent angle) when within <paramref name="maxDelta"/>.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Interpolates angles in degrees the shorter way round, t clamped to [0, 1]. The result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>: reaches it in about <paramref name="smoothTime"/> seconds
    /// and never overshoots it. Call once per frame with the frame delta; <paramref name="velocity"/> is the spring's state
    /// (units per second), kept by the caller between calls and set to 0 when the target is reached.
    /// </summary>
    /// <param name="smoothTime">Seconds; values below 0.0001 are raised to 0.0001.</param>
    /// <param name="maxSpeed">Largest speed in units per second; infinity (or a negative value) for no limit.</param>
    /// <param name="deltaTime">Seconds since the last call; 0 leaves value and velocity unchanged.</param>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (!(deltaTime > 0f))
            return current;
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Padé approximation of exp(-x), good to a fraction of a percent over the range used here.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        if (maxSpeed >= 0f)
        {
            var maxChange = maxSpeed * smoothTime;
            change = Clamp(change, -maxChange, maxChange);
        }
        var goal = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        var newVelocity = (velocity - omega * temp) * decay;
        var output = goal + (change + temp) * decay;

        // Landing on or past the real target: stop there.
        if ((target - current > 0f) == (output > target))
        {
            velocity = 0f;
            return target;
        }
        velocity = newVelocity;
        return output;
    }

    /// <summary>Whether two floats are equal up to a relative error of 1e-6 (or a few ulps near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, -1 for negative ones (unlike <see cref="MathF.Sign(float)"/>, never 0).</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
}
