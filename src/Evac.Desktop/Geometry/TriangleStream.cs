using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop.Geometry;

/// <summary>
/// One frame's triangles in raylib's world space, built on the CPU and drawn with one call: every shape is transformed
/// as it is added (no draw call or matrix per object), then the whole list goes to the GPU once. Vertices carry a
/// position, a normal and a colour whose alpha may carry a surface code for the shader (see <see cref="LitShader"/>).
/// The arrays grow as needed and are kept, so a frame allocates nothing once they are big enough.
/// </summary>
sealed class TriangleStream : IDisposable
{
    Vector3[] positions = new Vector3[1 << 15];
    Vector3[] normals = new Vector3[1 << 15];
    Color[] colors = new Color[1 << 15];
    int count;
    Mesh mesh;
    int uploadedCapacity;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>
    /// Adds <paramref name="shape"/> placed by <paramref name="localToWorld"/> (the engine's matrix, row vectors), turned
    /// into raylib's space (z negated) with its corners kept counter-clockwise seen from outside. Faces whose world normal
    /// looks up take <paramref name="top"/> when its alpha is not 0.
    /// </summary>
    public void Add(Shape shape, in Matrix4x4 localToWorld, Color color, Color top)
    {
        var n = shape.VertexCount;
        Reserve(n);
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // Negating z mirrors; a mirroring transform mirrors back. The triangle order flips when exactly one of them does.
        var reverse = localToWorld.GetDeterminant() > 0f;
        var src = shape.Positions;
        var srcN = shape.Normals;
        var useTop = top.A != 0;
        for (var i = 0; i < n; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var j = reverse ? i + (3 - k) % 3 : i + k; // i, i+2, i+1 when reversed
                var p = Vector3.Transform(src[j], localToWorld);
                var q = Vector3.TransformNormal(srcN[j], normalMatrix);
                var length = q.Length();
                q = length > 1e-12f ? q / length : Vector3.UnitY;
                var at = count + i + k;
                positions[at] = new Vector3(p.X, p.Y, -p.Z);
                normals[at] = new Vector3(q.X, q.Y, -q.Z);
                colors[at] = useTop && q.Y > 0.7f ? top : color;
            }
        }
        count += n;
    }

    void Reserve(int more)
    {
        if (count + more <= positions.Length)
            return;
        var size = positions.Length;
        while (size < count + more)
            size *= 2;
        Array.Resize(ref positions, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref colors, size);
    }

    /// <summary>Sends the triangles to the GPU; call once after the last <see cref="Add"/> and before drawing.</summary>
    public unsafe void Upload()
    {
        if (uploadedCapacity != positions.Length)
        {
            if (uploadedCapacity > 0)
                UnloadMesh(mesh);
            mesh = new Mesh(positions.Length, positions.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            UploadMesh(ref mesh, true);
            uploadedCapacity = positions.Length;
        }
        if (count == 0)
            return;
        UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, count), 0);
        UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, 0, count), 0);
        UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(colors, 0, count), 0);
    }

    /// <summary>Draws the first <paramref name="vertices"/> uploaded vertices with <paramref name="material"/>'s shader.</summary>
    public void Draw(Material material, int vertices)
    {
        if (vertices <= 0 || uploadedCapacity == 0)
            return;
        var part = mesh;
        part.VertexCount = Math.Min(vertices, count);
        part.TriangleCount = part.VertexCount / 3;
        DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (uploadedCapacity > 0)
            UnloadMesh(mesh);
        uploadedCapacity = 0;
    }
}
