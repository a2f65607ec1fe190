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

    /// <summary>Side of the shadow map in texels.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>
    /// Farthest ground the shadow square covers from the camera, in camera heights (a low camera gets a small square and
    /// sharp shadows near it), within [<see cref="MinShadowReach"/>, <see cref="MaxShadowReach"/>]; and the tallest caster.
    /// </summary>
    const float ShadowReachHeights = 2.2f, MinShadowReach = 12f, MaxShadowReach = 70f, CasterHeight = 8f;

    readonly ShadowMap? shadowMap = ShadowMap.TryCreate(ShadowMapSize);
    readonly LitShader lit;
    readonly NoiseTexture noise = new();
    readonly EffectsDrawer effects = new();
    readonly DebugOverlayDrawer overlay = new();
    readonly TriangleStream opaqueStream = new(), clearStream = new();
    readonly Texture2D blob;
    RlMaterial material;
    readonly Dictionary<EngineMesh, (Shape? Shape, int Version)> meshes = new();
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> casters = new(), grounds = new(), clear = new();
    readonly List<Vector4> blobs = new(); // x, z in raylib space, radius, unused
    readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    readonly Comparison<MeshRenderer> backToFront, nearFirst;
    Vector3 eye;

    public SceneDrawer()
    {
        lit = new LitShader(shadowMap?.HardwareCompare ?? false);
        var image = GenImageGradientRadial(64, 64, 0f, new RlColor(0, 0, 0, 150), new RlColor(0, 0, 0, 0));
        blob = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(blob, TextureFilter.Bilinear);
        material = LoadMaterialDefault();
        unsafe
        {
            material.Shader = lit.Shader;
        }
        backToFront = CompareTransparent;
        nearFirst = (a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye));
    }

    /// <summary>The engine colour the screen is cleared to when the scene has no camera.</summary>
    public static readonly Evac.Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Whether the sun's shadows come from a shadow map (false: blob shadows under the renderers that ask for one).</summary>
    public bool HasShadowMap => shadowMap != null;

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
        ClearBackground(background);

        var sun = SetLight(registry);
        DrawnRenderers = 0;
        int width = GetScreenWidth(), height = GetScreenHeight();
        // The first camera's shadow pass draws into its own framebuffer, so it runs before the picture's one begins.
        var first = cameras.Count > 0 ? Prepare(registry, cameras[0], sun, width, height) : default;
        var scaled = cameras.Count > 0 && BeginScaledPass(width, height, background);
        var picture = scaled ? scenePicture!.Value.Texture : default;
        lit.SetPicture(scaled ? picture.Width : width, scaled ? picture.Height : height, Settings.Vignette ? Vignette : 0f);
        for (var i = 0; i < cameras.Count; i++)
            Render(scene, i == 0 ? first : Prepare(registry, cameras[i], null, width, height));
        if (scaled)
            EndScaledPass(width, height);
        scene.DebugLines.Clear();
    }

    /// <summary>A camera's view, ready to draw: its raylib camera, clip planes, fog and whether the shadow map holds its casters.</summary>
    readonly record struct View(Camera3D Camera, float Near, float Far, Camera Source, bool Shadows);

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
        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    RenderTexture2D? scenePicture;

    /// <summary>Sets the light uniforms; returns the sun's direction in raylib space.</summary>
    Vector3 SetLight(RenderRegistry registry)
    {
        if (registry.Lights.Count > 0)
        {
            var light = registry.Lights[0];
            var direction = Space.ToRaylib(light.Direction);
            lit.SetLight(direction, Space.Rgb(light.color) * light.intensity, Space.Rgb(light.ambientColor), Space.Rgb(light.ambientGroundColor));
            return Vector3.Normalize(direction);
        }
        var fallback = Vector3.Normalize(Space.ToRaylib(new Vector3(-0.4f, -1f, 0.3f)));
        lit.SetLight(fallback, new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.40f, 0.44f, 0.52f), new Vector3(0.30f, 0.27f, 0.22f));
        return fallback;
    }

    /// <summary>Culls and streams what <paramref name="camera"/> sees; with a sun, also draws the shadow casters into the shadow map.</summary>
    View Prepare(RenderRegistry registry, Camera camera, Vector3? sun, int width, int height)
    {
        var t = camera.Transform;
        eye = t.Position;
        var fov = Mathx.Clamp(camera.fieldOfView, 1f, 179f);
        var view = new Camera3D
        {
            Position = Space.ToRaylib(eye),
            Target = Space.ToRaylib(eye + t.Forward),
            Up = Space.ToRaylib(t.Up),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
        var aspect = width / (float)Math.Max(1, height);
        var near = Math.Max(1e-3f, camera.nearClipPlane);
        var far = Math.Max(near + 1e-3f, camera.farClipPlane);
        var frustum = new ViewFrustum(t.Position, t.Rotation, fov, aspect, near, far);

        var shadows = sun is { } && shadowMap != null && Settings.Shadows;
        if (shadows)
        {
            var reach = Math.Clamp(eye.Y * ShadowReachHeights, MinShadowReach, MaxShadowReach);
            shadowMap!.Begin(view, aspect, sun!.Value, reach, CasterHeight); // fits the square, which culling uses
        }
        Collect(registry, frustum, shadows);
        FillStreams();
        if (shadows)
        {
            opaqueStream.Draw(shadowMap!.DepthMaterial, casterVertices);
            shadowMap.End();
        }
        return new View(view, near, far, camera, shadows);
    }

    void Render(Scene scene, View v)
    {
        var (view, near, far, camera, shadows) = v;
        eye = camera.Transform.Position;
        lit.SetShadows(shadows ? shadowMap : null);
        var fogDensity = Settings.Fog && camera.fogDensity > 0f ? camera.fogDensity : 0f;
        lit.SetView(view.Position, Space.Rgb(camera.fogColor), fogDensity, camera.fogStart, scene.Clock.GameTime);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);

        lit.SetCodes(true);
        noise.Bind();
        opaqueStream.Draw(material, opaqueStream.Count);
        effects.Draw(scene, eye);
        if (clearStream.Count > 0)
        {
            lit.SetCodes(false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            clearStream.Draw(material, clearStream.Count);
            Rlgl.EnableDepthMask();
        }
        if (!shadows && shadowMap == null)
            DrawBlobs();
        DrawDebugLines(scene.DebugLines);
        overlay.Draw(scene);
        EndMode3D();
    }

    int casterVertices;

    /// <summary>Sorts the enabled mesh renderers in view into shadow casters, ground (casts nothing) and see-through ones.</summary>
    void Collect(RenderRegistry registry, in ViewFrustum frustum, bool shadows)
    {
        casters.Clear();
        grounds.Clear();
        clear.Clear();
        blobs.Clear();
        var square = shadowMap?.Square ?? default;
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || ShapeOf(r) is not { } shape)
                continue;
            var m = r.Transform.LocalToWorld;
            var center = m.Translation;
            var radius = shape.Radius * MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            var seeThrough = r.IsTransparent || r.opacity < 1f;
            // Floors and the land cast nothing worth a shadow pass: only the slabs' edges would, onto the land.
            var casts = !seeThrough && r.shape != PrimitiveShape.Plane && r.SceneObject.Layer != Evac.Engine.Physics.Layers.Ground;
            var visible = !Settings.Culling || frustum.Sees(center, radius);
            if (!visible && !(shadows && casts && InSquare(square, Space.ToRaylib(center), radius)))
                continue;
            DrawnRenderers++;
            if (seeThrough)
                clear.Add(r);
            else
                (casts ? casters : grounds).Add(r);
            if (r.castBlobShadow && visible)
            {
                var p = Space.ToRaylib(r.Transform.Position);
                var s = r.Transform.LossyScale;
                blobs.Add(new Vector4(p.X, p.Z, 0.6f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 0f));
            }
        }
    }

    static bool InSquare((Vector3 Center, float Half, Vector3 Right, Vector3 Top) square, Vector3 p, float radius)
    {
        var d = p - square.Center;
        var reach = square.Half + radius;
        return MathF.Abs(Vector3.Dot(d, square.Right)) <= reach && MathF.Abs(Vector3.Dot(d, square.Top)) <= reach;
    }

    void FillStreams()
    {
        // Near first: what is hidden behind fails the depth test before it is shaded.
        casters.Sort(nearFirst);
        grounds.Sort(nearFirst);
        opaqueStream.Clear();
        foreach (var r in casters)
            AddOpaque(r);
        casterVertices = opaqueStream.Count;
        foreach (var r in grounds)
            AddOpaque(r);
        opaqueStream.Upload();

        clearStream.Clear();
        if (clear.Count > 0)
        {
            clear.Sort(backToFront);
            foreach (var r in clear)
            {
                var c = r.FinalColor;
                var alpha = (r.IsTransparent ? c.a : 1f) * Math.Clamp(r.opacity, 0f, 1f);
                var color = Space.ToRaylib(Flashed(c, r.flash).WithAlpha(alpha));
                clearStream.Add(ShapeOf(r)!, r.Transform.LocalToWorld, color, default);
            }
        }
        clearStream.Upload();
    }

    void AddOpaque(MeshRenderer r)
    {
        var material = r.sharedMaterial;
        var flash = r.flash;
        var code = material is { shading: Shading.Unlit } || flash >= 0.5f ? LitShader.Code.Unlit : !Settings.Patterns ? LitShader.Code.Lit : material?.pattern switch
        {
            SurfacePattern.Tiles => LitShader.Code.Tiles,
            SurfacePattern.Grass => LitShader.Code.Grass,
            SurfacePattern.Fire => LitShader.Code.Fire,
            _ => LitShader.Code.Lit,
        };
        var color = Space.ToRaylib(Flashed(r.FinalColor, flash));
        color.A = (byte)code;
        var top = default(RlColor);
        if (material is { capColor.a: > 0f } && r.shape == PrimitiveShape.Box && flash < 0.5f)
        {
            top = Space.ToRaylib(Flashed(r.color * material.capColor, flash));
            top.A = (byte)code;
        }
        opaqueStream.Add(ShapeOf(r)!, r.Transform.LocalToWorld, color, top);
    }

    static Evac.Engine.Color Flashed(Evac.Engine.Color c, float flash) =>
        flash > 0f ? Evac.Engine.Color.Lerp(c, Evac.Engine.Color.White.WithAlpha(c.a), Math.Clamp(flash, 0f, 1f)) : c;

    Shape? ShapeOf(MeshRenderer r) => r.shape switch
    {
        PrimitiveShape.Box => Shape.Box,
        PrimitiveShape.Sphere => Shape.Sphere,
        PrimitiveShape.Capsule => Shape.Capsule,
        PrimitiveShape.Cylinder => Shape.Cylinder,
        PrimitiveShape.Plane => Shape.Plane,
        PrimitiveShape.Mesh when r.mesh != null => MeshShape(r.mesh),
        _ => null,
    };

    Shape? MeshShape(EngineMesh source)
    {
        if (meshes.TryGetValue(source, out var entry) && entry.Version == source.Version)
            return entry.Shape;
        Shape? shape = null;
        try
        {
            if (source.vertices.Length > 0 && source.indices.Length >= 3)
                shape = Shape.FromMesh(source);
            else
                Log.Warning($"mesh '{source.name}' is not drawn: it needs vertices and at least one triangle");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message + "; it is not drawn");
        }
        meshes[source] = (shape, source.Version);
        return shape;
    }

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
        opaqueStream.Dispose();
        clearStream.Dispose();
        shadowMap?.Dispose();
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
