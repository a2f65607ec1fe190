using Evac.Desktop.UI;

namespace Evac.Desktop.Tests.UI;

/// <summary>
/// The baked rim of a glyph bitmap: solid within its radius of the ink, nothing beyond the radius plus its one-pixel
/// soft edge, under the whole glyph, and a clear border in its margin so filtering never reaches a neighbour's texels.
/// </summary>
public sealed class GlyphRimBaking
{
    /// <summary>Small bitmaps with a glyph's traits: a lone dot, a hollow box (solid inside, soft edges), a thin soft stroke.</summary>
    static (byte[] Ink, int W, int H) Fixture(string name) => name switch
    {
        "dot" => (Bitmap(3, 3, (x, y) => x == 1 && y == 1 ? 255 : 0), 3, 3),
        "box" => (Bitmap(12, 10, (x, y) =>
        {
            var edge = Math.Min(Math.Min(x, 11 - x), Math.Min(y, 9 - y));
            return edge == 0 ? 96 : edge <= 3 ? 255 : 0;
        }), 12, 10),
        "stroke" => (Bitmap(9, 2, (x, y) => y == 0 ? 140 : 40), 9, 2),
        _ => throw new ArgumentException(name),
    };

    static byte[] Bitmap(int w, int h, Func<int, int, int> at)
    {
        var ink = new byte[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            ink[y * w + x] = (byte)at(x, y);
        return ink;
    }

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var fixture in new[] { "dot", "box", "stroke" })
        foreach (var radius in new[] { 0.5f, 1.5f, 3f, 6.5f, 10f })
            data.Add(fixture, radius);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRimGrowsTheInkByItsRadiusAndNoFurther(string fixture, float radius)
    {
        var (ink, w, h) = Fixture(fixture);
        var margin = GlyphRim.Margin(radius);
        int stride = w + 2 * margin, rows = h + 2 * margin;
        var rim = new byte[stride * rows];
        Array.Fill(rim, (byte)77);
        GlyphRim.Bake(ink, w, h, radius, margin, rim);

        for (var y = 0; y < rows; y++)
        for (var x = 0; x < stride; x++)
        {
            var value = rim[y * stride + x];
            if (x == 0 || y == 0 || x == stride - 1 || y == rows - 1)
                Assert.True(value == 0, $"{fixture} r={radius}: border texel ({x},{y}) is {value}");
            // Distances from this texel to the nearest ink pixel and the nearest fully covered one.
            double nearInk = double.MaxValue, nearFull = double.MaxValue;
            for (var iy = 0; iy < h; iy++)
            for (var ix = 0; ix < w; ix++)
            {
                var a = ink[iy * w + ix];
                if (a == 0)
                    continue;
                var d = Math.Sqrt(Math.Pow(ix + margin - x, 2) + Math.Pow(iy + margin - y, 2));
                nearInk = Math.Min(nearInk, d);
                if (a == 255)
                    nearFull = Math.Min(nearFull, d);
            }
            if (nearFull <= radius)
                Assert.True(value == 255, $"{fixture} r={radius}: ({x},{y}) lies {nearFull:F2} from full ink but is {value}");
            if (nearInk >= radius + 1f)
                Assert.True(value == 0, $"{fixture} r={radius}: ({x},{y}) lies {nearInk:F2} from any ink but is {value}");
            int gx = x - margin, gy = y - margin;
            if (gx >= 0 && gy >= 0 && gx < w && gy < h)
                Assert.True(value >= ink[gy * w + gx], $"{fixture} r={radius}: ({gx},{gy}) shows ink {ink[gy * w + gx]} above its rim {value}");
        }
    }

    [Fact]
    public void SoftInkReachesLessFarThanSolidInk()
    {
        // Coverage moves the rim's edge: a half-covered pixel's rim ends half a pixel nearer than a full one's.
        byte[] solid = [255], soft = [128];
        var margin = GlyphRim.Margin(2f);
        var stride = 1 + 2 * margin;
        var fromSolid = new byte[stride * stride];
        var fromSoft = new byte[stride * stride];
        GlyphRim.Bake(solid, 1, 1, 2f, margin, fromSolid);
        GlyphRim.Bake(soft, 1, 1, 2f, margin, fromSoft);
        // A radius of 2 away from the ink pixel's centre: the full pixel's rim is still solid, the half pixel's half.
        var nearer = margin * stride + margin + 2;
        Assert.Equal(255, fromSolid[nearer]);
        // One further out the full pixel's rim has faded out.
        Assert.Equal(0, fromSolid[nearer + 1]);
        Assert.InRange(fromSoft[nearer], 120, 136);
    }
}
