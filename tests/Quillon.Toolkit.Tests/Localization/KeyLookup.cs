/*
 * Checks what text a key turns into, first through the static LocalizationUtils.Localize with a
 * given locale, then through a LocalizationManager that uses its current locale. Failed lookups
 * return a visible marker and do not throw. Formatted lookups also fill placeholders, and log a
 * warning when the text and the arguments do not fit.
 */
using System.Globalization;
using Evac.Engine;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.Tests.Localization;

public class KeyLookup
{
    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum LocaleKind
    {
        None,
        English,
        WithoutTable,
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a kind and the locale is built here.
    /// WithoutTable has null keys, to show that lookup copes without a table.
    /// </summary>
    static LocaleDef? LocaleOf(LocaleKind kind) => kind switch
    {
        LocaleKind.English => Locales.English(),
        LocaleKind.WithoutTable => new LocaleDef { language = SystemLanguage.English, keys = null! },
        _ => null,
    };

    /// <summary>
    /// An empty or null key gives an empty text with or without a locale. Any other key gives #####
    /// without a locale, and the key between # signs when no text is found.
    /// </summary>
    [Theory]
    [InlineData(LocaleKind.English, "title", "Title")]
    [InlineData(LocaleKind.English, "missing", "#missing#")]
    [InlineData(LocaleKind.English, "", "")]
    [InlineData(LocaleKind.English, null, "")]
    [InlineData(LocaleKind.None, "title", "#####")]
    [InlineData(LocaleKind.None, "", "")]
    [InlineData(LocaleKind.None, null, "")]
    [InlineData(LocaleKind.WithoutTable, "title", "#title#")]
    // Keys are exact: no trimming, no case folding.
    [InlineData(LocaleKind.English, "Title", "#Title#")]
    [InlineData(LocaleKind.English, " title", "# title#")]
    public void LookupShowsTheTextOrAMarker(LocaleKind locale, string? key, string expected)
    {
        Assert.Equal(expected, LocalizationUtils.Localize(LocaleOf(locale), key));
    }

    /// <summary>
    /// A missing key gives its marker without a warning. Too few arguments or an unclosed
    /// placeholder return the raw text and log one warning.
    /// </summary>
    [Theory]
    [InlineData("level", new object[] { 3 }, "LEVEL 3", false)]
    [InlineData("missing", new object[] { 3 }, "#missing#", false)]
    [InlineData("pair", new object[] { "a", "b" }, "b then a", false)]
    [InlineData("pair", new object[] { "a" }, "{1} then {0}", true)]
    [InlineData("level", new object[0], "LEVEL {0}", true)]
    [InlineData("broken", new object[] { 1 }, "LEVEL {0", true)]
    // Numbers are written the same whatever the machine's culture (the test runs under French number formatting).
    [InlineData("ratio", new object[] { 2.5 }, "2.5", false)]
    public void FormattedLookupFillsPlaceholdersOrWarnsAndKeepsTheText(string key, object[] args, string expected, bool warns)
    {
        var locale = Locales.English();
        locale.keys.Add("pair", "{1} then {0}");
        locale.keys.Add("broken", "LEVEL {0");
        locale.keys.Add("ratio", "{0:0.0}");
        using var game = new LocalizationScene(Locales.List(locale));
        game.Manager!.TestLocale(locale);
        var culture = CultureInfo.CurrentCulture;
        // French formatting would write 2.5 as 2,5, so the ratio row fails if the current culture
        // is used. The finally block puts the old culture back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            // Capture starts after the scene is set up, so only lines logged by the lookup are
            // counted.
            using var _ = Log.Capture(out var lines);

            Assert.Equal(expected, game.Manager.LocalizeFormat(key, args));

            if (warns)
            {
                var line = Assert.Single(lines);
                Assert.Equal(new LogEntry(LogLevel.Warning, "Locale key " + key + " does not match the required format", game.Manager), line);
            }
            else
            {
                Assert.Empty(lines);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ManagerLookupUsesTheCurrentLocale()
    {
        using var game = new LocalizationScene(Locales.List(Locales.English(), Locales.French()));
        // The fixture leaves autoSetLang off by default, so no locale is current yet.
        Assert.Equal("#####", game.Manager!.Localize("title"));

        game.Manager.SetLanguage(SystemLanguage.French);

        Assert.Equal("Titre", game.Manager.Localize("title"));
        Assert.Equal("NIVEAU 7", game.Manager.LocalizeFormat("level", 7));
    }
}
