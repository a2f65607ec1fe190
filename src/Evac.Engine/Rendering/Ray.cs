using System.Numerics;

namespace Evac.Engine.Rendering;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Normalises <paramref name="direction"/>; a zero direction stays zero and the ray hits nothing.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 0f ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length (or zero for a degenerate ray).</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray crosses <paramref name="plane"/> (points p with dot(Normal, p) + D = 0). False when the ray runs
    /// parallel to the plane or the crossing lies behind the origin; <paramref name="distance"/> is then 0.
    /// </summary>
    public bool Intersect(Plane plane, out float distance)
    {
        distance = 0f;
        var denominator = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denominator) < 1e-7f)
            return false;
        var t = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denominator;
        if (t < 0f)
            return false;
        distance = t;
        return true;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
