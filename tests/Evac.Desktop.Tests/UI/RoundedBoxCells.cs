using System.Numerics;
using Evac.Desktop.UI;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Desktop.Tests.UI;

/// <summary>A rounded box in nine cells: they tile the part its fill shows, and the corner squares sit at the box's corners with the drawn radius.</summary>
public sealed class RoundedBoxCells
{
    public static TheoryData<string, float, float, float, FillMethod, int, float, int> Boxes() => new()
    {
        // name, width, height, corner radius, fill method, origin, amount, corner cells expected
        { "rounded box", 150f, 50f, 12f, FillMethod.Horizontal, 0, 1f, 4 },
        { "circle (radius clamped to half the side)", 28f, 28f, 40f, FillMethod.Horizontal, 0, 1f, 4 },
        { "square corners", 60f, 30f, 0f, FillMethod.Horizontal, 0, 1f, 0 },
        { "bar filled from the left", 250f, 13f, 6.5f, FillMethod.Horizontal, 0, 0.37f, 2 },
        { "bar filled from the right", 250f, 13f, 6.5f, FillMethod.Horizontal, 1, 0.37f, 2 },
        { "bar filled into its last corner", 250f, 13f, 6.5f, FillMethod.Horizontal, 0, 0.99f, 4 },
        { "column filled from the bottom", 20f, 200f, 10f, FillMethod.Vertical, 0, 0.5f, 2 },
        { "column filled from the top", 20f, 200f, 10f, FillMethod.Vertical, 1, 0.02f, 2 },
        { "empty fill", 100f, 20f, 10f, FillMethod.Horizontal, 0, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void CellsTileTheShownPartWithCornersAtTheBoxsCorners(string name, float width, float height, float cornerRadius,
        FillMethod method, int origin, float amount, int cornersExpected)
    {
        var box = new Rect(10f, -5f, width, height);
        var shown = RoundedBoxSlices.Shown(box, method, origin, amount);
        var radius = RoundedBoxSlices.Radius(box, cornerRadius);
        var cells = new List<BoxCell>();
        RoundedBoxSlices.Build(box, radius, shown, cells);

        // The part shown is what the polygon cut of the same image covers, up to its rounded corners.
        var vertices = new List<UIVertex>();
        var sizes = new List<int>();
        ImageGeometry.Build(box, cornerRadius, method, origin, true, amount, 16, vertices, sizes);
        var cutArea = PolygonArea(vertices.Select(v => v.Position).ToList());
        var cornerArea = cells.Where(c => c.Corner).Sum(c => c.Area.width * c.Area.height);
        var cellArea = cells.Sum(c => c.Area.width * c.Area.height);
        Assert.Equal(Math.Max(0f, shown.width) * Math.Max(0f, shown.height), cellArea, 0.01f);
        // Cells add only what the corner squares hold beyond their quarter discs (for whole squares, 1 - pi / 4 of them).
        var beyondDiscs = amount >= 1f ? 1.02f * cornerArea * (1f - MathF.PI / 4f) : cornerArea;
        Assert.InRange(cellArea - cutArea, -0.01f, beyondDiscs + 0.01f);

        Assert.Equal(cornersExpected, cells.Count(c => c.Corner));
        foreach (var cell in cells)
        {
            var a = cell.Area;
            Assert.True(a.x >= shown.x - 1e-4f && a.x + a.width <= shown.x + shown.width + 1e-4f
                && a.y >= shown.y - 1e-4f && a.y + a.height <= shown.y + shown.height + 1e-4f, $"{name}: a cell leaves the shown part");
            if (!cell.Corner)
                continue;
            // A corner cell lies within the radius of the box corner it names.
            Assert.True(cell.Outer.X == box.x || cell.Outer.X == box.x + box.width, name);
            Assert.True(cell.Outer.Y == box.y || cell.Outer.Y == box.y + box.height, name);
            foreach (var p in new[] { new Vector2(a.x, a.y), new Vector2(a.x + a.width, a.y + a.height) })
                Assert.True(MathF.Abs(p.X - cell.Outer.X) <= radius + 1e-4f && MathF.Abs(p.Y - cell.Outer.Y) <= radius + 1e-4f, $"{name}: corner cell beyond the radius");
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.5f, true)]
    [InlineData(FillMethod.Vertical, 0.5f, true)]
    [InlineData(FillMethod.Radial360, 1f, true)]
    [InlineData(FillMethod.Radial360, 0.5f, false)]
    public void OnlyARadialSweepIsNoBox(FillMethod method, float amount, bool fits)
    {
        var image = new Image { fillMethod = method, fillAmount = amount };
        Assert.Equal(fits, RoundedBoxSlices.Fits(image));
    }

    static float PolygonArea(List<Vector2> polygon)
    {
        var area = 0f;
        for (var k = 0; k < polygon.Count; k++)
            area += polygon[k].X * polygon[(k + 1) % polygon.Count].Y - polygon[(k + 1) % polygon.Count].X * polygon[k].Y;
        return MathF.Abs(area) / 2f;
    }
}
