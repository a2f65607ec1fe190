using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// Keeps the followed character in sight: walls, pillars and props that stand between the camera and the character
/// fade to <see cref="minOpacity"/> while they hide it, and come back when they no longer do. The sight line is a
/// capsule of <see cref="sightRadius"/> from the camera to the character's chest; floors (the ground layer), moving
/// bodies (characters, crates) and see-through surfaces are left alone. Runs on the real clock, so it also works
/// while the game is paused. Allocates nothing per frame.
/// </summary>
public sealed class SightFade : Behaviour
{
    public CamController rig = null!;

    /// <summary>Opacity of a surface that hides the character.</summary>
    public float minOpacity = 0.28f;

    /// <summary>Opacity change per second.</summary>
    public float fadeSpeed = 5f;

    /// <summary>Height of the watched point above the character's feet, and the sight line's radius, world units.</summary>
    public float chestHeight = 0.9f, sightRadius = 0.45f;

    protected override void LateUpdate()
    {
        var registry = RenderRegistry.Of(SceneObject.Scene!);
        var target = rig.followTarget;
        var watched = target.IsAlive() ? target!.Transform : null;
        var eye = Transform.Position;
        var chest = watched != null ? watched.Position + Vector3.UnitY * chestHeight : eye;
        var step = fadeSpeed * Time.RealDeltaTime;
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.IsTransparent)
                continue;
            var wanted = watched != null && Hides(r, eye, chest, watched) ? minOpacity : 1f;
            if (r.opacity != wanted)
                r.opacity = Mathx.MoveTowards(r.opacity, wanted, step);
        }
    }

    bool Hides(MeshRenderer r, Vector3 eye, Vector3 chest, Transform watched)
    {
        var obj = r.SceneObject;
        if (obj.Layer == Layers.Ground || r.shape == PrimitiveShape.Plane || r.Transform.IsChildOf(watched))
            return false;
        var m = r.Transform.LocalToWorld;
        var center = m.Translation;
        var reach = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        // Cheap first: the sight line must pass near the renderer's bounding sphere.
        if (Segments.PointDistanceSquared(eye, chest, center) > (reach + sightRadius) * (reach + sightRadius))
            return false;
        if (obj.GetComponentInParent<Rigidbody>() is { isKinematic: false })
            return false;
        if (r.shape != PrimitiveShape.Box)
            return true;
        // A box: the sight line in the box's own unit space against the unit cube grown by the sight radius.
        Matrix4x4.Invert(m, out var toLocal);
        var a = Vector3.Transform(eye, toLocal);
        var b = Vector3.Transform(chest, toLocal);
        var grow = new Vector3(sightRadius / MathF.Max(1e-4f, new Vector3(m.M11, m.M12, m.M13).Length()),
            sightRadius / MathF.Max(1e-4f, new Vector3(m.M21, m.M22, m.M23).Length()),
            sightRadius / MathF.Max(1e-4f, new Vector3(m.M31, m.M32, m.M33).Length()));
        return Segments.MeetsBox(a, b, new Vector3(0.5f) + grow);
    }
}
