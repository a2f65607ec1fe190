using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// A 128 × 128 texture of value noise that tiles, sampled by the lit shader for its patterns (one lookup instead of
/// many arithmetic hashes per pixel, which the software renderer pays dearly for): red is smooth noise of 8 cells
/// across, green of 32 cells, blue a different random value per texel. Bound on <see cref="TextureUnit"/>.
/// </summary>
sealed class NoiseTexture : IDisposable
{
    public const int TextureUnit = 13;
    public const int Size = 128;

    Texture2D texture;

    public unsafe NoiseTexture()
    {
        var pixels = new Color[Size * Size];
        var coarse = Lattice(8, 17u);
        var fine = Lattice(32, 91u);
        var random = 7u;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = new Color(
                    ToByte(Smooth(coarse, 8, x, y)),
                    ToByte(Smooth(fine, 32, x, y)),
                    ToByte(Next(ref random)),
                    (byte)255);
        fixed (Color* data = pixels)
        {
            var id = Rlgl.LoadTexture(data, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
            texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        // Mipmaps: seen from far (the level from above) the speckle of a texel per few pixels would shimmer; the smaller
        // levels average it out. Bilinear within the nearest level (trilinear measured a little slower, the same picture).
        // The tiles' shade reads level 0 by texelFetch and is not affected.
        GenTextureMipmaps(ref texture);
        SetTextureWrap(texture, TextureWrap.Repeat);
        SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    /// <summary>Binds the texture for the lit shader (after the shader's batch was flushed).</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    static float[] Lattice(int cells, uint seed)
    {
        var values = new float[cells * cells];
        for (var i = 0; i < values.Length; i++)
            values[i] = Next(ref seed);
        return values;
    }

    /// <summary>Smoothly interpolated lattice values; the lattice wraps, so the texture tiles.</summary>
    static float Smooth(float[] lattice, int cells, int x, int y)
    {
        float fx = x * cells / (float)Size, fy = y * cells / (float)Size;
        int x0 = (int)fx, y0 = (int)fy;
        float u = fx - x0, v = fy - y0;
        u = u * u * (3f - 2f * u);
        v = v * v * (3f - 2f * v);
        float At(int i, int j) => lattice[(j % cells) * cells + i % cells];
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * u;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * u;
        return top + (bottom - top) * v;
    }

    static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => UnloadTexture(texture);
}
