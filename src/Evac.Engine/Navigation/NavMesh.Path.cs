using System.Numerics;

namespace Evac.Engine.Navigation;

// Path computation: A* over triangles (nodes sit on the midpoint of the edge they were entered by), then string pulling
// through the corridor's portals (the "simple stupid funnel"). All buffers are sized by the triangle count at bake time.
public sealed partial class NavMesh
{
    // Heuristic = straight-line distance to the goal times this. Costs run from edge midpoint to edge midpoint, which
    // zigzags about a quarter longer than the pulled string, so a plain A* floods nearly every triangle between start and
    // goal. Weighting the estimate to match cuts the triangles visited about threefold on a cluttered level, and the
    // pulled paths come out no longer on average (measured by the navmesh benchmark).
    const float HeuristicWeight = 1.3f;

    struct SearchNode
    {
        public float Cost;
        public int Stamp;
        public int Parent;
        public int EntryEdge;
        public Vector2 EntryPoint;
        // Position in the open heap, or -1 once taken out.
        public int Slot;
    }

    struct OpenEntry
    {
        public float Estimate;
        public int Triangle;
    }

    SearchNode[] nodes = [];
    int searchId;
    OpenEntry[] open = [];
    int openCount;
    int[] corridor = [];
    Vector3[] portalLeft = [];
    Vector3[] portalRight = [];

    void AllocateSearch(int count)
    {
        nodes = new SearchNode[count];
        open = new OpenEntry[count];
        corridor = new int[count];
        portalLeft = new Vector3[count + 1];
        portalRight = new Vector3[count + 1];
    }

