using Clipper2Lib;

namespace Evac.Engine.Navigation;

/// <summary>
/// Ear clipping of polygons with holes, on integer coordinates. Each outer ring of a <see cref="PolyTree64"/> is linked
/// counter-clockwise, its holes clockwise; every hole is joined to the ring by a bridge (two coincident edges) from its
/// leftmost vertex to a visible vertex found by a ray cast to the left, holes taken from left to right; then convex
/// vertices whose triangle holds no other reflex vertex are cut off one by one. When no ear is left the ring is cleaned of
/// duplicate and collinear vertices, then of small self-intersections, and at last split along a diagonal into two rings
/// that are clipped on their own. Orientation tests are exact in 64-bit integers for coordinates up to about ±1e9.
/// Allocates its working arrays once per instance; call at level construction, not per frame.
/// </summary>
internal sealed class PolygonTriangulator
{
    // Rings with more vertices than this look up the vertices near an ear through a z-order curve.
    const int HashThreshold = 80;

    // The vertices, as a pool of nodes in doubly linked rings; the z-order links cover one ring at a time.
    long[] xs = new long[256];
    long[] ys = new long[256];
    int[] prev = new int[256];
    int[] next = new int[256];
    int[] prevZ = new int[256];
    int[] nextZ = new int[256];
    uint[] zs = new uint[256];
    // Whether a node is on the outer ring (with the holes joined so far), as opposed to a hole still to join or removed.
    bool[] onOuter = new bool[256];
    int count;

    int[] order = new int[256];
    uint[] keys = new uint[256];
    readonly List<(long X, long Y, int Node)> holes = [];

    bool hashed;
    long minX, minY;
    double invSize;
    List<Point64> output = [];

    /// <summary>
    /// Triangulates every polygon of <paramref name="tree"/> (outer rings with their holes, islands inside holes included)
    /// and appends three corners per triangle to <paramref name="triangles"/>, counter-clockwise seen with y up.
    /// </summary>
    public void Triangulate(PolyTree64 tree, List<Point64> triangles)
    {
        output = triangles;
        for (var i = 0; i < tree.Count; i++)
            TriangulateTree((PolyPath64)tree[i]);
    }

    void TriangulateTree(PolyPath64 outer)
    {
        TriangulatePolygon(outer);
        // Islands inside the holes are outer polygons of their own.
        for (var h = 0; h < outer.Count; h++)
        {
            var hole = outer[h];
            for (var i = 0; i < hole.Count; i++)
                TriangulateTree((PolyPath64)hole[i]);
        }
    }

    void TriangulatePolygon(PolyPath64 outer)
    {
        count = 0;
        if (outer.Polygon is not { } polygon)
            return;
        var start = LinkRing(polygon, counterClockwise: true);
        if (start < 0 || next[start] == prev[start])
            return;
        var q = start;
        do
        {
            onOuter[q] = true;
            q = next[q];
        }
        while (q != start);
        if (outer.Count > 0)
            start = EliminateHoles(outer, start);

        hashed = count > HashThreshold;
        if (hashed)
        {
            minX = minY = long.MaxValue;
            var maxX = long.MinValue;
            var maxY = long.MinValue;
            for (var i = 0; i < count; i++)
            {
                minX = Math.Min(minX, xs[i]);
                minY = Math.Min(minY, ys[i]);
                maxX = Math.Max(maxX, xs[i]);
                maxY = Math.Max(maxY, ys[i]);
            }
            var size = Math.Max(maxX - minX, maxY - minY);
            // 15 bits per axis, so a key fits 30 bits.
            invSize = size > 0 ? 32767.0 / size : 0.0;
        }
        ClipEars(start, 0);
    }

    // ---- Rings -------------------------------------------------------------------------------------------------------

    /// <summary>Links <paramref name="path"/> into a new ring in the wanted winding, without repeated points; returns a node or -1.</summary>
    int LinkRing(Path64 path, bool counterClockwise)
    {
        if (path.Count < 3)
            return -1;
        long twiceArea = 0;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
            twiceArea += path[j].X * path[i].Y - path[i].X * path[j].Y;
        if (twiceArea == 0)
            return -1;
        var last = -1;
        if (twiceArea > 0 == counterClockwise)
        {
            for (var i = 0; i < path.Count; i++)
                last = InsertAfter(last, path[i].X, path[i].Y);
        }
        else
        {
            for (var i = path.Count - 1; i >= 0; i--)
                last = InsertAfter(last, path[i].X, path[i].Y);
        }
        return RemoveRepeats(last);
    }

