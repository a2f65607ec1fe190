using System.Numerics;

namespace Evac.Desktop;

/// <summary>
/// From the engine's world to raylib's. The engine looks at its world left-handed (+X right, +Y up, +Z forward into the
/// picture); raylib is right-handed and looks along -Z. Negating z turns one into the other without mirroring the
/// picture: +X stays on the right. Matrices are given in raylib's order (column vectors).
/// </summary>
static class Space
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRaylib(Evac.Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Vector3 Rgb(Evac.Engine.Color c) => new(c.r, c.g, c.b);

    static byte ToByte(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// The raylib model matrix of an engine local-to-world matrix (row vectors), for a mesh already in raylib space.
    /// With <paramref name="symmetric"/> (the primitives, which are the same shape mirrored in x), a mirroring transform
    /// is turned into a proper one, so the shape keeps its front faces and culling stays right.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld, bool symmetric, out bool mirrored)
    {
        mirrored = localToWorld.GetDeterminant() < 0f;
        if (symmetric && mirrored)
        {
            localToWorld = MirrorX * localToWorld;
            mirrored = false;
        }
        return Matrix4x4.Transpose(MirrorZ * localToWorld * MirrorZ);
    }
}
