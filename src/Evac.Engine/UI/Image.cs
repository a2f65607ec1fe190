using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>An image file that UI images draw; the host loads it (PNG) from <see cref="path"/>, relative to the application folder unless absolute.</summary>
public class Sprite : Asset
{
    public string path = "";
}

public enum FillMethod
{
    /// <summary>Grows along x; origin 0 = from the left, 1 = from the right.</summary>
    Horizontal,

    /// <summary>Grows along y; origin 0 = from the bottom, 1 = from the top.</summary>
    Vertical,

    /// <summary>A sweep round the centre; origin 0 = starts at the bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}

/// <summary>
/// A filled rectangle: a sprite tinted by the colour, or a plain colour box with rounded corners.
/// <see cref="fillAmount"/> below 1 shows only part of it, cut by <see cref="fillMethod"/> from <see cref="fillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    /// <summary>The picture, or null for a plain colour box.</summary>
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units (clamped to half the shorter side); 0 for sharp corners.</summary>
    public float cornerRadius;

    /// <summary>Share shown, 0..1 (clamped when drawn).</summary>
    public float fillAmount = 1f;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for the values of each method.</summary>
    public int fillOrigin;

    /// <summary>Direction of the radial sweep.</summary>
    public bool fillClockwise = true;
}

/// <summary>A vertex of UI geometry: a point in the element's own frame (canvas units) and its texture coordinate (0..1 across the rectangle, v up).</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Cuts an image into convex polygons in its own frame, ready to be drawn as triangle fans: the rounded (or plain)
/// rectangle clipped by the fill. Pure geometry, used by the host and by tests.
/// </summary>
public static class ImageGeometry
{
    [ThreadStatic] static List<UIVertex>? scratchA, scratchB, scratchC;

    /// <summary>
    /// Appends the polygons of <paramref name="image"/> over <paramref name="rect"/> to <paramref name="vertices"/>, and the
    /// vertex count of each polygon to <paramref name="polygonSizes"/>. <paramref name="cornerSegments"/> is the number of
    /// segments per rounded corner (at least 1). Nothing is appended for a fill of 0 or an empty rectangle.
    /// </summary>
    public static void Build(Image image, Rect rect, int cornerSegments, List<UIVertex> vertices, List<int> polygonSizes) =>
        Build(rect, image.cornerRadius, image.fillMethod, image.fillOrigin, image.fillClockwise, image.fillAmount, cornerSegments, vertices, polygonSizes);

    /// <inheritdoc cref="Build(Image, Rect, int, List{UIVertex}, List{int})"/>
    public static void Build(Rect rect, float cornerRadius, FillMethod method, int origin, bool clockwise, float amount, int cornerSegments,
        List<UIVertex> vertices, List<int> polygonSizes)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.width <= 0f || rect.height <= 0f)
            return;
        var shape = scratchA ??= new List<UIVertex>();
        var work = scratchB ??= new List<UIVertex>();
        Outline(rect, cornerRadius, Math.Max(1, cornerSegments), shape);
        if (amount >= 1f)
        {
            Emit(shape, vertices, polygonSizes);
            return;
        }
        var min = rect.Min;
        var max = rect.Max;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1)
                    Clip(shape, work, new Vector2(-1, 0), -(max.X - rect.width * amount));
                else
                    Clip(shape, work, new Vector2(1, 0), min.X + rect.width * amount);
                Emit(work, vertices, polygonSizes);
                break;
            case FillMethod.Vertical:
                if (origin == 1)
                    Clip(shape, work, new Vector2(0, -1), -(max.Y - rect.height * amount));
                else
                    Clip(shape, work, new Vector2(0, 1), min.Y + rect.height * amount);
                Emit(work, vertices, polygonSizes);
                break;
            default:
                Radial(shape, work, rect.Center, origin, clockwise, amount, vertices, polygonSizes);
                break;
        }
    }

    // The sweep is cut into wedges of at most 90 degrees, each convex, and the outline is clipped by each wedge.
    static void Radial(List<UIVertex> shape, List<UIVertex> work, Vector2 centre, int origin, bool clockwise, float amount,
        List<UIVertex> vertices, List<int> polygonSizes)
    {
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f;
        // Wedges are expressed counter-clockwise from 'from' to 'to'.
        var from = clockwise ? start - sweep : start;
        var remaining = sweep;
        var piece = scratchC ??= new List<UIVertex>();
        while (remaining > 1e-4f)
        {
            var step = MathF.Min(90f, remaining);
            var to = from + step;
            var a = from * (MathF.PI / 180f);
            var b = to * (MathF.PI / 180f);
            // Keep the points left of the ray at 'from' and right of the ray at 'to'.
            var dirA = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var dirB = new Vector2(MathF.Cos(b), MathF.Sin(b));
            var normalA = new Vector2(dirA.Y, -dirA.X);
            var normalB = new Vector2(-dirB.Y, dirB.X);
            Clip(shape, piece, normalA, Vector2.Dot(normalA, centre));
            Clip(piece, work, normalB, Vector2.Dot(normalB, centre));
            Emit(work, vertices, polygonSizes);
            from = to;
            remaining -= step;
        }
    }

    static void Outline(Rect rect, float radius, int segments, List<UIVertex> into)
    {
        into.Clear();
        var min = rect.Min;
        var size = rect.Size;
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= 0f)
        {
            Add(into, min, size, min);
            Add(into, min, size, new Vector2(min.X + size.X, min.Y));
            Add(into, min, size, min + size);
            Add(into, min, size, new Vector2(min.X, min.Y + size.Y));
            return;
        }
        var max = min + size;
        // Corners counter-clockwise from the bottom-right one, each arc a quarter turn.
        Span<Vector2> centres = [new(max.X - radius, min.Y + radius), new(max.X - radius, max.Y - radius), new(min.X + radius, max.Y - radius), new(min.X + radius, min.Y + radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            var startAngle = -90f + corner * 90f;
            for (var s = 0; s <= segments; s++)
            {
                var angle = (startAngle + 90f * s / segments) * (MathF.PI / 180f);
                Add(into, min, size, centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }
    }

    static void Add(List<UIVertex> into, Vector2 min, Vector2 size, Vector2 p) => into.Add(new UIVertex(p, (p - min) / size));

    /// <summary>Sutherland–Hodgman: keeps the part of the convex polygon with dot(normal, p) ≤ limit.</summary>
    static void Clip(List<UIVertex> input, List<UIVertex> output, Vector2 normal, float limit)
    {
        output.Clear();
        var count = input.Count;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            var dc = Vector2.Dot(normal, current.Position) - limit;
            var dn = Vector2.Dot(normal, next.Position) - limit;
            if (dc <= 0f)
                output.Add(current);
            if ((dc < 0f && dn > 0f) || (dc > 0f && dn < 0f))
            {
                var t = dc / (dc - dn);
                output.Add(new UIVertex(Vector2.Lerp(current.Position, next.Position, t), Vector2.Lerp(current.Uv, next.Uv, t)));
            }
        }
    }

    static void Emit(List<UIVertex> polygon, List<UIVertex> vertices, List<int> polygonSizes)
    {
        if (polygon.Count < 3)
            return;
        vertices.AddRange(polygon);
        polygonSizes.Add(polygon.Count);
    }
}