    int InsertAfter(int after, long x, long y)
    {
        var node = NewNode(x, y);
        if (after < 0)
        {
            prev[node] = node;
            next[node] = node;
        }
        else
        {
            var n = next[after];
            next[after] = node;
            prev[node] = after;
            next[node] = n;
            prev[n] = node;
        }
        return node;
    }

    int NewNode(long x, long y)
    {
        if (count == xs.Length)
            Grow();
        var node = count++;
        xs[node] = x;
        ys[node] = y;
        prevZ[node] = -1;
        nextZ[node] = -1;
        zs[node] = 0;
        onOuter[node] = false;
        return node;
    }

    void Grow()
    {
        var size = xs.Length * 2;
        Array.Resize(ref xs, size);
        Array.Resize(ref ys, size);
        Array.Resize(ref prev, size);
        Array.Resize(ref next, size);
        Array.Resize(ref prevZ, size);
        Array.Resize(ref nextZ, size);
        Array.Resize(ref zs, size);
        Array.Resize(ref onOuter, size);
    }

    void Remove(int node)
    {
        onOuter[node] = false;
        next[prev[node]] = next[node];
        prev[next[node]] = prev[node];
        if (prevZ[node] >= 0)
            nextZ[prevZ[node]] = nextZ[node];
        if (nextZ[node] >= 0)
            prevZ[nextZ[node]] = prevZ[node];
    }

    /// <summary>Removes points equal to their successor; returns a node still in the ring.</summary>
    int RemoveRepeats(int start)
    {
        var p = start;
        var end = start;
        do
        {
            if (p != next[p] && Same(p, next[p]))
            {
                var n = next[p];
                Remove(p);
                p = end = n;
            }
            else
            {
                p = next[p];
            }
        }
        while (p != end);
        return end;
    }

    /// <summary>
    /// Removes repeated points and vertices that lie on the line through their neighbours (straight runs and zero-width
    /// spikes), starting at <paramref name="start"/>; returns a node still in the ring.
    /// </summary>
    int Filter(int start)
    {
        var p = start;
        var end = start;
        bool again;
        do
        {
            again = false;
            if (Same(p, next[p]) || Cross(prev[p], p, next[p]) == 0)
            {
                Remove(p);
                p = end = prev[p];
                if (p == next[p])
                    break;
                again = true;
            }
            else
            {
                p = next[p];
            }
        }
        while (again || p != end);
        return end;
    }

    /// <summary>
    /// Removes <paramref name="p"/> if it repeats its successor or lies on the line through its neighbours, and so on
    /// for the neighbours that each removal brings together; returns a node still in the ring.
    /// </summary>
    int Tidy(int p)
    {
        while (next[p] != p)
        {
            if (Degenerate(p))
            {
                var q = prev[p];
                Remove(p);
                p = q;
            }
            else if (Degenerate(next[p]))
            {
                Remove(next[p]);
            }
            else
            {
                break;
            }
        }
        return p;
    }

    bool Degenerate(int p) => Same(p, next[p]) || Cross(prev[p], p, next[p]) == 0;

    /// <summary>
    /// Joins the ring of <paramref name="b"/> to that of <paramref name="a"/> (or cuts one ring in two along the diagonal
    /// a-b) by doubling both nodes; returns the copy of <paramref name="a"/>, which lies on the other side of the cut.
    /// </summary>
    int Split(int a, int b)
    {
        var a2 = NewNode(xs[a], ys[a]);
        var b2 = NewNode(xs[b], ys[b]);
        onOuter[a2] = onOuter[b2] = onOuter[a];
        var an = next[a];
        var bp = prev[b];
        next[a] = b;
        prev[b] = a;
        next[a2] = an;
        prev[an] = a2;
        next[b2] = a2;
        prev[a2] = b2;
        next[bp] = b2;
        prev[b2] = bp;
        return a2;
    }

    // ---- Holes -------------------------------------------------------------------------------------------------------

