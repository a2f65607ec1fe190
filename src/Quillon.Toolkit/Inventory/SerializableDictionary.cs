using System.Globalization;
using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// A hash map that the field-based JSON serialiser stores as two parallel lists, <c>keys</c> then <c>values</c>.
/// The lists are only a mirror for serialisation: filled by <see cref="OnBeforeSerialize"/> just before a write, read by
/// <see cref="OnAfterDeserialize"/> just after a read, and not kept in step with the map in between.
/// Keys use the key type's own equality and hash.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
{
    [EditorSet, Required] List<TKey> keys = new();
    [EditorSet, Required] List<TValue> values = new();

    /// <summary>
    /// Before-write hook of the serialiser: copies the pairs into the two lists in enumeration order (for a map that never
    /// lost a key, the order of first insertion), so index i of both lists describes one pair.
    /// </summary>
    public void OnBeforeSerialize()
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>
    /// After-read hook of the serialiser: rebuilds the map from the two lists as read, which are left untouched.
    /// Lists of different lengths leave the map empty and throw; a repeated key throws the map's duplicate-key error at its
    /// second occurrence, the pairs before it staying in the map. A missing (null) list counts as empty.
    /// </summary>
    /// <exception cref="InvalidDataException">The two lists have different lengths.</exception>
    /// <exception cref="ArgumentException">A key occurs twice.</exception>
    public void OnAfterDeserialize()
    {
        Clear();
        int keyCount = keys?.Count ?? 0;
        int valueCount = values?.Count ?? 0;
        if (keyCount != valueCount)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keyCount, valueCount));
        for (int i = 0; i < keyCount; i++)
            Add(keys![i], values![i]);
    }
}
