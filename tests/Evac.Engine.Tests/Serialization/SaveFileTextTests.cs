/*
 * Compares the text of a save-shaped record with two fixed strings, one for a fresh record and one
 * with progress. Before a write the map's hook copies its entries into two lists, which are the
 * part of the map that reaches the text. After a read the other hook rebuilds the map from those
 * lists. The tests cover Json.ToJson, a JsonRecordWriter used several times, reading back, and a
 * hook that fails.
 */
namespace Evac.Engine.Tests.Serialization;

/// <summary>
/// The save file's texts must come out byte for byte. The records here have the shapes of the game's save record:
/// a map derived from Dictionary that mirrors itself into two private editor-set lists, keyed by a generic identity
/// whose derived class has only a two-argument constructor, followed by three flags.
/// </summary>
public class SaveFileTextTests
{
    /// <summary>
    /// The numbers are what the saved text contains, not the names. Changing a value changes the
    /// meaning of text already written.
    /// </summary>
    enum Category
    {
        CURRENCY = 0,
        SKIN = 1,
        NO_AD = 2,
        BEST_SCORE_DEFAULT = 10,
        PLAYER_LEVEL = 11,
    }

    class Identity<TEnum> where TEnum : struct, Enum
    {
        public TEnum type;
        public string id;

        public Identity(TEnum type, string id)
        {
            this.type = type;
            this.id = id;
        }

        /// <summary>
        /// Two identities are equal when type and id match, so a newly built Key finds an entry
        /// whose key was read from text. The hash uses the same two fields, so neither may change
        /// while the object is a key in a map.
        /// </summary>
        public override bool Equals(object? obj) => obj is Identity<TEnum> other && type.Equals(other.type) && id == other.id;

        public override int GetHashCode() => HashCode.Combine(type, id);
    }

    sealed class Key(Category category, string id) : Identity<Category>(category, id);

    /// <summary>
    /// The dictionary is the working data and the lists are only its image in the text. Entry i is
    /// keys[i] with values[i], so both lists must keep the same order and length.
    /// </summary>
    class MirroredMap<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
    {
        [EditorSet] List<TKey> keys = new();
        [EditorSet] List<TValue> values = new();

        public void OnBeforeSerialize()
        {
            // The lists still hold the entries of the previous write or read. Without clearing
            // them a second write would list each of those again.
            keys.Clear();
            values.Clear();
            foreach (var (k, v) in this)
            {
                keys.Add(k);
                values.Add(v);
            }
        }

        public void OnAfterDeserialize()
        {
            // Empties the map first, so afterwards it holds just what the lists say. Differing
            // counts are refused before anything is added, and a repeated key makes Add throw.
            Clear();
            if (keys.Count != values.Count)
                throw new InvalidOperationException("there are " + keys.Count + " keys and " + values.Count + " values after deserialization.");
            for (var i = 0; i < keys.Count; i++)
                Add(keys[i], values[i]);
        }
    }

    sealed class Counts : MirroredMap<Key, long>;

    sealed class Saved
    {
        public Counts inventory = new();
        public bool vibrationEnabled = true;
        public bool audioEnabled = true;
        public bool joystickEnabled = false;
    }

