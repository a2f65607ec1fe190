using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// Rotation helpers on unit <see cref="Quaternion"/>s. World convention: y up, +Z forward, +X right; angles in degrees.
/// A positive angle about +Y turns +Z toward +X (a turn to the right), a positive angle about +X turns +Z toward -Y
/// (looking down). <c>a * b</c> applies b first, then a. All members are pure and allocation-free.
/// </summary>
public static class Rotations
{
    /// <summary>
    /// Rotation from Euler angles in degrees, applied about Z first, then X, then Y (q = Y * X * Z): roll, then pitch, then yaw.
    /// Euler(0, 90, 0) turns +Z into +X; Euler(-90, 0, 0) turns +Z into +Y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles in degrees (x, y, z), each in [0, 360), that <see cref="Euler(float, float, float)"/> turns back
    /// into <paramref name="q"/>. Pitch x comes out in [0, 90] or [270, 360). Looking straight up or down (pitch ±90),
    /// roll and yaw turn about the same axis; the whole turn is then given as yaw and z is 0.
    /// A zero quaternion counts as the identity.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (norm < 1e-12)
            return Vector3.Zero;
        x /= norm; y /= norm; z /= norm; w /= norm;

        // Images of the basis vectors: forward = R·Z, right = R·X, up = R·Y. With R = Ry·Rx·Rz,
        // forward = (cos p sin yaw, -sin p, cos p cos yaw), right.y = sin roll cos p, up.y = cos roll cos p.
        var fx = 2 * (x * z + w * y);
        var fy = 2 * (y * z - w * x);
        var fz = 1 - 2 * (x * x + y * y);
        var cosPitch = Math.Sqrt(fx * fx + fz * fz);
        var pitch = Math.Atan2(-fy, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-4)
        {
            yaw = Math.Atan2(fx, fz);
            var ry = 2 * (x * y + w * z);
            var uy = 1 - 2 * (x * x + z * z);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            // Gimbal lock: with roll 0 the right vector is (cos yaw, 0, -sin yaw).
            var rx = 1 - 2 * (y * y + z * z);
            var rz = 2 * (x * z - w * y);
            yaw = Math.Atan2(-rz, rx);
            roll = 0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI);
        degrees -= Math.Floor(degrees / 360.0) * 360.0;
        var result = (float)degrees;
        // -1e-9 wraps to 359.999999..., which rounds to 360 in float.
        return result >= 360f ? 0f : result;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length); the identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < 1e-9f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Mathx.Deg2Rad);
    }

    /// <summary>
    /// The rotation whose forward axis (+Z) points along <paramref name="forward"/> and whose up axis is as close to
    /// <paramref name="up"/> as it can be: LookRotation(UnitX) turns +Z into +X. Both vectors may have any length.
    /// A zero <paramref name="forward"/> gives the identity. A <paramref name="forward"/> parallel to <paramref name="up"/>
    /// gives the shortest turn from +Z onto it (straight up is Euler(-90, 0, 0), straight down Euler(90, 0, 0)).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var forwardLength = forward.Length();
        if (forwardLength < 1e-9f || !float.IsFinite(forwardLength))
            return Quaternion.Identity;
        var f = forward / forwardLength;
        var right = Vector3.Cross(up, f);
        var rightLength = right.Length();
        if (rightLength < 1e-6f || !float.IsFinite(rightLength))
            return FromToRotation(Vector3.UnitZ, f);
        right /= rightLength;
        var u = Vector3.Cross(f, right);
        // Rows are the images of X, Y and Z (System.Numerics transforms row vectors).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with world up (+Y).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/> (any lengths);
    /// the identity when either is zero. Opposite directions give a half turn about an axis perpendicular to <paramref name="from"/>
    /// (about +Y when <paramref name="from"/> is horizontal).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized();
        var b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // World up made perpendicular to `from`, or world right when `from` is vertical.
            var axis = Vector3.UnitY - a * a.Y;
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.UnitX - a * a.X;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees, in [0, 180], of the smallest turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(a) * b;
        var vectorLength = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(d.W)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// <paramref name="from"/> turned toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/> degrees, along the
    /// shortest arc; it lands on <paramref name="to"/> when closer and never passes it. A negative delta turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle)
            return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>Spherical interpolation along the shortest arc, t clamped to [0, 1]; the result is normalised.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Spherical interpolation along the shortest arc at constant angular speed, t not clamped; the result is normalised.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalized(a);
        b = Normalized(b);
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f)
            return Quaternion.Normalize(a + (b - a) * t);
        var theta = MathF.Acos(dot);
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>Normalised linear interpolation along the shortest arc, t clamped to [0, 1]: cheaper than <see cref="Slerp"/>, not at constant speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
            b = -b;
        return Normalized(a + (b - a) * t);
    }

    /// <summary><paramref name="q"/> scaled to unit length; a zero (or non-finite) quaternion, such as <c>default</c>, gives the identity.</summary>
    public static Quaternion Normalized(Quaternion q)
    {
        var length = q.Length();
        return length > 1e-9f && float.IsFinite(length) ? q * (1f / length) : Quaternion.Identity;
    }

    /// <summary>The forward axis of <paramref name="q"/>: the image of +Z.</summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The right axis of <paramref name="q"/>: the image of +X.</summary>
    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The up axis of <paramref name="q"/>: the image of +Y.</summary>
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary><paramref name="v"/> rotated by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
