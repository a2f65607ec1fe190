using System.Numerics;

namespace Evac.Engine;

/// <summary>Tests of line segments against boxes, points and other segments (sight lines, swept spheres).</summary>
public static class Segments
{
    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the axis-aligned box of half extents <paramref name="half"/> about the origin (slabs).</summary>
    public static bool MeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var delta = d[axis];
            var h = half[axis];
            if (MathF.Abs(delta) < 1e-12f)
            {
                if (start < -h || start > h)
                    return false;
                continue;
            }
            var t0 = (-h - start) / delta;
            var t1 = (h - start) / delta;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }
        return true;
    }

    /// <summary>The squared distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float PointDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + d * t, p);
    }

    /// <summary>The squared distance between the segments p1–q1 and p2–q2 (closest points by clamped parameters).</summary>
    public static float DistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
            return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
