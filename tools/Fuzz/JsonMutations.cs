/*
 * Turns JSON text into damaged or altered JSON text in two ways. Mutate passes its text through a
 * chain of damages, each to the raw bytes or to one node of a tree parsed afresh, since an earlier
 * damage may have left text that is no longer JSON. Tweak parses once and keeps changing the same
 * tree. Both pick from the places Collect lists and replace values through Set. No state is kept
 * between calls; the result hangs on the order of draws from the caller's Random, so adding or
 * moving a draw changes what existing seeds replay.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Evac.Fuzz;

/// <summary>
/// Damages JSON text the ways people and disks do: a value replaced by one of the wrong kind or range, a member removed,
/// renamed by a typo or added, a list emptied or blown up, and, at the byte level, flips, cuts and insertions. Every
/// choice comes from the generator it is given, so a seed replays the same damage.
/// </summary>
public static class JsonMutations
{
    /// <summary>
    /// 2147483648 is one more than an int holds, and NaN and the infinities are strings because
    /// JSON numbers cannot express them. These nodes are shared, so Odd hands out clones.
    /// </summary>
    static readonly JsonNode?[] oddValues =
    [
        null, 0, -1, -5, 1, 0.5, 2, 1e9, -1e9, 1e30, -1e30, 2147483648L, long.MaxValue, long.MinValue, 1e-30,
        "NaN", "Infinity", "-Infinity", "", "zzz", true, false,
    ];

    /// <summary>Applies <paramref name="count"/> damages to <paramref name="text"/>; <paramref name="log"/> gets one line per damage.</summary>
    public static string Mutate(string text, Random random, int count, List<string> log)
    {
        // Damages add up: each round works on the last one's output, with two rounds in ten going
        // to the bytes.
        for (var i = 0; i < count; i++)
            text = random.Next(10) < 2 ? TextDamage(text, random, log) : NodeDamage(text, random, log);
        return text;
    }

    /// <summary>
    /// Changes that a designer could make on purpose: a number scaled, zeroed, negated or nudged, a text swapped for another
    /// text of the same content (a material, a section, an effect name), a member removed, a list reordered. Much of this
    /// passes the checks, so it tests that what passes also plays.
    /// </summary>
    public static string Tweak(string text, Random random, int count, IReadOnlyList<string> texts, List<string> log)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            // Text that does not parse comes back unchanged, with nothing logged.
            return text;
        }
        if (root == null)
            return text;
        var places = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, places);
        for (var i = 0; i < count && places.Count > 0; i++)
        {
            var (parent, key, index, node) = places[random.Next(places.Count)];
            var where = key != null ? parent.GetPath() + "." + key : parent.GetPath() + "[" + index + "]";
            if (node is JsonValue number && number.TryGetValue<double>(out var d))
            {
                // A whole number stays whole, so the change alters its size and not its kind: 25
                // divided by ten is 2.5, which Math.Round takes to the even 2.
                var integer = d == Math.Floor(d);
                var changed = random.Next(6) switch
                {
                    0 => 0,
                    1 => -d,
                    2 => d * (0.1 + random.NextDouble() * 3),
                    3 => d + random.Next(-20, 21),
                    4 => d / 10,
                    _ => random.Next(-3, 50),
                };
                if (integer)
                    changed = Math.Round(changed);
                Set(parent, key, index, integer ? JsonValue.Create((long)changed) : JsonValue.Create(changed));
                log.Add(where + " = " + changed);
            }
            else if (node is JsonValue word && word.TryGetValue<string>(out _) && texts.Count > 0)
            {
                var other = texts[random.Next(texts.Count)];
                Set(parent, key, index, JsonValue.Create(other));
                log.Add(where + " = \"" + other + "\"");
            }
            else if (node is JsonValue flag && flag.TryGetValue<bool>(out var b))
            {
                Set(parent, key, index, JsonValue.Create(!b));
                log.Add(where + " = " + !b);
            }
            else if (node is JsonArray list && list.Count > 1)
            {
                // ToList must run before Clear, or the lazy query would read an emptied list. The
                // clones have no parent yet, which Add requires. OrderBy draws one key per item,
                // which makes the shuffle.
                var items = list.Select(n => n?.DeepClone()).OrderBy(_ => random.Next()).ToList();
                list.Clear();
                foreach (var item in items)
                    list.Add(item);
                log.Add("reordered " + where);
            }
            else if (key != null && random.Next(3) == 0)
            {
                parent.AsObject().Remove(key);
                log.Add("removed " + where);
            }
            // The change may have detached nodes or shifted what the list describes, so it is
            // built again; a stale entry could lead to an edit outside the tree.
            places.Clear();
            Collect(root, places);
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Applies one damage to one random place. A draw whose guard does not fit the place falls to
    /// the default and writes null: for a string inside an array, draws 4 to 8 all do so, five in
    /// nine.
    /// </summary>
    static string NodeDamage(string text, Random random, List<string> log)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            // Text broken by an earlier damage can still take byte damage, so the round is not
            // lost.
            return TextDamage(text, random, log);
        }
        // The text "null" parses to a null reference, and a bare number, {} or [] yields no
        // places; these go to the bytes too.
        if (root == null)
            return TextDamage(text, random, log);
        var places = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, places);
        if (places.Count == 0)
            return TextDamage(text, random, log);
        var (parent, key, index, node) = places[random.Next(places.Count)];
        var where = key != null ? parent.GetPath() + "." + key : parent.GetPath() + "[" + index + "]";
        switch (random.Next(9))
        {
            case 0:
            case 1:
            case 2:
                var value = Odd(random);
                Set(parent, key, index, value);
                log.Add(where + " = " + (value?.ToJsonString() ?? "null"));
                break;
            case 3:
                if (key != null)
                    parent.AsObject().Remove(key);
                else
                    parent.AsArray().RemoveAt(index);
                log.Add("removed " + where);
                break;
            case 4 when key != null:
                var renamed = Typo(key, random);
                var obj = parent.AsObject();
                // The typo may equal this name or a sibling's; then nothing is changed or logged,
                // and no other member is overwritten.
                if (!obj.ContainsKey(renamed))
                {
                    // The node must leave its old name first, because a JsonNode that still has a
                    // parent cannot be attached again. The renamed member moves to the end.
                    obj.Remove(key);
                    obj[renamed] = node;
                    log.Add("renamed " + where + " to '" + renamed + "'");
                }
                break;
            case 5 when node is JsonObject target:
                var extra = target.Count > 0 && random.Next(2) == 0 ? Typo(target.ElementAt(random.Next(target.Count)).Key, random) : "extra" + random.Next(100);
                if (!target.ContainsKey(extra))
                {
                    target[extra] = Odd(random);
                    log.Add("added " + where + "." + extra);
                }
                break;
            case 6 when node is JsonArray list && list.Count > 0:
                var times = random.Next(4) switch { 0 => 1, 1 => 10, 2 => 200, _ => 3000 };
                // The element is cloned for each copy, as a node can sit in only one place. A null
                // element is repeated as null.
                var element = list[random.Next(list.Count)];
                for (var k = 0; k < times; k++)
                    list.Add(element?.DeepClone());
                log.Add("repeated an element of " + where + " " + times + " times");
                break;
            case 7 when node is JsonArray list:
                list.Clear();
                log.Add("emptied " + where);
                break;
            case 8 when node is JsonValue number && number.TryGetValue<double>(out var d):
                var scaled = random.Next(4) switch { 0 => -d, 1 => d * 1000, 2 => d + 1, _ => d - 1 };
                Set(parent, key, index, JsonValue.Create(scaled));
                log.Add(where + " = " + scaled);
                break;
            default:
                Set(parent, key, index, null);
                log.Add(where + " = null");
                break;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Draws from the table plus three extras: with its 22 entries, 22 gives an empty array, 23 an
    /// empty object and 24 a string of 5000 letters.
    /// </summary>
    static JsonNode? Odd(Random random)
    {
        var pick = random.Next(oddValues.Length + 3);
        return pick switch
        {
            _ when pick < oddValues.Length => oddValues[pick]?.DeepClone(),
            _ when pick == oddValues.Length => new JsonArray(),
            _ when pick == oddValues.Length + 1 => new JsonObject(),
            _ => new string('w', 5000),
        };
    }

    /// <summary>
    /// A non-null key decides that the parent is an object; the index is then -1 and must not be
    /// used. A null value is stored as JSON null, not removed.
    /// </summary>
    static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key != null)
            parent.AsObject()[key] = value;
        else
            parent.AsArray()[index] = value;
    }

    /// <summary>
    /// Lists each value below the node in document order, parents before children, nulls included
    /// but the node itself left out: {"a":[1,null]} gives a, a[0] and a[1]. The root therefore
    /// cannot be replaced or removed.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> places)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, child) in obj.ToList())
            {
                places.Add((obj, key, -1, child));
                if (child != null)
                    Collect(child, places);
            }
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                places.Add((array, null, i, array[i]));
                if (array[i] is { } child)
                    Collect(child, places);
            }
        }
    }

    /// <summary>One keystroke wrong: a letter replaced, dropped, doubled, or its case changed.</summary>
    public static string Typo(string name, Random random)
    {
        if (name.Length == 0)
            return "x";
        var at = random.Next(name.Length);
        // With "id" and position 1 the arms give "i" plus a letter, "i", "idd" and "iD". A
        // one-letter name skips the drop and changes case instead, so the result is not empty. It
        // can equal the input, as when a digit has its case changed, so callers check for the
        // name.
        return random.Next(4) switch
        {
            0 => name[..at] + (char)('a' + random.Next(26)) + name[(at + 1)..],
            1 when name.Length > 1 => name.Remove(at, 1),
            2 => name.Insert(at, name[at].ToString()),
            _ => name[..at] + (char.IsUpper(name[at]) ? char.ToLowerInvariant(name[at]) : char.ToUpperInvariant(name[at])) + name[(at + 1)..],
        };
    }

    static string TextDamage(string text, Random random, List<string> log)
    {
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        // An earlier cut at 0 can leave no bytes, and then there is no position to draw.
        if (bytes.Count == 0)
        {
            log.Add("text: added '{'");
            return "{";
        }
        var at = random.Next(bytes.Count);
        switch (random.Next(5))
        {
            case 0:
                // Flips a single bit: '0' is 0x30, and bit 0 turns it into 0x31, '1'.
                var flipped = (byte)(bytes[at] ^ (1 << random.Next(8)));
                log.Add("text: byte " + at + " flipped to 0x" + flipped.ToString("X2"));
                bytes[at] = flipped;
                break;
            case 1:
                log.Add("text: byte " + at + " removed");
                bytes.RemoveAt(at);
                break;
            case 2:
                var inserted = (byte)"{}[],:\"0-eE.tn \\"[random.Next(15)];
                log.Add("text: '" + (char)inserted + "' inserted at " + at);
                bytes.Insert(at, inserted);
                break;
            case 3:
                log.Add("text: cut at " + at);
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            default:
                var ascii = (byte)('A' + random.Next(26));
                log.Add("text: byte " + at + " replaced by '" + (char)ascii + "'");
                bytes[at] = ascii;
                break;
        }
        // Bytes that are no longer valid UTF-8 decode to U+FFFD instead of throwing: '0' with its
        // top bit flipped is 0xB0, which cannot stand alone.
        return Encoding.UTF8.GetString(bytes.ToArray());
    }
}