    int EliminateHoles(PolyPath64 outer, int start)
    {
        holes.Clear();
        for (var h = 0; h < outer.Count; h++)
        {
            if (((PolyPath64)outer[h]).Polygon is not { } polygon)
                continue;
            var ring = LinkRing(polygon, counterClockwise: false);
            if (ring < 0)
                continue;
            var left = ring;
            for (var p = next[ring]; p != ring; p = next[p])
            {
                if (xs[p] < xs[left] || (xs[p] == xs[left] && ys[p] < ys[left]))
                    left = p;
            }
            holes.Add((xs[left], ys[left], left));
        }
        // Left to right: a bridge then never crosses a hole that is still to come.
        holes.Sort(static (u, v) => u.X != v.X ? u.X.CompareTo(v.X) : u.Y.CompareTo(v.Y));
        foreach (var hole in holes)
        {
            var bridge = FindBridge(hole.Node);
            if (bridge < 0)
                continue;
            var p = hole.Node;
            do
            {
                onOuter[p] = true;
                p = next[p];
            }
            while (p != hole.Node);
            var before = prev[hole.Node];
            var after = next[bridge];
            var copy = Split(bridge, hole.Node);
            // Only the corners the join touched can have become repeated or straight.
            Span<int> touched = [bridge, hole.Node, before, prev[copy], copy, after];
            foreach (var t in touched)
            {
                if (onOuter[t])
                    start = Tidy(t);
            }
        }
        return start;
    }

    /// <summary>
    /// A vertex of the outer ring that the hole vertex <paramref name="hole"/> (its leftmost) sees: the nearest crossing
    /// of a ray cast to the left gives an edge; its left end is visible unless ring vertices lie in the triangle between
    /// the hole vertex, the crossing and that end, in which case the one of them closest in angle to the ray is. Returns
    /// -1 when the ray meets nothing. Scans the node pool in order rather than along the ring, which is several times
    /// faster for the hundreds of holes of a cluttered level.
    /// </summary>
    int FindBridge(int hole)
    {
        var mx = xs[hole];
        var my = ys[hole];
        var hnx = xs[next[hole]];
        var hny = ys[next[hole]];

        // The ring runs counter-clockwise, so the edges that face a point inside from its left go downward.
        var qx = double.NegativeInfinity;
        var m = -1;
        var touching = -1;
        for (var p = 0; p < count; p++)
        {
            if (!onOuter[p])
                continue;
            var py = ys[p];
            if (py == my && xs[p] == mx)
            {
                // A hole that touches the ring at its leftmost vertex joins there; of several coincident nodes, the one
                // whose corner holds the hole's first edge.
                if (touching < 0 || LocallyInside(p, hnx, hny))
                    touching = p;
                continue;
            }
            if (py < my)
                continue;
            var n = next[p];
            var ny = ys[n];
            if (my < ny || py == ny)
                continue;
            var x = xs[p] + (my - py) * (double)(xs[n] - xs[p]) / (ny - py);
            if (x <= mx && x > qx)
            {
                qx = x;
                m = xs[p] < xs[n] ? p : n;
            }
        }
        if (touching >= 0)
            return touching;
        if (m < 0)
            return -1;
        // The hole vertex lies on the edge.
        if (qx == mx)
            return m;

        var best = m;
        var bestTan = double.PositiveInfinity;
        var bestLocal = LocallyInside(m, mx, my);
        var px = xs[m];
        var py0 = ys[m];
        var lowY = Math.Min(my, py0);
        var highY = Math.Max(my, py0);
        for (var p = 0; p < count; p++)
        {
            var x = xs[p];
            var y = ys[p];
            if (!onOuter[p] || x < px || x >= mx || y < lowY || y > highY
                || !InTriangle(mx, my, qx, my, px, py0, x, y) || !LocallyInside(p, mx, my))
                continue;
            var tan = Math.Abs(my - y) / (double)(mx - x);
            if (!bestLocal || tan < bestTan || (tan == bestTan && x > xs[best]))
            {
                best = p;
                bestTan = tan;
                bestLocal = true;
            }
        }
        return best;
    }

    // ---- Ears --------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Clips the ring of <paramref name="ear"/>. Pass 0 is plain; when a full turn finds no ear, pass 1 retries after
    /// removing repeated and collinear points, pass 2 after curing small self-intersections, and then the ring is split.
    /// </summary>
    void ClipEars(int ear, int pass)
    {
        if (pass == 0 && hashed)
            IndexCurve(ear);
        var stop = ear;
        while (prev[ear] != next[ear])
        {
            var a = prev[ear];
            var c = next[ear];
            if (hashed ? IsEarHashed(ear) : IsEar(ear))
            {
                Emit(a, ear, c);
                Remove(ear);
                // Skipping the next vertex gives fewer slivers.
                ear = next[c];
                stop = ear;
                continue;
            }
            ear = c;
            if (ear == stop)
            {
                switch (pass)
                {
                    case 0:
                        ClipEars(Filter(ear), 1);
                        break;
                    case 1:
                        ClipEars(CureLocalIntersections(Filter(ear)), 2);
                        break;
                    default:
                        SplitAndClip(ear);
                        break;
                }
                return;
            }
        }
    }

