using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Desktop.UI;

/// <summary>A cell of a rounded box: a plain rectangle, or a corner square (<see cref="Corner"/>) whose curve comes from a texture of a quarter disc.</summary>
/// <param name="Area">The cell, cut by the box's fill.</param>
/// <param name="Corner">Whether the cell is a corner.</param>
/// <param name="Outer">A corner's outer point: the box's corner, where the quarter disc is empty.</param>
internal readonly record struct BoxCell(Rect Area, bool Corner, Vector2 Outer);

/// <summary>
/// A rounded box cut into nine cells, four of them corner squares, so that it draws as at most nine quads with smooth
/// corners from a quarter-disc texture, where a polygon needs many thin triangles and has stepped edges. A horizontal or
/// vertical fill below 1 cuts the cells by the part it shows; radial fills are not boxes (see <see cref="Fits"/>).
/// </summary>
internal static class RoundedBoxSlices
{
    /// <summary>Whether the image's shape is a (part of a) rounded box: no radial fill.</summary>
    public static bool Fits(Image image) => image.fillAmount >= 1f || image.fillMethod != FillMethod.Radial360;

    /// <summary>The radius the box is drawn with: at most half its shorter side.</summary>
    public static float Radius(Rect rect, float cornerRadius) => Math.Clamp(cornerRadius, 0f, 0.5f * MathF.Min(rect.width, rect.height));

    /// <summary>The part of the box its fill shows, as <see cref="ImageGeometry"/> cuts it.</summary>
    public static Rect Shown(Rect rect, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount >= 1f)
            return rect;
        return method switch
        {
            FillMethod.Horizontal when origin == 1 => Rect.MinMaxRect(rect.x + rect.width * (1f - amount), rect.y, rect.x + rect.width, rect.y + rect.height),
            FillMethod.Horizontal => new Rect(rect.x, rect.y, rect.width * amount, rect.height),
            FillMethod.Vertical when origin == 1 => Rect.MinMaxRect(rect.x, rect.y + rect.height * (1f - amount), rect.x + rect.width, rect.y + rect.height),
            _ => new Rect(rect.x, rect.y, rect.width, rect.height * amount),
        };
    }

    /// <summary>Appends the cells of the box <paramref name="rect"/> with corners of <paramref name="radius"/> that lie in <paramref name="shown"/>.</summary>
    public static void Build(Rect rect, float radius, Rect shown, List<BoxCell> into)
    {
        if (rect.width <= 0f || rect.height <= 0f)
            return;
        radius = Radius(rect, radius);
        float x0 = rect.x, x3 = rect.x + rect.width, y0 = rect.y, y3 = rect.y + rect.height;
        Span<float> xs = [x0, x0 + radius, x3 - radius, x3];
        Span<float> ys = [y0, y0 + radius, y3 - radius, y3];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            float left = MathF.Max(xs[i], shown.x), right = MathF.Min(xs[i + 1], shown.x + shown.width);
            float bottom = MathF.Max(ys[j], shown.y), top = MathF.Min(ys[j + 1], shown.y + shown.height);
            if (right <= left || top <= bottom)
                continue;
            var corner = i != 1 && j != 1;
            var outer = new Vector2(i == 0 ? x0 : x3, j == 0 ? y0 : y3);
            into.Add(new BoxCell(Rect.MinMaxRect(left, bottom, right, top), corner, outer));
        }
    }
}
