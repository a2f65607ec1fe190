namespace Evac.Desktop.UI;

/// <summary>
/// The rim of a glyph, baked once from its coverage bitmap: the glyph grown by a radius with a soft round edge. Every
/// ink pixel of coverage a reaches out to <c>radius + a</c> pixels from its centre (so the rim's half-coverage line
/// lies a radius beyond the glyph's own), fading over one pixel. Fully covered pixels inside the glyph are skipped as
/// sources: their reach is within their neighbours' on the glyph's edge.
/// </summary>
internal static class GlyphRim
{
    /// <summary>Transparent margin a rim of <paramref name="radius"/> needs around the ink: its reach plus a texel for filtering.</summary>
    public static int Margin(float radius) => (int)MathF.Ceiling(radius) + 2;

    /// <summary>
    /// Writes the rim coverage (0–255) of the <paramref name="width"/> × <paramref name="height"/> bitmap
    /// <paramref name="ink"/> into <paramref name="rim"/>, which is larger by <paramref name="margin"/> on every side.
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> ink, int width, int height, float radius, int margin, Span<byte> rim)
    {
        var stride = width + 2 * margin;
        rim[..(stride * (height + 2 * margin))].Clear();
        var reach = radius + 1f;
        var span = (int)MathF.Ceiling(reach);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var a = ink[y * width + x];
            if (a == 0)
                continue;
            if (a == 255 && Covered(ink, width, height, x - 1, y) && Covered(ink, width, height, x + 1, y)
                && Covered(ink, width, height, x, y - 1) && Covered(ink, width, height, x, y + 1))
            {
                rim[(y + margin) * stride + x + margin] = 255;
                continue;
            }
            var extent = radius + a / 255f;
            for (var dy = -span; dy <= span; dy++)
            {
                var row = (y + margin + dy) * stride + x + margin;
                for (var dx = -span; dx <= span; dx++)
                {
                    var cover = extent - MathF.Sqrt(dx * dx + dy * dy);
                    if (cover <= 0f)
                        continue;
                    var value = cover >= 1f ? (byte)255 : (byte)(cover * 255f + 0.5f);
                    if (value > rim[row + dx])
                        rim[row + dx] = value;
                }
            }
        }
    }

    static bool Covered(ReadOnlySpan<byte> ink, int width, int height, int x, int y) =>
        x >= 0 && y >= 0 && x < width && y < height && ink[y * width + x] == 255;
}
