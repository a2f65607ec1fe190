using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// Vector helpers of the engine on <see cref="Vector3"/> and <see cref="Vector2"/>, as extension methods
/// (<c>a.Angle(b)</c> or <c>Vectors.Angle(a, b)</c>). Angles are in degrees. All members are pure and allocation-free.
/// </summary>
public static class Vectors
{
    /// <summary>Below this length a vector counts as zero when normalised.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>
    /// <paramref name="current"/> moved in a straight line toward <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>; it lands on the target when closer and never passes it.
    /// </summary>
    public static Vector3 MoveTowards(this Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var diff = target - current;
        var sq = diff.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + diff * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <inheritdoc cref="MoveTowards(Vector3, Vector3, float)"/>
    public static Vector2 MoveTowards(this Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var diff = target - current;
        var sq = diff.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + diff * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/> (see <see cref="Mathx.SmoothDamp(float, float, ref float, float, float, float)"/>):
    /// reaches it in about <paramref name="smoothTime"/> seconds without overshooting. <paramref name="velocity"/> is the
    /// caller's state in units per second; it is zeroed when the target is reached.
    /// </summary>
    /// <param name="maxSpeed">Largest speed in units per second; infinity (or a negative value) for no limit.</param>
    /// <param name="deltaTime">Seconds since the last call; 0 leaves value and velocity unchanged.</param>
    public static Vector3 SmoothDamp(this Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (!(deltaTime > 0f))
            return current;
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        if (maxSpeed >= 0f)
            change = ClampMagnitude(change, maxSpeed * smoothTime);
        var goal = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        var newVelocity = (velocity - omega * temp) * decay;
        var output = goal + (change + temp) * decay;

        // Past the real target along the approach direction (or exactly on it): stop there.
        if (Vector3.Dot(target - current, output - target) > 0f || output == target)
        {
            velocity = Vector3.Zero;
            return target;
        }
        velocity = newVelocity;
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(Vector3, Vector3, ref Vector3, float, float, float)"/>
    public static Vector2 SmoothDamp(this Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var velocity3 = new Vector3(velocity, 0f);
        var result = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref velocity3, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(velocity3.X, velocity3.Y);
        return new Vector2(result.X, result.Y);
    }

    /// <summary>Unsigned angle between two directions in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(this Vector3 from, Vector3 to)
    {
        // Checked first: atan2(0, -0) would be 180.
        if (MathF.Sqrt(from.LengthSquared() * to.LengthSquared()) < 1e-15f)
            return 0f;
        // atan2 of |cross| and dot stays accurate for tiny and near-opposite angles, where acos of the dot does not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathx.Rad2Deg;
    }

    /// <inheritdoc cref="Angle(Vector3, Vector3)"/>
    public static float Angle(this Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, in [-180, 180], positive when the turn is
    /// counter-clockwise seen from the tip of <paramref name="axis"/> (sign of dot(axis, cross(from, to)); 0 counts as positive).
    /// With y up, +Z forward and <paramref name="axis"/> = UnitY, a turn from +Z toward +X is positive.
    /// </summary>
    public static float SignedAngle(this Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathx.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, in [-180, 180], counter-clockwise positive; 0 when either is zero.</summary>
    public static float SignedAngle(this Vector2 from, Vector2 to)
    {
        if (MathF.Sqrt(from.LengthSquared() * to.LengthSquared()) < 1e-15f)
            return 0f;
        var cross = from.X * to.Y - from.Y * to.X;
        return MathF.Atan2(cross, Vector2.Dot(from, to)) * Mathx.Rad2Deg;
    }

    /// <summary>Whether the two points are closer than 1e-5 units (squared distance below 1e-10).</summary>
    public static bool ApproxEquals(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <inheritdoc cref="ApproxEquals(Vector3, Vector3)"/>
    public static bool ApproxEquals(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary><paramref name="v"/> shortened to <paramref name="maxLength"/> if longer, keeping its direction.</summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        var sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sq)) : v;
    }

    /// <inheritdoc cref="ClampMagnitude(Vector3, float)"/>
    public static Vector2 ClampMagnitude(this Vector2 v, float maxLength)
    {
        var sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sq)) : v;
    }

    /// <summary><paramref name="v"/> projected onto the plane through the origin with normal <paramref name="planeNormal"/> (any length); <paramref name="v"/> itself for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(this Vector3 v, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        return sq < 1e-15f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    /// <summary><paramref name="v"/> projected onto the line along <paramref name="onNormal"/> (any length); zero for a zero direction.</summary>
    public static Vector3 Project(this Vector3 v, Vector3 onNormal)
    {
        var sq = onNormal.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// Unit vector along <paramref name="v"/>, or zero when <paramref name="v"/> is shorter than <see cref="NormalizeEpsilon"/>
    /// (where <see cref="Vector3.Normalize(Vector3)"/> would give NaN or noise).
    /// </summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <inheritdoc cref="Normalized(Vector3)"/>
    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    /// <summary><paramref name="v"/> with y set to 0: its footprint on the ground plane.</summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The largest scale the placement <paramref name="m"/> applies: the length of its longest axis. A bounding sphere
    /// of radius r in local space has radius r times this in the world.
    /// </summary>
    public static float LargestScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(this Vector3 a, Vector3 b) => a * b;

    /// <inheritdoc cref="Scale(Vector3, Vector3)"/>
    public static Vector2 Scale(this Vector2 a, Vector2 b) => a * b;

    /// <summary>Linear interpolation with t clamped to [0, 1] (<see cref="Vector3.Lerp(Vector3, Vector3, float)"/> does not clamp).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    /// <inheritdoc cref="Lerp(Vector3, Vector3, float)"/>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathx.Clamp01(t));
}
