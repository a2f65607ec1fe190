using System.Numerics;
using Evac.Desktop.Debug;
using Evac.Desktop.Effects;
using Evac.Desktop.Geometry;
using Evac.Engine;
using Evac.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Evac.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Evac.Desktop;

/// <summary>
/// Draws what the scene's cameras, mesh renderers and light describe, once per camera in depth order. Renderers outside
/// the camera's view (and outside the sun's shadow square, for the ones that cast) are skipped. The others become one
/// stream of world-space triangles (<see cref="TriangleStream"/>) drawn with one call: first into the sun's
/// <see cref="ShadowMap"/> (the casters only), then lit into the picture; see-through renderers (and opaque ones that
/// fade out of the way) follow back to front in a second stream, after the effects. Blob shadows stand in where no
/// shadow map can be made. The lit shader also darkens the picture toward its edges (a vignette). Owns its GPU resources; dispose it before the window
/// closes. Per-frame work allocates nothing once its lists have grown.
/// </summary>
sealed class SceneDrawer : IDisposable
{
    /// <summary>How much darker the picture's corners are than its middle.</summary>
    const float Vignette = 0.32f;

    readonly RendererShapes shapeOf = new();
    readonly SunShadows? sunShadows;
    readonly LitShader lit;
    readonly NoiseTexture noise = new();
    readonly EffectsDrawer effects = new();
    readonly DebugOverlayDrawer overlay = new();
    /// <summary>The opaque triangles by surface (<see cref="LitShader.Surface"/>).</summary>
    readonly TriangleStream[] opaqueStreams = [new(), new(), new(), new(), new()];
    readonly TriangleStream clearStream = new();
    readonly PlacedShapes shapes = new();
    readonly List<Placed> casterShapes = new(), groundShapes = new(), clearShapes = new();
    readonly Texture2D blob;
    RlMaterial material;
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> casters = new(), grounds = new(), clear = new();
    readonly List<Vector4> blobs = new(); // x, z in raylib space, radius, unused
    readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    readonly Comparison<MeshRenderer> backToFront, nearFirst;
    Vector3 eye;

