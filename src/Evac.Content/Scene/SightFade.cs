using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.Content;

/// <summary>
/// Keeps the followed character in sight: the level's walls, pillars and props that stand between the camera and the
/// character fade to <see cref="minOpacity"/> while they hide it, and come back when they no longer do. The sight line is
/// a capsule of <see cref="sightRadius"/> from the camera to the character's chest; floors (the ground layer), moving
/// bodies (crates) and see-through surfaces are left alone, and so is everything outside the level (characters, bullets,
/// effects). Nothing happens in a scene nobody draws. The level's renderers are listed once per level, so the frame reads only their placements, which stay put,
/// and never the animated parts of the characters. Runs on the real clock, so it also works while the game is paused.
/// Allocates nothing per frame.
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

    /// <summary>The object whose renderers may hide the character, the current level, asked every frame; none: nothing fades.</summary>
    public Func<SceneObject?> level = () => null;

    readonly List<MeshRenderer> occluders = new();
    SceneObject? listedLevel;

    protected override void LateUpdate()
    {
        if (!SceneObject.Scene!.Drawn)
            return;
        var current = level();
        if (!ReferenceEquals(current, listedLevel))
            ListOccluders(current);
        var target = rig.followTarget;
        var watched = target.IsAlive() ? target!.Transform : null;
        var eye = Transform.Position;
        var chest = watched != null ? watched.Position + Vector3.UnitY * chestHeight : eye;
        var step = fadeSpeed * Time.RealDeltaTime;
        for (var i = 0; i < occluders.Count; i++)
        {
            var r = occluders[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.IsTransparent)
                continue;
            var wanted = watched != null && Hides(r, eye, chest, watched) ? minOpacity : 1f;
            if (r.opacity != wanted)
                r.opacity = Mathx.MoveTowards(r.opacity, wanted, step);
        }
    }

    /// <summary>The renderers under <paramref name="root"/> that could ever hide someone: neither floors nor planes.</summary>
    void ListOccluders(SceneObject? root)
    {
        listedLevel = root;
        occluders.Clear();
        if (!root.IsAlive())
            return;
        root!.GetComponentsInChildren(occluders, includeInactive: true);
        occluders.RemoveAll(r => r.SceneObject.Layer == Layers.Ground || r.shape == PrimitiveShape.Plane);
    }

    bool Hides(MeshRenderer r, Vector3 eye, Vector3 chest, Transform watched)
    {
        var m = r.Transform.LocalToWorld;
        var center = m.Translation;
        var reach = Vectors.LargestScale(m);
        // Cheap first: the sight line must pass near the renderer's bounding sphere.
        if (Segments.PointDistanceSquared(eye, chest, center) > (reach + sightRadius) * (reach + sightRadius))
            return false;
        if (r.SceneObject.GetComponentInParent<Rigidbody>() is { isKinematic: false } || r.Transform.IsChildOf(watched))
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