    /// <summary>
    /// Computes a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// The start must lie within <see cref="EndpointTolerance"/> of the mesh seen from above and within
    /// <see cref="PathHeightTolerance"/> of it in height; it is snapped onto the mesh, otherwise the path is
    /// <see cref="NavMeshPathStatus.PathInvalid"/> with no corners. The goal is snapped to the nearest point reachable from
    /// the start; when that point is farther off than the tolerances the path is <see cref="NavMeshPathStatus.PathPartial"/>
    /// and ends there. Corners run from the snapped start to the snapped goal. Returns whether a path was found (complete
    /// or partial). Allocation-free once <paramref name="path"/>'s buffer is large enough.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!SnapStart(from, out var start))
        {
            path.ClearCorners();
            return false;
        }
        CalculatePathFrom(start, to, path);
        return true;
    }

    /// <summary>The start snapped onto the mesh, with the distance by which it moved; false when it is off the mesh.</summary>
    internal bool SnapStart(Vector3 from, out NavMeshHit start) => FindNearest(from, EndpointTolerance, PathHeightTolerance, -1, out start);

    internal void CalculatePathFrom(in NavMeshHit start, Vector3 to, NavMeshPath path)
    {
        FindNearest(to, float.PositiveInfinity, PathHeightTolerance, islands[start.triangle], out var goal);
        if (!goal.hit)
        {
            // Only a goal with a non-finite coordinate gets here: stay where the start is.
            goal = start;
            goal.distance = float.PositiveInfinity;
        }
        var length = FindCorridor(start.triangle, new Vector2(start.position.X, start.position.Z), goal.triangle,
            new Vector2(goal.position.X, goal.position.Z));
        path.BeginCorners(length + 2);
        PullString(start.position, goal.position, length, path);
        path.status = goal.distance <= EndpointTolerance ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>A* from <paramref name="from"/> to <paramref name="to"/> (same island); fills <see cref="corridor"/> and returns its length.</summary>
    int FindCorridor(int from, Vector2 start, int to, Vector2 goal)
    {
        corridor[0] = from;
        if (from == to)
            return 1;
        if (++searchId == int.MaxValue)
        {
            Array.Clear(nodes);
            searchId = 1;
        }
        openCount = 0;
        Touch(from, 0f, 0f, -1, -1, start);
        var found = false;
        while (openCount > 0)
        {
            var t = Pop();
            if (t == to)
            {
                found = true;
                break;
            }
            ref var node = ref nodes[t];
            var g = node.Cost;
            var at = node.EntryPoint;
            var cameFrom = node.Parent;
            for (var e = 0; e < 3; e++)
            {
                ref readonly var edge = ref edges[3 * t + e];
                var n = edge.Neighbour;
                if (n < 0 || n == cameFrom)
                    continue;
                var cost = g + Vector2.Distance(at, edge.Midpoint);
                var h = Vector2.Distance(edge.Midpoint, goal);
                // The goal's own triangle is scored with the last leg included, so it is popped only at its true cost.
                if (n == to)
                {
                    cost += h;
                    h = 0f;
                }
                ref var next = ref nodes[n];
                if (next.Stamp != searchId || cost < next.Cost)
                    Touch(n, cost, cost + h * HeuristicWeight, t, e, edge.Midpoint);
            }
        }
        if (!found)
            return 1;

        var length = 0;
        for (var t = to; t >= 0; t = nodes[t].Parent)
            corridor[length++] = t;
        corridor.AsSpan(0, length).Reverse();
        return length;
    }

    void Touch(int t, float cost, float estimate, int from, int edge, Vector2 at)
    {
        ref var node = ref nodes[t];
        var fresh = node.Stamp != searchId;
        node.Stamp = searchId;
        node.Cost = cost;
        node.Parent = from;
        node.EntryEdge = edge;
        node.EntryPoint = at;
        // Fresh, or taken out earlier and now reached more cheaply: (re)enter the heap at the bottom.
        var slot = fresh || node.Slot < 0 ? openCount++ : node.Slot;
        SiftUp(slot, new OpenEntry { Estimate = estimate, Triangle = t });
    }

    int Pop()
    {
        var top = open[0].Triangle;
        nodes[top].Slot = -1;
        if (--openCount > 0)
            SiftDown(0, open[openCount]);
        return top;
    }

    void SiftUp(int i, OpenEntry entry)
    {
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (open[up].Estimate <= entry.Estimate)
                break;
            Place(i, open[up]);
            i = up;
        }
        Place(i, entry);
    }

    void SiftDown(int i, OpenEntry entry)
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= openCount)
                break;
            if (child + 1 < openCount && open[child + 1].Estimate < open[child].Estimate)
                child++;
            if (open[child].Estimate >= entry.Estimate)
                break;
            Place(i, open[child]);
            i = child;
        }
        Place(i, entry);
    }

    void Place(int slot, OpenEntry entry)
    {
        open[slot] = entry;
        nodes[entry.Triangle].Slot = slot;
    }

    /// <summary>String pulling through the portals of the first <paramref name="length"/> corridor triangles.</summary>
    void PullString(Vector3 start, Vector3 end, int length, NavMeshPath path)
    {
        // Portal i joins corridor[i - 1] and corridor[i]; the start and the end are portals of zero width.
        var count = 0;
        portalLeft[count] = portalRight[count] = start;
        count++;
        for (var i = 1; i < length; i++)
        {
            var t = corridor[i - 1];
            var e = nodes[corridor[i]].EntryEdge;
            // Leaving a counter-clockwise triangle across edge (e, e + 1), corner e + 1 is on the left.
            portalRight[count] = vertices[indices[3 * t + e]];
            portalLeft[count] = vertices[indices[3 * t + (e == 2 ? 0 : e + 1)]];
            count++;
        }
        portalLeft[count] = portalRight[count] = end;
        count++;

        path.AddCorner(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];

            // Tighten the right side when the new right point is inside the funnel.
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left one: the left point is a corner.
                    path.AddCorner(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.AddCorner(right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        path.AddCorner(end, last: true);
    }

    /// <summary>Positive when c is left of the line from a to b, seen from above.</summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;
}
