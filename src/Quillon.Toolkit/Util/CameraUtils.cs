using Evac.Engine.Rendering;

namespace Quillon.Toolkit;

/// <summary>
/// Frustum arithmetic for a perspective camera looking along the world z axis: the size of the view at a world depth, and
/// the camera depth at which the view has a given width. Field of view is vertical, in degrees; aspect is width ÷ height.
/// </summary>
public static class CameraUtils
{
    /// <summary>World y of the upper and lower edges of the view at one depth.</summary>
    public struct CamBounds
    {
        public float top;
        public float bottom;
    }

    const float Deg2Rad = 0.017453292f;

    /// <summary>Height in world units of the view at world depth <paramref name="z"/>: |camera z − z| × 2 × tan(fov / 2).</summary>
    public static float GetFrustumHeightAtZ(Camera cam, float z) =>
        MathF.Abs(cam.Transform.Position.Z - z) * 2f * MathF.Tan(cam.fieldOfView * 0.5f * Deg2Rad);

    /// <summary>Width in world units of the view at world depth <paramref name="z"/>: its height × the camera's aspect.</summary>
    public static float GetFrustumWidthAtZ(Camera cam, float z) => GetFrustumHeightAtZ(cam, z) * cam.Aspect;

    /// <summary>The view's upper and lower edges at world depth <paramref name="z"/>, centred on the camera's world y.</summary>
    public static CamBounds GetCamBounds(Camera cam, float z)
    {
        var height = GetFrustumHeightAtZ(cam, z);
        var y = cam.Transform.Position.Y;
        return new CamBounds { top = y + height * 0.5f, bottom = y - height * 0.5f };
    }

    /// <summary>
    /// The camera world z at which the view is <paramref name="width"/> wide at world depth <paramref name="z"/>, the camera
    /// standing on the lower-z side: z − width ÷ (2 × tan(fov / 2) × aspect).
    /// </summary>
    public static float GetCamZForFrustumWidthAtZ(Camera cam, float z, float width) =>
        z + width / (MathF.Tan(cam.fieldOfView * 0.5f * Deg2Rad) * -2f * cam.Aspect);
}
