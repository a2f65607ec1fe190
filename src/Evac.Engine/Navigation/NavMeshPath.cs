using System.Numerics;

namespace Evac.Engine.Navigation;

/// <summary>How much of the requested route a <see cref="NavMeshPath"/> covers.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested goal.</summary>
    PathComplete,

    /// <summary>The goal is off the mesh or not reachable from the start: the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>The start is off the mesh (or there is no mesh): the path has no corners.</summary>
    PathInvalid,
}

/// <summary>
/// Corner points of a computed path, start first and end last. Reusable: each
/// <see cref="NavMesh.CalculatePath"/> overwrites it, and its corner buffer only grows (no allocation once it is large enough).
/// </summary>
public sealed class NavMeshPath
{
    Vector3[] buffer;

    /// <param name="capacity">Initial number of corners the buffer holds before it has to grow.</param>
    public NavMeshPath(int capacity = 32)
    {
        buffer = new Vector3[Math.Max(2, capacity)];
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Status of the last computation; <see cref="NavMeshPathStatus.PathInvalid"/> before the first.</summary>
    public NavMeshPathStatus status { get; internal set; }

    /// <summary>Number of corners of the last computation (0 when invalid, otherwise at least 2: start and end).</summary>
    public int cornerCount { get; private set; }

    /// <summary>The corners, start first; valid until the next computation into this path. No allocation.</summary>
    public ReadOnlySpan<Vector3> corners => buffer.AsSpan(0, cornerCount);

    /// <summary>Copies up to <c>results.Length</c> corners into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, cornerCount);
        buffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Forgets the corners and marks the path invalid.</summary>
    public void ClearCorners()
    {
        cornerCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void BeginCorners(int maxCorners)
    {
        if (buffer.Length < maxCorners)
            buffer = new Vector3[Math.Max(maxCorners, buffer.Length * 2)];
        cornerCount = 0;
    }

    /// <param name="last">The end point: kept even when it repeats the previous corner, so a path has at least 2 corners.</param>
    internal void AddCorner(Vector3 corner, bool last = false)
    {
        // Consecutive duplicates (the start on a funnel apex, a goal on a vertex) would give a zero-length leg.
        if (cornerCount > 0 && Vector3.DistanceSquared(buffer[cornerCount - 1], corner) < 1e-8f && !(last && cornerCount < 2))
            return;
        buffer[cornerCount++] = corner;
    }
}
