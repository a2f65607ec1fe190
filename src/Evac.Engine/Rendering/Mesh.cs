using System.Numerics;

namespace Evac.Engine.Rendering;

/// <summary>
/// Triangles made in code, shared by the renderers that show it. Positions and normals are in the object's local space
/// (+X right, +Y up, +Z forward). A triangle's front is the side from which its three corners appear clockwise.
/// After changing the arrays call <see cref="MarkChanged"/> so the host uploads them again.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = [];

    /// <summary>One per vertex; when empty the host derives flat normals from the triangles.</summary>
    public Vector3[] normals = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] indices = [];

    /// <summary>One per vertex, multiplied with the renderer's colour; empty means white.</summary>
    public Color[] colors = [];

    /// <summary>Grows with each <see cref="MarkChanged"/>; hosts keep their uploaded copy while it stays the same.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Throws with a message naming the fault when the arrays do not describe triangles.</summary>
    public void Validate()
    {
        if (indices.Length % 3 != 0)
            throw new InvalidOperationException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles");
        if (normals.Length != 0 && normals.Length != vertices.Length)
            throw new InvalidOperationException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        if (colors.Length != 0 && colors.Length != vertices.Length)
            throw new InvalidOperationException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices");
        foreach (var index in indices)
            if ((uint)index >= (uint)vertices.Length)
                throw new InvalidOperationException($"mesh '{name}': index {index} outside its {vertices.Length} vertices");
    }
}
