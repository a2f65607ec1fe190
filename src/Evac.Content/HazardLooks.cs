using Evac.Engine.Effects;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// What the hazard strips look like beyond their box: burning ground gets flames and a glow that rise from it, spikes
/// get rows of steel points standing on their plate. The hazard's box is a unit cube scaled to its size; the pieces
/// added here undo that scale, so they keep their own shape whatever the strip's size.
/// </summary>
public static class HazardLooks
{
    /// <summary>Distance between two spikes, and a spike's base and height, world units.</summary>
    public const float SpikeSpacing = 0.5f, SpikeBase = 0.32f, SpikeHeight = 0.45f;

    /// <summary>Flames per second for each square unit of burning ground.</summary>
    public const float FlamesPerArea = 5f;

    public static void Dress(SceneObject hazard, string kind, Vector3 size, Palette palette, string path, string field)
    {
        switch (kind)
        {
            case "fire":
                Flames(hazard, size);
                break;
            case "spikes":
                Spikes(hazard, size, palette.Get("spike_steel", path, field));
                break;
        }
    }

    /// <summary>A joint at the box's top centre in world units (the box's scale undone), pointing its forward axis up.</summary>
    static SceneObject Top(SceneObject hazard, string name, Vector3 size, bool pointUp)
    {
        var top = new SceneObject(name, hazard.Transform);
        top.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.5f, 0f), pointUp ? Rotations.Euler(-90f, 0f, 0f) : Quaternion.Identity);
        top.Transform.LocalScale = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        return top;
    }

    static void Flames(SceneObject hazard, Vector3 size)
    {
        var area = size.X * size.Z;
        var flames = Top(hazard, "Flames", size, pointUp: true).AddComponent<ParticleSystem>();
        flames.looping = true;
        flames.duration = 1f;
        flames.emissionRate = FlamesPerArea * area;
        flames.startLifetime = 0.65f;
        flames.startSpeed = 1.7f;
        flames.startSpeedRandom = 0.5f;
        flames.startSize = 0.5f;
        flames.startSizeRandom = 0.4f;
        flames.endSizeScale = 0.25f;
        flames.startColor = new Color(1f, 0.78f, 0.3f, 0.9f);
        flames.colorOverLifetime = true;
        flames.endColor = new Color(1f, 0.18f, 0.02f, 0f);
        flames.shape = ParticleSystemShapeType.Box;
        flames.shapeSize = new Vector2(size.X * 0.95f, size.Z * 0.95f);
        flames.shapeAngle = 8f;
        flames.additive = true;
        flames.maxParticles = (int)MathF.Ceiling(flames.emissionRate * flames.startLifetime) + 8;

        // A few large, faint, slow puffs of light: the glow the fire throws on what is around it.
        var glow = Top(hazard, "Glow", size, pointUp: true).AddComponent<ParticleSystem>();
        glow.looping = true;
        glow.duration = 1f;
        glow.emissionRate = 0.6f * area;
        glow.startLifetime = 1.4f;
        glow.startSpeed = 0.25f;
        glow.startSize = 2.6f;
        glow.startSizeRandom = 0.3f;
        glow.startColor = new Color(1f, 0.45f, 0.1f, 0.22f);
        glow.colorOverLifetime = true;
        glow.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        glow.shape = ParticleSystemShapeType.Box;
        glow.shapeSize = new Vector2(size.X * 0.8f, size.Z * 0.8f);
        glow.shapeAngle = 0f;
        glow.additive = true;
        glow.maxParticles = (int)MathF.Ceiling(glow.emissionRate * glow.startLifetime) + 4;
    }

    static void Spikes(SceneObject hazard, Vector3 size, Material steel)
    {
        var top = Top(hazard, "Spikes", size, pointUp: false);
        var renderer = top.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Mesh;
        renderer.mesh = SpikeField(size.X, size.Z);
        renderer.sharedMaterial = steel;
    }

    /// <summary>Rows of four-sided points over a width × depth plate, standing on y = 0.</summary>
    static Mesh SpikeField(float width, float depth)
    {
        int nx = Math.Max(1, (int)MathF.Floor(width / SpikeSpacing)), nz = Math.Max(1, (int)MathF.Floor(depth / SpikeSpacing));
        var unit = PartBuilder.Spike;
        var vertices = new List<Vector3>(nx * nz * unit.vertices.Length);
        var indices = new List<int>(nx * nz * unit.indices.Length);
        var scale = new Vector3(SpikeBase, SpikeHeight, SpikeBase);
        for (var i = 0; i < nx; i++)
            for (var k = 0; k < nz; k++)
            {
                var center = new Vector3((i + 0.5f) * width / nx - width / 2f, SpikeHeight / 2f, (k + 0.5f) * depth / nz - depth / 2f);
                var first = vertices.Count;
                foreach (var v in unit.vertices)
                    vertices.Add(center + v * scale);
                foreach (var index in unit.indices)
                    indices.Add(first + index);
            }
        return new Mesh { name = "Spikes", vertices = vertices.ToArray(), indices = indices.ToArray() };
    }
}
