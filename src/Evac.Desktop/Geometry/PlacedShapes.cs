using System.Numerics;

namespace Evac.Desktop.Geometry;

/// <summary>Where one renderer's triangles are in <see cref="PlacedShapes"/>: its first vertex and how many.</summary>
readonly record struct Placed(int Start, int Count);

/// <summary>
/// The shapes of a frame's renderers put in the world: the triangles of each <see cref="Shape"/> moved by its
/// local-to-world matrix into raylib's space, their corners counter-clockwise seen from outside, with unit normals and
/// each triangle's own facing (for culling before anything is sent). Placed once, read by the shadow casters' stream and
/// by the lit ones. The arrays grow as needed and are kept.
/// </summary>
sealed class PlacedShapes
{
    Vector3[] positions = new Vector3[1 << 15];
    Vector3[] normals = new Vector3[1 << 15];
    Vector3[] faces = new Vector3[(1 << 15) / 3];
    int count;

    public void Clear() => count = 0;

    public ReadOnlySpan<Vector3> Positions(Placed p) => positions.AsSpan(p.Start, p.Count);

    public ReadOnlySpan<Vector3> Normals(Placed p) => normals.AsSpan(p.Start, p.Count);

    /// <summary>Outward normal (not of unit length) of each triangle.</summary>
    public ReadOnlySpan<Vector3> Faces(Placed p) => faces.AsSpan(p.Start / 3, p.Count / 3);

    /// <summary>
    /// Places <paramref name="shape"/> by <paramref name="localToWorld"/> (the engine's matrix, row vectors), turned into
    /// raylib's space (z negated).
    /// </summary>
    public Placed Place(Shape shape, in Matrix4x4 localToWorld)
    {
        var n = shape.VertexCount;
        if (count + n > positions.Length)
        {
            var size = Math.Max(positions.Length * 2, count + n);
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref faces, size / 3);
        }
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // Negating z mirrors; a mirroring transform mirrors back. The triangle order flips when exactly one of them does.
        var reverse = localToWorld.GetDeterminant() > 0f;
        var src = shape.Positions;
        var srcN = shape.Normals;
        for (var i = 0; i < n; i += 3)
        {
            var at = count + i;
            for (var k = 0; k < 3; k++)
            {
                var j = reverse ? i + (3 - k) % 3 : i + k; // i, i+2, i+1 when reversed
                var p = Vector3.Transform(src[j], localToWorld);
                var q = Vector3.TransformNormal(srcN[j], normalMatrix);
                var length = q.Length();
                q = length > 1e-12f ? q / length : Vector3.UnitY;
                positions[at + k] = new Vector3(p.X, p.Y, -p.Z);
                normals[at + k] = new Vector3(q.X, q.Y, -q.Z);
            }
            faces[at / 3] = Vector3.Cross(positions[at + 1] - positions[at], positions[at + 2] - positions[at]);
        }
        var placed = new Placed(count, n);
        count += n;
        return placed;
    }
}
