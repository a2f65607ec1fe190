using System.Numerics;
using Clipper2Lib;

namespace Evac.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from plain geometry: walkable areas (tops of ground boxes) and obstacle footprints, all
/// given in the XZ plane. Walkable = union of the areas, eroded by <see cref="AgentRadius"/> at its outer border, minus the
/// obstacles grown by <see cref="AgentRadius"/>; the result is triangulated and its triangles linked by their shared edges.
/// In the <see cref="Vector2"/> overloads, X is world x and Y is world z. A builder can be reused after <see cref="Clear"/>.
/// </summary>
public sealed class NavMeshBuilder
{
    /// <summary>Integer units per world unit in the clipping stage: coordinates are rounded to 1 mm.</summary>
    internal const double Scale = 1000.0;

    /// <summary>
    /// Areas closer than twice this (world units) are merged before erosion, so sections laid end to end whose grounds
    /// touch with a rounding gap still connect.
    /// </summary>
    public const float WeldDistance = 0.01f;

    const double MiterLimit = 2.0;

    readonly List<Area> areas = [];
    readonly Paths64 obstacles = [];
    readonly PolygonTriangulator triangulator = new();
    float agentRadius = 0.5f;
    float pathHeightTolerance = 1f;

    /// <summary>Radius of the agents in world units, 0 or more; default 0.5. Read by <see cref="Build"/>.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set => agentRadius = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The agent radius must be a finite number of world units, 0 or more.");
    }

    /// <summary>
    /// How far above or below the mesh (world units, 0 or more; default 1) a path's start and goal may lie and still count
    /// as on it; copied into the built mesh as <see cref="NavMesh.PathHeightTolerance"/>.
    /// </summary>
    public float PathHeightTolerance
    {
        get => pathHeightTolerance;
        set => pathHeightTolerance = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The path height tolerance must be a finite number of world units, 0 or more.");
    }

    public int WalkableAreaCount => areas.Count;

    public int ObstacleCount => obstacles.Count;

    /// <summary>Adds a walkable polygon (3 or more corners in either winding); its height is the mean y of the corners.</summary>
    public void AddWalkableArea(ReadOnlySpan<Vector3> corners)
    {
        CheckCorners(corners.Length, nameof(corners));
        var xz = new Vector2[corners.Length];
        var y = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            xz[i] = new Vector2(corners[i].X, corners[i].Z);
            y += corners[i].Y;
        }
        AddArea(xz, y / corners.Length);
    }

    /// <summary>Adds a walkable polygon given in XZ (3 or more corners in either winding) at height <paramref name="y"/>.</summary>
    public void AddWalkableArea(ReadOnlySpan<Vector2> cornersXZ, float y)
    {
        CheckCorners(cornersXZ.Length, nameof(cornersXZ));
        AddArea(cornersXZ.ToArray(), y);
    }

    /// <summary>
    /// Adds a walkable rectangle centred on <paramref name="center"/> (its y is the height), <paramref name="size"/> long
    /// along its own x (X) and z (Y) axes, turned by <paramref name="yawDegrees"/> about +Y (positive turns +Z toward +X).
    /// </summary>
    public void AddWalkableRectangle(Vector3 center, Vector2 size, float yawDegrees = 0f)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Rectangle(new Vector2(center.X, center.Z), size, yawDegrees, corners);
        AddWalkableArea(corners, center.Y);
    }

    /// <summary>Adds an obstacle footprint (3 or more corners in either winding); the corners' y is ignored.</summary>
    public void AddObstacle(ReadOnlySpan<Vector3> corners)
    {
        CheckCorners(corners.Length, nameof(corners));
        var path = new Path64(corners.Length);
        foreach (var c in corners)
            path.Add(ToPoint(c.X, c.Z));
        AddObstaclePath(path);
    }

    /// <summary>Adds an obstacle footprint given in XZ (3 or more corners in either winding).</summary>
    public void AddObstacle(ReadOnlySpan<Vector2> cornersXZ)
    {
        CheckCorners(cornersXZ.Length, nameof(cornersXZ));
        var path = new Path64(cornersXZ.Length);
        foreach (var c in cornersXZ)
            path.Add(ToPoint(c.X, c.Y));
        AddObstaclePath(path);
    }

    /// <summary>Adds a rectangular obstacle footprint; same parameters as <see cref="AddWalkableRectangle"/>, y ignored.</summary>
    public void AddObstacleRectangle(Vector3 center, Vector2 size, float yawDegrees = 0f)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Rectangle(new Vector2(center.X, center.Z), size, yawDegrees, corners);
        AddObstacle(corners);
    }

    /// <summary>
    /// Adds a round obstacle footprint (a sphere or an upright capsule) of <paramref name="radius"/> world units around
    /// <paramref name="center"/> (y ignored), as a polygon of <paramref name="segments"/> sides (3 to 64) drawn around the
    /// circle, so the polygon never lets an agent closer than the circle would.
    /// </summary>
    public void AddObstacleCircle(Vector3 center, float radius, int segments = 12)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An obstacle circle needs a finite radius above 0.");
        if (segments is < 3 or > 64)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "An obstacle circle has 3 to 64 segments.");
        var outer = radius / MathF.Cos(MathF.PI / segments);
        var path = new Path64(segments);
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            path.Add(ToPoint(center.X + outer * MathF.Cos(a), center.Z + outer * MathF.Sin(a)));
        }
        AddObstaclePath(path);
    }

    /// <summary>Forgets all areas and obstacles; the settings are kept.</summary>
    public void Clear()
    {
        areas.Clear();
        obstacles.Clear();
    }

    /// <summary>
    /// Bakes the mesh from what was added so far. A builder without walkable areas, or whose areas are all eaten by the
    /// erosion and the obstacles, gives an empty mesh (every query fails). Allocates; call at level construction.
    /// </summary>
    public NavMesh Build()
    {
        if (areas.Count == 0)
            return NavMesh.Empty(pathHeightTolerance, agentRadius);

        var walkable = new Paths64(areas.Count);
        foreach (var area in areas)
            walkable.Add(area.Path);

        // Mitred joins everywhere: they keep one vertex per input corner (a box stays 4 corners, so the mesh stays small
        // and path corners land on predictable points), and they are conservative: the agent never gets closer than its
        // radius to a wall, at the cost of up to (sqrt(2) - 1) x radius extra clearance at right-angled corners, where a
        // round join would be exact but add a fan of vertices. Corners sharper than 60 degrees are squared off by the limit.
        // Growing first by the weld distance merges touching areas (and closes seams of rounding size); shrinking by
        // radius + weld then erodes the merged outer border only.
        var merged = Clipper.InflatePaths(walkable, WeldDistance * Scale, JoinType.Miter, EndType.Polygon, MiterLimit);
        var eroded = Clipper.InflatePaths(merged, -(agentRadius + WeldDistance) * Scale, JoinType.Miter, EndType.Polygon, MiterLimit);
        if (eroded.Count == 0)
            return NavMesh.Empty(pathHeightTolerance, agentRadius);

        // The last boolean step gives a tree of outer rings and their holes, which the triangulation needs.
        var clipper = new Clipper64();
        clipper.AddSubject(eroded);
        if (obstacles.Count > 0)
        {
            var blocked = agentRadius > 0f
                ? Clipper.InflatePaths(obstacles, agentRadius * Scale, JoinType.Miter, EndType.Polygon, MiterLimit)
                : obstacles;
            clipper.AddClip(blocked);
        }
        var tree = new PolyTree64();
        clipper.Execute(obstacles.Count > 0 ? ClipType.Difference : ClipType.Union, FillRule.NonZero, tree);

        var triangles = new List<Point64>(1024);
        Triangulate(triangulator, tree, triangles);
        if (triangles.Count == 0)
            return NavMesh.Empty(pathHeightTolerance, agentRadius);

        var vertexOf = new Dictionary<Point64, int>(triangles.Count);
        var vertices = new List<Vector3>(triangles.Count / 2);
        var points = new List<Point64>(triangles.Count / 2);
        var indices = new List<int>(triangles.Count);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var p0 = triangles[t];
            var p1 = triangles[t + 1];
            var p2 = triangles[t + 2];
            var cross = (p1.X - p0.X) * (double)(p2.Y - p0.Y) - (p1.Y - p0.Y) * (double)(p2.X - p0.X);
            if (cross == 0)
                continue;
            var a = VertexIndex(p0);
            var b = VertexIndex(p1);
            var c = VertexIndex(p2);
            // Counter-clockwise seen from above (x right, z up the page): the mesh's queries rely on one winding.
            var ccw = cross > 0;
            indices.Add(a);
            indices.Add(ccw ? b : c);
            indices.Add(ccw ? c : b);
        }
        PolygonTriangulator.FlipToDelaunay(points, indices);
        return new NavMesh(vertices.ToArray(), indices.ToArray(), pathHeightTolerance, agentRadius);

        int VertexIndex(Point64 p)
        {
            if (!vertexOf.TryGetValue(p, out var index))
            {
                index = vertices.Count;
                vertexOf.Add(p, index);
                points.Add(p);
                var x = (float)(p.X / Scale);
                var z = (float)(p.Y / Scale);
                vertices.Add(new Vector3(x, HeightAt(new Vector2(x, z)), z));
            }
            return index;
        }
    }

    /// <summary>
    /// Triangulates the area of <paramref name="tree"/> into <paramref name="triangles"/> (three corners each). Clipper's
    /// rounding can leave a hole poking a fraction of a unit through the outer ring (0.2 mm on level 18 with seed 10018),
    /// which no ear clipping of the joined ring can tile: the triangles then overlap and cover more than the area. When
    /// their summed area is not the area's, the area is opened by one unit (1 mm: shrunk, then grown back), which cuts
    /// such crossings open, and triangulated again.
    /// </summary>
    internal static void Triangulate(PolygonTriangulator triangulator, PolyTree64 tree, List<Point64> triangles)
    {
        var start = triangles.Count;
        triangulator.Triangulate(tree, triangles);
        if (TwiceArea(triangles, start) == TwiceArea(tree))
            return;
        var rings = new Paths64();
        Collect(tree, rings);
        var opened = new PolyTree64();
        var grow = new ClipperOffset(MiterLimit);
        grow.AddPaths(Clipper.InflatePaths(rings, -1, JoinType.Miter, EndType.Polygon, MiterLimit), JoinType.Miter, EndType.Polygon);
        grow.Execute(1, opened);
        triangles.RemoveRange(start, triangles.Count - start);
        triangulator.Triangulate(opened, triangles);
    }

    /// <summary>Twice the area the triangles from <paramref name="start"/> on cover, counting overlaps twice.</summary>
    static long TwiceArea(List<Point64> triangles, int start)
    {
        long sum = 0;
        for (var t = start; t + 2 < triangles.Count; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        }
        return sum;
    }

    /// <summary>Twice the area of the polygons of <paramref name="node"/>: outer rings count, their holes are taken away.</summary>
    static long TwiceArea(PolyPath64 node)
    {
        long sum = 0;
        for (var i = 0; i < node.Count; i++)
        {
            var child = (PolyPath64)node[i];
            if (child.Polygon is { } ring)
            {
                long twice = 0;
                for (int k = 0, j = ring.Count - 1; k < ring.Count; j = k++)
                    twice += ring[j].X * ring[k].Y - ring[k].X * ring[j].Y;
                sum += child.IsHole ? -Math.Abs(twice) : Math.Abs(twice);
            }
            sum += TwiceArea(child);
        }
        return sum;
    }

    static void Collect(PolyPath64 node, Paths64 rings)
    {
        for (var i = 0; i < node.Count; i++)
        {
            var child = (PolyPath64)node[i];
            if (child.Polygon != null)
                rings.Add(child.Polygon);
            Collect(child, rings);
        }
    }

    /// <summary>Height of the walkable area holding <paramref name="xz"/> (the highest where several overlap), else of the nearest one.</summary>
    float HeightAt(Vector2 xz)
    {
        var best = float.NegativeInfinity;
        var nearestDistance = float.PositiveInfinity;
        var nearestHeight = 0f;
        foreach (var area in areas)
        {
            var d = area.DistanceOutside(xz);
            if (d <= 1e-3f)
                best = MathF.Max(best, area.Y);
            else if (d < nearestDistance)
            {
                nearestDistance = d;
                nearestHeight = area.Y;
            }
        }
        return float.IsNegativeInfinity(best) ? nearestHeight : best;
    }

    void AddArea(Vector2[] xz, float y)
    {
        if (!float.IsFinite(y))
            throw new ArgumentException($"A walkable area's height must be finite (got {y}).", nameof(y));
        var path = new Path64(xz.Length);
        foreach (var c in xz)
            path.Add(ToPoint(c.X, c.Y));
        areas.Add(new Area(xz, y, Positive(path)));
    }

    void AddObstaclePath(Path64 path) => obstacles.Add(Positive(path));

    // Every input polygon is wound the same way, so a non-zero fill unites them instead of cancelling opposite windings.
    static Path64 Positive(Path64 path) => Clipper.IsPositive(path) ? path : Clipper.ReversePath(path);

    static Point64 ToPoint(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z))
            throw new ArgumentException($"A navigation polygon corner must be finite (got x {x}, z {z}).");
        return new Point64(Math.Round(x * Scale), Math.Round(z * Scale));
    }

    static void CheckCorners(int count, string name)
    {
        if (count < 3)
            throw new ArgumentException($"A navigation polygon needs at least 3 corners (got {count}).", name);
    }

    static void Rectangle(Vector2 center, Vector2 size, float yawDegrees, Span<Vector2> corners)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A rectangle needs a finite size above 0 on both axes.");
        var yaw = yawDegrees * (MathF.PI / 180f);
        // Local +X and +Z after a yaw that turns +Z toward +X.
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (size.X * 0.5f);
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * (size.Y * 0.5f);
        corners[0] = center - right - forward;
        corners[1] = center + right - forward;
        corners[2] = center + right + forward;
        corners[3] = center - right + forward;
    }

    sealed record Area(Vector2[] Corners, float Y, Path64 Path)
    {
        /// <summary>0 inside or on the border, otherwise the distance to the polygon (world units).</summary>
        public float DistanceOutside(Vector2 p)
        {
            var inside = false;
            var nearest = float.PositiveInfinity;
            for (int i = 0, j = Corners.Length - 1; i < Corners.Length; j = i++)
            {
                var a = Corners[j];
                var b = Corners[i];
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
                    inside = !inside;
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
                nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
            }
            return inside ? 0f : nearest;
        }
    }
}
