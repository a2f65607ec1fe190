using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>Builds the solid pieces that looks and guns list (<see cref="PartEntry"/>), and the shared spike mesh.</summary>
public static class PartBuilder
{
    /// <summary>A piece of <paramref name="entry"/> under <paramref name="holder"/>, its position and size multiplied by <paramref name="scale"/>.</summary>
    public static SceneObject Build(SceneObject holder, string name, PartEntry entry, Material material, float scale, string path, string field)
    {
        var size = Checks.Vec(entry.size, path, field + ".size") * scale;
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
            throw new ContentException(path, field + ".size", "every size must be above 0");
        var position = Checks.Vec(entry.position, path, field + ".position") * scale;
        var rotation = Rotations.Euler(Checks.Vec(entry.rotation, path, field + ".rotation"));
        if (entry.shape == "Spike")
        {
            var spike = Props.Part(holder, name, PrimitiveShape.Mesh, position, size, rotation, material);
            spike.GetComponent<MeshRenderer>()!.mesh = Spike;
            return spike;
        }
        var shape = Shape(entry.shape, path, field + ".shape", true, PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder);
        // The unit capsule and cylinder are 2 high: a size is the whole height.
        if (shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder)
            size.Y *= 0.5f;
        return Props.Part(holder, name, shape, position, size, rotation, material);
    }

    /// <summary>The shape called <paramref name="name"/> among <paramref name="allowed"/>; the error lists them (and "Spike" when <paramref name="spike"/>).</summary>
    public static PrimitiveShape Shape(string name, string path, string field, bool spike, params PrimitiveShape[] allowed)
    {
        foreach (var shape in allowed)
            if (shape.ToString() == name)
                return shape;
        throw new ContentException(path, field, "unknown shape '" + name + "' (known: " + string.Join(", ", allowed) + (spike ? ", Spike" : "") + ")");
    }

    /// <summary>A four-sided point: a unit square base at y = −0.5 and the tip at y = 0.5, shared by every spiky piece.</summary>
    public static readonly Mesh Spike = MakeSpike();

    static Mesh MakeSpike()
    {
        var tip = new Vector3(0f, 0.5f, 0f);
        Vector3[] b = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        // Each side seen from outside runs clockwise: base corner, tip, the next base corner counter-clockwise seen from above.
        for (var i = 0; i < 4; i++)
        {
            vertices.AddRange([b[i], tip, b[(i + 1) % 4]]);
            indices.AddRange([vertices.Count - 3, vertices.Count - 2, vertices.Count - 1]);
        }
        return new Mesh { name = "Spike", vertices = vertices.ToArray(), indices = indices.ToArray() };
    }
}
