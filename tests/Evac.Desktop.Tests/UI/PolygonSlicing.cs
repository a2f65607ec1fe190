using System.Numerics;
using Evac.Desktop.UI;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Desktop.Tests.UI;

/// <summary>Convex UI polygons cut into slicing quads: the whole shape exactly once, in short pieces across its long side.</summary>
public sealed class PolygonSlicing
{
    /// <summary>The polygons of an image: rounded bars long either way, a round dot, a part-filled bar and radial wedges.</summary>
    public static TheoryData<string, float, float, float, FillMethod, float> Shapes() => new()
    {
        { "long bar", 350f, 22f, 11f, FillMethod.Horizontal, 1f },
        { "tall bar", 20f, 260f, 10f, FillMethod.Vertical, 1f },
        { "dot", 28f, 28f, 14f, FillMethod.Horizontal, 1f },
        { "box", 60f, 60f, 0f, FillMethod.Horizontal, 1f },
        { "part-filled bar", 250f, 13f, 6.5f, FillMethod.Horizontal, 0.37f },
        { "radial wedges", 55f, 55f, 27.5f, FillMethod.Radial360, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void QuadsCoverThePolygonOnceInSlicesAcrossIt(string name, float width, float height, float radius, FillMethod method, float amount)
    {
        var vertices = new List<UIVertex>();
        var sizes = new List<int>();
        ImageGeometry.Build(new Rect(0f, 0f, width, height), radius, method, 0, true, amount, 6, vertices, sizes);
        Assert.NotEmpty(sizes);
        var start = 0;
        foreach (var n in sizes)
        {
            var polygon = vertices.Skip(start).Take(n).Select(v => v.Position).ToList();
            start += n;
            var corners = new List<int>();
            PolygonSlices.Quads(polygon, corners);
            Assert.Equal(4 * ((n - 1) / 2), corners.Count);

            var covered = 0f;
            var sign = 0f;
            var across = 0;
            var alongX = polygon.Max(p => p.X) - polygon.Min(p => p.X) >= polygon.Max(p => p.Y) - polygon.Min(p => p.Y);
            for (var q = 0; q < corners.Count; q += 4)
            foreach (var (a, b, c) in new[] { (corners[q], corners[q + 1], corners[q + 2]), (corners[q], corners[q + 2], corners[q + 3]) })
            {
                var area = Cross(polygon[a], polygon[b], polygon[c]) / 2f;
                if (MathF.Abs(area) < 1e-4f)
                    continue;
                // Every real triangle turns the same way: none is folded back over another.
                if (sign == 0f)
                    sign = MathF.Sign(area);
                Assert.True(MathF.Sign(area) == sign, $"{name}: triangle ({a},{b},{c}) is turned over");
                covered += MathF.Abs(area);
                var span = new[] { polygon[a], polygon[b], polygon[c] }.Select(p => alongX ? p.X : p.Y).ToArray();
                if (span.Max() - span.Min() > 0.5f * Extent(polygon, alongX))
                    across++;
            }
            var whole = 0f;
            for (var k = 0; k < n; k++)
                whole += Cross(Vector2.Zero, polygon[k], polygon[(k + 1) % n]) / 2f;
            Assert.Equal(MathF.Abs(whole), covered, MathF.Abs(whole) * 1e-4f);
            // Only the straight middle of a bar (one quad) may reach across more than half of it.
            Assert.True(across <= 2, $"{name}: {across} triangles reach across more than half the shape");
        }
    }

    static float Extent(List<Vector2> polygon, bool alongX) =>
        alongX ? polygon.Max(p => p.X) - polygon.Min(p => p.X) : polygon.Max(p => p.Y) - polygon.Min(p => p.Y);

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
