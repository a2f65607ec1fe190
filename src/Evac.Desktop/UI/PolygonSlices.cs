using System.Numerics;

namespace Evac.Desktop.UI;

/// <summary>
/// A convex polygon as quads that slice it across, for the software rasteriser: a sweep along the polygon's longer side
/// from its first vertex there, each step taking the nearer next vertex of the two sides, makes triangles that each
/// span only the step between them; two neighbours join into a quad (their four corners in the polygon's order, so
/// the quad is convex and covers just them). A fan from one corner would lay long slivers over the whole shape, and
/// the rasteriser sets each triangle up in every screen tile its bounds touch. Quads are split into triangles (0, 1, 2)
/// and (0, 2, 3); an odd last triangle repeats its third corner.
/// </summary>
internal static class PolygonSlices
{
    /// <summary>Appends four corner indices per quad to <paramref name="corners"/>: <c>(n - 1) / 2</c> quads for n vertices (3 or more).</summary>
    public static void Quads(IReadOnlyList<Vector2> polygon, List<int> corners)
    {
        var n = polygon.Count;
        if (n < 3)
            return;
        Vector2 min = polygon[0], max = min;
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var alongX = max.X - min.X >= max.Y - min.Y;
        float Along(int k) => alongX ? polygon[k].X : polygon[k].Y;
        var first = 0;
        for (var k = 1; k < n; k++)
            if (Along(k) < Along(first))
                first = k;

        // The sweep: the front is the edge (i, j); each step moves one end to its next vertex round the polygon.
        int i = (first + 1) % n, j = (first + n - 1) % n;
        Span<int> quad = stackalloc int[4];
        var pending = (A: first, B: i, C: j);
        var held = true;
        for (var left = n - 3; left > 0; left--)
        {
            int nextI = (i + 1) % n, nextJ = (j + n - 1) % n;
            (int A, int B, int C) triangle;
            if (left == 1 || Along(nextI) <= Along(nextJ))
            {
                triangle = (i, nextI, j);
                i = nextI;
            }
            else
            {
                triangle = (i, nextJ, j);
                j = nextJ;
            }
            if (!held)
            {
                pending = triangle;
                held = true;
                continue;
            }
            // Two neighbours share an edge: their four corners, in the polygon's order, make a convex quad.
            quad[0] = pending.A;
            quad[1] = pending.B;
            quad[2] = pending.C;
            quad[3] = triangle.A != pending.A && triangle.A != pending.B && triangle.A != pending.C ? triangle.A
                : triangle.B != pending.A && triangle.B != pending.B && triangle.B != pending.C ? triangle.B : triangle.C;
            Cyclic(quad, first, n);
            foreach (var k in quad)
                corners.Add(k);
            held = false;
        }
        if (held)
        {
            corners.Add(pending.A);
            corners.Add(pending.B);
            corners.Add(pending.C);
            corners.Add(pending.C);
        }
    }

    /// <summary>Sorts four vertex indices into the polygon's order round from <paramref name="first"/>.</summary>
    static void Cyclic(Span<int> quad, int first, int n)
    {
        for (var a = 1; a < quad.Length; a++)
        for (var b = a; b > 0 && (quad[b] - first + n) % n < (quad[b - 1] - first + n) % n; b--)
            (quad[b], quad[b - 1]) = (quad[b - 1], quad[b]);
    }
}
