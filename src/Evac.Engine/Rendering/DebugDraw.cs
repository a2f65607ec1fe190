using System.Numerics;

namespace Evac.Engine.Rendering;

/// <summary>The debug overlay switch (F1 in the window host). Debug drawings are only queued while it is on.</summary>
public static class DebugOverlay
{
    public static bool Enabled { get; set; }
}

/// <summary>One world-space line of the debug overlay.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Lines for the debug overlay (colliders, navigation mesh, paths), queued during the frame and drawn by the host over
/// the 3D view of the same frame, then cleared. Calls do nothing while <see cref="DebugOverlay.Enabled"/> is off, so
/// callers may skip building their lines by checking it first. Allocation-free once the queue has grown.
/// </summary>
public static class DebugDraw
{
    static DebugLine[] lines = new DebugLine[256];

    public static int Count { get; private set; }

    /// <summary>The lines queued so far this frame.</summary>
    public static ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, Count);

    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        if (!DebugOverlay.Enabled)
            return;
        if (Count == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new DebugLine(from, to, color);
    }

    /// <summary>The twelve edges of a box given by its centre, half size and rotation.</summary>
    public static void WireBox(Vector3 center, Vector3 halfSize, Quaternion rotation, Color color)
    {
        if (!DebugOverlay.Enabled)
            return;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -halfSize.X : halfSize.X, (i & 2) == 0 ? -halfSize.Y : halfSize.Y, (i & 4) == 0 ? -halfSize.Z : halfSize.Z);
            c[i] = center + Vector3.Transform(corner, rotation);
        }
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                    Line(c[i], c[i | bit], color);
    }

    /// <summary>Host side: forgets the queued lines after drawing them.</summary>
    public static void Clear() => Count = 0;
}
