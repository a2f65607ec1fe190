using System.Numerics;
using Evac.Engine;
using Evac.Desktop.Debug;
using Evac.Desktop.Effects;
using Evac.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Evac.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Evac.Desktop;

/// <summary>
/// Draws what the scene's cameras, mesh renderers and light describe, once per camera in depth order: opaque boxes in one
/// batch, the other opaque solids as meshes, effects, transparent renderers back to front by sorting layer and order,
/// blob shadows, then the debug lines. Owns its GPU resources; dispose it before the window closes.
/// Per-frame work allocates nothing once its lists have grown.
/// </summary>
sealed unsafe class SceneDrawer : IDisposable
{
    readonly LitShader lit = new();
    readonly EffectsDrawer effects = new();
    readonly DebugOverlayDrawer overlay = new();
    readonly RlMesh sphere, capsule, cylinder, plane;
    readonly Texture2D blob;
    RlMaterial material;
    readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version, bool Ok)> uploaded = new();
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> opaque = new(), transparent = new();
    readonly List<Vector4> shadows = new(); // x, z in raylib space, radius, unused
    readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    readonly Comparison<MeshRenderer> backToFront;
    Vector3 eye;

    public SceneDrawer()
    {
        sphere = GenMeshSphere(0.5f, 12, 20);
        capsule = Meshes.Capsule(0.5f, 1f);
        cylinder = GenMeshCylinder(0.5f, 2f, 20);
        plane = GenMeshPlane(10f, 10f, 1, 1);
        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(0, 0, 0, 150), new Raylib_cs.Color(0, 0, 0, 0));
        blob = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(blob, TextureFilter.Bilinear);
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;
        backToFront = CompareTransparent;
    }

    /// <summary>The engine colour the screen is cleared to when the scene has no camera.</summary>
    public static readonly Evac.Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Clears the picture and draws every enabled camera's view. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var registry = RenderRegistry.Of(scene);
        cameras.Clear();
        for (var i = 0; i < registry.Cameras.Count; i++)
            cameras.Add(registry.Cameras[i]);
        cameras.Sort(byDepth);
        ClearBackground(Space.ToRaylib(cameras.Count > 0 ? cameras[0].backgroundColor : NoCameraColor));

        SetLight(registry);
        for (var i = 0; i < cameras.Count; i++)
            DrawView(scene, registry, cameras[i]);
        scene.DebugLines.Clear();
    }

    void SetLight(RenderRegistry registry)
    {
        if (registry.Lights.Count > 0)
        {
            var light = registry.Lights[0];
            lit.SetLight(Space.ToRaylib(light.Direction), Space.Rgb(light.color) * light.intensity, Space.Rgb(light.ambientColor));
        }
        else
        {
            lit.SetLight(Space.ToRaylib(new Vector3(-0.4f, -1f, 0.3f)), new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.3f, 0.32f, 0.38f));
        }
    }

    void DrawView(Scene scene, RenderRegistry registry, Camera camera)
    {
        var t = camera.Transform;
        eye = t.Position;
        var view = new Camera3D
        {
            Position = Space.ToRaylib(eye),
            Target = Space.ToRaylib(eye + t.Forward),
            Up = Space.ToRaylib(t.Up),
            FovY = Mathx.Clamp(camera.fieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(1e-3f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1e-3f, camera.farClipPlane));
        BeginMode3D(view);

        opaque.Clear();
        transparent.Clear();
        shadows.Clear();
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr)
                continue;
            (mr.IsTransparent ? transparent : opaque).Add(mr);
            if (mr.castBlobShadow)
            {
                var p = Space.ToRaylib(mr.Transform.Position);
                var s = mr.Transform.LossyScale;
                shadows.Add(new Vector4(p.X, p.Z, 0.6f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 0f));
            }
        }

        BeginShaderMode(lit.Shader);
        // Boxes share one batch (a draw call each would cost several times more); lit ones first, then unlit.
        for (var pass = 0; pass < 2; pass++)
        {
            lit.SetMode(flatNormals: true, unlit: pass == 1);
            foreach (var r in opaque)
                if (r.shape == PrimitiveShape.Box && IsUnlit(r) == (pass == 1))
                    DrawBox(r);
        }
        Rlgl.DrawRenderBatchActive();
        foreach (var r in opaque)
            if (r.shape != PrimitiveShape.Box)
                DrawSolid(r);
        EndShaderMode();

        effects.Draw(scene, eye);

        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            BeginShaderMode(lit.Shader);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var r in transparent)
            {
                if (r.shape == PrimitiveShape.Box)
                {
                    lit.SetMode(flatNormals: true, IsUnlit(r));
                    DrawBox(r);
                }
                else
                {
                    Rlgl.DrawRenderBatchActive();
                    DrawSolid(r);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndShaderMode();
        }

        DrawShadows();
        DrawDebugLines(scene.DebugLines);
        overlay.Draw(scene);
        EndMode3D();
    }

    static bool IsUnlit(MeshRenderer r) => r.sharedMaterial is { shading: Shading.Unlit };

    void DrawBox(MeshRenderer r)
    {
        var m = Space.ModelMatrix(r.Transform.LocalToWorld, symmetric: true, out _);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(m);
        DrawCube(Vector3.Zero, 1f, 1f, 1f, Space.ToRaylib(r.FinalColor));
        Rlgl.PopMatrix();
    }

    /// <summary>One non-batched solid: a primitive mesh or an uploaded mesh asset. The batch must be flushed before.</summary>
    void DrawSolid(MeshRenderer r)
    {
        RlMesh mesh;
        var symmetric = true;
        var flat = false;
        var local = Matrix4x4.Identity;
        switch (r.shape)
        {
            case PrimitiveShape.Sphere: mesh = sphere; break;
            case PrimitiveShape.Capsule: mesh = capsule; break;
            case PrimitiveShape.Cylinder:
                mesh = cylinder;
                local = Matrix4x4.CreateTranslation(0f, -1f, 0f); // raylib's cylinder stands on y = 0
                break;
            case PrimitiveShape.Plane: mesh = plane; break;
            case PrimitiveShape.Mesh:
                if (r.mesh is null || !TryGetUploaded(r.mesh, out mesh))
                    return;
                symmetric = false;
                flat = r.mesh.normals.Length == 0;
                break;
            default: return;
        }
        var matrix = Space.ModelMatrix(local * r.Transform.LocalToWorld, symmetric, out var mirrored);
        lit.SetMode(flat, IsUnlit(r));
        material.Maps[0].Color = Space.ToRaylib(r.FinalColor);
        if (mirrored)
            Rlgl.DisableBackfaceCulling();
        DrawMesh(mesh, material, matrix);
        if (mirrored)
            Rlgl.EnableBackfaceCulling();
    }

    bool TryGetUploaded(EngineMesh source, out RlMesh mesh)
    {
        if (uploaded.TryGetValue(source, out var entry) && entry.Version == source.Version)
        {
            mesh = entry.Mesh;
            return entry.Ok;
        }
        if (entry.Ok)
            UnloadMesh(entry.Mesh);
        var ok = false;
        mesh = default;
        try
        {
            ok = Meshes.TryUpload(source, out mesh);
            if (!ok)
                Log.Warning($"mesh '{source.name}' is not drawn: it needs 1 to {Meshes.MaxVertices} vertices and at least one triangle");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message + "; it is not drawn");
        }
        uploaded[source] = (mesh, source.Version, ok);
        return ok;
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

    void DrawShadows()
    {
        if (shadows.Count == 0)
            return;
        const float y = 0.02f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var s in shadows)
        {
            float x = s.X, z = s.Y, r = s.Z;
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
        foreach (var entry in uploaded.Values)
            if (entry.Ok)
                UnloadMesh(entry.Mesh);
        uploaded.Clear();
        UnloadMesh(sphere);
        UnloadMesh(capsule);
        UnloadMesh(cylinder);
        UnloadMesh(plane);
        UnloadTexture(blob);
        // The material's shader belongs to the lit shader and its texture is raylib's default one: free only the map array.
        MemFree(material.Maps);
        lit.Dispose();
        effects.Dispose();
    }
}
