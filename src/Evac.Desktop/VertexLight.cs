using System.Numerics;

namespace Evac.Desktop;

/// <summary>
/// The light a vertex gets, worked out on the CPU as the frame's triangles are streamed (the software renderer shades
/// vertices on the drawing thread, slower than this does): the sun by its angle, a hemispheric ambient (sky above, warm
/// ground below, so shaded sides are never black) with a soft fill from the side away from the sun (a view against the
/// light still shows its shapes), and where the vertex falls in the sun's shadow map. The pixel shader then only looks up
/// the shadow, adds the two and applies its pattern, fog and vignette. Everything is in raylib's space.
/// </summary>
readonly struct VertexLight
{
    readonly Vector3 toSun, sunColor, sky, ground, fill;
    readonly Matrix4x4 lightVP; // row vectors: the transpose of the shader's matrix
    readonly float normalOffset, depthTexel;

    /// <param name="direction">The way the sunlight travels (normalised).</param>
    public VertexLight(Vector3 direction, Vector3 color, Vector3 skyColor, Vector3 groundColor)
    {
        toSun = -direction;
        sunColor = color;
        sky = skyColor;
        ground = groundColor;
        fill = Vector3.Normalize(new Vector3(direction.X, 0.6f, direction.Z));
        lightVP = Matrix4x4.Identity;
    }

    /// <summary>This light with the sun's shadow map of the frame (its <see cref="ShadowMap.Begin"/> done).</summary>
    public VertexLight WithShadows(ShadowMap map) =>
        new(this, Matrix4x4.Transpose(map.LightViewProjection), 1.5f * map.TexelWorld, map.TexelWorld / map.DepthRange);

    VertexLight(in VertexLight from, Matrix4x4 vp, float offset, float texel)
    {
        this = from;
        lightVP = vp;
        normalOffset = offset;
        depthTexel = texel;
    }

    /// <summary>The ambient and the full sun light on a surface facing <paramref name="normal"/> (unit length).</summary>
    public void Of(Vector3 normal, out Vector3 ambient, out Vector3 sun, out float facing)
    {
        facing = MathF.Max(Vector3.Dot(normal, toSun), 0f);
        ambient = Vector3.Lerp(ground, sky, normal.Y * 0.5f + 0.5f) + sky * (0.45f * MathF.Max(Vector3.Dot(normal, fill), 0f));
        sun = sunColor * facing;
    }

    /// <summary>
    /// Where a point of a surface facing <paramref name="normal"/> falls in the shadow map (x, y in 0..1, z its depth),
    /// pushed off the surface along the normal and biased by its slope against the light, so that no surface shades itself.
    /// </summary>
    public Vector3 ShadowCoordinate(Vector3 position, Vector3 normal, float facing)
    {
        var p = Vector3.Transform(position + normal * normalOffset, lightVP);
        var slope = MathF.Min(MathF.Sqrt(MathF.Max(1f - facing * facing, 0f)) / MathF.Max(facing, 1e-3f), 3f);
        return p * 0.5f + new Vector3(0.5f, 0.5f, 0.5f - depthTexel * (1f + 2f * slope));
    }
}
