using System.Numerics;

namespace Evac.Engine.Rendering;

/// <summary>The debug overlay switch (F1 in the window host) of the current scene. Debug drawings are only queued while it is on.</summary>
public static class DebugOverlay
{
    public static bool Enabled
    {
        get => Scene.Current?.DebugLines.Enabled ?? false;
        set => Scene.CurrentFor("the debug overlay").DebugLines.Enabled = value;
    }
}

/// <summary>One world-space line of the debug overlay.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// The lines of one scene's debug overlay (colliders, navigation mesh, paths), queued during the frame and drawn by the
/// host over the 3D view of the same frame, then cleared. Calls do nothing while <see cref="Enabled"/> is off, so callers
/// may skip building their lines by checking it first. Allocation-free once the queue has grown.
/// </summary>
public sealed class DebugLines
{
    DebugLine[] lines = new DebugLine[256];

    /// <summary>Whether the overlay is shown (and lines are queued).</summary>
    public bool Enabled { get; set; }

    public int Count { get; private set; }

    /// <summary>The lines queued so far this frame.</summary>
    public ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, Count);

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled)
            return;
        if (Count == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new DebugLine(from, to, color);
    }

    /// <summary>The twelve edges of a box given by its centre, half size and rotation.</summary>
    public void WireBox(Vector3 center, Vector3 halfSize, Quaternion rotation, Color color)
    {
        if (!Enabled)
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
    public void Clear() => Count = 0;
}

/// <summary>Static access to the debug lines of the current scene (<see cref="Scene.DebugLines"/>); nothing happens without one.</summary>
public static class DebugDraw
{
    public static int Count => Scene.Current?.DebugLines.Count ?? 0;

    /// <inheritdoc cref="DebugLines.Lines"/>
    public static ReadOnlySpan<DebugLine> Lines => Scene.Current is { } scene ? scene.DebugLines.Lines : default;

    /// <inheritdoc cref="DebugLines.Line"/>
    public static void Line(Vector3 from, Vector3 to, Color color) => Scene.Current?.DebugLines.Line(from, to, color);

    /// <inheritdoc cref="DebugLines.WireBox"/>
    public static void WireBox(Vector3 center, Vector3 halfSize, Quaternion rotation, Color color) =>
        Scene.Current?.DebugLines.WireBox(center, halfSize, rotation, color);

    /// <inheritdoc cref="DebugLines.Clear"/>
    public static void Clear() => Scene.Current?.DebugLines.Clear();
}
