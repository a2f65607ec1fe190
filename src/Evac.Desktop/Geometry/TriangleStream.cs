using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop.Geometry;

/// <summary>
/// One frame's triangles in raylib's world space, built on the CPU and drawn with one call: every shape is placed
/// (<see cref="PlacedShapes"/>) and lit (<see cref="VertexLight"/>) as it is added (no draw call or matrix per object), then the whole list goes to the
/// GPU once. A vertex carries its position, its colour under the ambient light (alpha: see <see cref="Add"/>), its colour
/// under the full sun, and where it falls in the shadow map, in the attributes the lit shader reads (see
/// <see cref="LitShader"/>). The arrays grow as needed and are kept, so a frame allocates nothing once they are big enough.
/// </summary>
sealed class TriangleStream : IDisposable
{
    Vector3[] positions = new Vector3[1 << 15];
    Color[] ambient = new Color[1 << 15];
    Vector3[] sun = new Vector3[1 << 15];
    Vector4[] shadow = new Vector4[1 << 15];
    int count;
    Mesh mesh;
    int uploadedCapacity;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>
    /// Adds the triangles of <paramref name="placed"/> that face <paramref name="eye"/> (the others would be culled after
    /// costing their vertices). Faces whose normal looks up take <paramref name="top"/> when its alpha is not 0. An
    /// <paramref name="unlit"/> shape keeps its colour whatever the light. With <paramref name="opaque"/> the colour's
    /// alpha is dropped and the vertex alpha tells whether the face looks up (255) or not (0), for the floors' patterns;
    /// otherwise it is the colour's alpha.
    /// </summary>
    public void Add(PlacedShapes shapes, Placed placed, Vector3 eye, Color color, Color top, in VertexLight light, bool unlit, bool opaque)
    {
        var src = shapes.Positions(placed);
        var srcN = shapes.Normals(placed);
        var faces = shapes.Faces(placed);
        Reserve(src.Length);
        var useTop = top.A != 0;
        var lastNormal = new Vector3(float.NaN);
        Color lastAmbient = default;
        Vector3 lastSun = default;
        var facing = 0f;
        for (var t = 0; t < faces.Length; t++)
        {
            if (Vector3.Dot(faces[t], eye - src[3 * t]) <= 0f)
                continue;
            for (var j = 3 * t; j < 3 * t + 3; j++)
            {
                var position = src[j];
                var normal = srcN[j];
                positions[count] = position;
                // Flat faces repeat one normal: their light is worked out once.
                if (normal != lastNormal)
                {
                    lastNormal = normal;
                    var up = normal.Y > 0.7f;
                    var c = useTop && up ? top : color;
                    var rgb = new Vector3(c.R, c.G, c.B) / 255f;
                    light.Of(normal, out var sky, out var full, out facing);
                    var a = opaque ? (byte)(up ? 255 : 0) : c.A;
                    lastAmbient = unlit ? new Color(c.R, c.G, c.B, a) : ToColor(rgb * sky, a);
                    lastSun = unlit ? Vector3.Zero : rgb * full;
                }
                ambient[count] = lastAmbient;
                sun[count] = lastSun;
                shadow[count] = new Vector4(light.ShadowCoordinate(position, normal, facing), 1f);
                count++;
            }
        }
    }

    /// <summary>How deep a chasm's pit looks, in world units (the lit shader's PIT_DEPTH).</summary>
    public const float PitDepth = 5f;

    /// <summary>
    /// Adds a box drawn as a pit (<see cref="LitShader.Surface.Chasm"/>): its faces that look up carry, instead of
    /// the sun and the shadow-map coordinate, where the vertex lies across the box (x, z from -1 to 1, in the tangent)
    /// and how far across it the view from <paramref name="eye"/> goes while it drops <see cref="PitDepth"/> (in the
    /// normal). Both are affine in the position on the flat top, so they interpolate exactly; the shader finds the wall
    /// or the bottom the view meets from them. The pit is in shade: its light (the ambient and some sun) is in the colour.
    /// <paramref name="worldToBox"/>: engine world to the box's own space (the unit box).
    /// </summary>
    public void AddPit(PlacedShapes shapes, Placed placed, Vector3 eye, Color color, in VertexLight light, in Matrix4x4 worldToBox)
    {
        var src = shapes.Positions(placed);
        var srcN = shapes.Normals(placed);
        var faces = shapes.Faces(placed);
        Reserve(src.Length);
        var rgb = new Vector3(color.R, color.G, color.B) / 255f;
        for (var t = 0; t < faces.Length; t++)
        {
            if (Vector3.Dot(faces[t], eye - src[3 * t]) <= 0f)
                continue;
            for (var j = 3 * t; j < 3 * t + 3; j++)
            {
                var position = src[j];
                var normal = srcN[j];
                light.Of(normal, out var sky, out var full, out _);
                positions[count] = position;
                if (normal.Y > 0.7f && eye.Y > position.Y + 0.01f)
                {
                    var view = PitView(position, eye, worldToBox, out var across);
                    ambient[count] = ToColor(rgb * (sky + 0.35f * full), 255);
                    sun[count] = new Vector3(view.X, view.Y, 0f);
                    shadow[count] = new Vector4(across.X, across.Y, 0f, 1f);
                }
                else
                {
                    ambient[count] = ToColor(rgb * sky, 0);
                    sun[count] = rgb * full;
                    shadow[count] = Vector4.Zero;
                }
                count++;
            }
        }
    }

    /// <summary>
    /// For a point of a pit's top (raylib space, seen from <paramref name="eye"/> above it): where it lies across the box
    /// (<paramref name="across"/>, box x and z from -1 to 1) and how far across the box, in the same units, the view
    /// through it goes while it drops <see cref="PitDepth"/>: the view meets the bottom at across + the result.
    /// </summary>
    public static Vector2 PitView(Vector3 position, Vector3 eye, in Matrix4x4 worldToBox, out Vector2 across)
    {
        // Negating z goes both ways: raylib to the engine's world, where the box's matrix is.
        var p = Space.ToRaylib(position);
        var at = Vector3.Transform(p, worldToBox);
        across = new Vector2(at.X, at.Z) * 2f;
        var view = Vector3.TransformNormal(p - Space.ToRaylib(eye), worldToBox) * (2f * PitDepth / (eye.Y - position.Y));
        return new Vector2(view.X, view.Z);
    }

    static Color ToColor(Vector3 rgb, byte alpha)
    {
        var c = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, alpha);
    }

    void Reserve(int more)
    {
        if (count + more <= positions.Length)
            return;
        var size = positions.Length;
        while (size < count + more)
            size *= 2;
        Array.Resize(ref positions, size);
        Array.Resize(ref ambient, size);
        Array.Resize(ref sun, size);
        Array.Resize(ref shadow, size);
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
            mesh.AllocTangents();
            UploadMesh(ref mesh, true);
            uploadedCapacity = positions.Length;
        }
        if (count == 0)
            return;
        UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, count), 0);
        UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(sun, 0, count), 0);
        UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(ambient, 0, count), 0);
        UpdateMeshBuffer(mesh, 4, new ReadOnlySpan<Vector4>(shadow, 0, count), 0);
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
