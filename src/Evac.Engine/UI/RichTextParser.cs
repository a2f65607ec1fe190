using System.Globalization;

namespace Evac.Engine.UI;

/// <summary>How a stretch of text is drawn. <see cref="Size"/> is in canvas units.</summary>
public readonly record struct TextStyle(bool Bold, bool Italic, Color Color, float Size);

/// <summary>A stretch of the visible text, from <see cref="Start"/> (UTF-16 index) for <see cref="Length"/> characters, in one style.</summary>
public readonly record struct TextRun(int Start, int Length, TextStyle Style);

/// <summary>
/// Reads the style tags of rich text labels:
/// <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;i&gt;…&lt;/i&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c> or a name (white, black, red, green, blue, yellow, cyan, magenta, grey, gray, orange), closed by <c>&lt;/color&gt;</c>,
/// <c>&lt;size=N&gt;</c> (canvas units), <c>N%</c> of the base size or <c>+N</c>/<c>-N</c> relative to it, closed by <c>&lt;/size&gt;</c>,
/// and <c>&lt;br&gt;</c> for a line break. Tag names are case-insensitive and values may be quoted.
/// Anything else between angle brackets, or a tag whose value cannot be read, is kept as visible text;
/// a closing tag without its opening one is dropped, and tags left open run to the end.
/// </summary>
public static class RichTextParser
{
    [ThreadStatic] static List<Color>? colors;
    [ThreadStatic] static List<float>? sizes;

    /// <summary>
    /// Appends the runs of <paramref name="source"/> to <paramref name="runs"/> (adjacent runs of equal style merged) and
    /// writes the visible text into <paramref name="visible"/> (cleared first). Allocation-free once the lists have grown.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> source, TextStyle baseStyle, List<TextRun> runs, List<char> visible)
    {
        var colorStack = colors ??= new List<Color>();
        var sizeStack = sizes ??= new List<float>();
        visible.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        int bold = 0, italic = 0;
        var style = baseStyle;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '<')
            {
                var length = source[(i + 1)..].IndexOf('>');
                if (length > 0)
                {
                    var close = i + 1 + length;
                    var tag = source.Slice(i + 1, length).Trim();
                    if (Apply(tag, baseStyle, ref bold, ref italic, colorStack, sizeStack, out var lineBreak))
                    {
                        var next = new TextStyle(baseStyle.Bold || bold > 0, baseStyle.Italic || italic > 0,
                            colorStack.Count > 0 ? colorStack[^1] : baseStyle.Color, sizeStack.Count > 0 ? sizeStack[^1] : baseStyle.Size);
                        if (next != style || lineBreak)
                        {
                            Flush(runs, runStart, visible.Count - runStart, style);
                            runStart = visible.Count;
                            style = next;
                        }
                        if (lineBreak)
                            visible.Add('\n');
                        i = close + 1;
                        continue;
                    }
                }
            }
            visible.Add(c);
            i++;
        }
        Flush(runs, runStart, visible.Count - runStart, style);
    }

    static bool Apply(ReadOnlySpan<char> tag, TextStyle baseStyle, ref int bold, ref int italic, List<Color> colorStack, List<float> sizeStack, out bool lineBreak)
    {
        lineBreak = false;
        if (Is(tag, "b"))
            bold++;
        else if (Is(tag, "/b"))
            bold = Math.Max(0, bold - 1);
        else if (Is(tag, "i"))
            italic++;
        else if (Is(tag, "/i"))
            italic = Math.Max(0, italic - 1);
        else if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /"))
            lineBreak = true;
        else if (Is(tag, "/color"))
            Pop(colorStack);
        else if (Is(tag, "/size"))
            Pop(sizeStack);
        else if (Value(tag, "color", out var colorValue))
        {
            if (!TryColor(colorValue, out var color))
                return false;
            colorStack.Add(color);
        }
        else if (Value(tag, "size", out var sizeValue))
        {
            if (!TrySize(sizeValue, baseStyle.Size, out var size))
                return false;
            sizeStack.Add(size);
        }
        else
            return false;
        return true;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static bool Value(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
            return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0])
            rest = rest[1..^1];
        value = rest;
        return true;
    }

    static readonly (string Name, Color Color)[] namedColors =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green), ("blue", Color.Blue),
        ("yellow", Color.Yellow), ("cyan", Color.Cyan), ("magenta", Color.Magenta), ("grey", Color.Gray), ("gray", Color.Gray),
        ("orange", new Color(1f, 0.5f, 0f)),
    ];

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith('#'))
            return Color.TryFromHex(value, out color);
        foreach (var (name, named) in namedColors)
        {
            if (Is(value, name))
            {
                color = named;
                return true;
            }
        }
        color = default;
        return false;
    }

    static bool TrySize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        var relative = value.Length > 0 && (value[0] == '+' || value[0] == '-');
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || float.IsNaN(n) || float.IsInfinity(n))
        {
            size = 0;
            return false;
        }
        size = percent ? baseSize * n / 100f : relative ? baseSize + n : n;
        size = MathF.Max(0f, size);
        return true;
    }

    static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
            stack.RemoveAt(stack.Count - 1);
    }

    static void Flush(List<TextRun> runs, int start, int length, TextStyle style)
    {
        if (length <= 0)
            return;
        if (runs.Count > 0 && runs[^1].Style == style && runs[^1].Start + runs[^1].Length == start)
        {
            runs[^1] = runs[^1] with { Length = runs[^1].Length + length };
            return;
        }
        runs.Add(new TextRun(start, length, style));
    }
}
