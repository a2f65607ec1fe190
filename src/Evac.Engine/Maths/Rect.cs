using System.Globalization;
using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// An axis-aligned 2D rectangle given by its corner (x, y) and its size, in the units of the space it lives in
/// (pixels for screen rectangles, y up). A negative width or height is kept as given; <see cref="Min"/> and
/// <see cref="Max"/> still return the lower and upper corners.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The rectangle spanning the two corners, in either order.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The corner (x, y).</summary>
    public Vector2 Position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    /// <summary>(width, height).</summary>
    public Vector2 Size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    /// <summary>The lower-left corner.</summary>
    public readonly Vector2 Min => new(MathF.Min(x, x + width), MathF.Min(y, y + height));

    /// <summary>The upper-right corner.</summary>
    public readonly Vector2 Max => new(MathF.Max(x, x + width), MathF.Max(y, y + height));

    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Whether <paramref name="point"/> is inside: the lower edges count as inside, the upper edges do not, so tiled rectangles never both claim a point.</summary>
    public readonly bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X < max.X && point.Y >= min.Y && point.Y < max.Y;
    }

    /// <summary>Whether the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other)
    {
        Vector2 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return otherMax.X > min.X && otherMin.X < max.X && otherMax.Y > min.Y && otherMin.Y < max.Y;
    }

    public static bool operator ==(Rect l, Rect r) => l.Equals(r);
    public static bool operator !=(Rect l, Rect r) => !l.Equals(r);

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>"(x:0.00, y:0.00, width:10.00, height:5.00)", invariant culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
