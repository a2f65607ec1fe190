using System.Numerics;
using Evac.Engine.Hosting;

namespace Evac.Engine.Rendering;

/// <summary>
/// A perspective view of the scene from its object's transform: it looks along the transform's forward (+Z) with +X to
/// the right of the picture and +Y up. It covers the whole <see cref="Screen"/>.
/// Coordinates used by the conversions: screen points in pixels with the origin at the bottom-left corner; viewport
/// points from (0, 0) at the bottom-left to (1, 1) at the top-right; in both, z is the depth in world units along the
/// camera's forward (positive in front of the camera). Conversions of points at or behind the camera (z ≤ 0) give
/// meaningless x and y; check z first.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees, (0, 180).</summary>
    public float fieldOfView = 60f;

    /// <summary>Nearest drawn depth in world units, above 0.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Farthest drawn depth in world units, above <see cref="nearClipPlane"/>.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Colour the picture is cleared to before this camera draws, if it is the first camera drawn.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Colour far surfaces fade toward: beyond <see cref="fogStart"/> units from the camera they keep exp(−density × (distance − start)) of their own.</summary>
    public Color fogColor = Color.Clear;

    /// <summary>Fog density per unit; 0 draws no fog.</summary>
    public float fogDensity;

    public float fogStart;

    /// <summary>Cameras draw in increasing depth order; a later one draws over the earlier ones.</summary>
    public float depth;

    /// <summary>Marks the main camera, which <see cref="main"/> prefers to the others.</summary>
    public bool isMain;

    float aspectOverride;

    /// <summary>
    /// The first enabled and active camera marked <see cref="isMain"/> in the current scene; otherwise its first enabled
    /// and active camera; null when it has none. Allocation-free.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var scene = Scene.Current;
            if (scene is null || scene.GetSystem<RenderRegistry>() is not { } registry)
                return null;
            var cameras = registry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].isMain)
                    return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Width ÷ height of the view: the screen's unless set; <see cref="ResetAspect"/> returns to the screen's.</summary>
    public float Aspect
    {
        get => aspectOverride > 0f ? aspectOverride : Screen.Width / (float)Screen.Height;
        set => aspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>Half the view's height at depth 1: tan(fieldOfView / 2).</summary>
    float TanHalfHeight => MathF.Tan(Mathx.Clamp(fieldOfView, 1e-3f, 179.9f) * 0.5f * Mathx.Deg2Rad);

    /// <summary>A world point in viewport coordinates (see the class comment).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Vector3.Transform(position - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var tan = TanHalfHeight;
        var z = local.Z;
        // At depth 0 the division has no answer; keep it finite so callers that forgot the z check get the centre.
        var safeZ = MathF.Abs(z) < 1e-7f ? 1e-7f : z;
        return new Vector3(
            0.5f + 0.5f * local.X / (safeZ * tan * Aspect),
            0.5f + 0.5f * local.Y / (safeZ * tan),
            z);
    }

    /// <summary>A viewport point (z = depth in front of the camera) back in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var tan = TanHalfHeight;
        var local = new Vector3(
            (position.X - 0.5f) * 2f * tan * Aspect * position.Z,
            (position.Y - 0.5f) * 2f * tan * position.Z,
            position.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point in screen pixels, origin bottom-left, z = depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>A screen point (pixels, origin bottom-left; z = depth in front of the camera) back in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / Screen.Width, position.Y / Screen.Height, position.Z));

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left), away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 position) =>
        ViewportPointToRay(new Vector2(position.X / Screen.Width, position.Y / Screen.Height));

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector2 position)
    {
        var onNear = ViewportToWorldPoint(new Vector3(position, nearClipPlane));
        return new Ray(onNear, onNear - Transform.Position);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this)?.Remove(this);
}
