using System.Numerics;

namespace Evac.Engine.Navigation;

// Path computation: A* over triangles (nodes sit on the midpoint of the edge they were entered by), then string pulling
// through the corridor's portals (the "simple stupid funnel"). All buffers are sized by the triangle count at bake time.
public sealed partial class NavMesh
{
    float[] costSoFar = [];
    float[] estimate = [];
    int[] parent = [];
    int[] entryEdge = [];
    Vector2[] entryPoint = [];
    int[] searchStamp = [];
    int searchId;
    int[] heap = [];
    int[] heapSlot = [];
    int heapCount;
    int[] corridor = [];
    Vector3[] portalLeft = [];
    Vector3[] portalRight = [];

    void AllocateSearch(int count)
    {
        costSoFar = new float[count];
        estimate = new float[count];
        parent = new int[count];
        entryEdge = new int[count];
        entryPoint = new Vector2[count];
        searchStamp = new int[count];
        heap = new int[count];
        heapSlot = new int[count];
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
            Array.Clear(searchStamp);
            searchId = 1;
        }
        heapCount = 0;
        Touch(from, 0f, Vector2.Distance(start, goal), -1, -1, start);
        var found = false;
        while (heapCount > 0)
        {
            var t = Pop();
            if (t == to)
            {
                found = true;
                break;
            }
            var g = costSoFar[t];
            var at = entryPoint[t];
            for (var e = 0; e < 3; e++)
            {
                var n = neighbours[3 * t + e];
                if (n < 0 || n == parent[t])
                    continue;
                var mid = edgeMidpoints[3 * t + e];
                var cost = g + Vector2.Distance(at, mid);
                var h = Vector2.Distance(mid, goal);
                // The goal's own triangle is scored with the last leg included, so it is popped only at its true cost.
                if (n == to)
                {
                    cost += h;
                    h = 0f;
                }
                if (searchStamp[n] != searchId || cost < costSoFar[n])
                    Touch(n, cost, cost + h, t, e, mid);
            }
        }
        if (!found)
            return 1;

        var length = 0;
        for (var t = to; t >= 0; t = parent[t])
            corridor[length++] = t;
        corridor.AsSpan(0, length).Reverse();
        return length;
    }

    void Touch(int t, float cost, float total, int from, int edge, Vector2 at)
    {
        var fresh = searchStamp[t] != searchId;
        searchStamp[t] = searchId;
        costSoFar[t] = cost;
        estimate[t] = total;
        parent[t] = from;
        entryEdge[t] = edge;
        entryPoint[t] = at;
        if (fresh || heapSlot[t] < 0)
        {
            heap[heapCount] = t;
            heapSlot[t] = heapCount;
            heapCount++;
        }
        SiftUp(heapSlot[t]);
    }

    int Pop()
    {
        var top = heap[0];
        heapSlot[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var t = heap[i];
        var key = estimate[t];
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (estimate[heap[up]] <= key)
                break;
            heap[i] = heap[up];
            heapSlot[heap[i]] = i;
            i = up;
        }
        heap[i] = t;
        heapSlot[t] = i;
    }

    void SiftDown(int i)
    {
        var t = heap[i];
        var key = estimate[t];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && estimate[heap[child + 1]] < estimate[heap[child]])
                child++;
            if (estimate[heap[child]] >= key)
                break;
            heap[i] = heap[child];
            heapSlot[heap[i]] = i;
            i = child;
        }
        heap[i] = t;
        heapSlot[t] = i;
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
            var e = entryEdge[corridor[i]];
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
