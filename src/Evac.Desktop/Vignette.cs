using Raylib_cs;

namespace Evac.Desktop;

/// <summary>
/// Darkens the picture toward its edges: a band of triangles from an inner ellipse (clear) to the window's border
/// (dark), so the middle of the screen costs nothing to fill. Drawn after the 3D views and before the UI.
/// </summary>
sealed class Vignette : IDisposable
{
    const int Segments = 48;

    /// <summary>Size of the clear ellipse, as a share of the half width and half height.</summary>
    const float Inner = 0.62f;

    /// <summary>Darkness at the border midpoints (the corners, farther out, get darker by the same slope).</summary>
    const byte EdgeAlpha = 70;

    public void Draw(int width, int height)
    {
        float cx = width * 0.5f, cy = height * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < Segments; i++)
        {
            Point(i, cx, cy, out var ix0, out var iy0, out var ox0, out var oy0, out var a0);
            Point(i + 1, cx, cy, out var ix1, out var iy1, out var ox1, out var oy1, out var a1);
            Rlgl.CheckRenderBatchLimit(6);
            Inside(ix0, iy0); Outside(ox0, oy0, a0); Outside(ox1, oy1, a1);
            Inside(ix0, iy0); Outside(ox1, oy1, a1); Inside(ix1, iy1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The inner and outer point of spoke <paramref name="i"/>, and the outer darkness (stronger where the border is farther).</summary>
    static void Point(int i, float cx, float cy, out float ix, out float iy, out float ox, out float oy, out byte alpha)
    {
        var angle = i * MathF.Tau / Segments;
        var (sin, cos) = MathF.SinCos(angle);
        ix = cx + cos * cx * Inner;
        iy = cy + sin * cy * Inner;
        // The border along the spoke: whichever of the vertical and horizontal edges it meets first.
        var scale = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        ox = cx + cos * cx * scale;
        oy = cy + sin * cy * scale;
        alpha = (byte)Math.Min(255f, EdgeAlpha * (scale - Inner) / (1f - Inner));
    }

    static void Inside(float x, float y)
    {
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex2f(x, y);
    }

    static void Outside(float x, float y, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose()
    {
    }
}
