using System.Numerics;

namespace Evac.Desktop.Geometry;

/// <summary>
/// Triangle lists of the engine's primitive solids at unit size (see <see cref="Evac.Engine.Rendering.PrimitiveShape"/>),
/// as positions and normals in the object's own space, counter-clockwise seen from outside when read as right-handed
/// coordinates (the same reading as the engine's mesh assets; see <see cref="TriangleStream"/>).
/// </summary>
sealed class Shape
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;

    /// <summary>Radius of the sphere around the object's origin that holds the unit shape.</summary>
    public readonly float Radius;

    Shape(List<Vector3> positions, List<Vector3> normals)
    {
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        foreach (var p in Positions)
            Radius = MathF.Max(Radius, p.Length());
    }

    public int VertexCount => Positions.Length;

    /// <summary>1 × 1 × 1, flat faces.</summary>
    public static readonly Shape Box = MakeBox();

    /// <summary>Diameter 1, by level of detail (<see cref="Detail"/>).</summary>
    public static readonly Shape[] Sphere =
        [MakeRound(0.5f, 0f, slices: 8, rings: 4), MakeRound(0.5f, 0f, slices: 10, rings: 6), MakeRound(0.5f, 0f, slices: 18, rings: 10)];

    /// <summary>Diameter 1, 2 high including the round ends, by level of detail.</summary>
    public static readonly Shape[] Capsule =
        [MakeRound(0.5f, 1f, slices: 8, rings: 4), MakeRound(0.5f, 1f, slices: 10, rings: 6), MakeRound(0.5f, 1f, slices: 18, rings: 10)];

    /// <summary>Diameter 1, 2 high, closed, by level of detail.</summary>
    public static readonly Shape[] Cylinder = [MakeCylinder(slices: 6), MakeCylinder(slices: 10), MakeCylinder(slices: 18)];

    /// <summary>
    /// The level of detail of a round shape that is <paramref name="pixels"/> across on screen: a fighter's hand or head
    /// seen from the game camera (a few pixels) needs few facets, a face in a close-up many.
    /// </summary>
    public static int Detail(float pixels) => pixels < 14f ? 0 : pixels < 160f ? 1 : 2;

    /// <summary>10 × 10 in the XZ plane, facing +Y.</summary>
    public static readonly Shape Plane = MakePlane();

    static Shape MakeBox()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Two axes across the face such that u × v = normal: the corners then run counter-clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            u = Vector3.Cross(v, normal);
            var c = normal * 0.5f;
            Vector3 a = c - u * 0.5f - v * 0.5f, b = c + u * 0.5f - v * 0.5f, d = c + u * 0.5f + v * 0.5f, e = c - u * 0.5f + v * 0.5f;
            Quad(p, n, a, b, d, e, normal);
        }
        return new Shape(p, n);
    }

    static void Quad(List<Vector3> p, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        p.AddRange([a, b, c, a, c, d]);
        for (var i = 0; i < 6; i++)
            n.Add(normal);
    }

    /// <summary>A sphere (straight 0) or a capsule along Y: two half spheres <paramref name="straight"/> apart.</summary>
    static Shape MakeRound(float radius, float straight, int slices, int rings)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        // Rows from the top pole to the bottom one; a capsule repeats the equator row, shifted, between its halves.
        var rows = new List<(float Phi, float Shift)>();
        var half = rings / 2;
        for (var r = 0; r <= rings; r++)
        {
            var phi = r * MathF.PI / rings;
            if (straight > 0f && r == half)
            {
                rows.Add((phi, straight / 2f));
                rows.Add((phi, -straight / 2f));
            }
            else
                rows.Add((phi, r < half ? straight / 2f : -straight / 2f));
        }
        Vector3 Normal(float phi, int s)
        {
            var th = s * MathF.Tau / slices;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var (phi0, y0) = rows[r];
            var (phi1, y1) = rows[r + 1];
            for (var s = 0; s < slices; s++)
            {
                Vector3 n00 = Normal(phi0, s), n01 = Normal(phi0, s + 1), n10 = Normal(phi1, s), n11 = Normal(phi1, s + 1);
                Vector3 p00 = n00 * radius + Vector3.UnitY * y0, p01 = n01 * radius + Vector3.UnitY * y0;
                Vector3 p10 = n10 * radius + Vector3.UnitY * y1, p11 = n11 * radius + Vector3.UnitY * y1;
                // θ grows from +X toward +Z: (this row, next slice, next row) runs counter-clockwise seen from outside.
                if (r > 0 || phi0 > 0f)
                {
                    p.AddRange([p00, p01, p10]);
                    n.AddRange([n00, n01, n10]);
                }
                if (r + 2 < rows.Count || phi1 < MathF.PI)
                {
                    p.AddRange([p01, p11, p10]);
                    n.AddRange([n01, n11, n10]);
                }
            }
        }
        return new Shape(p, n);
    }

    static Shape MakeCylinder(int slices)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        for (var s = 0; s < slices; s++)
        {
            float t0 = s * MathF.Tau / slices, t1 = (s + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
            Vector3 top0 = d0 * 0.5f + Vector3.UnitY, top1 = d1 * 0.5f + Vector3.UnitY, bot0 = d0 * 0.5f - Vector3.UnitY, bot1 = d1 * 0.5f - Vector3.UnitY;
            p.AddRange([top0, top1, bot0, top1, bot1, bot0]);
            n.AddRange([d0, d1, d0, d1, d1, d0]);
            p.AddRange([Vector3.UnitY, top1, top0]);
            n.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
            p.AddRange([-Vector3.UnitY, bot0, bot1]);
            n.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
        }
        return new Shape(p, n);
    }

    static Shape MakePlane()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Quad(p, n, new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f), Vector3.UnitY);
        return new Shape(p, n);
    }

    /// <summary>An engine mesh asset as a triangle list (normals from the faces when it has none).</summary>
    public static Shape FromMesh(Evac.Engine.Rendering.Mesh mesh)
    {
        mesh.Validate();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = mesh.indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = mesh.vertices[idx[t]], b = mesh.vertices[idx[t + 1]], c = mesh.vertices[idx[t + 2]];
            p.AddRange([a, b, c]);
            if (mesh.normals.Length == mesh.vertices.Length)
                n.AddRange([mesh.normals[idx[t]], mesh.normals[idx[t + 1]], mesh.normals[idx[t + 2]]]);
            else
            {
                // Read as right-handed coordinates an engine mesh's front corners run counter-clockwise: (b − a) × (c − a) is outward.
                var face = Vector3.Cross(b - a, c - a);
                face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
                n.AddRange([face, face, face]);
            }
        }
        return new Shape(p, n);
    }
}
