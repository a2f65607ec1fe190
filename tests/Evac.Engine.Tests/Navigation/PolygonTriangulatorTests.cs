using Clipper2Lib;
using Evac.Engine.Navigation;

namespace Evac.Engine.Tests.Navigation;

public class PolygonTriangulatorTests
{
    /// <summary>
    /// Triangulates <paramref name="rings"/> and checks that the triangles tile the polygon exactly: all counter-clockwise,
    /// corners taken from the rings, summed area equal to the polygon's, nothing outside it and nothing covered twice.
    /// </summary>
    static void AssertTiles(Paths64 rings)
    {
        // Collinear points kept, so they reach the triangulation.
        var tree = new PolyTree64();
        var clipper = new Clipper64 { PreserveCollinear = true };
        clipper.AddSubject(rings);
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var polygon = new Paths64();
        Collect(tree, polygon);
        var corners = new List<Point64>();
        new PolygonTriangulator().Triangulate(tree, corners);
        Assert.Equal(0, corners.Count % 3);

        var vertices = new HashSet<Point64>(polygon.SelectMany(r => r));
        var triangles = new Paths64();
        long twiceSum = 0;
        for (var i = 0; i < corners.Count; i += 3)
        {
            var triangle = new Path64 { corners[i], corners[i + 1], corners[i + 2] };
            var twice = (triangle[1].X - triangle[0].X) * (triangle[2].Y - triangle[0].Y) - (triangle[1].Y - triangle[0].Y) * (triangle[2].X - triangle[0].X);
            Assert.True(twice >= 0, $"triangle {i / 3} ({string.Join(" ", triangle)}) is clockwise");
            foreach (var c in triangle)
                Assert.True(vertices.Contains(c), $"triangle corner {c} is not a corner of the polygon");
            twiceSum += twice;
            if (twice > 0)
                triangles.Add(triangle);
        }

        var twiceArea = (long)Math.Round(2 * Clipper.Area(polygon));
        Assert.Equal(twiceArea, twiceSum);
        var outside = Math.Abs(Clipper.Area(Clipper.Difference(triangles, polygon, FillRule.NonZero)));
        Assert.True(outside < 1, $"the triangles cover {outside} square units outside the polygon");
        var covered = Math.Abs(Clipper.Area(Clipper.Union(triangles, FillRule.NonZero)));
        Assert.True(Math.Abs(covered - twiceArea / 2.0) < 1, $"the triangles cover {covered} of {twiceArea / 2.0} square units");
    }

    static void Collect(PolyPath64 node, Paths64 into)
    {
        for (var i = 0; i < node.Count; i++)
        {
            var child = (PolyPath64)node[i];
            if (child.Polygon != null)
                into.Add(child.Polygon);
            Collect(child, into);
        }
    }

    static Path64 Ring(params long[] xy)
    {
        var ring = new Path64(xy.Length / 2);
        for (var i = 0; i + 1 < xy.Length; i += 2)
            ring.Add(new Point64(xy[i], xy[i + 1]));
        return ring;
    }

    static Path64 Box(long x0, long y0, long x1, long y1) => Ring(x0, y0, x1, y0, x1, y1, x0, y1);

    // A hole as Clipper gives it: wound the other way.
    static Path64 Hole(long x0, long y0, long x1, long y1) => Clipper.ReversePath(Box(x0, y0, x1, y1));

