using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Evac.Desktop.Effects;

/// <summary>
/// Draws particles and trails. Called by the window host inside the 3D pass of each camera, after the opaque meshes.
/// Both are see-through: they are depth-tested against the opaque scene but write no depth, and are drawn with both
/// faces, so the world's handedness does not matter. Particles are camera-facing soft round billboards, all systems
/// in one textured quad batch; trails are ribbons turned towards the camera, thinning and fading along their length.
/// Transparent pieces are not sorted by distance (soft particles overlap acceptably without it). Belongs to one window:
/// made after it opens, disposed before it closes.
/// </summary>
internal sealed class EffectsDrawer : IDisposable
{
    readonly Texture2D dot;

    public EffectsDrawer()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public void Draw(Scene scene, Vector3 cameraPosition)
    {
        var fx = scene.GetSystem<EffectsSystem>();
        if (fx == null || fx.ParticleSystems.Count == 0 && fx.TrailRenderers.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var trail in fx.TrailRenderers)
            DrawTrail(trail, cameraPosition);
        DrawParticles(fx.ParticleSystems, cameraPosition);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(dot);

    /// <summary>The systems that cover what is behind them first, then the ones that add light, with additive blending.</summary>
    void DrawParticles(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPosition)
    {
        bool anyCover = false, anyGlow = false;
        foreach (var ps in systems)
        {
            if (ps.particleCount == 0)
                continue;
            anyCover |= !ps.additive;
            anyGlow |= ps.additive;
        }
        if (anyCover)
            DrawParticles(systems, cameraPosition, additive: false);
        if (anyGlow)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
            DrawParticles(systems, cameraPosition, additive: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    void DrawParticles(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPosition, bool additive)
    {
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var ps in systems)
        {
            if (ps.additive != additive)
                continue;
            foreach (ref readonly var p in ps.Particles)
            {
                var half = ps.SizeOf(p) * 0.5f;
                var color = ps.ColorOf(p);
                if (half <= 0f || color.a <= 0f)
                    continue;
                Vector3 right, up;
                var speed = p.velocity.Length();
                if (ps.stretch > 0f && speed > 1e-4f)
                {
                    // A streak along the velocity, as long as the ground covered in `stretch` seconds, facing the camera.
                    up = p.velocity / speed;
                    right = Vector3.Cross(up, cameraPosition - p.position);
                    right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) * half : Vector3.UnitX * half;
                    up *= half + speed * ps.stretch * 0.5f;
                }
                else
                {
                    Facing(p.position, cameraPosition, out right, out up);
                    right *= half;
                    up *= half;
                }
                Rlgl.CheckRenderBatchLimit(4); // flushes a full batch and carries on in the same mode and texture
                Rlgl.Color4f(color.r, color.g, color.b, color.a);
                Vertex(p.position - right - up, 0f, 1f);
                Vertex(p.position + right - up, 1f, 1f);
                Vertex(p.position + right + up, 1f, 0f);
                Vertex(p.position - right + up, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void DrawTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var stored = trail.positionCount;
        // While emitting, the ribbon runs on to the object itself (a point of age 0).
        var head = trail.emitting && stored > 0 && Vector3.DistanceSquared(trail.GetPosition(stored - 1), trail.Transform.Position) > 1e-8f;
        var n = stored + (head ? 1 : 0);
        if (n < 2)
            return;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Side(trail, 0, n, stored, cameraPosition, out var a, out var aLeft, out var aRight, out var aColor);
        for (var i = 1; i < n; i++)
        {
            Side(trail, i, n, stored, cameraPosition, out var b, out var bLeft, out var bRight, out var bColor);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(aColor.r, aColor.g, aColor.b, aColor.a);
            Vertex(aLeft, 0f, 0f);
            Vertex(aRight, 0f, 1f);
            Rlgl.Color4f(bColor.r, bColor.g, bColor.b, bColor.a);
            Vertex(bRight, 1f, 1f);
            Vertex(bLeft, 1f, 0f);
            (a, aLeft, aRight, aColor) = (b, bLeft, bRight, bColor);
        }
        Rlgl.End();
    }

    /// <summary>The two edge vertices and the colour of the ribbon at point <paramref name="i"/> of <paramref name="n"/> (the last may be the live head).</summary>
    static void Side(TrailRenderer trail, int i, int n, int stored, Vector3 cameraPosition, out Vector3 point, out Vector3 left, out Vector3 right, out Engine.Color color)
    {
        point = PointAt(trail, i, stored);
        var before = PointAt(trail, Math.Max(0, i - 1), stored);
        var after = PointAt(trail, Math.Min(n - 1, i + 1), stored);
        var age = i < stored ? trail.GetAge(i) : 0f;
        var tangent = after - before;
        var toCamera = cameraPosition - point;
        var side = Vector3.Cross(tangent, toCamera);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        side *= trail.WidthAt(age) * 0.5f;
        left = point - side;
        right = point + side;
        color = trail.ColorAt(age);
    }

    static Vector3 PointAt(TrailRenderer trail, int i, int stored) => i < stored ? trail.GetPosition(i) : trail.Transform.Position;

    static void Facing(Vector3 position, Vector3 cameraPosition, out Vector3 right, out Vector3 up)
    {
        var toCamera = cameraPosition - position;
        if (toCamera.LengthSquared() < 1e-12f)
            toCamera = Vector3.UnitZ;
        toCamera = Vector3.Normalize(toCamera);
        right = Vector3.Cross(Vector3.UnitY, toCamera);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        up = Vector3.Cross(toCamera, right);
    }

    /// <summary>Submits a vertex given in engine space, turned into raylib's space like everything else the host draws.</summary>
    static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        var r = Space.ToRaylib(v);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }
}
