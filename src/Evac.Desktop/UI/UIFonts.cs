using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop.UI;

/// <summary>
/// The UI's fonts: DejaVu Sans, regular and bold, from assets/fonts in the application folder. Each face is rasterised
/// lazily at a few atlas sizes; a text is drawn from the smallest atlas at least as large as its size in pixels (bilinear
/// filtering then only ever shrinks it by up to half), so labels stay sharp at any window size. Covers Latin-1, the
/// usual typographic extras (€, curly quotes, dashes, ellipsis, Œ œ Ÿ) and every character content asked for through
/// <see cref="FontGlyphs"/> (the locale tables: Cyrillic for Russian); when that set grows the atlases are built again.
/// Belongs to one window: main thread only, disposed before that window closes.
/// </summary>
internal sealed class UIFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    static readonly int[] atlasSizes = [24, 48, 96, 160];
    readonly Font?[] regular = new Font?[atlasSizes.Length];
    readonly Font?[] bold = new Font?[atlasSizes.Length];
    readonly HashSet<string> reported = new();
    readonly Dictionary<(bool Bold, int Slot, int RimSteps), GlyphAtlas> atlases = new();
    int[]? codepoints;
    int glyphsVersion = -1;

    /// <summary>Where the font files are looked for: the assets/fonts folder next to the application.</summary>
    public static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    /// <summary>The font to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public Font Get(bool isBold, float pixelSize) => Get(isBold, Slot(pixelSize));

    Font Get(bool isBold, int slot)
    {
        if (glyphsVersion != FontGlyphs.Version)
        {
            // New characters were asked for: the atlases made so far lack them.
            Dispose();
            codepoints = null;
            glyphsVersion = FontGlyphs.Version;
        }
        var faces = isBold ? bold : regular;
        return faces[slot] ??= Load(isBold ? BoldFile : RegularFile, atlasSizes[slot]);
    }

    static int Slot(float pixelSize)
    {
        var slot = 0;
        while (slot < atlasSizes.Length - 1 && atlasSizes[slot] < pixelSize)
            slot++;
        return slot;
    }

    /// <summary>
    /// The glyph atlas that draws text of <paramref name="pixelSize"/> pixels (the font of <see cref="Get(bool, float)"/>)
    /// with a rim of <paramref name="rimPixels"/> screen pixels, or none for 0. Rims are kept in steps of half a texel
    /// of the font, so texts of nearly the same rim share an atlas.
    /// </summary>
    public GlyphAtlas Atlas(bool isBold, float pixelSize, float rimPixels)
    {
        var slot = Slot(pixelSize);
        var font = Get(isBold, slot);
        var steps = rimPixels > 0f && pixelSize > 0f
            ? Math.Clamp((int)MathF.Round(2f * rimPixels * font.BaseSize / pixelSize), 1, font.BaseSize / 2)
            : 0;
        var key = (isBold, slot, steps);
        if (!atlases.TryGetValue(key, out var atlas))
            atlases[key] = atlas = new GlyphAtlas(font, steps / 2f);
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            atlas.Dispose();
        atlases.Clear();
        for (var i = 0; i < atlasSizes.Length; i++)
        {
            Release(ref regular[i]);
            Release(ref bold[i]);
        }
    }

    static void Release(ref Font? font)
    {
        if (font is { } f && f.Texture.Id != GetFontDefault().Texture.Id)
            UnloadFont(f);
        font = null;
    }

    Font Load(string file, int size)
    {
        var path = FontPath(file);
        if (!File.Exists(path))
        {
            if (reported.Add(path))
                Log.Warning("UI font not found at " + path + ": drawing with the built-in font (copy assets/fonts to the output folder)");
            return GetFontDefault();
        }
        codepoints ??= Codepoints();
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            if (reported.Add(path))
                Log.Warning("UI font could not be loaded from " + path + ": drawing with the built-in font");
            return GetFontDefault();
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x152, 0x153, 0x178, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022]);
        FontGlyphs.CopyTo(list);
        return list.Distinct().ToArray();
    }
}

/// <summary>Measures text for <see cref="TextLayout"/> in canvas units with the atlas that will draw it at the current canvas scale.</summary>
internal sealed class FontMeasurer(UIFonts fonts) : ITextMeasurer
{
    /// <summary>Screen pixels per canvas unit of the text being laid out.</summary>
    public float Scale = 1f;

    public float Advance(int codepoint, float size, bool bold)
    {
        var pixels = size * Scale;
        if (pixels <= 0f || Scale <= 0f)
            return 0f;
        var font = fonts.Get(bold, pixels);
        return PixelAdvance(font, codepoint, pixels) / Scale;
    }

    public static float PixelAdvance(Font font, int codepoint, float pixels)
    {
        var glyph = GetGlyphInfo(font, codepoint);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(font, codepoint).Width;
        return advance * pixels / font.BaseSize;
    }
}
