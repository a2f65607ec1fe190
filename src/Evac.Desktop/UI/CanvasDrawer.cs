using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Evac.Engine.Color;
using RayColor = Raylib_cs.Color;
using Image = Evac.Engine.UI.Image;

namespace Evac.Desktop.UI;

/// <summary>
/// Draws the scene's UI canvases over the 3D view, in screen space. Called once per frame by the window host after the
/// 3D pass, between BeginDrawing and EndDrawing. It writes the window size into the event system, fits the canvases,
/// then draws every graphic of every canvas back to front: images as triangle fans (rounded boxes and fills cut by
/// <see cref="ImageGeometry"/>, sprites textured), texts glyph by glyph with <see cref="UIFonts"/>. Colours are
/// multiplied by the graphic's tint and its groups' alpha; fully transparent graphics are skipped.
/// Text follows the position and scale of its element but is drawn upright. Belongs to one window: made after it opens,
/// disposed (fonts and sprite textures) before it closes; main thread only.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> polygonSizes = new();
    readonly List<Vector2> positions = new();
    readonly List<int> corners = new();
    readonly List<BoxCell> cells = new();
    readonly List<TextLine> lines = new();
    readonly UIFonts fonts = new();
    readonly FontMeasurer measurer;
    readonly Dictionary<string, Texture2D?> textures = new();
    /// <summary>The glyph atlas the batch draws with now, or null after a sprite or a flush.</summary>
    GlyphAtlas? bound;

    public CanvasDrawer() => measurer = new FontMeasurer(fonts);

    public void Draw(Scene scene)
    {
        var events = scene.GetSystem<EventSystem>();
        if (events == null)
            return;
        int height = GetScreenHeight();
        events.UpdateLayout();
        // Each graphic is drawn as the canvases hand it over: no list of them, however many the screen shows.
        began = false;
        var sink = new DrawSink(this, height);
        events.VisitGraphics(ref sink);
        if (!began)
            return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // Whether this frame's UI pass has set up the batch (at its first graphic).
    bool began;

    readonly struct DrawSink(CanvasDrawer drawer, int screenHeight) : ICanvasItemSink
    {
        public void Add(in CanvasItem item) => drawer.DrawItem(item, screenHeight);
    }

    void DrawItem(in CanvasItem item, int height)
    {
        if (!began)
        {
            began = true;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            bound = null;
        }
        if (item.Alpha <= 0f || item.Graphic.IsDestroyed)
            return;
        try
        {
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item.Alpha, height);
                    break;
                case TextGraphic text:
                    DrawText(text, item.Alpha, height);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, item.Graphic);
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            if (texture is { } t)
                UnloadTexture(t);
        textures.Clear();
        fonts.Dispose();
    }

    void DrawImage(Image image, float alpha, int screenHeight)
    {
        var colour = ToRay(image.color * image.Tint, alpha);
        if (colour.A == 0)
            return;
        var rect = image.RectTransform;
        var m = rect.LocalToWorld;
        var texture = image.sprite.IsAlive() ? Texture(image.sprite!) : null;
        if (texture == null && RoundedBoxSlices.Fits(image))
        {
            DrawBox(image, rect.Rect, m, colour, screenHeight);
            return;
        }
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var segments = CornerSegments(MathF.Min(image.cornerRadius, 0.5f * MathF.Min(rect.Rect.width, rect.Rect.height)) * scale);
        vertices.Clear();
        polygonSizes.Clear();
        ImageGeometry.Build(image, rect.Rect, segments, vertices, polygonSizes);
        if (polygonSizes.Count == 0)
            return;
        Vector2? white = null;
        if (texture is { } sprite)
        {
            bound = null;
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
        }
        else
        {
            // A plain shape samples the white texels of whichever glyph atlas is bound, so text and shapes share draws.
            if (bound == null)
                Bind(fonts.Atlas(false, 0f, 0f));
            white = bound!.WhiteUv;
        }
        var quads = 0;
        foreach (var n in polygonSizes)
            quads += (n - 1) / 2;
        Rlgl.CheckRenderBatchLimit(4 * quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var start = 0;
        foreach (var n in polygonSizes)
        {
            EmitPolygon(start, n, m, screenHeight, white);
            start += n;
        }
    }

    /// <summary>A plain rounded box (or the part its fill shows) as up to nine quads, its corners cut from a quarter disc of the bound atlas.</summary>
    void DrawBox(Image image, Rect box, Matrix4x4 m, RayColor colour, int screenHeight)
    {
        var radius = RoundedBoxSlices.Radius(box, image.cornerRadius);
        cells.Clear();
        RoundedBoxSlices.Build(box, radius, RoundedBoxSlices.Shown(box, image.fillMethod, image.fillOrigin, image.fillAmount), cells);
        if (cells.Count == 0)
            return;
        if (bound == null)
            Bind(fonts.Atlas(false, 0f, 0f));
        var pixelsPerUnit = MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        var (outer, extent) = bound!.Disc(radius * pixelsPerUnit);
        var white = bound.WhiteUv;
        Rlgl.CheckRenderBatchLimit(4 * cells.Count);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        foreach (var cell in cells)
        {
            var a = cell.Area;
            Span<Vector2> quad = [new(a.x, a.y), new(a.x, a.y + a.height), new(a.x + a.width, a.y + a.height), new(a.x + a.width, a.y)];
            foreach (var p in quad)
            {
                var uv = cell.Corner ? outer + Vector2.Abs(p - cell.Outer) / radius * extent : white;
                Emit(new UIVertex(p, Vector2.Zero), m, screenHeight, uv);
            }
        }
    }

    /// <summary>
    /// Segments a quarter circle of <paramref name="radiusPixels"/> needs to stay within a third of a pixel of the
    /// true curve (2 to 16).
    /// </summary>
    internal static int CornerSegments(float radiusPixels)
    {
        if (radiusPixels <= 1f)
            return 2;
        var step = 2f * MathF.Acos(1f - MathF.Min(1f, 0.33f / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, 16);
    }

    void EmitPolygon(int start, int n, Matrix4x4 m, int screenHeight, Vector2? white)
    {
        if (n < 3)
            return;
        positions.Clear();
        for (var k = 0; k < n; k++)
            positions.Add(vertices[start + k].Position);
        corners.Clear();
        PolygonSlices.Quads(positions, corners);
        foreach (var k in corners)
            Emit(vertices[start + k], m, screenHeight, white);
    }

    static void Emit(UIVertex v, Matrix4x4 m, int screenHeight, Vector2? white)
    {
        var p = Vector3.Transform(new Vector3(v.Position, 0f), m);
        var uv = white ?? new Vector2(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    void DrawText(TextGraphic text, float alpha, int screenHeight)
    {
        var runs = text.GetRuns(out var visible);
        if (visible.Length == 0)
            return;
        var rect = text.RectTransform;
        var m = rect.LocalToWorld;
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 1e-6f)
            return;
        var box = rect.Rect;
        measurer.Scale = scale;
        TextLayout.Layout(visible, runs, text.wrap ? box.width : 0f, text.lineSpacing, measurer, lines);
        var top0 = box.y + box.height - TextLayout.OffsetY(lines, box.height, text.alignment);
        // The rim first, all of it, so that no glyph's rim covers its neighbour's fill; both come from one atlas.
        // The rim is one layer; its alpha counts twice over, as dense as a rim stamped around the glyph in overlapping copies.
        var rimAlpha = Math.Clamp(text.outlineColor.a * alpha, 0f, 1f);
        var rim = ToRay(text.outlineColor * text.Tint, (2f - rimAlpha) * alpha);
        var rimPixels = rim.A > 0 && text.outlineWidth * scale > 0.25f ? text.outlineWidth * scale : 0f;
        if (rimPixels > 0f)
            DrawGlyphs(text, visible, runs, box, top0, m, scale, screenHeight, alpha, rim, rimPixels, true);
        DrawGlyphs(text, visible, runs, box, top0, m, scale, screenHeight, alpha, rim, rimPixels, false);
    }

    /// <summary>The laid-out glyphs in their colours, or with <paramref name="drawRim"/>, their rims in <paramref name="rim"/>.</summary>
    void DrawGlyphs(TextGraphic text, ReadOnlySpan<char> visible, IReadOnlyList<TextRun> runs, Rect box, float top, Matrix4x4 m, float scale, int screenHeight,
        float alpha, RayColor rim, float rimPixels, bool drawRim)
    {
        var run = 0;
        foreach (var line in lines)
        {
            var x = box.x + TextLayout.OffsetX(line, box.width, text.alignment);
            for (var i = line.Start; i < line.End; i++)
            {
                var c = visible[i];
                if (char.IsLowSurrogate(c))
                    continue;
                var style = TextLayout.StyleAt(runs, i, ref run);
                var codepoint = char.IsHighSurrogate(c) && i + 1 < line.End ? char.ConvertToUtf32(c, visible[i + 1]) : c;
                var pixels = style.Size * scale;
                var atlas = fonts.Atlas(style.Bold, pixels, rimPixels);
                var glyph = atlas.IndexOf(codepoint);
                if (c != ' ' && c != '\n')
                {
                    var colour = drawRim ? rim : ToRay(style.Color * text.Tint, alpha);
                    if (colour.A > 0)
                    {
                        // Glyph boxes of mixed sizes share the line's bottom.
                        var glyphTop = top - line.Size + style.Size;
                        var p = Vector3.Transform(new Vector3(x, glyphTop, 0f), m);
                        Bind(atlas);
                        atlas.Emit(glyph, new Vector2(MathF.Round(p.X), MathF.Round(screenHeight - p.Y)), pixels, drawRim, colour);
                    }
                }
                x += atlas.Advance(glyph, pixels) / scale;
            }
            top -= line.Height;
        }
    }

    /// <summary>Makes <paramref name="atlas"/> the texture of the triangles that follow (a new draw only when it changes).</summary>
    void Bind(GlyphAtlas atlas)
    {
        if (bound == atlas)
            return;
        bound = atlas;
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    Texture2D? Texture(Sprite sprite)
    {
        var path = Path.IsPathRooted(sprite.path) ? sprite.path : Path.Combine(AppContext.BaseDirectory, sprite.path);
        if (textures.TryGetValue(path, out var cached))
            return cached;
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var loaded = LoadTexture(path);
            if (loaded.Id != 0)
            {
                SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        if (texture == null)
            Log.Warning("sprite image not found or unreadable: " + path + " (drawn as a plain colour)", sprite);
        textures[path] = texture;
        return texture;
    }

    static RayColor ToRay(EngineColor c, float alpha) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a * alpha, 0f, 1f) * 255f + 0.5f));
}