    public SceneDrawer()
    {
        sunShadows = SunShadows.TryCreate(shapeOf);
        lit = new LitShader(sunShadows?.HardwareCompare ?? false);
        var image = GenImageGradientRadial(64, 64, 0f, new RlColor(0, 0, 0, 150), new RlColor(0, 0, 0, 0));
        blob = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(blob, TextureFilter.Bilinear);
        material = LoadMaterialDefault();
        backToFront = CompareTransparent;
        nearFirst = (a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye));
    }

    /// <summary>The engine colour the screen is cleared to when the scene has no camera.</summary>
    public static readonly Evac.Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Whether the sun's shadows come from a shadow map (false: blob shadows under the renderers that ask for one).</summary>
    public bool HasShadowMap => sunShadows != null;

    /// <summary>The features drawn; the host's own settings.</summary>
    public RenderSettings Settings { get; set; } = new();

    /// <summary>Renderers drawn by the last frame (after culling), for measurements.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Clears the picture and draws every enabled camera's view. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var registry = RenderRegistry.Of(scene);
        cameras.Clear();
        for (var i = 0; i < registry.Cameras.Count; i++)
            cameras.Add(registry.Cameras[i]);
        cameras.Sort(byDepth);
        var background = Space.ToRaylib(cameras.Count > 0 ? cameras[0].backgroundColor : NoCameraColor);
        var sun = SetLight(registry);
        DrawnRenderers = 0;
        int width = GetScreenWidth(), height = GetScreenHeight();
        // The first camera's shadow pass draws into its own framebuffer, so it runs before the picture's one begins.
        var first = cameras.Count > 0 ? Prepare(scene, registry, cameras[0], sun, width, height) : default;
        var scaled = cameras.Count > 0 && BeginScaledPass(width, height, background);
        if (!scaled)
            ClearBackground(background);
        var picture = scaled ? scenePicture!.Value.Texture : default;
        lit.SetPicture(scaled ? picture.Width : width, scaled ? picture.Height : height, Settings.Vignette ? Vignette : 0f);
        for (var i = 0; i < cameras.Count; i++)
            Render(scene, i == 0 ? first : Prepare(scene, registry, cameras[i], null, width, height));
        if (scaled)
            EndScaledPass(width, height);
        scene.DebugLines.Clear();
    }

    /// <summary>A camera's view, ready to draw: its raylib camera, clip planes, fog and the shadow map that holds its casters.</summary>
    readonly record struct View(Camera3D Camera, float Near, float Far, Camera Source, ShadowMap? Shadows);

    /// <summary>
    /// Draws the next frame's sun shadows from the scene as it is now (see <see cref="SunShadows"/>). Call after the
    /// frame is on screen.
    /// </summary>
    public void DrawAhead(Scene scene)
    {
        if (sunShadows == null)
            return;
        var registry = RenderRegistry.Of(scene);
        Camera? first = null;
        for (var i = 0; i < registry.Cameras.Count; i++)
            if (first == null || registry.Cameras[i].depth < first.depth)
                first = registry.Cameras[i];
        if (first == null || !Settings.Shadows)
        {
            sunShadows.Drop();
            return;
        }
        var sun = SetLight(registry);
        var (view, aspect, _, _) = ViewOf(first, GetScreenWidth(), GetScreenHeight());
        sunShadows.DrawAhead(scene, registry, view, aspect, sun, first.Transform.Position, PixelsPerUnit(first, GetScreenHeight()), Settings.Culling);
    }

    /// <summary>A camera's raylib view, the picture's aspect and its clip planes.</summary>
    static (Camera3D View, float Aspect, float Near, float Far) ViewOf(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var view = new Camera3D
        {
            Position = Space.ToRaylib(t.Position),
            Target = Space.ToRaylib(t.Position + t.Forward),
            Up = Space.ToRaylib(t.Up),
            FovY = Mathx.Clamp(camera.fieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        var near = Math.Max(1e-3f, camera.nearClipPlane);
        return (view, width / (float)Math.Max(1, height), near, Math.Max(near + 1e-3f, camera.farClipPlane));
    }

    /// <summary>Pixels one unit spans at distance 1 from the camera (for the level of detail of round shapes).</summary>
    static float PixelsPerUnit(Camera camera, int height) =>
        height * 0.5f / MathF.Tan(Mathx.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);

    /// <summary>
    /// Starts the 3D pass into a picture of <see cref="RenderSettings.Scale"/> times the window's size (filtered up later),
    /// when the scale is below 1. Returns whether it did.
    /// </summary>
    bool BeginScaledPass(int width, int height, RlColor background)
    {
        var scale = Math.Clamp(Settings.Scale, 0.25f, 1f);
        if (scale >= 0.999f)
            return false;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (scenePicture is not { } rt || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (scenePicture is { } old)
                UnloadRenderTexture(old);
            var made = LoadRenderTexture(w, h);
            SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            scenePicture = made;
        }
        BeginTextureMode(scenePicture!.Value);
        ClearBackground(background);
        return true;
    }

    void EndScaledPass(int width, int height)
    {
        EndTextureMode();
        var rt = scenePicture!.Value;
        // Render textures are stored bottom-up: a negative source height turns it the right way.
        Rlgl.DisableColorBlend();
        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    RenderTexture2D? scenePicture;

    /// <summary>Sets the frame's light (<see cref="light"/>); returns the sun's direction in raylib space.</summary>
    Vector3 SetLight(RenderRegistry registry)
    {
        if (registry.Lights.Count > 0)
        {
            var sun = registry.Lights[0];
            var direction = Vector3.Normalize(Space.ToRaylib(sun.Direction));
            light = new VertexLight(direction, Space.Rgb(sun.color) * sun.intensity, Space.Rgb(sun.ambientColor), Space.Rgb(sun.ambientGroundColor));
            return direction;
        }
        var fallback = Vector3.Normalize(Space.ToRaylib(new Vector3(-0.4f, -1f, 0.3f)));
        light = new VertexLight(fallback, new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.40f, 0.44f, 0.52f), new Vector3(0.30f, 0.27f, 0.22f));
        return fallback;
    }

    /// <summary>The frame's light, with the shadow map's projection once its pass has begun.</summary>
    VertexLight light;

    /// <summary>
    /// Culls, places and streams what <paramref name="camera"/> sees; with a sun (the first camera), takes the shadow map
    /// of its view first.
    /// </summary>
    View Prepare(Scene scene, RenderRegistry registry, Camera camera, Vector3? sun, int width, int height)
    {
        var t = camera.Transform;
        eye = t.Position;
        var (view, aspect, near, far) = ViewOf(camera, width, height);
        var frustum = new ViewFrustum(t.Position, t.Rotation, view.FovY, aspect, near, far);
        pixelsPerUnit = PixelsPerUnit(camera, height);
        ShadowMap? map = null;
        if (sun is { } s && sunShadows != null && Settings.Shadows)
            map = sunShadows.For(scene, registry, view, aspect, s, eye, pixelsPerUnit, Settings.Culling);
        else if (sun is { })
            sunShadows?.Drop();
        streamLight = map != null ? light.WithShadows(map) : light;
        rlEye = view.Position;
        Collect(registry, frustum);
        PlaceAll();
        StreamAll();
        return new View(view, near, far, camera, map);
    }

    void Render(Scene scene, View v)
    {
        var (view, near, far, camera, shadows) = v;
        eye = camera.Transform.Position;
        lit.SetShadows(shadows);
        var fogDensity = Settings.Fog && camera.fogDensity > 0f ? camera.fogDensity : 0f;
        lit.SetView(view.Position, Space.Rgb(camera.fogColor), fogDensity, camera.fogStart, scene.Clock.GameTime);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);

        noise.Bind();
        // Bodies and walls first, then floors, burning ground and last the land, which most of them cover. Opaque
        // pixels replace what is there: no blending to pay for.
        Rlgl.DisableColorBlend();
        foreach (var surface in DrawOrder)
        {
            DrawStream(opaqueStreams[(int)surface], lit.Use(surface, opaque: true));
        }
        Rlgl.EnableColorBlend();
        effects.Draw(scene, eye);
        if (clearStream.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawStream(clearStream, lit.Use(LitShader.Surface.Plain, opaque: false));
            Rlgl.EnableDepthMask();
        }
        if (sunShadows == null)
            DrawBlobs();
        DrawDebugLines(scene.DebugLines);
        overlay.Draw(scene);
        EndMode3D();
    }

    static readonly LitShader.Surface[] DrawOrder = [LitShader.Surface.Plain, LitShader.Surface.Tiles, LitShader.Surface.Fire, LitShader.Surface.Chasm, LitShader.Surface.Grass];

    void DrawStream(TriangleStream stream, Shader shader)
    {
        if (stream.Count == 0)
            return;
        unsafe
        {
            material.Shader = shader;
        }
        stream.Draw(material, stream.Count);
    }

    /// <summary>Sorts the enabled mesh renderers in view into shadow casters, ground (casts nothing) and see-through ones.</summary>
    void Collect(RenderRegistry registry, in ViewFrustum frustum)
    {
        casters.Clear();
        grounds.Clear();
        clear.Clear();
        blobs.Clear();
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || shapeOf.Of(r) is not { } shape)
                continue;
            var m = r.Transform.LocalToWorld;
            if (Settings.Culling && !frustum.Sees(m.Translation, RendererShapes.WorldRadius(shape, m)))
                continue;
            DrawnRenderers++;
            if (r.IsTransparent || r.opacity < 1f)
                clear.Add(r);
            else
                (SunShadows.Casts(r) ? casters : grounds).Add(r);
            if (r.castBlobShadow)
            {
                var p = Space.ToRaylib(r.Transform.Position);
                var s = r.Transform.LossyScale;
                blobs.Add(new Vector4(p.X, p.Z, 0.6f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 0f));
            }
        }
    }

    /// <summary>
    /// Puts every collected renderer's shape into the world, near ones first (what is hidden behind then fails the depth
    /// test before it is shaded; see-through ones back to front).
    /// </summary>
    void PlaceAll()
    {
        casters.Sort(nearFirst);
        grounds.Sort(nearFirst);
        clear.Sort(backToFront);
        shapes.Clear();
        PlaceEach(casters, casterShapes);
        PlaceEach(grounds, groundShapes);
        PlaceEach(clear, clearShapes);
    }

    void PlaceEach(List<MeshRenderer> renderers, List<Placed> placed)
    {
        placed.Clear();
        foreach (var r in renderers)
            placed.Add(shapeOf.Place(shapes, r, eye, pixelsPerUnit));
    }

    /// <summary>Lights the placed shapes into the picture's streams: opaque ones by surface, then the see-through ones.</summary>
    void StreamAll()
    {
        foreach (var stream in opaqueStreams)
            stream.Clear();
        for (var i = 0; i < casters.Count; i++)
            AddOpaque(casters[i], casterShapes[i]);
        for (var i = 0; i < grounds.Count; i++)
            AddOpaque(grounds[i], groundShapes[i]);
        foreach (var stream in opaqueStreams)
            stream.Upload();

        clearStream.Clear();
        for (var i = 0; i < clear.Count; i++)
        {
            var r = clear[i];
            var c = r.FinalColor;
            var alpha = (r.IsTransparent ? c.a : 1f) * Math.Clamp(r.opacity, 0f, 1f);
            var color = Space.ToRaylib(Flashed(c, r.flash).WithAlpha(alpha));
            clearStream.Add(shapes, clearShapes[i], rlEye, color, default, streamLight, IsUnlit(r), opaque: false);
        }
        clearStream.Upload();
    }

    VertexLight streamLight;
    Vector3 rlEye;
    float pixelsPerUnit;

    void AddOpaque(MeshRenderer r, Placed placed)
    {
        var material = r.sharedMaterial;
        var flash = r.flash;
        var unlit = IsUnlit(r);
        var pattern = unlit || !Settings.Patterns ? SurfacePattern.None : material?.pattern ?? SurfacePattern.None;
        if (pattern == SurfacePattern.Chasm && r.shape == PrimitiveShape.Box && Matrix4x4.Invert(r.Transform.LocalToWorld, out var toBox))
        {
            opaqueStreams[(int)LitShader.Surface.Chasm].AddPit(shapes, placed, rlEye, Space.ToRaylib(r.FinalColor), streamLight, toBox);
            return;
        }
        var surface = pattern switch
        {
            SurfacePattern.Tiles => LitShader.Surface.Tiles,
            SurfacePattern.Grass => LitShader.Surface.Grass,
            SurfacePattern.Fire => LitShader.Surface.Fire,
            _ => LitShader.Surface.Plain,
        };
        var color = Space.ToRaylib(Flashed(r.FinalColor, flash));
        var top = default(RlColor);
        if (material is { capColor.a: > 0f } && r.shape == PrimitiveShape.Box && flash < 0.5f)
            top = Space.ToRaylib(Flashed(r.color * material.capColor, flash).WithAlpha(1f));
        opaqueStreams[(int)surface].Add(shapes, placed, rlEye, color, top, streamLight, unlit, opaque: true);
    }

    /// <summary>Unlit materials, and a hit flash at its height (the body goes plain white), keep their colour whatever the light.</summary>
    static bool IsUnlit(MeshRenderer r) => r.sharedMaterial is { shading: Shading.Unlit } || r.flash >= 0.5f;

    static Evac.Engine.Color Flashed(Evac.Engine.Color c, float flash) =>
        flash > 0f ? Evac.Engine.Color.Lerp(c, Evac.Engine.Color.White.WithAlpha(c.a), Math.Clamp(flash, 0f, 1f)) : c;

    int CompareTransparent(MeshRenderer a, MeshRenderer b)
    {
        var byLayer = SortingLayers.IndexOf(a.sortingLayerName).CompareTo(SortingLayers.IndexOf(b.sortingLayerName));
        if (byLayer != 0)
            return byLayer;
        var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        if (byOrder != 0)
            return byOrder;
        // Farther first, so nearer surfaces blend over them.
        return Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye));
    }

    void DrawBlobs()
    {
        if (blobs.Count == 0)
            return;
        const float y = 0.02f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var s in blobs)
        {
            float x = s.X, z = s.Y, r = s.Z;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - r, y, z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - r, y, z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + r, y, z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + r, y, z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void DrawDebugLines(DebugLines debug)
    {
        if (!debug.Enabled || debug.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in debug.Lines)
            DrawLine3D(Space.ToRaylib(line.From), Space.ToRaylib(line.To), Space.ToRaylib(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (scenePicture is { } picture)
            UnloadRenderTexture(picture);
        foreach (var stream in opaqueStreams)
            stream.Dispose();
        clearStream.Dispose();
        sunShadows?.Dispose();
        noise.Dispose();
        UnloadTexture(blob);
        // The material's shader belongs to the lit shader and its texture is raylib's default one: free only the map array.
        unsafe
        {
            MemFree(material.Maps);
        }
        lit.Dispose();
        effects.Dispose();
    }
}
