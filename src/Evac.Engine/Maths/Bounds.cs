using System.Globalization;
using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// An axis-aligned box given by its centre and its half-size (extents), in world units. The growing operations
/// (<see cref="Encapsulate(Vector3)"/>, <see cref="Expand(float)"/>) change the box in place, so call them on a variable.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;

    /// <summary>Half the size on each axis; not negative for a valid box.</summary>
    public Vector3 extents;

    /// <summary>A box centred on <paramref name="center"/> with full size <paramref name="size"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>Full size on each axis (twice the extents).</summary>
    public Vector3 Size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 Min => center - extents;

    public readonly Vector3 Max => center + extents;

    /// <summary>Makes the box span from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Whether <paramref name="point"/> is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>Whether the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>Grows the box, in place, just enough to contain <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box, in place, just enough to contain <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Adds <paramref name="amount"/> to the size on every axis, in place: each face moves out by half of it.</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    /// <summary>Adds <paramref name="amount"/> to the size, per axis, in place.</summary>
    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    /// <summary>The point of the box nearest to <paramref name="point"/>: the point itself when it is inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public static bool operator ==(Bounds l, Bounds r) => l.Equals(r);
    public static bool operator !=(Bounds l, Bounds r) => !l.Equals(r);

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    /// <summary>"Center: (x, y, z), Extents: (x, y, z)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Center: ({0:F2}, {1:F2}, {2:F2}), Extents: ({3:F2}, {4:F2}, {5:F2})",
        center.X, center.Y, center.Z, extents.X, extents.Y, extents.Z);
}
