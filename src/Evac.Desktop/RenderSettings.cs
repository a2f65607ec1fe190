namespace Evac.Desktop;

/// <summary>
/// Which of the window's drawing features are on. All are on for play; the render bench switches them between blocks of
/// frames to measure what each costs.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The sun's shadow map (off: no cast shadows; blob shadows only where no shadow map can be made).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Renderers outside the view (and outside the shadow square) are skipped.</summary>
    public bool Culling { get; set; } = true;

    /// <summary>World-space surface patterns (tiles, grass, burning ground).</summary>
    public bool Patterns { get; set; } = true;

    /// <summary>The camera's distance fog.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The darkened picture edges.</summary>
    public bool Vignette { get; set; } = true;

    /// <summary>
    /// Size of the 3D picture as a share of the window's (0.25 to 1): below 1 the world is drawn smaller and filtered
    /// up, which softens its edges and saves most of the drawing on a big window. The UI is always drawn at full size.
    /// </summary>
    public float Scale { get; set; } = 1f;
}
