/*
 * Checks that setting TextWrapper.text writes the same string to Text and RichText labels. The
 * labels come from one of two sources: a search made when the wrapper is created, or the uiTexts
 * and richTexts arrays when AutoFindEnabled is off. Tests that depend on that moment build their
 * object inactive and activate it once everything is in place. Labels that must not be written are
 * read too and have to stay empty.
 */
using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Tests.Localization;

public class TextWrapperWrites
{
    [Fact]
    public void AutoFindWritesBothLabelKindsOnTheObjectAndItsActiveDescendantsOnly()
    {
        using var scene = new Scene();
        var root = new SceneObject("Root");
        // The wrapper searches when the root is activated, by which time the labels on root, child
        // and grandchild are in place.
        root.SetActive(false);
        var own = root.AddComponent<Text>();
        var child = new SceneObject("Child", root.Transform);
        var childRich = child.AddComponent<RichText>();
        var grandChild = new SceneObject("GrandChild", child.Transform).AddComponent<Text>();
        var hidden = new SceneObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var hiddenLabel = hidden.AddComponent<Text>();
        var foreign = new SceneObject("Elsewhere").AddComponent<RichText>();
        var wrapper = root.AddComponent<TextWrapper>();
        // Hand-set entries are replaced by what auto-find sees.
        wrapper.richTexts = [foreign];
        root.SetActive(true);

        // A label that arrives after creation is not looked for again.
        var late = new SceneObject("Late", root.Transform).AddComponent<Text>();
        wrapper.text = "<b>GO</b>";

        Assert.Equal("<b>GO</b>", wrapper.text);
        Assert.Equal([own, grandChild], wrapper.uiTexts);
        Assert.Equal([childRich], wrapper.richTexts);
        Assert.All(new TextGraphic[] { own, childRich, grandChild }, label => Assert.Equal("<b>GO</b>", label.text));
        // The text keeps its tags, while the runs hold what is visible: "<b>GO</b>" gives "GO".
        Assert.Equal("GO", ((TextGraphic)childRich).GetRunsText());
        Assert.All(new TextGraphic[] { hiddenLabel, foreign, late }, label => Assert.Equal("", label.text));
    }

    [Fact]
    public void ACopyOfATemplateWritesItsOwnLabelsNotTheTemplates()
    {
        using var scene = new Scene();
        var template = SceneObject.CreateTemplate("Button");
        template.AddComponent<TextWrapper>();
        var templateLabel = new SceneObject("Label", template.Transform).AddComponent<RichText>();

        var copy = EngineObject.Instantiate(template);
        // The label was added to the template after the wrapper, and the copy's wrapper must write
        // the copy's own child, not keep a reference into the template.
        copy.GetComponent<TextWrapper>()!.text = "START";

        var label = copy.Transform.GetChild(0).SceneObject.GetComponent<RichText>()!;
        Assert.Equal("START", label.text);
        Assert.Equal("", templateLabel.text);
    }

    /// <summary>
    /// Each row holds a case name, which the test ignores, then uiTexts and richTexts. Null and
    /// empty arrays must behave alike.
    /// </summary>
    public static TheoryData<string, Text[]?, RichText[]?> EmptyArrays => new()
    {
        { "missing arrays", null, null },
        { "empty arrays", [], [] },
    };

    [Theory]
    [MemberData(nameof(EmptyArrays))]
    public void WithAutoFindOffAndNoLabelsTheTextIsOnlyStored(string _, Text[]? uiTexts, RichText[]? richTexts)
    {
        using var scene = new Scene();
        var obj = new SceneObject("Label");
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        var wrapper = obj.AddComponent<TextWrapper>();
        // Off before activation, so the Text on the same object is not picked up and the arrays
        // stay as set.
        wrapper.AutoFindEnabled = false;
        wrapper.uiTexts = uiTexts;
        wrapper.richTexts = richTexts;
        obj.SetActive(true);

        wrapper.text = "stored";

        Assert.Equal("stored", wrapper.text);
        Assert.Equal("", label.text);
        Assert.Same(uiTexts, wrapper.uiTexts);
    }

    [Fact]
    public void HandSetLabelsAreWrittenAndMissingOrDestroyedEntriesSkipped()
    {
        using var scene = new Scene();
        var obj = new SceneObject("Score");
        obj.SetActive(false);
        var first = new SceneObject("A").AddComponent<Text>();
        var dead = new SceneObject("B").AddComponent<Text>();
        var rich = new SceneObject("C").AddComponent<RichText>();
        var wrapper = obj.AddComponent<TextWrapper>();
        wrapper.AutoFindEnabled = false;
        wrapper.uiTexts = [first, null!, dead];
        // The null comes first here, so rich is written only if the loop goes on past it.
        wrapper.richTexts = [null!, rich];
        obj.SetActive(true);
        // Destruction waits for the frame; without it, dead would still be alive during the
        // writes.
        EngineObject.Destroy(dead.SceneObject);
        scene.AdvanceFrames();

        wrapper.text = "120";
        wrapper.text = "125";

        Assert.Equal("125", first.text);
        Assert.Equal("125", rich.text);
        Assert.Equal("", dead.text);
        Assert.Equal("125", wrapper.text);
    }

    [Fact]
    public void ANullTextIsStoredAndShownAsEmpty()
    {
        using var scene = new Scene();
        var obj = new SceneObject("Label");
        var label = obj.AddComponent<RichText>();
        var wrapper = obj.AddComponent<TextWrapper>();
        wrapper.text = "x";

        // Starting from "x" shows that null clears the label rather than being ignored.
        wrapper.text = null!;

        Assert.Equal("", wrapper.text);
        Assert.Equal("", label.text);
    }
}

static class TextGraphicExtensions
{
    public static string GetRunsText(this TextGraphic label)
    {
        label.GetRuns(out var visible);
        return visible.ToString();
    }
}
