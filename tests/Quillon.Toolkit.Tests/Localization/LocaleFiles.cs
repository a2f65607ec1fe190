/*
 * Loads locale lists through LocalesList.Load, from the real content folder and from small folders
 * written to the temp directory. Resources.Root is shared state that tells the loader where to
 * read, so each test sets it before loading. The real tables are compared with English key by key
 * and then shown on a label. The written ones check how failures are logged and how names are
 * filled in.
 */
using System.Text.RegularExpressions;
using Evac.Engine;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.Tests.Localization;

/// <summary>The game's locale tables in content/locales, and how broken ones are reported.</summary>
public sealed partial class LocaleFiles : IDisposable
{
    static readonly string ContentRoot = FindContent();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own scene.
    /// </summary>
    readonly Scene scene = new();

    public void Dispose() => scene.Dispose();

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Both must sit in the same directory, so a content folder alone beside the test
            // binaries is passed over and the walk goes on upwards.
            if (File.Exists(Path.Combine(dir.FullName, "Evac.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        // This is thrown from a static field initialiser, so a test that uses ContentRoot sees it
        // wrapped in a TypeInitializationException.
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Only the brace and the index are matched, so {0} and {0:0.0} both give "{0" and a
    /// translation may use another number format.
    /// </summary>
    [GeneratedRegex(@"\{\d+")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Duplicates are removed and the rest sorted, so a translation may reorder or repeat
    /// placeholders: "{1} then {0}" gives the same result as "{0} {1}".
    /// </summary>
    static string[] PlaceholdersOf(string text) => Placeholder().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void TheGameListStartsWithEnglishAndEveryTableHasEveryEnglishKeyWithTheSamePlaceholders()
    {
        Resources.Root = ContentRoot;
        using var _ = Log.Capture(out var lines);

        var list = LocalesList.Load();

        Assert.NotNull(list);
        Assert.Empty(lines);
        Assert.Equal(SystemLanguage.English, list.locales[0].language);
        // The order is compared as well, so adding a language to the game's list means adding it
        // here at the same place.
        Assert.Equal(
            new[] { SystemLanguage.English, SystemLanguage.French, SystemLanguage.Spanish, SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Portuguese, SystemLanguage.Russian },
            list.locales.Select(l => l.language));
        Assert.All(list.locales, locale => Assert.NotEqual("", locale.languageCode));
        var english = list.locales[0];
        Assert.Contains("victory_title", english.keys.Keys);
        foreach (var locale in list.locales.Skip(1))
        {
            var name = locale.language.ToString();
            foreach (var (key, text) in english.keys)
            {
                Assert.True(locale.keys.TryGetValue(key, out var translated), name + " has no text for " + key);
                Assert.False(string.IsNullOrWhiteSpace(translated), name + " text of " + key + " is blank");
                Assert.False(string.IsNullOrWhiteSpace(text), "English text of " + key + " is blank");
                Assert.True(PlaceholdersOf(text).SequenceEqual(PlaceholdersOf(translated!)), name + " text of " + key + " has other placeholders");
            }
            // The loop above finds missing keys; this finds the opposite, keys that a translation
            // has and English lacks.
            Assert.Empty(locale.keys.Keys.Except(english.keys.Keys));
        }
        // The Russian table is what proves that glyphs beyond Latin-1 reach the screen.
        var russian = list.locales.Single(l => l.language == SystemLanguage.Russian);
        Assert.Contains(russian.keys.Values, text => text.Any(c => c is >= '\u0400' and <= '\u04FF'));
    }

    [Fact]
    public void TheGameTablesDriveTheManager()
    {
        Resources.Root = ContentRoot;
        using var game = new LocalizationScene(LocalesList.Load(), autoSetLang: true, device: SystemLanguage.French);
        var (_, label) = game.AddLabel("Title", "victory_title");

        game.Scene.AdvanceFrames();
        Assert.Equal("VICTOIRE", label.text);
        // Japanese has no table, so the first one, English, is used. No frame is run before the
        // next check, so the label must change during this call.
        game.Manager!.SetLanguage(SystemLanguage.Japanese);

        Assert.Equal("VICTORY", label.text);
        Assert.Equal("LEVEL 3", game.Manager.LocalizeFormat("menu_level", 3));
    }

    /// <summary>
    /// A valid table for the en entry, so that a failure comes from the German side. Its texts are
    /// stored as two parallel lists, where A belongs to a.
    /// </summary>
    const string English = """{"name":"en","language":10,"languageCode":"EN","keys":{"keys":["a"],"values":["A"]}}""";

    /// <summary>
    /// A null germanJson means that de.json is not written. The last column is a fragment that must
    /// turn up in a logged error, such as the two counts when the lists differ in length.
    /// </summary>
    [Theory]
    [InlineData("a table the list names is missing", """{"locales":["en","de"]}""", null, "locales/de")]
    [InlineData("key and text lists of different lengths", """{"locales":["en","de"]}""", """{"language":15,"keys":{"keys":["a","b"],"values":["A"]}}""", "2 keys and 1 values")]
    [InlineData("a key given twice", """{"locales":["en","de"]}""", """{"language":15,"keys":{"keys":["a","a"],"values":["A","B"]}}""", "locales/de")]
    [InlineData("a table that is not JSON", """{"locales":["en","de"]}""", """{"language":""", "locales/de")]
    [InlineData("a table name that leaves the folder", """{"locales":["en","../de"]}""", null, "unknown LocaleDef '../de'")]
    public void ABrokenTableFailsTheListWithAnErrorNamingIt(string _, string listJson, string? germanJson, string expectedInErrors)
    {
        // The random part of the name keeps the rows and repeated runs out of each other's
        // folders.
        var root = Path.Combine(Path.GetTempPath(), "quillon-locales-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "locales"));
        try
        {
            File.WriteAllText(Path.Combine(root, "locales", "LocalesList.json"), listJson);
            File.WriteAllText(Path.Combine(root, "locales", "en.json"), English);
            if (germanJson != null)
                File.WriteAllText(Path.Combine(root, "locales", "de.json"), germanJson);
            Resources.Root = root;
            using var __ = Log.Capture(out var lines);

            var list = LocalesList.Load();

            // One bad table fails the whole list, although en.json is valid.
            Assert.Null(list);
            Assert.All(lines, line => Assert.Equal(LogLevel.Error, line.Level));
            // The cause and the list file may be reported on different lines, so each is searched
            // for separately.
            Assert.Contains(lines, line => line.Message.Contains(expectedInErrors, StringComparison.Ordinal));
            Assert.Contains(lines, line => line.Message.Contains("LocalesList.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TablesWithoutANameTakeTheirFileName()
    {
        var root = Path.Combine(Path.GetTempPath(), "quillon-locales-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        try
        {
            // The list lies in ui, and its entry en has to be found beside it, not in locales.
            File.WriteAllText(Path.Combine(root, "ui", "langs.json"), """{"locales":["en"]}""");
            File.WriteAllText(Path.Combine(root, "ui", "en.json"), """{"language":10,"keys":{"keys":["a"],"values":["A"]}}""");
            Resources.Root = root;

            var list = LocalesList.Load("ui/langs");

            // The list is named after the last part of its path, without the folder, and the table
            // after en.json.
            Assert.Equal("langs", list!.name);
            var table = Assert.Single(list.locales);
            Assert.Equal("en", table.name);
            Assert.Equal("A", LocalizationUtils.Localize(table, "a"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
