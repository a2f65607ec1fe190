namespace Evac.Engine.Rendering;

/// <summary>
/// Something the host draws for its object while it is enabled and active. Derived renderers that override
/// <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base, which keeps the scene's <see cref="RenderRegistry"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The shared look; null draws lit in <see cref="MeshRenderer.color"/> alone.</summary>
    public Material? sharedMaterial;

    /// <summary>Draw-order group of transparent renderers; layers are drawn in <see cref="SortingLayers.Names"/> order.</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Order inside the sorting layer: higher draws later (on top). Only transparent renderers are sorted.</summary>
    public int sortingOrder;

    /// <summary>The host draws a soft round shadow on the ground (y = 0) under the object.</summary>
    public bool castBlobShadow;

    /// <summary>Hit flash, 0 (the normal colour) to 1 (plain white, unlit); animators drive it (<see cref="Animation.AnimatedProperty.Flash"/>).</summary>
    [NonSerialized] public float flash;

    /// <summary>Opacity the host draws with, 0 to 1; below 1 an opaque material is drawn see-through (a wall fading out of the way).</summary>
    [NonSerialized] public float opacity = 1f;

    /// <summary>Whether the material is drawn blended after the opaque surfaces.</summary>
    public bool IsTransparent => sharedMaterial is { transparent: true };

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this)?.Remove(this);
}

/// <summary>The known sorting layers, back to front.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    /// <summary>Layer names from the back (drawn first) to the front. A name not in the list sorts with <see cref="Default"/>.</summary>
    public static readonly List<string> Names = [Default];

    /// <summary>Rank of a layer for sorting: its index in <see cref="Names"/>, or that of <see cref="Default"/>.</summary>
    public static int IndexOf(string? name)
    {
        var index = name is null ? -1 : Names.IndexOf(name);
        return index >= 0 ? index : Math.Max(0, Names.IndexOf(Default));
    }
}
