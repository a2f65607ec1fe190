using System.Reflection;
using Quillon.Toolkit.Inventory;

namespace Quillon.Toolkit.Tests.Inventory;

public enum TestCategory
{
    COIN = 0,
    GEM = 1,
    SCORE = 10,
}

public sealed class TestId : TUTypeStrId<TestCategory>
{
    public TestId(TestCategory category, string? id) : base(category, id)
    {
    }
}

public sealed class TestUnit : TransactionUnit<TestId>
{
    public TestUnit(TestCategory category, long count) : base(new TestId(category, ""), count)
    {
    }
}

/// <summary>Reads and writes the two private mirror lists the way the serialiser does.</summary>
static class Mirror
{
    static FieldInfo Field<TKey, TValue>(string name) where TKey : notnull =>
        typeof(SerializableDictionary<TKey, TValue>).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static List<TKey> Keys<TKey, TValue>(SerializableDictionary<TKey, TValue> map) where TKey : notnull =>
        (List<TKey>)Field<TKey, TValue>("keys").GetValue(map)!;

    public static List<TValue> Values<TKey, TValue>(SerializableDictionary<TKey, TValue> map) where TKey : notnull =>
        (List<TValue>)Field<TKey, TValue>("values").GetValue(map)!;

    /// <summary>Stores lists as if they had just been read from a file, then runs the after-read hook.</summary>
    public static void Read<TKey, TValue>(SerializableDictionary<TKey, TValue> map, List<TKey> keys, List<TValue> values) where TKey : notnull
    {
        Field<TKey, TValue>("keys").SetValue(map, keys);
        Field<TKey, TValue>("values").SetValue(map, values);
        map.OnAfterDeserialize();
    }
}
