using System.Numerics;
using Evac.Desktop.Geometry;
using Evac.Engine;
using Evac.Engine.Rendering;
using Raylib_cs;

namespace Evac.Desktop;

/// <summary>
/// The sun's shadows of the first camera, drawn one frame ahead: right after a frame is on screen, the casters as they
/// are then go into one of two shadow maps, which the software renderer's threads draw while the game ticks; the next
/// frame's picture samples it without waiting (a shadow pass of its own would hold the frame for its whole drawing).
/// Things that move are shadowed where they were a frame before: about a pixel behind. When the view moved too far for
/// the map drawn ahead (a cut, another scene, the first frame), the frame draws its own first. Only faces turned to the
/// sun are sent; floors and the land cast nothing. Owns its GPU resources; dispose it before the window closes.
/// </summary>
sealed class SunShadows : IDisposable
{
    /// <summary>Side of the shadow maps in texels.</summary>
    public const int MapSize = 1024;

    /// <summary>
    /// Farthest ground the shadow square covers from the camera, in camera heights (a low camera gets a small square and
    /// sharp shadows near it), within [<see cref="MinReach"/>, <see cref="MaxReach"/>]; and the tallest caster.
    /// </summary>
    const float ReachHeights = 2.2f, MinReach = 12f, MaxReach = 70f, CasterHeight = 8f;

    readonly ShadowMap[] maps;
    readonly RendererShapes shapes;
    readonly PlacedShapes placed = new();
    readonly CasterStream stream = new();
    int ahead = -1; // the map drawn for the next frame, or -1
    Scene? aheadScene;

    SunShadows(ShadowMap[] maps, RendererShapes shapes)
    {
        this.maps = maps;
        this.shapes = shapes;
    }

    /// <summary>The shadows, or null where the GPU cannot make a sampleable depth framebuffer (blob shadows are used then).</summary>
    public static SunShadows? TryCreate(RendererShapes shapes)
    {
        var first = ShadowMap.TryCreate(MapSize);
        var second = first != null ? ShadowMap.TryCreate(MapSize) : null;
        if (second == null)
        {
            first?.Dispose();
            return null;
        }
        return new SunShadows([first!, second], shapes);
    }

    /// <summary>The maps compare depths when sampled (a filtered shadow sampler).</summary>
    public bool HardwareCompare => maps[0].HardwareCompare;

    /// <summary>The square the shadows of <paramref name="view"/> need.</summary>
    public ShadowFit Fit(Camera3D view, float aspect, Vector3 sun) =>
        maps[0].Fit(view, aspect, sun, Math.Clamp(view.Position.Y * ReachHeights, MinReach, MaxReach), CasterHeight);

    /// <summary>
    /// The map with the shadows of this frame's <paramref name="view"/>, bound for the lit shader: the one drawn ahead
    /// when it still serves, else one drawn now. <paramref name="eye"/> is the camera's position in engine space.
    /// </summary>
    public ShadowMap For(Scene scene, RenderRegistry registry, Camera3D view, float aspect, Vector3 sun, Vector3 eye, float pixelsPerUnit, bool culling)
    {
        var fit = Fit(view, aspect, sun);
        if (ahead < 0 || aheadScene != scene || !maps[ahead].Square.Serves(fit))
            ahead = DrawInto(ahead < 0 ? 0 : 1 - ahead, registry, fit, eye, pixelsPerUnit, culling);
        var map = maps[ahead];
        ahead = -1;
        aheadScene = null;
        map.Bind();
        Current = map;
        return map;
    }

    /// <summary>The map of the frame being drawn (after <see cref="For"/>).</summary>
    public ShadowMap? Current { get; private set; }

    /// <summary>Draws the next frame's shadows of <paramref name="view"/> from the scene as it is now.</summary>
    public void DrawAhead(Scene scene, RenderRegistry registry, Camera3D view, float aspect, Vector3 sun, Vector3 eye, float pixelsPerUnit, bool culling)
    {
        // The map the frame just drawn sampled is free again: the picture is on screen.
        var free = Current == maps[0] ? 1 : 0;
        ahead = DrawInto(free, registry, Fit(view, aspect, sun), eye, pixelsPerUnit, culling);
        aheadScene = scene;
    }

    /// <summary>Forgets the map drawn ahead (the shadows were switched off, or nothing was drawn with them).</summary>
    public void Drop()
    {
        ahead = -1;
        aheadScene = null;
    }

    int DrawInto(int index, RenderRegistry registry, ShadowFit fit, Vector3 eye, float pixelsPerUnit, bool culling)
    {
        var map = maps[index];
        placed.Clear();
        stream.Clear();
        var toSun = -fit.LightDir;
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Casts(r) || shapes.Of(r) is not { } shape)
                continue;
            var m = r.Transform.LocalToWorld;
            if (culling && !fit.Holds(Space.ToRaylib(m.Translation), RendererShapes.WorldRadius(shape, m)))
                continue;
            stream.Add(placed, shapes.Place(placed, r, eye, pixelsPerUnit), toSun);
        }
        stream.Upload();
        map.Begin(fit);
        stream.Draw(map.DepthMaterial);
        map.End();
        return index;
    }

    /// <summary>Whether <paramref name="r"/> casts a shadow: opaque solids; floors and the land would only shade the land with their edges.</summary>
    public static bool Casts(MeshRenderer r) =>
        !(r.IsTransparent || r.opacity < 1f) && r.shape != PrimitiveShape.Plane && r.SceneObject.Layer != Evac.Engine.Physics.Layers.Ground;

    public void Dispose()
    {
        stream.Dispose();
        foreach (var map in maps)
            map.Dispose();
    }
}