    bool IsEar(int ear)
    {
        var a = prev[ear];
        var c = next[ear];
        if (Cross(a, ear, c) <= 0)
            return false;
        for (var p = next[c]; p != a; p = next[p])
        {
            if (Blocks(p, a, ear, c))
                return false;
        }
        return true;
    }

    bool IsEarHashed(int ear)
    {
        var a = prev[ear];
        var c = next[ear];
        if (Cross(a, ear, c) <= 0)
            return false;
        var minZ = ZOrder(Math.Min(xs[a], Math.Min(xs[ear], xs[c])), Math.Min(ys[a], Math.Min(ys[ear], ys[c])));
        var maxZ = ZOrder(Math.Max(xs[a], Math.Max(xs[ear], xs[c])), Math.Max(ys[a], Math.Max(ys[ear], ys[c])));
        // Every point in the triangle's bounding box has a key between those of its corners: walk both ways from the ear.
        var p = prevZ[ear];
        var n = nextZ[ear];
        while (p >= 0 && zs[p] >= minZ && n >= 0 && zs[n] <= maxZ)
        {
            if (Blocks(p, a, ear, c) || Blocks(n, a, ear, c))
                return false;
            p = prevZ[p];
            n = nextZ[n];
        }
        for (; p >= 0 && zs[p] >= minZ; p = prevZ[p])
        {
            if (Blocks(p, a, ear, c))
                return false;
        }
        for (; n >= 0 && zs[n] <= maxZ; n = nextZ[n])
        {
            if (Blocks(n, a, ear, c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether vertex <paramref name="p"/> keeps a-b-c from being an ear: it is reflex or straight and lies in the closed
    /// triangle. Nodes at a corner's position (the two sides of a bridge, a ring that touches itself) do not block.
    /// </summary>
    bool Blocks(int p, int a, int b, int c)
    {
        if (p == a || p == b || p == c || Same(p, a) || Same(p, b) || Same(p, c))
            return false;
        return Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0 && Cross(prev[p], p, next[p]) <= 0;
    }

    /// <summary>Cuts off pairs of edges that cross (a-p and p.next-b), as a triangle a-p-b; returns a node still in the ring.</summary>
    int CureLocalIntersections(int start)
    {
        var p = start;
        do
        {
            var a = prev[p];
            var pn = next[p];
            var b = next[pn];
            if (a != b && !Same(a, b) && SegmentsIntersect(a, p, pn, b) && LocallyInside(a, xs[b], ys[b]) && LocallyInside(b, xs[a], ys[a]))
            {
                Emit(a, p, b);
                Remove(p);
                Remove(pn);
                p = start = b;
            }
            p = next[p];
        }
        while (p != start);
        return Filter(p);
    }

    /// <summary>Last resort: splits the ring along the first valid diagonal and clips both halves; gives up without one.</summary>
    void SplitAndClip(int start)
    {
        var a = start;
        do
        {
            for (var b = next[next[a]]; b != prev[a]; b = next[b])
            {
                if (Same(a, b) || !IsValidDiagonal(a, b))
                    continue;
                var c = Split(a, b);
                a = Filter(next[a]);
                c = Filter(next[c]);
                ClipEars(a, 0);
                ClipEars(c, 0);
                return;
            }
            a = next[a];
        }
        while (a != start);
    }

    bool IsValidDiagonal(int a, int b) =>
        LocallyInside(a, xs[b], ys[b]) && LocallyInside(b, xs[a], ys[a]) && !CrossesRing(a, b) && MiddleInside(a, b);

    /// <summary>Whether segment a-b meets an edge of the ring that has no end at a's or b's position.</summary>
    bool CrossesRing(int a, int b)
    {
        var p = a;
        do
        {
            var n = next[p];
            if (!Same(p, a) && !Same(p, b) && !Same(n, a) && !Same(n, b) && SegmentsIntersect(p, n, a, b))
                return true;
            p = n;
        }
        while (p != a);
        return false;
    }

    /// <summary>Whether the midpoint of a-b lies inside the ring (even-odd crossing count).</summary>
    bool MiddleInside(int a, int b)
    {
        var mx = (xs[a] + xs[b]) / 2.0;
        var my = (ys[a] + ys[b]) / 2.0;
        var inside = false;
        var p = a;
        do
        {
            var n = next[p];
            if ((ys[p] > my) != (ys[n] > my) && mx < (xs[n] - xs[p]) * (my - ys[p]) / (ys[n] - ys[p]) + xs[p])
                inside = !inside;
            p = n;
        }
        while (p != a);
        return inside;
    }

    void Emit(int a, int b, int c)
    {
        output.Add(new Point64(xs[a], ys[a]));
        output.Add(new Point64(xs[b], ys[b]));
        output.Add(new Point64(xs[c], ys[c]));
    }

    // ---- Edge flips --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Flips shared edges until every pair of triangles meets the Delaunay condition (no corner inside the circle through
    /// the other triangle), which turns the slivers of ear clipping into well-shaped triangles: path costs run between
    /// edge midpoints, and on slivers they stray far from the walked line. <paramref name="indices"/> holds three indices
    /// into <paramref name="points"/> per counter-clockwise triangle and is rewritten in place; the area covered, the
    /// corners and the borders stay the same.
    /// </summary>
    public static void FlipToDelaunay(IReadOnlyList<Point64> points, List<int> indices)
    {
        var halfEdges = indices.Count;
        // twin[h]: the half-edge running the other way along the edge of half-edge h (from corner h to the next), or -1;
        // found through the list of half-edges leaving each vertex (firstOut, nextOut).
        var twin = new int[halfEdges];
        var nextOut = new int[halfEdges];
        var firstOut = new int[points.Count];
        Array.Fill(firstOut, -1);
        for (var h = 0; h < halfEdges; h++)
        {
            nextOut[h] = firstOut[indices[h]];
            firstOut[indices[h]] = h;
        }
        for (var h = 0; h < halfEdges; h++)
        {
            var from = indices[h];
            var to = indices[h - h % 3 + (h + 1) % 3];
            twin[h] = -1;
            for (var g = firstOut[to]; g >= 0; g = nextOut[g])
            {
                if (indices[g - g % 3 + (g + 1) % 3] == from)
                {
                    twin[h] = g;
                    break;
                }
            }
        }

        var pending = new Stack<int>(halfEdges);
        for (var h = 0; h < halfEdges; h++)
        {
            if (twin[h] > h)
                pending.Push(h);
        }
        // Rounding could make nearly cocircular quads flip back and forth; the cap ends that.
        var flipsLeft = 16 * halfEdges;
        while (pending.Count > 0 && flipsLeft > 0)
        {
            var h1 = pending.Pop();
            var h2 = twin[h1];
            if (h2 < 0)
                continue;
            int t1 = h1 - h1 % 3, t2 = h2 - h2 % 3;
            int e1 = h1 % 3, e2 = h2 % 3;
            var a = indices[t1 + e1];
            var b = indices[t1 + (e1 + 1) % 3];
            var c = indices[t1 + (e1 + 2) % 3];
            var d = indices[t2 + (e2 + 2) % 3];
            Point64 pa = points[a], pb = points[b], pc = points[c], pd = points[d];
            // Only a strictly convex quad a-d-b-c can swap its diagonal a-b for c-d.
            if (Cross(pa.X, pa.Y, pd.X, pd.Y, pc.X, pc.Y) <= 0 || Cross(pb.X, pb.Y, pc.X, pc.Y, pd.X, pd.Y) <= 0 || !InCircle(pa, pb, pc, pd))
                continue;
            flipsLeft--;

            var bc = twin[t1 + (e1 + 1) % 3];
            var ca = twin[t1 + (e1 + 2) % 3];
            var ad = twin[t2 + (e2 + 1) % 3];
            var db = twin[t2 + (e2 + 2) % 3];
            // t1 becomes c-a-d, t2 becomes d-b-c; they share c-d as their third edges.
            indices[t1] = c;
            indices[t1 + 1] = a;
            indices[t1 + 2] = d;
            indices[t2] = d;
            indices[t2 + 1] = b;
            indices[t2 + 2] = c;
            Link(t1, ca);
            Link(t1 + 1, ad);
            Link(t2, db);
            Link(t2 + 1, bc);
            twin[t1 + 2] = t2 + 2;
            twin[t2 + 2] = t1 + 2;
            pending.Push(t1);
            pending.Push(t1 + 1);
            pending.Push(t2);
            pending.Push(t2 + 1);
        }

        void Link(int h, int other)
        {
            twin[h] = other;
            if (other >= 0)
                twin[other] = h;
        }
    }

    /// <summary>Whether <paramref name="d"/> lies clearly inside the circle through the counter-clockwise triangle a-b-c.</summary>
    static bool InCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        double adx = a.X - d.X, ady = a.Y - d.Y;
        double bdx = b.X - d.X, bdy = b.Y - d.Y;
        double cdx = c.X - d.X, cdy = c.Y - d.Y;
        double al = adx * adx + ady * ady, bl = bdx * bdx + bdy * bdy, cl = cdx * cdx + cdy * cdy;
        double bc = bdx * cdy - cdx * bdy, ca = cdx * ady - adx * cdy, ab = adx * bdy - bdx * ady;
        var det = al * bc + bl * ca + cl * ab;
        var magnitude = al * Math.Abs(bc) + bl * Math.Abs(ca) + cl * Math.Abs(ab);
        return det > 1e-9 * magnitude;
    }

    // ---- Z-order -----------------------------------------------------------------------------------------------------

    /// <summary>Gives every node of the ring of <paramref name="start"/> its z-order key and links the ring in key order.</summary>
    void IndexCurve(int start)
    {
        var n = 0;
        var p = start;
        do
        {
            if (n == order.Length)
            {
                Array.Resize(ref order, n * 2);
                Array.Resize(ref keys, n * 2);
            }
            zs[p] = ZOrder(xs[p], ys[p]);
            order[n] = p;
            keys[n] = zs[p];
            n++;
            p = next[p];
        }
        while (p != start);
        Array.Sort(keys, order, 0, n);
        for (var i = 0; i < n; i++)
        {
            prevZ[order[i]] = i > 0 ? order[i - 1] : -1;
            nextZ[order[i]] = i + 1 < n ? order[i + 1] : -1;
        }
    }

    uint ZOrder(long x, long y)
    {
        var ux = Spread((uint)((x - minX) * invSize));
        var uy = Spread((uint)((y - minY) * invSize));
        return ux | (uy << 1);

        static uint Spread(uint v)
        {
            v = (v | (v << 8)) & 0x00FF00FF;
            v = (v | (v << 4)) & 0x0F0F0F0F;
            v = (v | (v << 2)) & 0x33333333;
            v = (v | (v << 1)) & 0x55555555;
            return v;
        }
    }

    // ---- Geometry ----------------------------------------------------------------------------------------------------

    bool Same(int a, int b) => xs[a] == xs[b] && ys[a] == ys[b];

    /// <summary>Twice the signed area of a-b-c: above 0 when it turns left (counter-clockwise with y up).</summary>
    long Cross(int a, int b, int c) => (xs[b] - xs[a]) * (ys[c] - ys[a]) - (ys[b] - ys[a]) * (xs[c] - xs[a]);

    static long Cross(long ax, long ay, long bx, long by, long cx, long cy) => (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    /// <summary>Whether the direction from node <paramref name="a"/> to (x, y) points strictly into the polygon at a's corner.</summary>
    bool LocallyInside(int a, long x, long y)
    {
        var p = prev[a];
        var n = next[a];
        var ax = xs[a];
        var ay = ys[a];
        if (Cross(p, a, n) >= 0)
            return Cross(ax, ay, xs[n], ys[n], x, y) > 0 && Cross(ax, ay, x, y, xs[p], ys[p]) > 0;
        return !(Cross(ax, ay, xs[p], ys[p], x, y) >= 0 && Cross(ax, ay, x, y, xs[n], ys[n]) >= 0);
    }

    bool SegmentsIntersect(int p1, int q1, int p2, int q2)
    {
        var o1 = Math.Sign(Cross(p1, q1, p2));
        var o2 = Math.Sign(Cross(p1, q1, q2));
        var o3 = Math.Sign(Cross(p2, q2, p1));
        var o4 = Math.Sign(Cross(p2, q2, q1));
        if (o1 != o2 && o3 != o4)
            return true;
        return (o1 == 0 && OnSegment(p1, p2, q1)) || (o2 == 0 && OnSegment(p1, q2, q1))
            || (o3 == 0 && OnSegment(p2, p1, q2)) || (o4 == 0 && OnSegment(p2, q1, q2));
    }

    // q lies on segment p-r, given that the three are collinear.
    bool OnSegment(int p, int q, int r) =>
        xs[q] <= Math.Max(xs[p], xs[r]) && xs[q] >= Math.Min(xs[p], xs[r]) && ys[q] <= Math.Max(ys[p], ys[r]) && ys[q] >= Math.Min(ys[p], ys[r]);

    static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        var d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        var d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
