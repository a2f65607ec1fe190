/*
 * Compares glyph atlases with their source fonts, once texel by texel in the atlas texture and
 * once by drawing the same text both ways. InWindow wraps each test in a hidden window and hands
 * it the fonts, which live only as long as that window. The first test reads the atlas texture
 * back and checks each glyph's fill and rim cells. The second calls Draw twice, with the font's
 * drawing and with the atlas's, and compares the two red channels pixel by pixel.
 */
using System.Numerics;
using Evac.Desktop.UI;
using Evac.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop.Tests.Window;

/// <summary>
/// The UI's own glyph atlases against the fonts they are made from, in a real (hidden) window: every glyph of the face,
/// accented and Cyrillic ones included, is in the atlas with its ink and a rim that covers it, and text drawn from the
/// atlas lands on the same pixels, with the same advances, as the font's own drawing.
/// </summary>
[Collection("Window")]
public sealed unsafe class GlyphAtlasDrawing
{
    /// <summary>
    /// Each character here fits in one char, so looping over the string yields whole code points;
    /// one above U+FFFF would arrive as two surrogates. The spaces test the pen advance without
    /// ink.
    /// </summary>
    const string Sample = "Ёжик Привет, Ça été l'œuvre Ÿ€… Åg";

    static void InWindow(Action<UIFonts> test)
    {
        // Asked for before UIFonts is created, because the tests look up each of these characters
        // in the fonts.
        FontGlyphs.Require(Sample);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(720, 160, "glyph atlas");
        try
        {
            // Disposed on leaving the try block, before the finally closes the window: textures
            // have to be released while the graphics context still exists.
            using var fonts = new UIFonts();
            test(fonts);
        }
        finally
        {
            CloseWindow();
        }
    }

    [DisplayFact]
    public void EveryGlyphIsInTheAtlasWithItsInkUnderItsRim() => InWindow(fonts =>
    {
        foreach (var bold in new[] { false, true })
        foreach (var pixels in new[] { 20f, 90f })
        {
            var font = fonts.Get(bold, pixels);
            var atlas = fonts.Atlas(bold, pixels, pixels / 16f);
            Assert.True(atlas.Rim > 0f);
            // Comparing the code point found at the index catches a character that is missing and
            // resolves to another glyph.
            foreach (var c in Sample)
                Assert.Equal(c, font.Glyphs[atlas.IndexOf(c)].Value);
            // The texture is copied to memory once, just below, so all glyphs must be in it by
            // then.
            atlas.BakeAll();
            var image = LoadImageFromTexture(atlas.Texture);
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
                var texels = (byte*)image.Data;
                // Two bytes per texel, grey then alpha, hence the factor 2 and the +1. In an image
                // 100 wide, texel (3, 2) has its alpha at byte 2 * 203 + 1 = 407.
                int Alpha(float x, float y) => texels[2 * ((int)y * image.Width + (int)x) + 1];
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    var ink = font.Glyphs[i].Image;
                    var data = (byte*)ink.Data;
                    var (fill, rim, margin) = atlas.Cells(i);
                    // Runs one texel past the ink on each side, where the expected value is 0, so
                    // ink leaking in from a neighbouring cell is noticed too.
                    for (var y = -1; y <= ink.Height; y++)
                    for (var x = -1; x <= ink.Width; x++)
                    {
                        var inside = x >= 0 && y >= 0 && x < ink.Width && y < ink.Height;
                        // Font files give grey levels; the blank space comes as grey and alpha.
                        var a = !inside ? 0 : ink.Format == PixelFormat.UncompressedGrayAlpha ? data[2 * (y * ink.Width + x) + 1] : data[y * ink.Width + x];
                        var name = $"glyph U+{font.Glyphs[i].Value:X4} ({(bold ? "bold" : "regular")} {font.BaseSize}) at ({x},{y})";
                        // Ink starts one texel inside the fill cell, so x = -1 reads the cell's
                        // own first column. In the rim cell it starts at the margin instead.
                        Assert.True(Alpha(fill.X + 1 + x, fill.Y + 1 + y) == a, name + ": fill differs from the font's ink");
                        Assert.True(Alpha(rim.X + margin + x, rim.Y + margin + y) >= a, name + ": ink shows beyond its rim");
                    }
                }
            }
            finally
            {
                UnloadImage(image);
            }
        }
    });

    [DisplayFact]
    public void TextFromTheAtlasMatchesTheFontsOwnDrawing() => InWindow(fonts =>
    {
        foreach (var bold in new[] { false, true })
        foreach (var pixels in new[] { 20f, 37f, 90f })
        {
            var font = fonts.Get(bold, pixels);
            var atlas = fonts.Atlas(bold, pixels, 0f);
            var theirs = Draw((codepoint, pen) => DrawTextCodepoint(font, codepoint, pen, pixels, Color.White),
                codepoint => FontMeasurer.PixelAdvance(font, codepoint, pixels));
            // The atlas only emits vertices, so its texture has to be bound and a quad batch
            // opened around it. Texture 0 is restored afterwards so that later drawing does not
            // sample the atlas.
            var ours = Draw((codepoint, pen) =>
            {
                Rlgl.SetTexture(atlas.TextureId);
                Rlgl.Begin(DrawMode.Quads);
                atlas.Emit(atlas.IndexOf(codepoint), pen, pixels, false, Color.White);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }, codepoint =>
            {
                var advance = atlas.Advance(atlas.IndexOf(codepoint), pixels);
                // Exact equality, since a small difference per glyph would add up and shift the
                // rest of the text.
                Assert.Equal(FontMeasurer.PixelAdvance(font, codepoint, pixels), advance);
                return advance;
            });
            // Two blank pictures would match perfectly, so the reference must first prove that it
            // drew something.
            Assert.True(theirs.Lit > 500, $"{pixels} px: the reference drawing is (nearly) empty");
            var worst = 0;
            for (var i = 0; i < theirs.Red.Length; i++)
                worst = Math.Max(worst, Math.Abs(theirs.Red[i] - ours.Red[i]));
            Assert.True(worst <= 6, $"{(bold ? "bold" : "regular")} {pixels} px: a pixel differs by {worst} of 255 from the font's own drawing");
        }
    });

    /// <summary>The sample drawn glyph by glyph into a black picture: each pixel's red and the number of pixels lit.</summary>
    static (byte[] Red, int Lit) Draw(Action<int, Vector2> glyph, Func<int, float> advance)
    {
        var target = LoadRenderTexture(GetScreenWidth(), GetScreenHeight());
        try
        {
            BeginTextureMode(target);
            ClearBackground(Color.Black);
            // The fractional start makes rounding matter: the pen keeps its fraction while each
            // glyph lands on a whole pixel. With an advance of 11.4, glyphs go to 10 and then 22
            // (from 21.7).
            var pen = new Vector2(10.3f, 20f);
            foreach (var c in Sample)
            {
                if (c != ' ')
                    glyph(c, new Vector2(MathF.Round(pen.X), pen.Y));
                pen.X += advance(c);
            }
            // Ends the batch, so pending quads reach the texture before it is read back.
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            try
            {
                var pixels = (byte*)image.Data;
                var red = new byte[image.Width * image.Height];
                var lit = 0;
                for (var i = 0; i < red.Length; i++)
                {
                    // Four bytes per pixel with red first. The drawing is white on black, so red
                    // alone gives the coverage.
                    red[i] = pixels[4 * i];
                    if (red[i] > 128)
                        lit++;
                }
                return (red, lit);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }
}
