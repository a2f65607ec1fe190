using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Evac.Desktop.UI;

/// <summary>
/// The glyphs of one loaded font, each packed into a texture of its own making with a margin of one transparent texel
/// and, for rimmed text, a copy grown by a rim of <see cref="Rim"/> texels (<see cref="GlyphRim"/>). A glyph then
/// draws as two quads (rim, fill) that cover little more than its ink, where stamping it around itself took eight.
/// The layout is fixed when the atlas is made; a glyph's texels are baked and uploaded the first time it is drawn.
/// A block of white texels and quarter discs for rounded corners let untextured shapes share the texture, and so the
/// batch, with the text around them.
/// Metrics stay the font's: positions follow the font's offsets exactly as its own atlas would be drawn.
/// Belongs to <see cref="UIFonts"/>; main thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    const int Gap = 1;
    const int White = 4;

    readonly Font font;
    readonly int margin;
    readonly Rectangle[] fills;
    readonly Rectangle[] rims;
    readonly bool[] baked;
    readonly Rectangle[] discs;

    /// <summary>Radii in texels of the quarter discs every atlas holds for rounded corners.</summary>
    static readonly int[] DiscRadii = [2, 4, 8, 16, 32, 64, 128];
    readonly Dictionary<int, int> indices = new();
    Texture2D texture;

    /// <summary>Rim width in texels of the font's size; 0 for an atlas without rims.</summary>
    public readonly float Rim;

    /// <summary>The texture coordinate of a white texel, for shapes drawn with this texture bound.</summary>
    public readonly Vector2 WhiteUv;

    public uint TextureId => texture.Id;

    public GlyphAtlas(Font font, float rim)
    {
        this.font = font;
        Rim = rim;
        margin = rim > 0f ? GlyphRim.Margin(rim) : 0;
        var count = font.GlyphCount;
        fills = new Rectangle[count];
        rims = new Rectangle[count];
        baked = new bool[count];
        var sizes = new List<(int W, int H)>(2 * count + 1 + DiscRadii.Length) { (White, White) };
        foreach (var radius in DiscRadii)
            sizes.Add((radius + 1, radius + 1));
        for (var i = 0; i < count; i++)
        {
            var ink = font.Glyphs[i].Image;
            sizes.Add((ink.Width + 2 * Gap, ink.Height + 2 * Gap));
            if (rim > 0f)
                sizes.Add((ink.Width + 2 * margin, ink.Height + 2 * margin));
        }
        var cells = ShelfPacker.Pack(sizes, out var width, out var height);
        WhiteUv = new Vector2((cells[0].X + White / 2f) / width, (cells[0].Y + White / 2f) / height);
        discs = cells[1..(1 + DiscRadii.Length)];
        var glyphCells = 1 + DiscRadii.Length;
        for (var i = 0; i < count; i++)
        {
            fills[i] = cells[glyphCells + i * (rim > 0f ? 2 : 1)];
            if (rim > 0f)
                rims[i] = cells[glyphCells + 1 + i * 2];
        }
        var pixels = new byte[width * height * 2];
        for (var y = 0; y < White; y++)
        for (var x = 0; x < White; x++)
        {
            var at = 2 * ((int)cells[0].Y + y) * width + 2 * ((int)cells[0].X + x);
            pixels[at] = 255;
            pixels[at + 1] = 255;
        }
        for (var d = 0; d < discs.Length; d++)
            QuarterDisc(pixels, width, discs[d], DiscRadii[d]);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Where a quarter disc for a corner of <paramref name="radiusPixels"/> lies in the texture: the texture coordinate of
    /// its outer corner and the extent of its radius (texels 0 to R from there, empty at the corner, solid at R and
    /// beyond). The disc is the smallest at least that large, so its one-texel soft edge draws over half a pixel to one.
    /// </summary>
    public (Vector2 Outer, Vector2 Radius) Disc(float radiusPixels)
    {
        var d = 0;
        while (d < DiscRadii.Length - 1 && DiscRadii[d] < radiusPixels)
            d++;
        var cell = discs[d];
        return (new Vector2(cell.X / texture.Width, cell.Y / texture.Height),
            new Vector2(DiscRadii[d] / (float)texture.Width, DiscRadii[d] / (float)texture.Height));
    }

    /// <summary>A quarter disc of <paramref name="radius"/> texels centred on the cell's far corner, with a solid row and column beyond it.</summary>
    static void QuarterDisc(byte[] pixels, int width, Rectangle cell, int radius)
    {
        for (var y = 0; y <= radius; y++)
        for (var x = 0; x <= radius; x++)
        {
            var at = 2 * (((int)cell.Y + y) * width + (int)cell.X + x);
            var distance = MathF.Sqrt((radius - x - 0.5f) * (radius - x - 0.5f) + (radius - y - 0.5f) * (radius - y - 0.5f));
            var cover = x == radius || y == radius ? 1f : Math.Clamp(radius - distance + 0.5f, 0f, 1f);
            pixels[at] = 255;
            pixels[at + 1] = (byte)(cover * 255f + 0.5f);
        }
    }

    /// <summary>The font's index of the glyph for <paramref name="codepoint"/> (its fallback glyph when it has none).</summary>
    public int IndexOf(int codepoint)
    {
        if (!indices.TryGetValue(codepoint, out var index))
            indices[codepoint] = index = GetGlyphIndex(font, codepoint);
        return index;
    }

    /// <summary>The glyph's advance in pixels for text of <paramref name="pixels"/>, as the font measures it.</summary>
    public float Advance(int index, float pixels)
    {
        var advance = font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
        return advance * pixels / font.BaseSize;
    }

    /// <summary>
    /// Adds the glyph's fill (or with <paramref name="rim"/>, its rim) as a quad to the current batch, which must
    /// have this atlas's texture bound in quad mode. <paramref name="origin"/> is the top left of the glyph's box in
    /// screen pixels (y down), as for the font's own drawing.
    /// </summary>
    public void Emit(int index, Vector2 origin, float pixels, bool rim, RayColor colour)
    {
        if (!baked[index])
            Bake(index);
        var scale = pixels / font.BaseSize;
        var pad = rim ? margin : Gap;
        var cell = rim ? rims[index] : fills[index];
        var glyph = font.Glyphs[index];
        var x0 = origin.X + (glyph.OffsetX - pad) * scale;
        var y0 = origin.Y + (glyph.OffsetY - pad) * scale;
        var x1 = x0 + cell.Width * scale;
        var y1 = y0 + cell.Height * scale;
        float u0 = cell.X / texture.Width, v0 = cell.Y / texture.Height;
        float u1 = (cell.X + cell.Width) / texture.Width, v1 = (cell.Y + cell.Height) / texture.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(u0, v0, x0, y0);
        Corner(u0, v1, x0, y1);
        Corner(u1, v1, x1, y1);
        Corner(u1, v0, x1, y0);
    }

    static void Corner(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    void Bake(int index)
    {
        baked[index] = true;
        var ink = font.Glyphs[index].Image;
        if (ink.Width <= 0 || ink.Height <= 0 || ink.Data == null)
            return;
        var coverage = Coverage(ink);
        Upload(fills[index], Gap, coverage, ink.Width, ink.Height);
        if (Rim <= 0f)
            return;
        var cell = rims[index];
        var rim = new byte[(int)cell.Width * (int)cell.Height];
        GlyphRim.Bake(coverage, ink.Width, ink.Height, Rim, margin, rim);
        Upload(cell, 0, rim, (int)cell.Width, (int)cell.Height);
    }

    /// <summary>The glyph bitmap's coverage, one byte a pixel: font files give grey levels, the built-in font grey and alpha.</summary>
    static ReadOnlySpan<byte> Coverage(Image ink)
    {
        var pixels = ink.Width * ink.Height;
        if (ink.Format != PixelFormat.UncompressedGrayAlpha)
            return new ReadOnlySpan<byte>(ink.Data, pixels);
        var source = new ReadOnlySpan<byte>(ink.Data, 2 * pixels);
        var alpha = new byte[pixels];
        for (var i = 0; i < pixels; i++)
            alpha[i] = source[2 * i + 1];
        return alpha;
    }

    /// <summary>Writes a coverage bitmap as white texels of that alpha into <paramref name="cell"/>, <paramref name="inset"/> texels in from its corner.</summary>
    void Upload(Rectangle cell, int inset, ReadOnlySpan<byte> coverage, int width, int height)
    {
        int w = (int)cell.Width, h = (int)cell.Height;
        var texels = new byte[w * h * 2];
        for (var i = 0; i < texels.Length; i += 2)
            texels[i] = 255;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            texels[2 * ((y + inset) * w + x + inset) + 1] = coverage[y * width + x];
        fixed (byte* data = texels)
            UpdateTextureRec(texture, cell, data);
    }

    /// <summary>The texels of glyph <paramref name="index"/>: its fill (ink inset by one texel) and its rim (ink inset by the rim's margin; empty without a rim).</summary>
    internal (Rectangle Fill, Rectangle Rim, int Margin) Cells(int index) => (fills[index], rims[index], margin);

    /// <summary>Bakes every glyph now rather than when first drawn.</summary>
    internal void BakeAll()
    {
        for (var i = 0; i < baked.Length; i++)
            if (!baked[i])
                Bake(i);
    }

    internal Texture2D Texture => texture;

    public void Dispose()
    {
        if (texture.Id != 0)
            UnloadTexture(texture);
        texture = default;
    }
}

/// <summary>Packs rectangles into rows of a power-of-two-wide area, tallest first, one texel apart.</summary>
internal static class ShelfPacker
{
    public static Rectangle[] Pack(IReadOnlyList<(int W, int H)> sizes, out int width, out int height)
    {
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 1) * (h + 1);
            widest = Math.Max(widest, w + 1);
        }
        width = 64;
        while (width < widest || (long)width * width < area)
            width *= 2;
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ToArray();
        var cells = new Rectangle[sizes.Count];
        int x = 0, y = 0, row = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                x = 0;
                y += row + 1;
                row = 0;
            }
            cells[i] = new Rectangle(x, y, w, h);
            x += w + 1;
            row = Math.Max(row, h);
        }
        height = y + row + 1;
        return cells;
    }
}
