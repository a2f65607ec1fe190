using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>Raylib meshes for the primitive shapes and for the engine's mesh assets, in raylib space (z mirrored).</summary>
static class Meshes
{
    /// <summary>A capsule along Y, centred: <paramref name="height"/> is the straight part between the two half spheres.</summary>
    public static Mesh Capsule(float radius, float height, int slices = 16, int rings = 6)
    {
        int rows = 2 * (rings + 1), cols = slices + 1;
        var mesh = new Mesh(rows * cols, (rows - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>(), n = mesh.NormalsAs<Vector3>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int r = 0, k = 0; r < rows; r++)
        {
            var top = r <= rings;
            var phi = (top ? r : r - 1) * MathF.PI / 2 / rings; // 0 at the top pole .. PI at the bottom one
            for (var s = 0; s < cols; s++, k++)
            {
                var th = s * MathF.Tau / slices;
                n[k] = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v[k] = n[k] * radius + new Vector3(0, top ? height / 2 : -height / 2, 0);
            }
        }
        for (int r = 0, t = 0; r < rows - 1; r++)
            for (var s = 0; s < slices; s++)
            {
                ushort a = (ushort)(r * cols + s), b = (ushort)(a + cols);
                idx[t++] = a; idx[t++] = (ushort)(a + 1); idx[t++] = b;
                idx[t++] = (ushort)(a + 1); idx[t++] = (ushort)(b + 1); idx[t++] = b;
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Largest vertex count a raylib mesh can index (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// Uploads an engine mesh: z of positions and normals negated, and each triangle's order reversed so that the side
    /// on which the engine sees its corners clockwise stays the front (raylib's front is counter-clockwise).
    /// Returns false (and uploads nothing) for a mesh too big for 16-bit indices.
    /// </summary>
    public static bool TryUpload(Evac.Engine.Rendering.Mesh source, out Mesh mesh)
    {
        mesh = default;
        if (source.vertices.Length == 0 || source.indices.Length < 3 || source.vertices.Length > MaxVertices)
            return false;
        source.Validate();
        mesh = new Mesh(source.vertices.Length, source.indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        for (var i = 0; i < v.Length; i++)
            v[i] = Space.ToRaylib(source.vertices[i]);
        if (source.normals.Length == v.Length)
        {
            mesh.AllocNormals();
            var n = mesh.NormalsAs<Vector3>();
            for (var i = 0; i < n.Length; i++)
                n[i] = Space.ToRaylib(source.normals[i]);
        }
        if (source.colors.Length == v.Length)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Color>();
            for (var i = 0; i < c.Length; i++)
                c[i] = Space.ToRaylib(source.colors[i]);
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var t = 0; t + 2 < source.indices.Length; t += 3)
        {
            idx[t] = (ushort)source.indices[t];
            idx[t + 1] = (ushort)source.indices[t + 2];
            idx[t + 2] = (ushort)source.indices[t + 1];
        }
        UploadMesh(ref mesh, false);
        return true;
    }
}
