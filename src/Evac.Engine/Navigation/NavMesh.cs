using System.Numerics;

namespace Evac.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: triangles in the XZ plane (counter-clockwise seen from above) with a height per vertex, linked
/// across their shared edges. Made by <see cref="NavMeshBuilder.Build"/>; immutable afterwards. Queries reuse buffers the
/// mesh owns, so they allocate nothing but must all run on one thread (the engine's main thread).
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// How far (world units, seen from above) a path's start may lie off the mesh and still be snapped onto it; a goal
    /// farther off than this gives a partial path.
    /// </summary>
    public const float EndpointTolerance = 0.1f;

    readonly Vector3[] vertices;
    readonly int[] indices;
    // edges[3t + e]: edge e (from corner e to corner e + 1) of triangle t.
    readonly Edge[] edges;
    // Connected part ("island") of each triangle: a path never leaves the island of its start.
    readonly int[] islands;

    // Uniform grid over the bounds; cell c lists cellTriangles[cellStart[c] .. cellStart[c + 1]).
    readonly Vector2 gridOrigin;
    readonly float cellSize;
    readonly int columns, rows;
    readonly int[] cellStart;
    readonly int[] cellTriangles;
    readonly int[] visitStamp;
    int visitId;

    internal NavMesh(Vector3[] vertices, int[] indices, float pathHeightTolerance, float agentRadius)
    {
        this.vertices = vertices;
        this.indices = indices;
        PathHeightTolerance = pathHeightTolerance;
        AgentRadius = agentRadius;
        var count = indices.Length / 3;
        edges = new Edge[indices.Length];
        islands = new int[count];
        visitStamp = new int[count];
        LinkEdges();
        IslandCount = FindIslands();
        (gridOrigin, cellSize, columns, rows, cellStart, cellTriangles) = BuildGrid();
        AllocateSearch(count);
    }

    struct Edge
    {
        // Triangle on the other side, or -1 on the border.
        public int Neighbour;
        // Midpoint (x, z): where the path search places a triangle entered through this edge.
        public Vector2 Midpoint;
    }

    internal static NavMesh Empty(float pathHeightTolerance, float agentRadius) => new([], [], pathHeightTolerance, agentRadius);

    /// <summary>Agent radius the mesh was baked for, in world units.</summary>
    public float AgentRadius { get; }

    /// <summary>How far above or below the mesh (world units) a path's start and goal may lie and still count as on it.</summary>
    public float PathHeightTolerance { get; }

    public int TriangleCount => indices.Length / 3;

    /// <summary>Number of separate connected parts of the mesh.</summary>
    public int IslandCount { get; }

    /// <summary>Vertex positions in world units, for a debug overlay.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from above, for a debug overlay.</summary>
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Triangle across edge <paramref name="edge"/> (0 to 2, from corner edge to corner edge + 1) of <paramref name="triangle"/>, or -1.</summary>
    public int GetNeighbour(int triangle, int edge) => edges[3 * triangle + edge].Neighbour;

    /// <summary>Connected part of the mesh that <paramref name="triangle"/> belongs to, 0 to <see cref="IslandCount"/> - 1.</summary>
    public int GetIsland(int triangle) => islands[triangle];

    /// <summary>
    /// Nearest point of the mesh within <paramref name="maxDistance"/> world units (3D distance; a point above the mesh
    /// projects straight down onto it). Returns <c>hit.hit</c>. Allocation-free.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        FindNearest(point, maxDistance, 0f, -1, out hit);
        return hit.hit;
    }

    /// <summary>
    /// Nearest point to <paramref name="p"/> on the triangles of <paramref name="island"/> (-1: any), at most
    /// <paramref name="maxDistance"/> away. Distance: the offset seen from above to the nearest point of a triangle,
    /// combined with the height difference there less <paramref name="verticalSlack"/> (exact 3D distance on flat triangles).
    /// </summary>
    internal bool FindNearest(Vector3 p, float maxDistance, float verticalSlack, int island, out NavMeshHit hit)
    {
        hit = NavMeshHit.None(p);
        if (indices.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            return false;
        var best = maxDistance * maxDistance;
        var q = new Vector2(p.X, p.Z);
        var cx = Math.Clamp((int)MathF.Floor((q.X - gridOrigin.X) / cellSize), 0, columns - 1);
        var cz = Math.Clamp((int)MathF.Floor((q.Y - gridOrigin.Y) / cellSize), 0, rows - 1);
        var lastRing = Math.Max(Math.Max(cx, columns - 1 - cx), Math.Max(cz, rows - 1 - cz));
        NextVisit();
        for (var k = 0; k <= lastRing; k++)
        {
            // The point clamped into the grid lies in cell (cx, cz), and clamping only brings points closer, so nothing
            // in ring k lies nearer than k - 1 cells.
            var bound = (k - 1) * cellSize;
            if (k > 1 && bound * bound > best)
                break;
            for (var z = cz - k; z <= cz + k; z++)
            {
                if ((uint)z >= (uint)rows)
                    continue;
                var step = z == cz - k || z == cz + k ? 1 : 2 * k;
                for (var x = cx - k; x <= cx + k; x += step)
                {
                    if ((uint)x < (uint)columns)
                        TestCell(z * columns + x, p, q, verticalSlack, island, ref best, ref hit);
                }
            }
        }
        if (hit.triangle >= 0)
        {
            hit.hit = true;
            hit.distance = MathF.Sqrt(hit.distance);
        }
        return hit.hit;
    }

    void TestCell(int cell, Vector3 p, Vector2 q, float verticalSlack, int island, ref float best, ref NavMeshHit hit)
    {
        for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
        {
            var t = cellTriangles[i];
            if (visitStamp[t] == visitId)
                continue;
            visitStamp[t] = visitId;
            if (island >= 0 && islands[t] != island)
                continue;
            var a = vertices[indices[3 * t]];
            var b = vertices[indices[3 * t + 1]];
            var c = vertices[indices[3 * t + 2]];
            var w = ClosestOnTriangle(q, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z), out var xz);
            var onTop = new Vector3(xz.X, a.Y * w.X + b.Y * w.Y + c.Y * w.Z, xz.Y);
            var dx = p.X - onTop.X;
            var dz = p.Z - onTop.Z;
            var dy = MathF.Max(0f, MathF.Abs(p.Y - onTop.Y) - verticalSlack);
            var d = dx * dx + dy * dy + dz * dz;
            // Ties go to the first triangle found, so equal queries give equal answers.
            if (d < best || (d == best && hit.triangle < 0))
            {
                best = d;
                hit.position = onTop;
                hit.distance = d;
                hit.triangle = t;
            }
        }
    }

    /// <summary>
    /// Point <paramref name="nearest"/> of triangle abc nearest to p, all in the plane, and its barycentric weights (of a, b,
    /// c) for the height. Inside, the nearest point is p itself, exactly, however thin the triangle.
    /// </summary>
    static Vector3 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out Vector2 nearest)
    {
        var w = ClosestWeights(p, a, b, c, out var inside);
        nearest = inside ? p : a * w.X + b * w.Y + c * w.Z;
        return w;
    }

    static Vector3 ClosestWeights(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out bool inside)
    {
        inside = false;
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector2.Dot(ab, ap);
        var d2 = Vector2.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return new Vector3(1f, 0f, 0f);
        var bp = p - b;
        var d3 = Vector2.Dot(ab, bp);
        var d4 = Vector2.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return new Vector3(0f, 1f, 0f);
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            var v = d1 / (d1 - d3);
            return new Vector3(1f - v, v, 0f);
        }
        var cp = p - c;
        var d5 = Vector2.Dot(ab, cp);
        var d6 = Vector2.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return new Vector3(0f, 0f, 1f);
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            var w = d2 / (d2 - d6);
            return new Vector3(1f - w, 0f, w);
        }
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            var w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return new Vector3(0f, 1f - w, w);
        }
        inside = true;
        var denom = 1f / (va + vb + vc);
        var vv = vb * denom;
        var ww = vc * denom;
        return new Vector3(1f - vv - ww, vv, ww);
    }

    void NextVisit()
    {
        if (++visitId == int.MaxValue)
        {
            Array.Clear(visitStamp);
            visitId = 1;
        }
    }

    void LinkEdges()
    {
        // Edges are keyed by their vertex pair; a long made of the two indices would hash as min ^ max and collide for most edges.
        var open = new Dictionary<(int Min, int Max), int>(indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            var a = indices[i];
            var b = indices[i % 3 == 2 ? i - 2 : i + 1];
            var va = vertices[a];
            var vb = vertices[b];
            edges[i] = new Edge { Neighbour = -1, Midpoint = new Vector2(va.X + vb.X, va.Z + vb.Z) * 0.5f };
            var key = (Math.Min(a, b), Math.Max(a, b));
            if (open.Remove(key, out var other))
            {
                edges[i].Neighbour = other / 3;
                edges[other].Neighbour = i / 3;
            }
            else
                open.Add(key, i);
        }
    }

    int FindIslands()
    {
        Array.Fill(islands, -1);
        var stack = new int[islands.Length];
        var count = 0;
        for (var seed = 0; seed < islands.Length; seed++)
        {
            if (islands[seed] >= 0)
                continue;
            var top = 0;
            stack[top++] = seed;
            islands[seed] = count;
            while (top > 0)
            {
                var t = stack[--top];
                for (var e = 0; e < 3; e++)
                {
                    var n = edges[3 * t + e].Neighbour;
                    if (n >= 0 && islands[n] < 0)
                    {
                        islands[n] = count;
                        stack[top++] = n;
                    }
                }
            }
            count++;
        }
        return count;
    }

    (Vector2 origin, float cell, int columns, int rows, int[] start, int[] triangles) BuildGrid()
    {
        var count = TriangleCount;
        if (count == 0)
            return (Vector2.Zero, 1f, 1, 1, new int[2], []);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        // About one triangle per cell, no finer than 0.5 units.
        var cell = MathF.Max(0.5f, MathF.Sqrt(size.X * size.Y / count));
        var cols = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        var rws = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        // Each triangle is listed in every cell its bounding box touches.
        var ranges = new (int x0, int x1, int z0, int z1)[count];
        var start = new int[cols * rws + 1];
        for (var t = 0; t < count; t++)
        {
            var a = vertices[indices[3 * t]];
            var b = vertices[indices[3 * t + 1]];
            var c = vertices[indices[3 * t + 2]];
            var r = ranges[t] = (
                CellOf(MathF.Min(a.X, MathF.Min(b.X, c.X)) - min.X, cols), CellOf(MathF.Max(a.X, MathF.Max(b.X, c.X)) - min.X, cols),
                CellOf(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - min.Y, rws), CellOf(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - min.Y, rws));
            for (var z = r.z0; z <= r.z1; z++)
                for (var x = r.x0; x <= r.x1; x++)
                    start[z * cols + x + 1]++;
        }
        for (var i = 1; i < start.Length; i++)
            start[i] += start[i - 1];
        var fill = new int[start[^1]];
        var cursor = (int[])start.Clone();
        for (var t = 0; t < count; t++)
        {
            var r = ranges[t];
            for (var z = r.z0; z <= r.z1; z++)
                for (var x = r.x0; x <= r.x1; x++)
                    fill[cursor[z * cols + x]++] = t;
        }
        return (min, cell, cols, rws, start, fill);

        int CellOf(float offset, int cells) => Math.Clamp((int)MathF.Floor(offset / cell), 0, cells - 1);
    }
}
