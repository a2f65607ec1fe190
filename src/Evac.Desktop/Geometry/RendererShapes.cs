using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;
using EngineMesh = Evac.Engine.Rendering.Mesh;

namespace Evac.Desktop.Geometry;

/// <summary>
/// The triangles a mesh renderer is drawn with: the primitive solids (round ones at the level of detail their size on
/// screen asks for) and the engine's mesh assets, turned into <see cref="Shape"/>s once per mesh version.
/// </summary>
sealed class RendererShapes
{
    readonly Dictionary<EngineMesh, (Shape? Shape, int Version)> meshes = new();

    /// <summary>The shape at <paramref name="detail"/> (see <see cref="Shape.Detail"/>), or null when there is nothing to draw.</summary>
    public Shape? Of(MeshRenderer r, int detail = 1) => r.shape switch
    {
        PrimitiveShape.Box => Shape.Box,
        PrimitiveShape.Sphere => Shape.Sphere[detail],
        PrimitiveShape.Capsule => Shape.Capsule[detail],
        PrimitiveShape.Cylinder => Shape.Cylinder[detail],
        PrimitiveShape.Plane => Shape.Plane,
        PrimitiveShape.Mesh when r.mesh != null => MeshShape(r.mesh),
        _ => null,
    };

    /// <summary>
    /// Puts <paramref name="r"/>'s shape into <paramref name="into"/>, round ones as finely as their size seen from
    /// <paramref name="eye"/> (engine space) asks, with <paramref name="pixelsPerUnit"/> pixels per unit at distance 1.
    /// </summary>
    public Placed Place(PlacedShapes into, MeshRenderer r, Vector3 eye, float pixelsPerUnit)
    {
        var m = r.Transform.LocalToWorld;
        var detail = 1;
        if (r.shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder)
        {
            var across = 2f * WorldRadius(Of(r)!, m) * pixelsPerUnit / MathF.Max(Vector3.Distance(m.Translation, eye), 1e-3f);
            detail = Shape.Detail(across);
        }
        return into.Place(Of(r, detail)!, m);
    }

    /// <summary>Radius of the sphere around <paramref name="shape"/> placed by <paramref name="m"/>.</summary>
    public static float WorldRadius(Shape shape, in Matrix4x4 m) =>
        shape.Radius * Vectors.LargestScale(m);

    Shape? MeshShape(EngineMesh source)
    {
        if (meshes.TryGetValue(source, out var entry) && entry.Version == source.Version)
            return entry.Shape;
        Shape? shape = null;
        try
        {
            if (source.vertices.Length > 0 && source.indices.Length >= 3)
                shape = Shape.FromMesh(source);
            else
                Log.Warning($"mesh '{source.name}' is not drawn: it needs vertices and at least one triangle");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message + "; it is not drawn");
        }
        meshes[source] = (shape, source.Version);
        return shape;
    }
}
