namespace Evac.Engine.Rendering;

/// <summary>How a surface takes the light.</summary>
public enum Shading
{
    /// <summary>The directional light and the ambient colour shade it.</summary>
    Lit,

    /// <summary>Drawn in its flat colour, whatever the light.</summary>
    Unlit,
}

/// <summary>A surface's pattern, drawn by the host in world space (so it runs on across neighbouring boxes).</summary>
public enum SurfacePattern
{
    None,

    /// <summary>Square tiles of 2 units with thin joints and a faint per-tile shade, on faces that look up.</summary>
    Tiles,

    /// <summary>Patches and speckles of lighter and darker colour: grass, earth.</summary>
    Grass,

    /// <summary>Moving embers over a dark glow, unlit: burning ground.</summary>
    Fire,

    /// <summary>
    /// A drop: the faces of a box that look up show a pit below them, its walls in the material's colour darkening
    /// toward dark, slowly moving water at the bottom (a gap under a bridge).
    /// </summary>
    Chasm,
}

/// <summary>
/// Shared look of surfaces: a colour, a shading, an optional pattern and an optional colour for the tops of boxes. Renderers refer to one material and many renderers share it, so a
/// change shows on all of them; give a renderer another material to change only that one.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Multiplies the renderer's own colour. Alpha only counts when <see cref="transparent"/> is set.</summary>
    public Color color = Color.White;

    public Shading shading = Shading.Lit;

    /// <summary>Drawn after the opaque surfaces, back to front by sorting layer and order, blended by alpha, without writing depth.</summary>
    public bool transparent;

    public SurfacePattern pattern;

    /// <summary>Colour of the faces of boxes that look up (a wall's cap); fully transparent: the material's colour.</summary>
    public Color capColor = Color.Clear;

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
