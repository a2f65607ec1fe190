/*
 * Checks how localized labels and a localized counter follow the language of a
 * LocalizationManager. The tests open a LocalizationScene, add labels by key or build objects by
 * hand, and advance a frame so that the first text is set. Changes of language or key are then
 * read back with no frame between, so the refresh has to happen inside the call itself.
 */
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.Tests.Localization;

public class LocalizedLabels
{
    [Fact]
    public void LabelsShowTheirKeyBeforeTheFirstFrameAndFollowEveryLanguageChange()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English(), Locales.French()), autoSetLang: true, device: SystemLanguage.English);
        var (play, playLabel) = game.AddLabel("Play", "play");
        var (missing, missingLabel) = game.AddLabel("Missing", "nope");
        var (blank, blankLabel) = game.AddLabel("Blank", "");
        // A text already in the label shows that an empty key clears it instead of leaving it
        // alone.
        blankLabel.text = "placeholder";

        game.Scene.AdvanceFrames();
        Assert.Equal(["PLAY", "#nope#", ""], new[] { playLabel.text, missingLabel.text, blankLabel.text });

        game.Manager!.SetLanguage(SystemLanguage.French);
        Assert.Equal("JOUER", playLabel.text);

        // Without a locale, a label with a key shows the fixed marker, not the #key# form used for
        // a key that the locale lacks.
        game.Manager.TestLocale(null);
        Assert.Equal("#####", playLabel.text);

        game.Manager.SetLanguage(SystemLanguage.English);
        // ChangeKey rewrites the label at once. A plain label shows the entry raw, so "level"
        // gives "LEVEL {0}" with the slot unfilled.
        play.ChangeKey("title");
        blank.ChangeKey("level");
        Assert.Equal(["Title", "#nope#", "LEVEL {0}"], new[] { playLabel.text, missingLabel.text, blankLabel.text });
        Assert.Equal("nope", missing.key);
    }

    [Fact]
    public void ALocalizedCounterShowsEachValueItPassesAndReformatsInANewLanguage()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English(), Locales.French()), autoSetLang: true);
        var obj = new SceneObject("Counter");
        // Kept inactive until the labels exist and the fields are set, because the wrapper looks
        // for its labels only once, when it is created.
        obj.SetActive(false);
        var basic = obj.AddComponent<Evac.Engine.UI.Text>();
        var rich = new SceneObject("Rich", obj.Transform).AddComponent<Evac.Engine.UI.RichText>();
        var wrapper = obj.AddComponent<TextWrapper>();
        var counter = obj.AddComponent<Quillon.Toolkit.UI.UIIncrementableCounter>();
        counter.text = wrapper;
        counter.strFormat = "level";
        counter.localized = true;
        // With no duration the counter reaches each target within the one frame advanced below.
        counter.incDuration = 0f;
        obj.SetActive(true);
        game.Scene.AdvanceFrames();
        counter.Init(0);

        // Up through lengths 1 to 6 and back down: a shorter value leaves nothing of a longer one.
        long[] values = [5, 12, 999, 1000, 123456, 7, -3, 40];
        foreach (var value in values)
        {
            counter.SetTargetValue(value);
            game.Scene.AdvanceFrames();
            var expected = "LEVEL " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal([expected, expected, expected], new[] { basic.text, rich.text, wrapper.text });
        }

        game.Manager!.SetLanguage(SystemLanguage.French);
        Assert.Equal(["NIVEAU 40", "NIVEAU 40"], new[] { basic.text, wrapper.text });
        counter.SetTargetValue(8);
        game.Scene.AdvanceFrames();
        Assert.Equal("NIVEAU 8", basic.text);
        rich.GetRuns(out var visible);
        Assert.Equal("NIVEAU 8", visible.ToString());
    }

    [Fact]
    public void WithoutAManagerALabelShowsTheNoLocaleMarker()
    {
        using var game = new LocalizationScene(withManager: false);
        var (_, label) = game.AddLabel("Play", "play");
        var (_, blank) = game.AddLabel("Blank", "");

        game.Scene.AdvanceFrames();

        Assert.Null(LocalizationManager.Instance);
        Assert.Equal("#####", label.text);
        Assert.Equal("", blank.text);
    }

    [Fact]
    public void ALocalizedTextWithoutAWrapperShowsNothingAndDoesNotFail()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English()), autoSetLang: true);
        var obj = new SceneObject("Bare");
        var label = obj.AddComponent<Text>();
        // No wrapper is assigned, so localized.text stays null and the language change must cope
        // with that. The plain label beside it is not used as a substitute.
        var localized = obj.AddComponent<LocalizedText>();
        localized.key = "play";

        game.Scene.AdvanceFrames();
        game.Manager!.SetLanguage(SystemLanguage.English);

        Assert.Null(localized.text);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void ADestroyedLabelStopsListeningAndTheOthersStillRefresh()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English(), Locales.French()), autoSetLang: true);
        var (gone, goneLabel) = game.AddLabel("Gone", "play");
        var (_, keptLabel) = game.AddLabel("Kept", "play");
        game.Scene.AdvanceFrames();
        Assert.Equal(2, game.Manager!.OnLangChanged.ListenerCount);

        // Destroy takes effect when the frame advances, so that must happen before the language
        // changes. The listener count then drops from 2 to 1 and the dead label keeps its English
        // text.
        EngineObject.Destroy(gone.SceneObject);
        game.Scene.AdvanceFrames();
        game.Manager.SetLanguage(SystemLanguage.French);

        Assert.Equal(1, game.Manager.OnLangChanged.ListenerCount);
        Assert.Equal("PLAY", goneLabel.text);
        Assert.Equal("JOUER", keptLabel.text);
    }
}
