namespace Evac.Engine.UI;

/// <summary>Measures glyphs for <see cref="TextLayout"/>; the host answers from its fonts, tests with fixed widths.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> (canvas units).</summary>
    float Advance(int codepoint, float size, bool bold);
}

/// <summary>One laid-out line: visible text indices [<see cref="Start"/>, <see cref="End"/>), its width and its height, canvas units.</summary>
/// <param name="Size">The tallest text size on the line (the line is <see cref="Height"/> = size × line spacing tall).</param>
public readonly record struct TextLine(int Start, int End, float Width, float Size, float Height);

/// <summary>Breaks styled text into lines and places them in a rectangle. Allocation-free; the caller owns the line list.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first). Lines end at '\n'; with <paramref name="maxWidth"/> &gt; 0 they also
    /// break at the last space before the text would pass that width (the space is dropped), or inside a word longer than the width.
    /// </summary>
    public static void Layout(ReadOnlySpan<char> visible, IReadOnlyList<TextRun> runs, float maxWidth, float lineSpacing, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        var spacing = lineSpacing > 0f ? lineSpacing : 1f;
        var fallbackSize = runs.Count > 0 ? runs[0].Style.Size : 0f;
        int lineStart = 0, breakAt = -1, run = 0;
        float width = 0f, size = 0f, widthAtBreak = 0f;
        var i = 0;
        while (i < visible.Length)
        {
            while (run < runs.Count - 1 && i >= runs[run].Start + runs[run].Length)
                run++;
            var style = runs.Count > 0 ? runs[run].Style : default;
            var c = visible[i];
            var units = char.IsHighSurrogate(c) && i + 1 < visible.Length && char.IsLowSurrogate(visible[i + 1]) ? 2 : 1;
            if (c == '\n')
            {
                Emit(lines, lineStart, i, width, size > 0 ? size : style.Size, spacing);
                lineStart = i + 1;
                breakAt = -1;
                width = size = 0f;
                i++;
                continue;
            }
            var codepoint = units == 2 ? char.ConvertToUtf32(c, visible[i + 1]) : c;
            var advance = measurer.Advance(codepoint, style.Size, style.Bold);
            if (maxWidth > 0f && c != ' ' && i > lineStart && width + advance > maxWidth)
            {
                if (breakAt >= lineStart)
                {
                    Emit(lines, lineStart, breakAt, widthAtBreak, size, spacing);
                    lineStart = breakAt + 1;
                    breakAt = -1;
                    Measure(visible, runs, lineStart, i, measurer, out width, out size);
                }
                else
                {
                    Emit(lines, lineStart, i, width, size, spacing);
                    lineStart = i;
                    width = size = 0f;
                }
            }
            if (c == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            width += advance;
            size = MathF.Max(size, style.Size);
            i += units;
        }
        Emit(lines, lineStart, visible.Length, width, size > 0 ? size : fallbackSize, spacing);
    }

    /// <summary>Offset of a line's left end from the rectangle's left edge.</summary>
    public static float OffsetX(in TextLine line, float boxWidth, TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (boxWidth - line.Width) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxWidth - line.Width,
        _ => 0f,
    };

    /// <summary>Distance from the rectangle's top edge down to the top of the first line.</summary>
    public static float OffsetY(List<TextLine> lines, float boxHeight, TextAnchor alignment)
    {
        var total = 0f;
        foreach (var line in lines)
            total += line.Height;
        return alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (boxHeight - total) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxHeight - total,
            _ => 0f,
        };
    }

    /// <summary>The style of visible index <paramref name="index"/>, moving <paramref name="run"/> forward (start it at 0 and walk the text in order).</summary>
    public static TextStyle StyleAt(IReadOnlyList<TextRun> runs, int index, ref int run)
    {
        if (runs.Count == 0)
            return default;
        while (run < runs.Count - 1 && index >= runs[run].Start + runs[run].Length)
            run++;
        return runs[run].Style;
    }

    static void Measure(ReadOnlySpan<char> visible, IReadOnlyList<TextRun> runs, int start, int end, ITextMeasurer measurer, out float width, out float size)
    {
        width = size = 0f;
        var run = 0;
        for (var i = start; i < end; i++)
        {
            var style = StyleAt(runs, i, ref run);
            if (char.IsLowSurrogate(visible[i]) && i > start)
                continue;
            var codepoint = char.IsHighSurrogate(visible[i]) && i + 1 < end ? char.ConvertToUtf32(visible[i], visible[i + 1]) : visible[i];
            width += measurer.Advance(codepoint, style.Size, style.Bold);
            size = MathF.Max(size, style.Size);
        }
    }

    static void Emit(List<TextLine> lines, int start, int end, float width, float size, float spacing) =>
        lines.Add(new TextLine(start, end, width, size, size * spacing));
}