    public static TheoryData<string, Paths64> TrickyPolygons() => new()
    {
        { "square with a hole touching nothing", [Box(0, 0, 10000, 10000), Hole(3000, 3000, 7000, 7000)] },
        { "U shape", [Ring(0, 0, 9000, 0, 9000, 9000, 6000, 9000, 6000, 3000, 3000, 3000, 3000, 9000, 0, 9000)] },
        {
            "comb",
            [Ring(0, 0, 14000, 0, 14000, 8000, 13000, 8000, 13000, 2000, 11000, 2000, 11000, 8000, 10000, 8000, 10000, 2000,
                8000, 2000, 8000, 8000, 7000, 8000, 7000, 2000, 5000, 2000, 5000, 8000, 4000, 8000, 4000, 2000, 2000, 2000,
                2000, 8000, 1000, 8000, 1000, 2000, 0, 2000)]
        },
        { "two holes side by side", [Box(0, 0, 20000, 10000), Hole(2000, 2000, 9000, 8000), Hole(11000, 2000, 18000, 8000)] },
        { "two holes one above the other", [Box(0, 0, 10000, 20000), Hole(2000, 2000, 8000, 9000), Hole(2000, 11000, 8000, 18000)] },
        {
            "hole whose leftmost point is level with a reflex outer vertex",
            [Ring(0, 0, 10000, 0, 10000, 10000, 0, 10000, 0, 6000, 2000, 5000, 0, 4000),
                Clipper.ReversePath(Ring(4000, 5000, 6000, 3000, 8000, 5000, 6000, 7000))]
        },
        {
            "hole whose leftmost point is level with a convex outer vertex",
            [Ring(0, 0, 10000, 0, 10000, 10000, 0, 10000, -2000, 5000),
                Clipper.ReversePath(Ring(4000, 5000, 6000, 3000, 8000, 5000, 6000, 7000))]
        },
        {
            "hole behind another hole's corner on the ray",
            [Box(0, 0, 20000, 10000), Clipper.ReversePath(Ring(2000, 5000, 4000, 3000, 6000, 5000, 4000, 7000)),
                Clipper.ReversePath(Ring(9000, 5000, 11000, 3000, 13000, 5000, 11000, 7000))]
        },
        {
            "collinear points on the outer ring and a hole",
            [Ring(0, 0, 2000, 0, 5000, 0, 10000, 0, 10000, 5000, 10000, 10000, 5000, 10000, 0, 10000, 0, 5000),
                Clipper.ReversePath(Ring(3000, 3000, 5000, 3000, 7000, 3000, 7000, 7000, 3000, 7000, 3000, 5000))]
        },
        { "polygon inside a hole", [Box(0, 0, 20000, 20000), Hole(4000, 4000, 16000, 16000), Box(8000, 8000, 12000, 12000)] },
        {
            "island with its own hole inside a hole",
            [Box(0, 0, 30000, 30000), Hole(3000, 3000, 27000, 27000), Box(6000, 6000, 24000, 24000), Hole(10000, 10000, 20000, 20000)]
        },
        { "hole touching the outer border at a point", [Box(0, 0, 10000, 10000), Clipper.ReversePath(Ring(0, 5000, 4000, 3000, 4000, 7000))] },
        {
            "two holes touching at a corner",
            [Box(0, 0, 20000, 10000), Clipper.ReversePath(Ring(2000, 5000, 6000, 2000, 10000, 5000, 6000, 8000)),
                Clipper.ReversePath(Ring(10000, 5000, 14000, 2000, 18000, 5000, 14000, 8000))]
        },
        { "two squares touching at a corner", [Box(0, 0, 5000, 5000), Box(5000, 5000, 10000, 10000)] },
        {
            "star with spikes",
            [Ring(0, -10000, 2000, -2000, 10000, 0, 2000, 2000, 0, 10000, -2000, 2000, -10000, 0, -2000, -2000)]
        },
    };

    [Theory]
    [MemberData(nameof(TrickyPolygons))]
    public void TrickyPolygonsAreTiledExactly(string name, Paths64 rings)
    {
        Assert.NotNull(name);
        AssertTiles(rings);
    }

    /// <summary>
    /// The walkable area of level 18 with seed 1018 (one outer ring of 199 points and 24 holes, at the builder's scale),
    /// whose triangles used to overlap and reach outside.
    /// </summary>
    [Fact]
    public void TheWalkableAreaOfARealLevelIsTiledExactly()
    {
        var rings = ReadRings("level18-seed1018.polygons.txt");
        Assert.Equal(25, rings.Count);
        AssertTiles(rings);
    }

    /// <summary>
    /// The walkable area of level 18 with seed 10018 as Clipper gives it: one of its 38 holes pokes 0.2 units (0.2 mm)
    /// through the outer ring, which the joined ring cannot be tiled around (its triangles overlapped by 83 square world
    /// units). The builder notices that the triangles cover more than the area and triangulates the area opened by a unit.
    /// </summary>
    [Fact]
    public void AHoleCrossingTheOuterRingByRoundingIsStillTiledWithoutOverlap()
    {
        var rings = ReadRings("level18-seed10018.polygons.txt");
        var tree = new PolyTree64();
        var clipper = new Clipper64();
        clipper.AddSubject(rings);
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
        var corners = new List<Point64>();

        NavMeshBuilder.Triangulate(new PolygonTriangulator(), tree, corners);

        var triangles = new Paths64();
        var sum = 0.0;
        for (var i = 0; i < corners.Count; i += 3)
        {
            var triangle = new Path64 { corners[i], corners[i + 1], corners[i + 2] };
            sum += Math.Abs(Clipper.Area(triangle));
            triangles.Add(triangle);
        }
        var covered = Math.Abs(Clipper.Area(Clipper.Union(triangles, FillRule.NonZero)));
        // Square units of the builder's scale: 1,000,000 make a square world unit.
        Assert.True(sum - covered < 1e4, $"the triangles cover {(sum - covered) / 1e6} square world units twice");
        Assert.True(Math.Abs(covered - Math.Abs(Clipper.Area(rings))) < 1e6, $"the triangles cover {covered / 1e6} of {Math.Abs(Clipper.Area(rings)) / 1e6} square world units");
    }

