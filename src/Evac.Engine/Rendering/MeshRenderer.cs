namespace Evac.Engine.Rendering;

/// <summary>The built-in solids a mesh renderer can show without a mesh asset, each of unit size, centred on the object.</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1 cube.</summary>
    Box,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Along Y: diameter 1, height 2 including the round ends.</summary>
    Capsule,

    /// <summary>Along Y: diameter 1, height 2.</summary>
    Cylinder,

    /// <summary>10 × 10 in the XZ plane, facing +Y.</summary>
    Plane,

    /// <summary>The renderer's <see cref="MeshRenderer.mesh"/>.</summary>
    Mesh,
}

/// <summary>
/// Draws a primitive solid or a mesh asset with its object's world transform (scale included; a negative scale mirrors it).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>Used when <see cref="shape"/> is <see cref="PrimitiveShape.Mesh"/>; nothing is drawn while it is null.</summary>
    public Mesh? mesh;

    /// <summary>This renderer's colour, multiplied with the material's.</summary>
    public Color color = Color.White;

    /// <summary>The colour the host draws: own colour × material colour (alpha kept only for transparent materials).</summary>
    public Color FinalColor
    {
        get
        {
            if (sharedMaterial is null)
                return color.WithAlpha(1f);
            var c = color * sharedMaterial.color;
            return sharedMaterial.transparent ? c : c.WithAlpha(1f);
        }
    }
}
