/*
 * Checks how a SerializableDictionary, and the Inventory built on it, moves its pairs into two
 * private lists before a save and back after a load. The tests reach those lists through the
 * reflection helper Mirror: OnBeforeSerialize fills them, while Mirror.Read puts lists in place
 * and then runs OnAfterDeserialize. They cover the round trip, a repeated save, malformed lists
 * and the exact fields stored.
 */
using System.Reflection;
using Evac.Engine;
using Quillon.Toolkit.Inventory;

namespace Quillon.Toolkit.Tests.Inventory;

public class DictionaryMirror
{
    [Fact]
    public void MirrorThenRebuildGivesTheSamePairsInTheSameOrder()
    {
        var written = new Inventory<TestId>();
        written.AddReward(new TestId(TestCategory.COIN, ""), 35);
        written.AddReward(new TestId(TestCategory.SCORE, "b"), 1);
        written.SetCount(new TestId(TestCategory.GEM, "a"), -4);
        written.OnBeforeSerialize();

        // What the serialiser would have read back: fresh objects equal to the written ones.
        var read = new Inventory<TestId>();
        Mirror.Read(read,
            Mirror.Keys(written).Select(k => new TestId(k.type, k.id)).ToList(),
            new List<long>(Mirror.Values(written)));

        // Both sides are compared in enumeration order, so COIN 35, SCORE 1, GEM -4 must come back
        // in that sequence, negative count included.
        Assert.Equal(written.ToList(), read.ToList());
    }

    [Fact]
    public void MirroringTwiceDoesNotRepeatEntries()
    {
        var map = new SerializableDictionary<string, int> { ["a"] = 1 };
        map.OnBeforeSerialize();
        map["b"] = 2;
        // The second call has to rebuild the lists, because appending would give the keys a, a, b.
        map.OnBeforeSerialize();
        Assert.Equal(["a", "b"], Mirror.Keys(map));
        Assert.Equal([1, 2], Mirror.Values(map));
    }

    [Fact]
    public void ListsOfDifferentLengthsLeaveTheMapEmptyWithTheCountsInTheMessage()
    {
        // The map starts with an entry so that the last check shows old content is dropped even
        // though the read throws.
        var map = new SerializableDictionary<string, int> { ["old"] = 1 };

        var error = Assert.Throws<InvalidDataException>(() => Mirror.Read(map, ["a", "b", "c"], [1, 2]));

        Assert.Equal("there are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.", error.Message);
        Assert.Empty(map);
    }

    [Fact]
    public void ARepeatedKeyFailsAtItsSecondOccurrenceKeepingThePairsBefore()
    {
        var map = new Inventory<TestId>();
        var keys = new List<TestId> { new(TestCategory.COIN, ""), new(TestCategory.GEM, ""), new(TestCategory.COIN, ""), new(TestCategory.SCORE, "") };

        Assert.Throws<ArgumentException>(() => Mirror.Read(map, keys, [1L, 2L, 3L, 4L]));

        // Pairs are added in list order until the third key repeats COIN, so COIN 1 and GEM 2 stay
        // and SCORE is not reached.
        Assert.Equal(2, map.Count);
        Assert.Equal(1, map.GetCount(new TestId(TestCategory.COIN, "")));
        Assert.Equal(2, map.GetCount(new TestId(TestCategory.GEM, "")));
    }

    // The save file is compared byte for byte, so the stored fields, their order and their types are fixed.
    [Fact]
    public void StoredFieldsHaveTheirFixedNamesOrderAndTypes()
    {
        // A field counts as stored if it is public or carries EditorSetAttribute. DeclaredOnly
        // leaves out inherited fields, which is why Inventory is expected to show none.
        static string[] Stored(Type type) => type
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => f.IsPublic || f.IsDefined(typeof(EditorSetAttribute)))
            .Select(f => f.Name + ":" + f.FieldType.Name)
            .ToArray();

        Assert.Equal(["keys:List`1", "values:List`1"], Stored(typeof(SerializableDictionary<TestId, long>)));
        Assert.Empty(Stored(typeof(Inventory<TestId>)));
        Assert.Equal(["type:TestCategory", "id:String"], Stored(typeof(TUTypeStrId<TestCategory>)));
        Assert.Equal(["type:TestId", "count:Int64"], Stored(typeof(TransactionUnit<TestId>)));
        Assert.Equal(["content:List`1"], Stored(typeof(TransactionUnitList<TestUnit>)));
        Assert.Equal(["element:Int32", "weight:Int32"], Stored(typeof(RandomPoolElement<int>)));
        Assert.Equal(typeof(ISerializationHooks), typeof(Inventory<TestId>).GetInterface(nameof(ISerializationHooks)));
    }
}
