namespace Evac.Engine.Rendering;

/// <summary>How a surface takes the light.</summary>
public enum Shading
{
    /// <summary>The directional light and the ambient colour shade it.</summary>
    Lit,

    /// <summary>Drawn in its flat colour, whatever the light.</summary>
    Unlit,
}

/// <summary>
/// Shared look of surfaces: a colour and a shading. Renderers refer to one material and many renderers share it, so a
/// change shows on all of them; give a renderer another material to change only that one.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Multiplies the renderer's own colour. Alpha only counts when <see cref="transparent"/> is set.</summary>
    public Color color = Color.White;

    public Shading shading = Shading.Lit;

    /// <summary>Drawn after the opaque surfaces, back to front by sorting layer and order, blended by alpha, without writing depth.</summary>
    public bool transparent;

    public Material()
    {
    }

    public Material(string name, Color color, Shading shading = Shading.Lit, bool transparent = false)
    {
        this.name = name;
        this.color = color;
        this.shading = shading;
        this.transparent = transparent;
    }
}
