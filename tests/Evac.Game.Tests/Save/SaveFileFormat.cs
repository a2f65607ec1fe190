/*
 * Pins the JSON text of the save file and what a start makes of the text it finds there. Each test
 * makes a temporary folder, a scene over it and a log capture, in that order, before it creates a
 * controller; the using declarations undo them in reverse. Files a test needs are put down before
 * the controller exists, because the controller loads from that folder. The constants and theory
 * rows hold exact texts, so a change to the serializer, the member names or the category numbers
 * shows up here.
 */
using Evac.Engine;

namespace Evac.Game.Tests.Save;

/// <summary>
/// The expected texts are compared whole, so member order, the lack of spaces and the empty "id"
/// strings all belong to the format.
/// </summary>
public class SaveFileFormat
{
    /// <summary>
    /// The record of a player who has done nothing: no keys, no counts, vibration and audio on,
    /// joystick off.
    /// </summary>
    const string FreshText = """{"inventory":{"keys":[],"values":[]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";
    /// <summary>
    /// keys[i] belongs to values[i]: type 0 has count 35, type 11 has 1 and type 10 has 1200. The
    /// order is that of insertion, not of the numbers, which is why 11 stands before 10.
    /// </summary>
    const string ProgressText = """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""},{"type":10,"id":""}],"values":[35,1,1200]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";

    /// <summary>
    /// A second call over the same folder stands in for a restart: the new controller knows only
    /// what the file holds.
    /// </summary>
    static SavedDataController NewController() => new SceneObject("save").AddComponent<SavedDataController>();

    [Fact]
    public void FirstStartWritesTheFreshRecordByteForByte()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);

        var record = NewController().SavedData;

        Assert.Empty(record.inventory);
        // Bytes are compared instead of text because reading as text would hide a byte order mark.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(FreshText), File.ReadAllBytes(folder.Written(SavedDataController.FileName)));
        // The whole log is compared: a missing file is a normal first start, so the loading line
        // must come without a warning.
        Assert.Equal([new LogEntry(LogLevel.Info, "Loading " + folder.Path + "/save.json")], log);
    }

    [Fact]
    public void CoinsThenALevelThenABestScoreAreWrittenInThatOrderAndReadBack()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        var controller = NewController();

        // None of the three keys exists yet, so each call, AddReward in both its forms as well as
        // SetCount, has to append a key. Reordering these calls would change the expected text.
        controller.SavedData.inventory.AddReward(new SavedDataTU(SavedDataTUType.CURRENCY, 35));
        controller.SavedData.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        controller.SavedData.inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, 1200);
        controller.SaveData();

        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(ProgressText), File.ReadAllBytes(folder.Written(SavedDataController.FileName)));
        // Read through a second controller, so the counts come from the file and not from the
        // first controller's memory.
        var reloaded = NewController().SavedData;
        Assert.Equal(35, reloaded.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(1, reloaded.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.Equal(1200, reloaded.inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT));
        // A key that was never stored counts as 0; reading it is no error.
        Assert.Equal(0, reloaded.inventory.GetCount(SavedDataTUType.NO_AD));
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndAKeyWithoutIdMeansTheGameIdentity()
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        // Audio off and joystick on are the opposite of the fresh record's values, so a load that
        // fell back to defaults would fail the flag check below.
        const string text = """{"version":3,"inventory":{"keys":[{"type":0}],"values":[5]},"vibrationEnabled":true,"audioEnabled":false,"joystickEnabled":true}""";
        File.WriteAllText(folder.File(SavedDataController.FileName), text);

        var record = NewController().SavedData;

        Assert.Equal(5, record.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal((true, false, true), (record.vibrationEnabled, record.audioEnabled, record.joystickEnabled));
        // Loading alone must not rewrite a readable file. A rewrite would be visible here, as it
        // would drop "version" and add the empty "id".
        Assert.Equal(text, File.ReadAllText(folder.File(SavedDataController.FileName)));
        Assert.Single(log);
    }

    /// <summary>
    /// An intact tail for the rows whose damage lies in the inventory, so that the flags cannot be
    /// what makes the file unreadable.
    /// </summary>
    const string Flags = "\"vibrationEnabled\":true,\"audioEnabled\":true,\"joystickEnabled\":false";

    /// <summary>
    /// Each row is a label for failure messages, the file's text and a part of the expected
    /// warning. The level limit 9223372034707292160 is long.MaxValue less 2147483647, so the row
    /// with long.MaxValue itself is out of range. The oversized row has 2097152 spaces and then
    /// "{}", which makes 2097154 bytes against a limit of 1048576; its warning must name the size,
    /// not the missing inventory.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "two keys, one count", """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""}],"values":[35]},""" + Flags + "}", "there are 2 keys and 1 values after deserialization" },
        { "a repeated key", """{"inventory":{"keys":[{"type":0,"id":""},{"type":0,"id":""}],"values":[1,2]},""" + Flags + "}", "same key" },
        { "cut short", """{"inventory":{"keys":[{"type":0,"id":""}],"val""", "malformed JSON" },
        { "empty", "", "the text is empty" },
        { "a count of the wrong kind", """{"inventory":{"keys":[{"type":0,"id":""}],"values":["many"]},""" + Flags + "}", "inventory.values[0]" },
        // Nothing the game would write: read as defaults, each would have reset the player's progress without a trace.
        { "the inventory null", """{"inventory":null,""" + Flags + "}", "JSON error at 'inventory': expected an object, found null" },
        { "no member at all", "{}", "JSON error at 'inventory': the member 'inventory' is missing" },
        { "a member name with one byte flipped", """{"inveWtory":{"keys":[{"type":11,"id":""}],"values":[9]},""" + Flags + "}", "the member 'inventory' is missing" },
        { "a flag's name damaged", """{"inventory":{"keys":[],"values":[]},"vibrationEnabled":true,"audioEnabWed":false,"joystickEnabled":false}""", "the member 'audioEnabled' is missing" },
        { "a key's category name damaged", """{"inventory":{"keys":[{"tWpe":11,"id":""}],"values":[9]},""" + Flags + "}", "JSON error at 'inventory.keys[0].type': the member 'type' is missing" },
        { "a negative level", """{"inventory":{"keys":[{"type":11,"id":""}],"values":[-5]},""" + Flags + "}", "the level -5 is out of range (0 to 9223372034707292160)" },
        { "a level one more win would overflow", """{"inventory":{"keys":[{"type":11,"id":""}],"values":[9223372036854775807]},""" + Flags + "}", "the level 9223372036854775807 is out of range" },
        { "negative coins", """{"inventory":{"keys":[{"type":0,"id":""}],"values":[-1]},""" + Flags + "}", "the coins -1 is out of range" },
        { "a file far larger than a record", new string(' ', 2 << 20) + "{}", "larger than 1048576 bytes" },
    };

    /// <summary>
    /// Whatever the damage, the outcome is the same: a fresh record in memory and on disk, with the
    /// damaged text kept beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsACorruptCopyAndReplacedByAFreshRecord(string what, string text, string messagePart)
    {
        using var folder = new TempFolder();
        using var scene = folder.NewScene();
        using var _ = Log.Capture(out var log);
        File.WriteAllText(folder.File(SavedDataController.FileName), text);
        // An older copy already holds the ".corrupt" name, so keeping the new one must first shift
        // this one to ".corrupt.1" rather than overwrite it.
        File.WriteAllText(folder.File(SavedDataController.FileName + ".corrupt"), "an older unreadable file");

        var controller = NewController();
        var record = controller.SavedData;

        Assert.Empty(record.inventory);
        // The files are written in the background, so nothing on disk may be checked before this
        // wait succeeds.
        Assert.True(controller.WaitForWrites());
        Assert.Null(controller.SaveProblem);
        Assert.Equal(FreshText, File.ReadAllText(folder.File(SavedDataController.FileName)));
        Assert.Equal(text, File.ReadAllText(folder.File(SavedDataController.FileName + ".corrupt")));
        Assert.Equal("an older unreadable file", File.ReadAllText(folder.File(SavedDataController.FileName + ".corrupt") + ".1"));
        // The exact list also proves that no temporary file is left behind by the replacement.
        Assert.Equal(["save.json", "save.json.corrupt", "save.json.corrupt.1"], folder.Entries());
        // Exactly three entries in this order: the load, the reason it failed, then where the old
        // file went. Log messages use forward slashes on every platform, hence the Replace.
        Assert.Collection(log,
            loading => Assert.Equal("Loading " + folder.File(SavedDataController.FileName).Replace('\\', '/'), loading.Message),
            error =>
            {
                Assert.Equal(LogLevel.Warning, error.Level);
                Assert.StartsWith(folder.Path + "/save.json is unreadable: ", error.Message);
                Assert.True(error.Message.Contains(messagePart, StringComparison.Ordinal), what + ": " + error.Message);
            },
            kept => Assert.Equal(new LogEntry(LogLevel.Warning, "The unreadable save file was kept as " + folder.Path + "/save.json.corrupt"), kept));
    }

    [Fact]
    public void TheSharedIdentitiesAreTheCategoriesWithEmptyIds()
    {
        // These numbers are what the file stores as "type", so renumbering a category would give
        // the keys of existing saves another meaning. A new category must be added to this list.
        Assert.Equal([0, 1, 2, 10, 11], Enum.GetValues<SavedDataTUCategory>().Select(c => (int)c));
        Assert.Equal((SavedDataTUCategory.CURRENCY, ""), (SavedDataTUType.CURRENCY.type, SavedDataTUType.CURRENCY.id));
        Assert.Equal((SavedDataTUCategory.BEST_SCORE_DEFAULT, ""), (SavedDataTUType.BEST_SCORE_DEFAULT.type, SavedDataTUType.BEST_SCORE_DEFAULT.id));
        Assert.Equal((SavedDataTUCategory.NO_AD, ""), (SavedDataTUType.NO_AD.type, SavedDataTUType.NO_AD.id));
        Assert.Equal((SavedDataTUCategory.PLAYER_LEVEL, ""), (SavedDataTUType.LEVEL_IDX.type, SavedDataTUType.LEVEL_IDX.id));
        // Identities compare by value: one built from category and id equals the shared one, which
        // lets a key read from a file find its count.
        Assert.Equal(SavedDataTUType.CURRENCY, new SavedDataTUType(SavedDataTUCategory.CURRENCY, ""));
        // The constructor takes a negative count as it is; negative coins are refused when a file
        // is loaded.
        Assert.Equal(-7L, new SavedDataTU(SavedDataTUCategory.CURRENCY, "", -7).count);
        Assert.Empty(new SavedDataTUList().content);
    }
}
