/*
 * Tests a store of typed preferences kept in a JSON file, and the static front that uses such a
 * store in the current data folder. Changes stay in memory until Save, so the tests open a second
 * store on the same path to see what really reached the file. The file is read at first use, not
 * in the constructor, and problems with reading or saving go to the log instead of being thrown.
 * Log.Capture collects those entries for the checks.
 */
namespace Evac.Engine.Tests.IO;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveASaveAndAFreshLoad()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.File("prefs.json"));
        store.SetInt("coins", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number for infinity, so the store has to write this value in some other form
        // and recognise it on loading.
        store.SetFloat("odd", float.NegativeInfinity);
        store.SetString("name", "Zoé \"quoted\"");

        store.Save();
        var reloaded = new PreferencesStore(folder.File("prefs.json"));

        Assert.Equal(int.MinValue, reloaded.GetInt("coins"));
        Assert.Equal(0.1f, reloaded.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("odd"));
        Assert.Equal("Zoé \"quoted\"", reloaded.GetString("name"));
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherKindGiveTheDefault()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.File("prefs.json"));
        store.SetInt("key", 5);

        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("none", store.GetString("key", "none"));
        // No conversion takes place between kinds: the integer 5 is not returned as 5.0, the
        // caller's default is.
        Assert.Equal(1.5f, store.GetFloat("key", 1.5f));
        Assert.Equal("", store.GetString("absent"));

        // Setting a key of another kind replaces it.
        store.SetString("key", "text");
        // A key holds one value of one kind, so the earlier 5 is gone and the default 0 comes
        // back.
        Assert.Equal(0, store.GetInt("key"));
        Assert.Equal("text", store.GetString("key"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFileAtTheNextSave()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = new PreferencesStore(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();
        Assert.False(new PreferencesStore(path).HasKey("a"));
        Assert.True(new PreferencesStore(path).HasKey("c"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        // The deletion exists only in the store's memory so far, so a fresh store still finds the
        // key in the file.
        Assert.True(new PreferencesStore(path).HasKey("b"));
        store.Save();
        var reloaded = new PreferencesStore(path);
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    [Fact]
    public void NothingIsWrittenWithoutSave()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.File("prefs.json"));

        store.SetInt("a", 1);

        Assert.Empty(folder.Entries());
    }

    /// <summary>
    /// The rows break the file at different depths: no JSON at all, an array at the root, text and
    /// then a fraction where an integer belongs, and a section of an unknown kind. One bad value
    /// makes the whole file count as empty.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"int":{"a":"text"}}""")]
    [InlineData("""{"int":{"a":1.5}}""")]
    [InlineData("""{"bool":{"a":true}}""")]
    public void CorruptFileIsLoggedReadAsEmptyAndKeptUntilTheNextSave(string corrupt)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, corrupt);
        var store = new PreferencesStore(path);

        using (Log.Capture(out var log))
        {
            // This first query triggers the load, which is why the error lands in the captured log
            // although the store was built before the capture began.
            Assert.False(store.HasKey("a"));
            var error = Assert.Single(log);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains(path, error.Message);
        }
        // Nothing has changed since the load, so Save writes nothing and the damaged file stays
        // available for repair by hand. The SetInt below gives Save something to write, and that
        // replaces the file.
        store.Save();
        Assert.Equal(corrupt, File.ReadAllText(path));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PreferencesStore(path).GetInt("a"));
    }

    [Fact]
    public void FailedSaveIsLoggedAndTheChangesStayForTheNextSave()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // A folder at the file's path makes the save fail on every platform, without depending on
        // permissions or a full disk.
        Directory.CreateDirectory(path);
        var store = new PreferencesStore(path);
        store.SetInt("a", 1);

        using (Log.Capture(out var log))
        {
            store.Save();
            Assert.Equal(new LogEntry(LogLevel.Warning, "Preferences could not be saved: prefs.json is a folder"), Assert.Single(log));
        }
        Directory.Delete(path);
        // No value is set again before this call: a failed save must leave the changes marked as
        // unsaved, or this one would write nothing.
        store.Save();
        Assert.Equal(1, new PreferencesStore(path).GetInt("a"));
    }
}

public class PreferencesFacadeTests
{
    [Fact]
    public void StaticStoreLivesInTheCurrentScenesDataFolder()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        using var scene = first.NewScene();
        Preferences.SetString("lang", "fr");
        Preferences.Save();
        Assert.Equal(first.File("prefs.json"), Preferences.Store.FilePath);

        // Moving the data folder makes the static front use the other folder's preferences at
        // once, and moving back finds the saved value again.
        PersistentData.Path = second.Path;
        Assert.False(Preferences.HasKey("lang"));

        PersistentData.Path = first.Path;
        Assert.Equal("fr", Preferences.GetString("lang"));
        Preferences.DeleteAll();
        Preferences.Save();
        Assert.False(new PreferencesStore(first.File("prefs.json")).HasKey("lang"));
    }
}
