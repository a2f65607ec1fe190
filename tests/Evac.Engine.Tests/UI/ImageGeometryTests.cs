/*
 * Checks the polygons that ImageGeometry.Build makes for partly filled images. The Build helper
 * here collects its two outputs: one flat list of vertices, and the number of vertices in each
 * polygon. Area walks both lists together to add up the covered area. The tests compare that area,
 * the vertex positions or the texture coordinates with values worked out by hand.
 */
using System.Numerics;
using Evac.Engine.UI;

namespace Evac.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// Centred on the origin: x runs from -100 to 100 and y from -50 to 50.
    /// </summary>
    static readonly Rect Box = new(-100, -50, 200, 100);

    /// <summary>
    /// An eighth of a turn from the middle of the bottom edge ends at a corner. It covers a
    /// triangle of 50 * 50 / 2 = 1250, which is 0.125 of 10000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f)]
    [InlineData(FillMethod.Vertical, 0, 0.75f)]
    [InlineData(FillMethod.Vertical, 1, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.875f)]
    [InlineData(FillMethod.Horizontal, 0, 1f)]
    public void FilledAreaOfASquareIsTheFillAmount(FillMethod method, int origin, float amount)
    {
        // A square and sweeps that end on a diagonal or an edge midpoint, where the swept share of the area equals the share of the turn.
        var square = new Rect(-50, -50, 100, 100);
        var (vertices, sizes) = Build(square, 0f, method, origin, true, amount);

        Assert.Equal(amount * 100 * 100, Area(vertices, sizes), 1);
        Assert.All(vertices, v => Assert.True(v.Uv.X is >= -1e-4f and <= 1.0001f && v.Uv.Y is >= -1e-4f and <= 1.0001f));
    }

    [Theory]
    [InlineData(0, true, 0f, -50f)]   // from the bottom, clockwise: the first quarter is the lower-left one
    [InlineData(0, false, 50f, -50f)] // counter-clockwise: the lower-right one
    [InlineData(1, true, 50f, -50f)]  // from the right, clockwise: the lower-right one
    public void RadialFillStartsAtItsOriginAndTurnsItsWay(int origin, bool clockwise, float insideX, float insideY)
    {
        var square = new Rect(-50, -50, 100, 100);
        var (vertices, _) = Build(square, 0f, FillMethod.Radial360, origin, clockwise, 0.125f);
        var centroid = vertices.Aggregate(Vector2.Zero, (sum, v) => sum + v.Position) / vertices.Count;

        // This is the average of the vertices, not the true centre of area, hence the wide
        // tolerance. Counter-clockwise from the bottom, the triangle (0,0), (0,-50), (50,-50)
        // averages to about (17,-33), roughly 12 from the expected (25,-25). Its mirror image
        // would be about 42 away.
        Assert.True(Vector2.Distance(centroid, new Vector2(insideX, insideY) * 0.5f) < 20f, "centroid " + centroid);
    }

    [Fact]
    public void HorizontalFillKeepsTheLeftShareAndRoundedCornersStayInside()
    {
        var (vertices, sizes) = Build(Box, 20f, FillMethod.Horizontal, 0, true, 0.5f);

        Assert.All(vertices, v => Assert.InRange(v.Position.X, -100f, 0.001f));
        Assert.Single(sizes);
        // Each rounded corner loses the part of its 20 by 20 square outside the quarter circle, (4
        // - pi) * 400 or about 343 for all four. That leaves about 19657.
        var fullArea = 200 * 100 - (4 - MathF.PI) * 20 * 20;
        // Straight segments cut slightly inside a true arc, so the area may fall short by up to 20
        // but exceed the half by no more than 1.
        Assert.InRange(Area(vertices, sizes), fullArea / 2 - 20, fullArea / 2 + 1);
    }

    /// <summary>
    /// A fill amount of 0 and a rectangle of width 0 each give no vertices, even when the other
    /// input is valid.
    /// </summary>
    [Fact]
    public void EmptyFillOrRectangleBuildsNothing()
    {
        Assert.Empty(Build(Box, 0f, FillMethod.Radial360, 0, true, 0f).Vertices);
        Assert.Empty(Build(new Rect(0, 0, 0, 10), 0f, FillMethod.Horizontal, 0, true, 1f).Vertices);
    }

    static (List<UIVertex> Vertices, List<int> Sizes) Build(Rect rect, float radius, FillMethod method, int origin, bool clockwise, float amount)
    {
        var vertices = new List<UIVertex>();
        var sizes = new List<int>();
        ImageGeometry.Build(rect, radius, method, origin, clockwise, amount, 8, vertices, sizes);
        return (vertices, sizes);
    }

    /// <summary>
    /// Uses the shoelace formula: the cross products of neighbouring corners add up to twice the
    /// area, positive when the corners run counter-clockwise with y pointing up. The unit square
    /// gives 0 + 1 + 1 + 0 = 2, so an area of 1. A polygon with no area or the opposite winding
    /// fails the assertion.
    /// </summary>
    static float Area(List<UIVertex> vertices, List<int> sizes)
    {
        var total = 0f;
        var start = 0;
        foreach (var count in sizes)
        {
            var area = 0f;
            for (var i = 0; i < count; i++)
            {
                var a = vertices[start + i].Position;
                // The remainder joins the last corner back to the first of the same polygon, and
                // start skips the polygons already counted.
                var b = vertices[start + (i + 1) % count].Position;
                area += a.X * b.Y - b.X * a.Y;
            }
            Assert.True(area > 0, "polygons wind counter-clockwise");
            total += area / 2;
            start += count;
        }
        return total;
    }
}
