/*
 * Checks the path from a label's source text to the lines on the screen: the parser turns tags
 * into visible text and styled runs, the labels keep those up to date as their text changes, and
 * the layout breaks them into lines and aligns them. Runs refer to positions in the visible text,
 * not in the source. The parsing tests and the layout tests share one helper, Parse, so the layout
 * works on runs made by the real parser.
 */
using Evac.Engine.UI;

namespace Evac.Engine.Tests.UI;

public class RichTextParsingTests
{
    /// <summary>
    /// Untagged text must come out in this style. It is also the base for relative sizes: 50% of 40
    /// gives 20, and +10 gives 50.
    /// </summary>
    static readonly TextStyle Base = new(false, false, Color.White, 40f);

    // Each expected run is "text|b|i|#RRGGBBAA|size".
    [Theory]
    [InlineData("plain", "plain", "plain|-|-|#FFFFFFFF|40")]
    [InlineData("<b>Hi</b> there", "Hi there", "Hi|b|-|#FFFFFFFF|40", " there|-|-|#FFFFFFFF|40")]
    [InlineData("a<color=#FF0000>red <size=20>small</size></color>", "ared small", "a|-|-|#FFFFFFFF|40", "red |-|-|#FF0000FF|40", "small|-|-|#FF0000FF|20")]
    [InlineData("<COLOR=\"#00FF0080\">g</color><color=yellow>y</color>", "gy", "g|-|-|#00FF0080|40", "y|-|-|#FFEB04FF|40")]
    [InlineData("<size=50%>h</size><size=+10>p</size><i>i</i>", "hpi", "h|-|-|#FFFFFFFF|20", "p|-|-|#FFFFFFFF|50", "i|-|i|#FFFFFFFF|40")]
    [InlineData("<b><b>x</b>y</b>z", "xyz", "xy|b|-|#FFFFFFFF|40", "z|-|-|#FFFFFFFF|40")]
    [InlineData("one<br>two", "one\ntwo", "one\ntwo|-|-|#FFFFFFFF|40")]
    [InlineData("<b>open to the end", "open to the end", "open to the end|b|-|#FFFFFFFF|40")]
    public void TagsBecomeStyledRuns(string source, string visible, params string[] expected)
    {
        var runs = new List<TextRun>();
        var text = Parse(source, Base, runs);

        Assert.Equal(visible, text);
        // Each run is compared with its piece of text, so a wrong start or length fails as well as
        // a wrong style. Neighbours of equal style form one run: in the nested bold case "x" and
        // "y" come out as "xy".
        Assert.Equal(expected, runs.Select(r => Describe(text, r)));
    }

    /// <summary>
    /// An unknown tag, or a known one whose value cannot be read, is kept as plain text. A closing
    /// tag of a known kind with nothing open is still removed.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("<color=#nothex>x", "<color=#nothex>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("</b>stray closers</color>", "stray closers")]
    [InlineData("unclosed <b", "unclosed <b")]
    public void WhatIsNotATagStaysVisible(string source, string visible)
    {
        var runs = new List<TextRun>();
        Assert.Equal(visible, Parse(source, Base, runs));
        // The runs together must cover the visible text in full, including tags that stayed as
        // text.
        Assert.Equal(visible.Length, runs.Sum(r => r.Length));
    }

    [Fact]
    public void BasicLabelKeepsTagsAsTextAndRunsFollowChanges()
    {
        using var ui = new UiFixture();
        var basic = ui.Element("basic", default, new(100, 100)).SceneObject.AddComponent<Text>();
        var rich = ui.Element("rich", default, new(100, 100)).SceneObject.AddComponent<RichText>();
        basic.text = rich.text = "<b>x</b>";

        basic.GetRuns(out var basicVisible);
        var richRuns = rich.GetRuns(out var richVisible);
        Assert.Equal("<b>x</b>", basicVisible.ToString());
        Assert.Equal("x", richVisible.ToString());
        Assert.True(richRuns[0].Style.Bold);

        // The runs were already read once, so this shows that a change of colour reaches runs
        // built earlier.
        rich.color = Color.Red;
        Assert.Equal(Color.Red, rich.GetRuns(out _)[0].Style.Color);
    }

    [Fact]
    public void ALabelShowsWhicheverOfStringAndCharactersWasSetLast()
    {
        using var ui = new UiFixture();
        var basic = ui.Element("basic", default, new(100, 100)).SceneObject.AddComponent<Text>();
        var rich = ui.Element("rich", default, new(100, 100)).SceneObject.AddComponent<RichText>();
        var caption = "<b>caption</b>";
        string Shown(TextGraphic label)
        {
            label.GetRuns(out var visible);
            return visible.ToString();
        }

        // Both kinds of label go through the same steps in turn; they differ only in whether the
        // tags are shown or turned into styles.
        foreach (var label in new TextGraphic[] { basic, rich })
        {
            label.text = caption;
            label.SetText("<b>12345</b>");
            Assert.Equal("<b>12345</b>", label.text);
            label.SetText("<b>9</b>"); // shorter: nothing of the longer text is left
            Assert.Equal("<b>9</b>", label.text);
            Assert.Equal(label is RichText ? "9" : "<b>9</b>", Shown(label));
            label.text = caption; // the string set before the characters, set again
            Assert.Equal(caption, label.text);
            Assert.Equal(label is RichText ? "caption" : caption, Shown(label));
            label.SetText("<b>9</b>");
            Assert.Equal(label is RichText ? "9" : "<b>9</b>", Shown(label));
            // Null is taken as empty text, and the characters set just before must not show
            // through.
            label.text = null!;
            Assert.Equal("", label.text);
            Assert.Equal("", Shown(label));
        }
        // The text is empty at this point. Characters must go through the tag parser just as
        // strings do.
        rich.SetText("<b>7</b>");
        Assert.True(rich.GetRuns(out _)[0].Style.Bold);
    }

