using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// The sun's shadow map: a depth-only framebuffer drawn from an orthographic camera along the light, fitted each frame
/// to the ground the main camera sees (plus what stands on it), snapped to whole texels so shadows do not shimmer as the
/// camera moves. The lit shader samples it on texture unit <see cref="TextureUnit"/> (see <see cref="SunShadows"/>).
/// Everything here is in raylib's space.
/// </summary>
sealed partial class ShadowMap : IDisposable
{
    /// <summary>Texture unit of the depth texture (raylib's meshes use units 0 to 11 for their material maps).</summary>
    public const int TextureUnit = 12;

    /// <summary>Distance from the fitted centre back along the light to the light camera; its depth range is twice this.</summary>
    const float Back = 40f;

    const string DepthVs = "#version 330\nin vec3 vertexPosition; uniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";
    const string DepthFs = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }";

    readonly RenderTexture2D target;
    readonly Shader depth;
    Material depthMaterial;

    ShadowMap(int size, RenderTexture2D target, Shader depth)
    {
        Size = size;
        this.target = target;
        this.depth = depth;
        depthMaterial = LoadMaterialDefault();
        unsafe
        {
            depthMaterial.Shader = depth;
        }
    }

    public int Size { get; }

    /// <summary>World size of one texel (the fitted square's side ÷ the map size).</summary>
    public float TexelWorld { get; private set; }

    /// <summary>Depth range of the light camera, world units.</summary>
    public float DepthRange => 2f * Back - 0.1f;

    /// <summary>The light camera's view × projection of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The square of the last <see cref="Begin"/>.</summary>
    public ShadowFit Square { get; private set; }

    /// <summary>A shadow map, or null where the GPU cannot make a sampleable depth framebuffer (blob shadows are used then).</summary>
    public static ShadowMap? TryCreate(int size)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0)
            return null;
        rt.Texture.Width = size; // BeginTextureMode takes its viewport from these
        rt.Texture.Height = size;
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        var shader = LoadShaderFromMemory(DepthVs, DepthFs);
        if (!complete || !IsShaderValid(shader))
        {
            UnloadRenderTexture(rt);
            if (IsShaderValid(shader))
                UnloadShader(shader);
            return null;
        }
        return new ShadowMap(size, rt, shader) { HardwareCompare = TryHardwareCompare(rt.Depth.Id) };
    }

    /// <summary>The depth texture compares depths when sampled, with filtering: each lookup is a soft 2 × 2 test.</summary>
    public bool HardwareCompare { get; private init; }

    const uint GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D,
        GlLequal = 0x0203, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(uint target, uint name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    static bool canFlush = OperatingSystem.IsLinux();

    /// <summary>Raylib has no call for a plain flush; elsewhere than on Linux the GL starts the pass when it is next used.</summary>
    static void Flush()
    {
        if (!canFlush)
            return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            canFlush = false;
        }
    }

    /// <summary>Raylib has no call for a depth texture's compare mode: the GL library's own is asked (on Linux).</summary>
    static bool TryHardwareCompare(uint depthTexture)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            BindTexture(GlTexture2D, depthTexture);
            TexParameter(GlTexture2D, GlCompareMode, (int)GlCompareRefToTexture);
            TexParameter(GlTexture2D, GlCompareFunc, (int)GlLequal);
            TexParameter(GlTexture2D, GlMinFilter, (int)GlLinear);
            TexParameter(GlTexture2D, GlMagFilter, (int)GlLinear);
            BindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The material that draws depth only, for the casters' pass.</summary>
    public Material DepthMaterial => depthMaterial;

    /// <summary>
    /// The light camera's square fitted to what <paramref name="view"/> sees (its four corner rays cut at the ground, at
    /// most <paramref name="maxDistance"/> away, and the same points raised by <paramref name="casterHeight"/>), its
    /// centre moved to whole texels: the square moves in steps of one texel and shadow edges stay put.
    /// </summary>
    public ShadowFit Fit(Camera3D view, float aspect, Vector3 lightDir, float maxDistance, float casterHeight)
    {
        var (center, half, right, top) = Bound(view, aspect, lightDir, maxDistance, casterHeight);
        var texel = 2f * half / Size;
        float cx = Vector3.Dot(center, right), cy = Vector3.Dot(center, top);
        center += right * (MathF.Round(cx / texel) * texel - cx) + top * (MathF.Round(cy / texel) * texel - cy);
        return new ShadowFit(center, half, right, top, lightDir);
    }

    /// <summary>Starts the depth pass of <paramref name="fit"/>: until <see cref="End"/>, draws go into the map.</summary>
    public void Begin(ShadowFit fit)
    {
        Square = fit;
        TexelWorld = 2f * fit.Half / Size;
        var up = MathF.Abs(fit.LightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var camera = new Camera3D
        {
            Target = fit.Center,
            Position = fit.Center - fit.LightDir * Back,
            Up = up,
            FovY = 2f * fit.Half,
            Projection = CameraProjection.Orthographic,
        };
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.1, 2 * Back);
        BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>
    /// Ends the depth pass and hands it to the GL at once: the software renderer's threads draw it from here on, while
    /// the caller goes on (without the flush it would wait for the next draw call). The caller sets its own clip planes again.
    /// </summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        EndTextureMode();
        Flush();
    }

    /// <summary>Binds the map for the lit shader.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    static (Vector3 Center, float Half, Vector3 Right, Vector3 Top) Bound(Camera3D cam, float aspect, Vector3 lightDir, float maxDist, float casterHeight)
    {
        Vector3 f = Vector3.Normalize(cam.Target - cam.Position), r = Vector3.Normalize(Vector3.Cross(f, cam.Up)), u = Vector3.Cross(r, f);
        float ty = MathF.Tan(cam.FovY * MathF.PI / 360f), tx = ty * aspect;
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 lr = Vector3.Normalize(Vector3.Cross(lightDir, up)), lt = Vector3.Cross(lr, lightDir);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            float sx = (corner & 1) == 0 ? -1f : 1f, sy = (corner & 2) == 0 ? -1f : 1f;
            var d = Vector3.Normalize(f + r * (sx * tx) + u * (sy * ty));
            var p = cam.Position + d * (d.Y < -1e-3f ? MathF.Min(-cam.Position.Y / d.Y, maxDist) : maxDist);
            for (var k = 0; k < 2; k++)
            {
                var q = k == 0 ? p : p + Vector3.UnitY * casterHeight;
                float x = Vector3.Dot(q, lr), y = Vector3.Dot(q, lt);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
        }
        var c = lr * ((x0 + x1) / 2f) + lt * ((y0 + y1) / 2f);
        c -= lightDir * (c.Y / lightDir.Y);
        return (c, MathF.Max(x1 - x0, y1 - y0) / 2f, lr, lt);
    }

    public void Dispose()
    {
        UnloadRenderTexture(target);
        UnloadShader(depth);
        unsafe
        {
            MemFree(depthMaterial.Maps);
        }
    }
}

/// <summary>
/// Where the sun's shadow map lies: the centre of its square on the ground, its half side, the light's right and top
/// axes and the way the light travels (raylib space).
/// </summary>
readonly record struct ShadowFit(Vector3 Center, float Half, Vector3 Right, Vector3 Top, Vector3 LightDir)
{
    /// <summary>Whether <paramref name="p"/>, within <paramref name="radius"/>, can cast into the square.</summary>
    public bool Holds(Vector3 p, float radius)
    {
        var d = p - Center;
        var reach = Half + radius;
        return MathF.Abs(Vector3.Dot(d, Right)) <= reach && MathF.Abs(Vector3.Dot(d, Top)) <= reach;
    }

    /// <summary>Whether a map drawn for this square still serves <paramref name="other"/>: the same light, about the same place and size.</summary>
    public bool Serves(ShadowFit other) =>
        Vector3.DistanceSquared(LightDir, other.LightDir) < 1e-6f
        && Vector3.Distance(Center, other.Center) <= 0.05f * Half
        && MathF.Abs(Half - other.Half) <= 0.05f * Half;
}
