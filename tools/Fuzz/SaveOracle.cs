using System.Text;
using System.Text.Json;

namespace Evac.Fuzz;

/// <summary>
/// What a save file holds, judged without the game's reader: the format written down once more with the standard JSON
/// document, so the fuzzer can tell a good save the game must keep from a bad one it must set aside. A good save is one
/// object with the four members, each once and of its kind, an inventory whose keys and counts pair up without a repeated
/// key, and coins, level and best score between 0 and <see cref="SavedData.MaxCount"/>; members it does not know are
/// ignored. <see cref="Reason"/> is null for a good save.
/// </summary>
public sealed class SaveOracle
{
    public string? Reason { get; private set; }

    /// <summary>The counts by (category, id) of a good save, in file order.</summary>
    public List<(int Type, string? Id, long Count)> Counts { get; } = new();

    public bool[] Flags { get; } = new bool[3];

    public static SaveOracle Judge(byte[] bytes)
    {
        var oracle = new SaveOracle();
        try
        {
            oracle.Read(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            oracle.Reason = "malformed: " + e.Message;
        }
        return oracle;
    }

    void Read(byte[] bytes)
    {
        if (bytes.Length > Quillon.Toolkit.PersitantDataUtils.MaxFileBytes)
        {
            Reason = "too large";
            return;
        }
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        var text = new UTF8Encoding(false, false).GetString(span);
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 128 });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Reason = "not an object";
            return;
        }
        var members = Members(root, "inventory", "vibrationEnabled", "audioEnabled", "joystickEnabled");
        if (members == null)
            return;
        for (var i = 0; i < 3; i++)
        {
            if (members[i + 1] is not { ValueKind: JsonValueKind.True or JsonValueKind.False } flag)
            {
                Reason = "a flag is missing or not true/false";
                return;
            }
            Flags[i] = flag.GetBoolean();
        }
        if (members[0] is not { ValueKind: JsonValueKind.Object } inventory || Members(inventory, "keys", "values") is not { } lists)
        {
            Reason ??= "no inventory object";
            return;
        }
        if (lists[0] is not { ValueKind: JsonValueKind.Array } keys || lists[1] is not { ValueKind: JsonValueKind.Array } values)
        {
            Reason = "keys or values missing or not an array";
            return;
        }
        var types = new List<(int, string?)>();
        foreach (var key in keys.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Object || Members(key, "type", "id") is not { } parts)
            {
                Reason ??= "a key is not an object";
                return;
            }
            if (parts[0] is not { ValueKind: JsonValueKind.Number } type || !type.TryGetInt32(out var category))
            {
                Reason = "a key's type is missing or not a 32-bit integer";
                return;
            }
            string? id = "";
            if (parts[1] is { } idValue)
            {
                if (idValue.ValueKind == JsonValueKind.Null)
                    id = null;
                else if (idValue.ValueKind == JsonValueKind.String)
                    id = idValue.GetString();
                else
                {
                    Reason = "a key's id is not a string";
                    return;
                }
            }
            types.Add((category, id));
        }
        var counts = new List<long>();
        foreach (var value in values.EnumerateArray())
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var count))
            {
                Reason = "a count is not a 64-bit integer";
                return;
            }
            counts.Add(count);
        }
        if (types.Count != counts.Count)
        {
            Reason = "keys and counts differ in number";
            return;
        }
        if (types.Distinct().Count() != types.Count)
        {
            Reason = "a repeated key";
            return;
        }
        for (var i = 0; i < types.Count; i++)
        {
            if (types[i].Item2 == "" && types[i].Item1 is 0 or 10 or 11 && counts[i] is < SavedData.MinCount or > SavedData.MaxCount)
            {
                Reason = "a count out of range";
                return;
            }
            Counts.Add((types[i].Item1, types[i].Item2, counts[i]));
        }
    }

    /// <summary>The values of the named members (null where absent); null, with the reason set, when one is given twice or a required one is missing.</summary>
    JsonElement?[]? Members(JsonElement obj, params string[] names)
    {
        var found = new JsonElement?[names.Length];
        foreach (var property in obj.EnumerateObject())
        {
            var i = Array.IndexOf(names, property.Name);
            if (i < 0)
                continue;
            if (found[i] != null)
            {
                Reason = "member '" + property.Name + "' twice";
                return null;
            }
            found[i] = property.Value;
        }
        // In a key only the category is required; everywhere else every member is.
        for (var i = 0; i < names.Length; i++)
        {
            if (found[i] == null && names[i] != "id")
            {
                Reason = "member '" + names[i] + "' missing";
                return null;
            }
            if (found[i] is { ValueKind: JsonValueKind.Null } && names[i] != "id")
            {
                Reason = "member '" + names[i] + "' null";
                return null;
            }
        }
        return found;
    }
}
