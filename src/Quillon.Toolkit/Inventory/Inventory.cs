using System.Runtime.InteropServices;

namespace Quillon.Toolkit.Inventory;

/// <summary>
/// Counts of things by identity, stored in the save file as a list of keys and a list of counts. An absent identity
/// counts 0, and no operation removes one. Counts are signed 64-bit and never clamped: they may go below zero and a sum
/// past the range wraps around. Callers holding 32-bit amounts widen them with sign extension.
/// </summary>
[Serializable]
public class Inventory<TUType> : SerializableDictionary<TUType, long> where TUType : notnull
{
    /// <summary>The stored count, or 0 when <paramref name="type"/> is absent; never inserts.</summary>
    public long GetCount(TUType type) => TryGetValue(type, out long count) ? count : 0;

    /// <summary>Adds <c>tu.count</c> to the count of <c>tu.type</c>; see <see cref="AddReward(TUType, long)"/>.</summary>
    public void AddReward(TransactionUnit<TUType> tu) => AddReward(tu.type, tu.count);

    /// <summary>
    /// Adds <paramref name="count"/> to the count of <paramref name="tuType"/>, wrapping; an absent type is inserted with
    /// <paramref name="count"/>, whatever its sign, zero included.
    /// </summary>
    public void AddReward(TUType tuType, long count)
    {
        ref long stored = ref CollectionsMarshal.GetValueRefOrAddDefault(this, tuType, out _);
        stored = unchecked(stored + count);
    }

    /// <summary>Adds every unit of <paramref name="rewards"/>, in list order.</summary>
    public void AddRewards<TU>(TransactionUnitList<TU> rewards) where TU : TransactionUnit<TUType>
    {
        var content = rewards.content;
        for (int i = 0; i < content.Count; i++)
            AddReward(content[i]);
    }

    /// <summary>Stores <paramref name="count"/> under <paramref name="type"/>, inserting it when absent.</summary>
    public void SetCount(TUType type, long count) => this[type] = count;

    /// <summary>
    /// Whether <paramref name="tu"/> can be paid: always for a count of 0 (even when the type is absent), never for an absent
    /// type otherwise, else when the stored count is at least <c>tu.count</c> (signed comparison).
    /// </summary>
    public bool HasCost(TransactionUnit<TUType> tu)
    {
        if (tu.count == 0)
            return true;
        return TryGetValue(tu.type, out long stored) && stored >= tu.count;
    }

    /// <summary>
    /// Pays <paramref name="tu"/> when <see cref="HasCost"/> allows it, subtracting (wrapping) its count, and says whether it
    /// did. A count of 0 succeeds without reading or writing anything; a refused cost changes nothing. The key always stays.
    /// </summary>
    public bool PayCost(TransactionUnit<TUType> tu)
    {
        if (tu.count == 0)
            return true;
        if (!HasCost(tu))
            return false;
        ref long stored = ref CollectionsMarshal.GetValueRefOrNullRef(this, tu.type);
        stored = unchecked(stored - tu.count);
        return true;
    }
}
