using System.Numerics;
using Evac.Engine;
using Evac.Engine.Navigation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Evac.Desktop.Debug;

/// <summary>
/// The debug overlay of the 3D view, shown while the scene's <see cref="DebugLines.Enabled"/> (F1): every collider of the scene's
/// physics world as a wireframe (boxes, spheres as three great circles, capsules as two rings, four side lines and the
/// arcs of their caps), coloured by what it is, and the scene's navigation meshes as their triangle edges
/// <see cref="NavMeshLift"/> above the walkable surface (border edges bright, inner ones half transparent).
/// Colliders are drawn through everything, so shapes inside solids stay visible; the navigation mesh is depth-tested,
/// so obstacles hide what lies behind them. Called by <see cref="SceneDrawer"/> inside each camera's 3D pass, after the
/// scene and its debug lines; it reads the physics and navigation systems without creating them. Main thread only;
/// allocates nothing per frame.
/// </summary>
internal sealed class DebugOverlayDrawer : IPhysicsDebugDraw
{
    /// <summary>Height (world units) of the drawn navigation mesh above the mesh itself, so it does not fight with the floor.</summary>
    public const float NavMeshLift = 0.04f;

    /// <summary>Segments of a full circle of a sphere or capsule wireframe.</summary>
    const int CircleSegments = 24;

    public static readonly RayColor StaticColor = new(200, 200, 210, 255);
    public static readonly RayColor KinematicColor = new(255, 220, 40, 255);
    public static readonly RayColor DynamicColor = new(60, 255, 90, 255);
    public static readonly RayColor TriggerColor = new(255, 70, 230, 255);
    public static readonly RayColor NavMeshEdgeColor = new(40, 230, 255, 255);
    static readonly RayColor NavMeshInnerColor = new(40, 230, 255, 110);

    /// <summary>Draws the overlay of <paramref name="scene"/> when it is enabled; nothing otherwise. Call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Scene scene)
    {
        if (!scene.DebugLines.Enabled)
            return;
        Rlgl.DrawRenderBatchActive();
        if (scene.GetSystem<Navigation>() is { } navigation)
            DrawNavMeshes(navigation.Meshes);
        if (scene.GetSystem<PhysicsWorld>() is { } physics)
        {
            Rlgl.DisableDepthTest();
            physics.DebugDraw(this);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    static RayColor ColorOf(PhysicsDrawKind kind) => kind switch
    {
        PhysicsDrawKind.Static => StaticColor,
        PhysicsDrawKind.Kinematic => KinematicColor,
        PhysicsDrawKind.Dynamic => DynamicColor,
        _ => TriggerColor,
    };

    public void DrawBox(Vector3 center, Quaternion rotation, Vector3 size, PhysicsDrawKind kind)
    {
        var color = ColorOf(kind);
        var half = size * 0.5f;
        var x = Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation);
        var y = Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation);
        var z = Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation);
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = center + ((i & 1) != 0 ? x : -x) + ((i & 2) != 0 ? y : -y) + ((i & 4) != 0 ? z : -z);
        // Corner i has bit 0 for +x, bit 1 for +y, bit 2 for +z: an edge joins two corners that differ in one bit.
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                    Line(c[i], c[i | bit], color);
    }

    public void DrawSphere(Vector3 center, float radius, PhysicsDrawKind kind)
    {
        var color = ColorOf(kind);
        Arc(center, Vector3.UnitX * radius, Vector3.UnitY * radius, 1f, color);
        Arc(center, Vector3.UnitY * radius, Vector3.UnitZ * radius, 1f, color);
        Arc(center, Vector3.UnitZ * radius, Vector3.UnitX * radius, 1f, color);
    }

    public void DrawCapsule(Vector3 pointA, Vector3 pointB, float radius, PhysicsDrawKind kind)
    {
        var color = ColorOf(kind);
        var axis = pointB - pointA;
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var helper = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(up, helper)) * radius;
        var v = Vector3.Cross(up, u);
        Arc(pointA, u, v, 1f, color);
        Arc(pointB, u, v, 1f, color);
        Line(pointA + u, pointB + u, color);
        Line(pointA - u, pointB - u, color);
        Line(pointA + v, pointB + v, color);
        Line(pointA - v, pointB - v, color);
        // The caps: half circles from one side over the pole to the other, in two planes through the axis.
        var pole = up * radius;
        Arc(pointB, u, pole, 0.5f, color);
        Arc(pointB, v, pole, 0.5f, color);
        Arc(pointA, u, -pole, 0.5f, color);
        Arc(pointA, v, -pole, 0.5f, color);
    }

    /// <summary>The part <paramref name="turns"/> (0..1) of the circle centre + cos(t)·a + sin(t)·b, from t = 0.</summary>
    static void Arc(Vector3 center, Vector3 a, Vector3 b, float turns, RayColor color)
    {
        var segments = Math.Max(2, (int)(CircleSegments * turns));
        var previous = center + a;
        for (var i = 1; i <= segments; i++)
        {
            var t = MathF.Tau * turns * i / segments;
            var next = center + MathF.Cos(t) * a + MathF.Sin(t) * b;
            Line(previous, next, color);
            previous = next;
        }
    }

    static void Line(Vector3 from, Vector3 to, RayColor color) => DrawLine3D(Space.ToRaylib(from), Space.ToRaylib(to), color);

    static void DrawNavMeshes(NavMeshSet meshes)
    {
        if (meshes.Count == 0)
            return;
        var lift = new Vector3(0f, NavMeshLift, 0f);
        Rlgl.DisableDepthMask();
        for (var m = 0; m < meshes.Count; m++)
        {
            var mesh = meshes[m];
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            for (var triangle = 0; triangle < mesh.TriangleCount; triangle++)
            {
                for (var edge = 0; edge < 3; edge++)
                {
                    var neighbour = mesh.GetNeighbour(triangle, edge);
                    // A shared edge is drawn once, from the triangle with the lower index.
                    if (neighbour >= 0 && neighbour < triangle)
                        continue;
                    var a = vertices[indices[3 * triangle + edge]] + lift;
                    var b = vertices[indices[3 * triangle + (edge + 1) % 3]] + lift;
                    Line(a, b, neighbour < 0 ? NavMeshEdgeColor : NavMeshInnerColor);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