    [Fact]
    public void ACopyOfALabelSetByCharactersShowsThemAndKeepsItsOwn()
    {
        using var ui = new UiFixture();
        var label = ui.Element("label", default, new(100, 100)).SceneObject.AddComponent<Text>();
        label.SetText("42");

        var copy = EngineObject.Instantiate(label);
        Assert.Equal("42", copy.text);
        // Changing the copy must leave the first label alone, so the two may not share the storage
        // for their characters.
        copy.SetText("7");

        Assert.Equal("42", label.text);
        label.GetRuns(out var visible);
        Assert.Equal("42", visible.ToString());
    }

    /// <summary>The visible text of <paramref name="source"/> as a string, its runs appended to <paramref name="runs"/>.</summary>
    internal static string Parse(string source, TextStyle style, List<TextRun> runs)
    {
        // Filled by the parser with tags taken out; the runs index into this list.
        var visible = new List<char>();
        RichTextParser.Parse(source, style, runs, visible);
        return new string(visible.ToArray());
    }

    /// <summary>
    /// Puts a whole run into one string, so a failed comparison shows text and style together.
    /// </summary>
    static string Describe(string text, TextRun run) =>
        $"{text.Substring(run.Start, run.Length)}|{(run.Style.Bold ? "b" : "-")}|{(run.Style.Italic ? "i" : "-")}|{run.Style.Color.ToHex()}|{run.Style.Size}";
}

public class TextLayoutTests
{
    /// <summary>Every character is 10 units wide at size 10, scaled with the size.</summary>
    sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// Ignores the character and boldness, so expected widths can be counted by hand.
        /// </summary>
        public float Advance(int codepoint, float size, bool bold) => size;
    }

    /// <summary>
    /// At 10 units a character, 75 holds the seven of "aaa bbb", and the space at the break belongs
    /// to neither line. With two spaces only the one at the break goes, so "aa " keeps the other. A
    /// word too long for the width is cut, and width 0 means no wrapping.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, "aaa bbb", "ccc")]
    [InlineData("aaa bbb ccc", 0f, "aaa bbb ccc")]
    [InlineData("aaa\nbbb", 0f, "aaa", "bbb")]
    [InlineData("abcdefgh", 35f, "abc", "def", "gh")]
    [InlineData("aa  bb", 30f, "aa ", "bb")]
    [InlineData("", 50f, "")]
    public void LinesBreakAtNewlinesAndBetweenWords(string text, float width, params string[] expected)
    {
        var runs = new List<TextRun>();
        var visible = RichTextParsingTests.Parse(text, new TextStyle(false, false, Color.White, 10f), runs);
        var lines = new List<TextLine>();
        TextLayout.Layout(visible, runs, width, 1f, new FixedWidth(), lines);

        Assert.Equal(expected, lines.Select(l => visible[l.Start..l.End]));
        // Empty text still gives one line, but without a run there is no size to take a height
        // from.
        Assert.All(lines, l => Assert.Equal(text.Length > 0 ? 10f : 0f, l.Height));
    }

    [Fact]
    public void LinesTakeTheTallestSizeAndAlignInTheBox()
    {
        var runs = new List<TextRun>();
        var visible = RichTextParsingTests.Parse("ab <size=30>C</size>\nd", new TextStyle(false, false, Color.White, 10f), runs);
        var lines = new List<TextLine>();
        TextLayout.Layout(visible, runs, 0f, 1.5f, new FixedWidth(), lines);

        // The first line holds three characters of 10 and one of 30, which makes 60.
        Assert.Equal(new[] { 60f, 10f }, lines.Select(l => l.Width));
        // Height is the tallest size in the line times the spacing: 30 * 1.5 = 45 and 10 * 1.5 =
        // 15.
        Assert.Equal(new[] { 45f, 15f }, lines.Select(l => l.Height));
        Assert.Equal(20f, TextLayout.OffsetX(lines[0], 100f, TextAnchor.MiddleCenter));
        Assert.Equal(40f, TextLayout.OffsetX(lines[0], 100f, TextAnchor.LowerRight));
        // The lines are 60 high together, which leaves 40 of the box: half of it goes above for
        // the middle, all of it for the lower anchor.
        Assert.Equal(20f, TextLayout.OffsetY(lines, 100f, TextAnchor.MiddleLeft));
        Assert.Equal(40f, TextLayout.OffsetY(lines, 100f, TextAnchor.LowerCenter));
    }
}
