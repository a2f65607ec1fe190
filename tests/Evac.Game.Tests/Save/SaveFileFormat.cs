using Evac.Engine;

namespace Evac.Game.Tests.Save;

[Collection(SaveFolderTests.Name)]
public class SaveFileFormat
{
    const string FreshText = """{"inventory":{"keys":[],"values":[]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";
    const string ProgressText = """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""},{"type":10,"id":""}],"values":[35,1,1200]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";

    static SavedDataController NewController() => new SceneObject("save").AddComponent<SavedDataController>();

    [Fact]
    public void FirstStartWritesTheFreshRecordByteForByte()
    {
        using var folder = new SaveFolder();
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);

        var record = NewController().SavedData;

        Assert.Empty(record.inventory);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(FreshText), File.ReadAllBytes(folder.SaveFile));
        Assert.Equal([new LogEntry(LogLevel.Info, "Loading " + folder.Path + "/save.json")], log);
    }

    [Fact]
    public void CoinsThenALevelThenABestScoreAreWrittenInThatOrderAndReadBack()
    {
        using var folder = new SaveFolder();
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();

        controller.SavedData.inventory.AddReward(new SavedDataTU(SavedDataTUType.CURRENCY, 35));
        controller.SavedData.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        controller.SavedData.inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, 1200);
        controller.SaveData();

        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(ProgressText), File.ReadAllBytes(folder.SaveFile));
        var reloaded = NewController().SavedData;
        Assert.Equal(35, reloaded.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(1, reloaded.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.Equal(1200, reloaded.inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT));
        Assert.Equal(0, reloaded.inventory.GetCount(SavedDataTUType.NO_AD));
    }

    [Fact]
    public void AnEmptyObjectLoadsAsDefaultsAndIsNotRewritten()
    {
        using var folder = new SaveFolder();
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        File.WriteAllText(folder.SaveFile, "{}");

        var record = NewController().SavedData;

        Assert.Empty(record.inventory);
        Assert.True(record.vibrationEnabled);
        Assert.True(record.audioEnabled);
        Assert.False(record.joystickEnabled);
        Assert.Equal("{}", File.ReadAllText(folder.SaveFile));
        Assert.Single(log);
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndAKeyWithoutIdMeansTheGameIdentity()
    {
        using var folder = new SaveFolder();
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        File.WriteAllText(folder.SaveFile, """{"version":3,"inventory":{"keys":[{"type":0}],"values":[-5]},"audioEnabled":false}""");

        var record = NewController().SavedData;

        Assert.Equal(-5, record.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.False(record.audioEnabled);
        Assert.True(record.vibrationEnabled);
    }

    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "two keys, one count", """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""}],"values":[35]}}""", "there are 2 keys and 1 values after deserialization" },
        { "a repeated key", """{"inventory":{"keys":[{"type":0,"id":""},{"type":0,"id":""}],"values":[1,2]}}""", "same key" },
        { "cut short", """{"inventory":{"keys":[{"type":0,"id":""}],"val""", "malformed JSON" },
        { "empty", "", "the text is empty" },
        { "a count of the wrong kind", """{"inventory":{"keys":[{"type":0,"id":""}],"values":["many"]}}""", "inventory.values[0]" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsACorruptCopyAndReplacedByAFreshRecord(string what, string text, string messagePart)
    {
        using var folder = new SaveFolder();
        using var scene = new Scene();
        using var _ = Log.Capture(out var log);
        File.WriteAllText(folder.SaveFile, text);
        File.WriteAllText(folder.CorruptCopy, "an older unreadable file");

        var record = NewController().SavedData;

        Assert.Empty(record.inventory);
        Assert.Equal(FreshText, File.ReadAllText(folder.SaveFile));
        Assert.Equal(text, File.ReadAllText(folder.CorruptCopy));
        Assert.Equal(["save.json", "save.json.corrupt"], folder.Entries());
        Assert.Collection(log,
            loading => Assert.Equal("Loading " + folder.SaveFile.Replace('\\', '/'), loading.Message),
            error =>
            {
                Assert.Equal(LogLevel.Exception, error.Level);
                Assert.True(error.Message.Contains(messagePart, StringComparison.Ordinal), what + ": " + error.Message);
            },
            kept => Assert.Equal(new LogEntry(LogLevel.Warning, "The unreadable save file was kept as " + folder.Path + "/save.json.corrupt"), kept));
    }

    [Fact]
    public void TheSharedIdentitiesAreTheCategoriesWithEmptyIds()
    {
        Assert.Equal([0, 1, 2, 10, 11], Enum.GetValues<SavedDataTUCategory>().Select(c => (int)c));
        Assert.Equal((SavedDataTUCategory.CURRENCY, ""), (SavedDataTUType.CURRENCY.type, SavedDataTUType.CURRENCY.id));
        Assert.Equal((SavedDataTUCategory.BEST_SCORE_DEFAULT, ""), (SavedDataTUType.BEST_SCORE_DEFAULT.type, SavedDataTUType.BEST_SCORE_DEFAULT.id));
        Assert.Equal((SavedDataTUCategory.NO_AD, ""), (SavedDataTUType.NO_AD.type, SavedDataTUType.NO_AD.id));
        Assert.Equal((SavedDataTUCategory.PLAYER_LEVEL, ""), (SavedDataTUType.LEVEL_IDX.type, SavedDataTUType.LEVEL_IDX.id));
        Assert.Equal(SavedDataTUType.CURRENCY, new SavedDataTUType(SavedDataTUCategory.CURRENCY, ""));
        Assert.Equal(-7L, new SavedDataTU(SavedDataTUCategory.CURRENCY, "", -7).count);
        Assert.Empty(new SavedDataTUList().content);
    }
}
