using System.Runtime.InteropServices;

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
/// The text is set either as a string (<see cref="text"/>) or as characters (<see cref="SetText"/>), which the label copies
/// into a buffer of its own, so text that changes often (a counter) makes no string; whichever was set last is shown.
/// </summary>
public abstract class TextGraphic : Graphic
{
    [EditorSet] string source = "";
    [EditorSet] List<char> chars = new();
    [EditorSet] bool fromChars;
    string? charsText; // the characters made a string for a reader, until the next change
    int version;

    /// <summary>
    /// The text shown. Setting it (null is stored as "") replaces characters set by <see cref="SetText"/>; the same string
    /// again is no change. Read after <see cref="SetText"/>, the characters are made a string once, until the next change.
    /// </summary>
    public string text
    {
        get => fromChars ? charsText ??= new string(Chars) : source;
        set
        {
            value ??= "";
            if (!fromChars && ReferenceEquals(value, source))
                return;
            source = value;
            fromChars = false;
            charsText = null;
            version++;
        }
    }

    /// <summary>Shows a copy of <paramref name="value"/> without making a string; the characters shown already are no change.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (fromChars && value.SequenceEqual(Chars))
            return;
        chars.Clear();
        chars.AddRange(value);
        source = "";
        fromChars = true;
        charsText = null;
        version++;
    }

    ReadOnlySpan<char> Chars => CollectionsMarshal.AsSpan(chars);

    /// <summary>The text as set, tags and all.</summary>
    protected ReadOnlySpan<char> Source => fromChars ? Chars : source;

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
    int cachedVersion = -1;
    TextStyle cachedStyle;

    /// <summary>The style of text that no tag changes: <see cref="fontStyle"/>, <see cref="Graphic.color"/> and <see cref="fontSize"/>.</summary>
    public TextStyle BaseStyle => new(fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic, color, fontSize);

    /// <summary>
    /// The text as drawn and its styled runs, which cover it end to end. Recomputed only when the text or the base style
    /// changed since the last call; the list and the characters are owned by the label and are valid until the next call
    /// or change.
    /// </summary>
    public IReadOnlyList<TextRun> GetRuns(out ReadOnlySpan<char> visibleText)
    {
        var style = BaseStyle;
        if (version != cachedVersion || style != cachedStyle)
        {
            runs.Clear();
            BuildRuns(Source, style, runs);
            cachedVersion = version;
            cachedStyle = style;
        }
        visibleText = Visible;
        return runs;
    }

    /// <summary>Turns <paramref name="source"/> into the text to draw (<see cref="Visible"/>) and its runs.</summary>
    protected abstract void BuildRuns(ReadOnlySpan<char> source, TextStyle style, List<TextRun> into);

    /// <summary>The text to draw, as the last <see cref="BuildRuns"/> left it.</summary>
    protected abstract ReadOnlySpan<char> Visible { get; }
}

/// <summary>The basic text label: the text is drawn as written, in one style.</summary>
public class Text : TextGraphic
{
    protected override void BuildRuns(ReadOnlySpan<char> source, TextStyle style, List<TextRun> into)
    {
        if (source.Length > 0)
            into.Add(new TextRun(0, source.Length, style));
    }

    protected override ReadOnlySpan<char> Visible => Source;
}

/// <summary>The rich text label: the text may carry style tags, see <see cref="RichTextParser"/>.</summary>
public class RichText : TextGraphic
{
    readonly List<char> visible = new();

    protected override void BuildRuns(ReadOnlySpan<char> source, TextStyle style, List<TextRun> into) => RichTextParser.Parse(source, style, into, visible);

    protected override ReadOnlySpan<char> Visible => CollectionsMarshal.AsSpan(visible);
}
