using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop.Geometry;

/// <summary>
/// The shadow casters of a frame as world-space triangles (positions only) for the sun's depth pass, drawn with one
/// call. Only the faces turned to the sun are kept: the others fail the pass's culling anyway, after costing their
/// vertices. The arrays grow as needed and are kept.
/// </summary>
sealed class CasterStream : IDisposable
{
    Vector3[] positions = new Vector3[1 << 14];
    int count;
    Mesh mesh;
    int uploadedCapacity;

    public int Count => count;

    public void Clear() => count = 0;

    /// <param name="toSun">The way to the sun (raylib space).</param>
    public void Add(PlacedShapes shapes, Placed placed, Vector3 toSun)
    {
        var faces = shapes.Faces(placed);
        var p = shapes.Positions(placed);
        if (count + p.Length > positions.Length)
            Array.Resize(ref positions, Math.Max(positions.Length * 2, count + p.Length));
        for (var t = 0; t < faces.Length; t++)
        {
            if (Vector3.Dot(faces[t], toSun) <= 0f)
                continue;
            positions[count] = p[3 * t];
            positions[count + 1] = p[3 * t + 1];
            positions[count + 2] = p[3 * t + 2];
            count += 3;
        }
    }

    public void Upload()
    {
        if (uploadedCapacity != positions.Length)
        {
            if (uploadedCapacity > 0)
                UnloadMesh(mesh);
            mesh = new Mesh(positions.Length, positions.Length / 3);
            mesh.AllocVertices();
            UploadMesh(ref mesh, true);
            uploadedCapacity = positions.Length;
        }
        if (count > 0)
            UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, count), 0);
    }

    public void Draw(Material material)
    {
        if (count == 0 || uploadedCapacity == 0)
            return;
        var part = mesh;
        part.VertexCount = count;
        part.TriangleCount = count / 3;
        DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (uploadedCapacity > 0)
            UnloadMesh(mesh);
        uploadedCapacity = 0;
    }
}