    const string FreshText = """{"inventory":{"keys":[],"values":[]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";
    /// <summary>
    /// The types run 0, 11, 10: the order of insertion, not of value. Dictionary enumerates that
    /// way as long as nothing has been removed, and the hook copies what it enumerates.
    /// </summary>
    const string ProgressText = """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""},{"type":10,"id":""}],"values":[35,1,1200]},"vibrationEnabled":true,"audioEnabled":true,"joystickEnabled":false}""";

    [Fact]
    public void FreshRecordIsWrittenExactly()
    {
        Assert.Equal(FreshText, Json.ToJson(new Saved()));
    }

    [Fact]
    public void RecordWithCoinsLevelAndBestScoreIsWrittenInInsertionOrder()
    {
        var saved = new Saved();
        saved.inventory[new Key(Category.CURRENCY, "")] = 35;
        saved.inventory[new Key(Category.PLAYER_LEVEL, "")] = 1;
        saved.inventory[new Key(Category.BEST_SCORE_DEFAULT, "")] = 1200;

        Assert.Equal(ProgressText, Json.ToJson(saved));
    }

    /// <summary>
    /// Its hook throws before any of its own fields can be written.
    /// </summary>
    sealed class Refusing : ISerializationHooks
    {
        public int before = 1;

        public void OnBeforeSerialize() => throw new InvalidOperationException("not now");

        public void OnAfterDeserialize()
        {
        }
    }

    /// <summary>
    /// first stands before refusing, so part of the object has been written by the time the nested
    /// hook throws.
    /// </summary>
    sealed class Wrapper
    {
        public int first = 1;
        public Refusing refusing = new();
    }

    /// <summary>
    /// One writer is used for all the texts, so leftovers from an earlier write would show up as a
    /// difference. The final write, after the map is cleared, must match the fresh text again,
    /// which also depends on the hook clearing its lists.
    /// </summary>
    [Fact]
    public void AKeptWriterWritesEachRecordWholeAfterChangesAndAfterAWriteThatFailedHalfway()
    {
        var writer = new JsonRecordWriter();
        var saved = new Saved();
        string Text(ReadOnlySpan<byte> utf8) => System.Text.Encoding.UTF8.GetString(utf8);

        Assert.Equal(FreshText, Text(writer.Write(saved)));
        saved.inventory[new Key(Category.CURRENCY, "")] = 35;
        saved.inventory[new Key(Category.PLAYER_LEVEL, "")] = 1;
        saved.inventory[new Key(Category.BEST_SCORE_DEFAULT, "")] = 1200;
        Assert.Equal(ProgressText, Text(writer.Write(saved)));
        // The nested hook throws once the outer object was opened: the next text must carry nothing of it.
        Assert.Throws<InvalidOperationException>(() => writer.Write(new Wrapper()));
        Assert.Equal(ProgressText, Text(writer.Write(saved)));
        saved.inventory.Clear();
        Assert.Equal(FreshText, Text(writer.Write(saved)));
    }

    /// <summary>
    /// The lookups use new Key objects, so they succeed only if the map was rebuilt and keys
    /// compare by content.
    /// </summary>
    [Fact]
    public void SavedTextReadsBackToTheSameCountsAndWritesTheSameText()
    {
        var saved = Json.FromJson<Saved>(ProgressText);

        Assert.Equal(35, saved.inventory[new Key(Category.CURRENCY, "")]);
        Assert.Equal(1, saved.inventory[new Key(Category.PLAYER_LEVEL, "")]);
        Assert.Equal(1200, saved.inventory[new Key(Category.BEST_SCORE_DEFAULT, "")]);
        Assert.Equal(ProgressText, Json.ToJson(saved));
    }

    /// <summary>
    /// Members absent from the text keep their initial values, so two flags stay true and the map
    /// stays empty.
    /// </summary>
    [Fact]
    public void EmptyObjectReadsAsAFreshRecord()
    {
        var saved = Json.FromJson<Saved>("{}");

        Assert.Empty(saved.inventory);
        Assert.True(saved.vibrationEnabled);
        Assert.True(saved.audioEnabled);
        Assert.False(saved.joystickEnabled);
    }

    /// <summary>
    /// Two keys against one value make the map's hook throw. On reading, the exception is wrapped
    /// with the path of the record whose hook failed, inventory, and kept as InnerException. On
    /// writing, as the kept-writer test shows, it comes through unwrapped.
    /// </summary>
    [Fact]
    public void AFailingAfterReadHookIsReportedAtTheRecordItRanOn()
    {
        const string mismatch = """{"inventory":{"keys":[{"type":0,"id":""},{"type":11,"id":""}],"values":[35]}}""";

        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Saved>(mismatch));
        Assert.Equal("inventory", error.MemberPath);
        Assert.StartsWith("there are 2 keys and 1 values", error.Problem);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }
}
