using System.Numerics;

namespace Evac.Desktop;

/// <summary>
/// A perspective camera's view volume in the engine's world space, as six inward planes, for skipping what it cannot see.
/// </summary>
readonly struct ViewFrustum
{
    readonly Plane left, right, bottom, top, near, far;

    /// <param name="rotation">The camera's world rotation: it looks along its +Z with +Y up.</param>
    /// <param name="fieldOfView">Vertical field of view, degrees.</param>
    public ViewFrustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearDistance, float farDistance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        // Each side plane holds the eye; its inward normal leans from the side axis toward the view direction.
        left = Through(position, Vector3.Normalize(side + forward * tanX));
        right = Through(position, Vector3.Normalize(-side + forward * tanX));
        bottom = Through(position, Vector3.Normalize(up + forward * tanY));
        top = Through(position, Vector3.Normalize(-up + forward * tanY));
        near = Through(position + forward * nearDistance, forward);
        far = Through(position + forward * farDistance, -forward);
    }

    static Plane Through(Vector3 point, Vector3 inward) => new(inward, -Vector3.Dot(inward, point));

    /// <summary>Whether a sphere may be seen (it is not wholly outside one plane).</summary>
    public bool Sees(Vector3 center, float radius) =>
        Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius)
        && Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);

    static bool Inside(Plane plane, Vector3 center, float radius) => Plane.DotCoordinate(plane, center) >= -radius;
}
