/*
 * Checks how LocalizationManager chooses its current locale from a LocalesList and when it raises
 * OnLangChanged. A request takes the first table of that language, or else the first usable table
 * with an info line. With no usable table it logs an error and clears the locale.
 * LocalizationScene supplies the manager and the device language, and Log.Capture collects the
 * messages.
 */
using Evac.Engine;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.Tests.Localization;

public class LanguageChoice
{
    /// <summary>Locales named "code:Language", for example "fr1:French".</summary>
    static LocalesList ListOf(string entries) => Locales.List(entries.Split(',').Select(entry =>
    {
        // An entry such as fr1:French gives a locale named fr1 whose title text is also fr1. A
        // misspelt language makes Enum.Parse throw, so a bad row cannot pass unnoticed.
        var parts = entry.Split(':');
        return Locales.Make(parts[0], Enum.Parse<SystemLanguage>(parts[1]), ("title", parts[0]));
    }).ToArray());

    [Theory]
    [InlineData("en:English,fr:French", SystemLanguage.French, SystemLanguage.English, "fr", null)]
    [InlineData("en:English,fr:French", SystemLanguage.English, SystemLanguage.French, "en", null)]
    [InlineData("en:English,fr:French", SystemLanguage.German, SystemLanguage.English, "en", "No specific locale found for languageGerman. Using default : English")]
    [InlineData("fr:French,en:English", SystemLanguage.German, SystemLanguage.English, "fr", "No specific locale found for languageGerman. Using default : French")]
    // Unknown stands for the device language.
    [InlineData("en:English,fr:French", SystemLanguage.Unknown, SystemLanguage.French, "fr", null)]
    [InlineData("en:English,fr:French", SystemLanguage.Unknown, SystemLanguage.Unknown, "en", "No specific locale found for languageUnknown. Using default : English")]
    [InlineData("en:English,fr:French", SystemLanguage.Unknown, SystemLanguage.Japanese, "en", "No specific locale found for languageJapanese. Using default : English")]
    // Two tables for one language: the earlier one wins.
    [InlineData("en:English,fr1:French,fr2:French", SystemLanguage.French, SystemLanguage.English, "fr1", null)]
    public void SetLanguagePicksTheFirstMatchingLocaleOrTheDefault(string locales, SystemLanguage requested, SystemLanguage device, string expected, string? info)
    {
        using var game = new LocalizationScene(ListOf(locales), device: device);
        var raised = 0;
        // The listener is added once the manager exists, so the count covers only the SetLanguage
        // call below.
        game.Manager!.OnLangChanged.AddListener(() => raised++);
        using var _ = Log.Capture(out var lines);

        game.Manager.SetLanguage(requested);

        Assert.Equal(expected, game.Manager.CurrentLocale?.name);
        Assert.Equal(1, raised);
        // The message names the language after Unknown has been replaced by the device's, so
        // Unknown on a Japanese device reports languageJapanese.
        Assert.Equal(info == null ? [] : [new LogEntry(LogLevel.Info, info)], lines);
    }

    /// <summary>
    /// These lists are objects, which attributes cannot hold, so they come through MemberData. The
    /// last one has two entries, both null, so a check of the list length alone would not be
    /// enough.
    /// </summary>
    public static TheoryData<string, LocalesList?> EmptyLists => new()
    {
        { "no list", null },
        { "empty list", Locales.List() },
        { "only missing entries", Locales.List(null, null) },
    };

    [Theory]
    [MemberData(nameof(EmptyLists))]
    public void WithoutLocalesTheErrorIsLoggedTheLocaleClearedAndNothingRaised(string _, LocalesList? list)
    {
        using var game = new LocalizationScene(list);
        var manager = game.Manager!;
        // A locale is made current first, so that finding null later shows it was cleared. The
        // listener is added after this call, which raises the event itself.
        manager.TestLocale(Locales.English());
        var raised = 0;
        manager.OnLangChanged.AddListener(() => raised++);
        using var __ = Log.Capture(out var lines);

        manager.SetLanguage(SystemLanguage.English);

        Assert.Null(manager.CurrentLocale);
        Assert.Equal(0, raised);
        Assert.Equal([new LogEntry(LogLevel.Error, "No locale defined", manager)], lines);
        Assert.Equal("#####", manager.Localize("title"));
        Assert.Equal("", manager.Localize(""));
    }

    [Fact]
    public void MissingEntriesOfTheListArePassedOver()
    {
        var french = Locales.French();
        using var game = new LocalizationScene(Locales.List(null, french, Locales.English()));

        // No table is German, so the default applies: the first entry that is not null, here
        // French at index 1.
        game.Manager!.SetLanguage(SystemLanguage.German);

        Assert.Same(french, game.Manager.CurrentLocale);
    }

    [Theory]
    [InlineData(true, SystemLanguage.French, "fr")]
    [InlineData(true, SystemLanguage.German, "en")]
    [InlineData(false, SystemLanguage.French, null)]
    public void AtCreationTheManagerFollowsTheDeviceLanguageOnlyWhenAsked(bool autoSetLang, SystemLanguage device, string? expected)
    {
        // The fixture sets the list and the switch while the object is inactive, so both are in
        // place when activation lets the manager choose. With the switch off, no locale is chosen
        // even though French is available.
        using var game = new LocalizationScene(Locales.List(Locales.English(), Locales.French()), autoSetLang, device);

        Assert.Same(game.Manager, LocalizationManager.Instance);
        Assert.Equal(expected, game.Manager!.CurrentLocale?.name);
    }

    [Fact]
    public void TryingALocaleMakesItCurrentAndRaisesTheChange()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English()));
        var outsider = Locales.Make("de", SystemLanguage.German, ("title", "Titel"));
        var raised = 0;
        game.Manager!.OnLangChanged.AddListener(() => raised++);

        // The German locale is not in the manager's list and no manager is passed in, yet it
        // becomes current on the live one.
        outsider.Test();
        Assert.Same(outsider, game.Manager.CurrentLocale);
        // Null is accepted too and raises the event again, which makes two in total.
        game.Manager.TestLocale(null);
        Assert.Null(game.Manager.CurrentLocale);

        Assert.Equal(2, raised);
    }
}
