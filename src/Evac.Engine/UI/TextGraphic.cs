namespace Evac.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// Common data of the two text labels. The text is laid out in the element's rectangle: lines break at '\n' and, with
/// <see cref="wrap"/>, between words that would pass the right edge (a word longer than the width is cut); the block is
/// placed by <see cref="alignment"/>. Text that does not fit vertically overflows the rectangle.
/// </summary>
public abstract class TextGraphic : Graphic
{
    public string text = "";

    /// <summary>Height of a line of this size, canvas units.</summary>
    public float fontSize = 36f;

    /// <summary>Bold is drawn with the bold face; italic is kept in the data but drawn upright.</summary>
    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    /// <summary>Distance between lines as a multiple of the tallest size on the line.</summary>
    public float lineSpacing = 1f;

    /// <summary>Colour of a rim drawn around every glyph (text over the world stays readable); clear: none.</summary>
    public Color outlineColor = Color.Clear;

    /// <summary>Width of the rim, canvas units.</summary>
    public float outlineWidth = 3f;

    readonly List<TextRun> runs = new();
    string? cachedSource;
    TextStyle cachedStyle;
    string visible = "";

    /// <summary>The style of text that no tag changes: <see cref="fontStyle"/>, <see cref="Graphic.color"/> and <see cref="fontSize"/>.</summary>
    public TextStyle BaseStyle => new(fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic, color, fontSize);

    /// <summary>
    /// The text as drawn and its styled runs, which cover it end to end. Recomputed only when the text or the base style
    /// changed since the last call; the list is owned by the label and is valid until the next call.
    /// </summary>
    public IReadOnlyList<TextRun> GetRuns(out string visibleText)
    {
        var style = BaseStyle;
        var source = text ?? "";
        if (!ReferenceEquals(source, cachedSource) || style != cachedStyle)
        {
            runs.Clear();
            visible = BuildRuns(source, style, runs);
            cachedSource = source;
            cachedStyle = style;
        }
        visibleText = visible;
        return runs;
    }

    /// <summary>Turns <paramref name="source"/> into the text to draw and its runs.</summary>
    protected abstract string BuildRuns(string source, TextStyle style, List<TextRun> into);
}

/// <summary>The basic text label: the text is drawn as written, in one style.</summary>
public class Text : TextGraphic
{
    protected override string BuildRuns(string source, TextStyle style, List<TextRun> into)
    {
        if (source.Length > 0)
            into.Add(new TextRun(0, source.Length, style));
        return source;
    }
}

/// <summary>The rich text label: the text may carry style tags, see <see cref="RichTextParser"/>.</summary>
public class RichText : TextGraphic
{
    protected override string BuildRuns(string source, TextStyle style, List<TextRun> into) => RichTextParser.Parse(source, style, into);
}