    /// <summary>The rings of a polygon file: a header line, then for each ring a line "path N area A" and a line of "x,y" corners.</summary>
    static Paths64 ReadRings(string file)
    {
        var rings = new Paths64();
        var lines = File.ReadAllLines(DataFile(file));
        for (var i = 2; i < lines.Length; i += 2)
        {
            var ring = new Path64();
            foreach (var pair in lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var xy = pair.Split(',');
                ring.Add(new Point64(long.Parse(xy[0]), long.Parse(xy[1])));
            }
            rings.Add(ring);
        }
        return rings;
    }

    /// <summary>Obstacle fields like a level's: a ground minus many rotated boxes, overlapping, touching the border or not.</summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 120)]
    [InlineData(3, 300)]
    [InlineData(4, 300)]
    public void GroundsFullOfRotatedObstaclesAreTiledExactly(int seed, int obstacles)
    {
        var random = new Random(seed);
        var boxes = new Paths64();
        for (var i = 0; i < obstacles; i++)
        {
            var cx = random.NextDouble() * 20000 - 10000;
            var cy = random.NextDouble() * 60000;
            var hx = 200 + random.NextDouble() * 1500;
            var hy = 200 + random.NextDouble() * 1500;
            var angle = random.NextDouble() * Math.PI;
            var (s, c) = Math.SinCos(angle);
            var box = new Path64(4);
            foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                box.Add(new Point64(Math.Round(cx + u * hx * c - v * hy * s), Math.Round(cy + u * hx * s + v * hy * c)));
            boxes.Add(box);
        }
        var ground = new Paths64 { Box(-9000, 0, 9000, 60000) };
        AssertTiles(Clipper.Difference(ground, boxes, FillRule.NonZero));
    }

    /// <summary>
    /// Rings that a boolean step never gives, handed over as they are. A spike that doubles back and repeated points are
    /// cleaned away and the rest is tiled exactly (<paramref name="area"/> given); a ring that crosses itself, a hole poking
    /// out of its ring, a figure eight and a ring of collinear points have no true tiling, and the fallbacks still end, with
    /// counter-clockwise triangles on the rings' own corners.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 10000, 0, 10000, 10000, 5000, 10000, 5000, 4000, 5000, 10000, 0, 10000 }, null, 100_000_000L)]
    [InlineData(new long[] { 0, 0, 0, 0, 10000, 0, 10000, 0, 10000, 10000, 10000, 10000, 0, 10000, 0, 0 }, null, 100_000_000L)]
    [InlineData(new long[] { 0, 0, 10000, 0, 12000, 2000, 12000, 0, 10000, 2000, 10000, 10000, 0, 10000 }, null, null)]
    [InlineData(new long[] { 0, 0, 10000, 0, 0, 10000, 10000, 10000 }, null, 0L)]
    [InlineData(new long[] { 0, 0, 10000, 0, 10000, 10000, 0, 10000 }, new long[] { 8000, 2000, 14000, 2000, 14000, 8000, 8000, 8000 }, null)]
    [InlineData(new long[] { 0, 0, 10000, 0, 20000, 0 }, null, 0L)]
    public void BrokenRingsEndWithSoundTriangles(long[] outerRing, long[]? holeRing, long? area)
    {
        var tree = new PolyTree64();
        var outer = (PolyPath64)tree.AddChild(Ring(outerRing));
        if (holeRing != null)
            outer.AddChild(Clipper.ReversePath(Ring(holeRing)));
        var corners = new List<Point64>();
        new PolygonTriangulator().Triangulate(tree, corners);

        var ringCorners = new HashSet<Point64>(Ring(outerRing).Concat(Ring(holeRing ?? [])));
        long twiceSum = 0;
        for (var i = 0; i < corners.Count; i += 3)
        {
            var twice = (corners[i + 1].X - corners[i].X) * (corners[i + 2].Y - corners[i].Y) - (corners[i + 1].Y - corners[i].Y) * (corners[i + 2].X - corners[i].X);
            Assert.True(twice >= 0, $"triangle {i / 3} is clockwise");
            twiceSum += twice;
            for (var k = 0; k < 3; k++)
                Assert.Contains(corners[i + k], ringCorners);
        }
        if (area.HasValue)
            Assert.Equal(2 * area.Value, twiceSum);
        else
            Assert.NotEmpty(corners);
    }

    static string DataFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Evac.Engine.Tests", "Navigation", name);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException("Test data not found above " + AppContext.BaseDirectory, name);
    }
}
