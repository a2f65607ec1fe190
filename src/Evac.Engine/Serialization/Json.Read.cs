using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Evac.Engine;

public static partial class Json
{
    static readonly JsonReaderOptions readerOptions = new() { MaxDepth = 4 * MaxRecordDepth };
    static readonly AsyncLocal<ReferenceResolver?> resolvers = new();
    static readonly string[] vectorComponents = ["x", "y", "z", "w"];

    /// <summary>Finds the object of type <paramref name="type"/> (or derived) named <paramref name="name"/>, or returns null when there is none.</summary>
    public delegate EngineObject? ReferenceResolver(Type type, string name);

    /// <summary>
    /// Members that refer to scene objects, components or assets are read by name through <paramref name="resolver"/>
    /// until the returned handle is disposed (on this execution flow). Without a resolver such a member is an error.
    /// </summary>
    public static IDisposable ResolveReferencesWith(ReferenceResolver resolver)
    {
        var previous = resolvers.Value;
        resolvers.Value = resolver;
        return new ResolverScope(previous);
    }

    sealed class ResolverScope(ReferenceResolver? previous) : IDisposable
    {
        public void Dispose() => resolvers.Value = previous;
    }

    /// <summary>Reads one JSON object into a new <typeparamref name="T"/> (see <see cref="Json"/> for what is read and how).</summary>
    /// <param name="options">How strict to be; null reads the default way.</param>
    /// <exception cref="JsonFormatException">The text is not one JSON object, a member has a value of the wrong kind, a
    /// required member is missing, a member appears twice, or the text breaks one of <paramref name="options"/>.</exception>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a record.</exception>
    public static T FromJson<T>(string json, JsonReadOptions? options = null)
    {
        var model = RecordModel(typeof(T));
        var record = model.CreateRecord();
        Read(json, model, record, options ?? JsonReadOptions.Default);
        return (T)record;
    }

    /// <summary>
    /// Reads one JSON object into <paramref name="target"/>: members present in the text replace the target's values,
    /// the others keep them. A struct target is read in its box.
    /// </summary>
    /// <exception cref="JsonFormatException">As <see cref="FromJson{T}"/>; the members read before the fault keep their new values.</exception>
    public static void FromJsonOverwrite(string json, object target, JsonReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Read(json, RecordModel(target.GetType()), target, options ?? JsonReadOptions.Default);
    }

    static void Read(string json, JsonModel model, object target, JsonReadOptions options)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json))
            throw new JsonFormatException("", "the text is empty, a JSON object was expected");
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), readerOptions);
        var path = new MemberPath();
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                throw Mismatch(ref reader, path, "an object");
            ReadRecord(ref reader, model, target, path, options);
            // Anything but white space after the object is malformed; the reader throws on it.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(path.ToString(), "malformed JSON: " + e.Message, e);
        }
    }

    /// <summary>Reads the members of the object whose start the reader is on; leaves it on the object's end.</summary>
    static void ReadRecord(ref Utf8JsonReader reader, JsonModel model, object record, MemberPath path, JsonReadOptions options)
    {
        var members = model.Members;
        Span<bool> seen = members.Length <= 256 ? stackalloc bool[members.Length] : new bool[members.Length];
        // Members usually come in declaration order: try the one after the last match first.
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var index = FindMember(ref reader, members, ref next);
            if (index < 0)
            {
                if (options.RejectUnknownMembers)
                {
                    var name = reader.GetString()!;
                    path.Push(name);
                    throw new JsonFormatException(path.ToString(), "unknown member '" + Shorten(name) + "' " + MemberNames.Suggest(name, members.Select(m => m.Name)));
                }
                reader.Read();
                reader.Skip();
                continue;
            }
            var member = members[index];
            path.Push(member.Name);
            if (seen[index])
                throw new JsonFormatException(path.ToString(), "the member '" + member.Name + "' appears twice");
            seen[index] = true;
            reader.Read();
            var value = ReadValue(ref reader, member.Model, member.Field.GetValue(record), path, options, member.AcceptsNull, member.ElementAcceptsNull);
            member.Field.SetValue(record, value);
            path.Pop();
        }
        for (var i = 0; i < members.Length; i++)
        {
            if (members[i].Required && !seen[i])
            {
                path.Push(members[i].Name);
                throw new JsonFormatException(path.ToString(), "the member '" + members[i].Name + "' is missing");
            }
        }
        if (record is ISerializationHooks hooks)
        {
            try
            {
                hooks.OnAfterDeserialize();
            }
            catch (Exception e) when (e is not JsonFormatException)
            {
                // The record's own check failed (two lists that do not pair up, a value out of range): say where.
                throw new JsonFormatException(path.ToString(), e.Message, e);
            }
        }
    }

    static int FindMember(ref Utf8JsonReader reader, JsonMember[] members, ref int next)
    {
        for (var n = 0; n < members.Length; n++)
        {
            var i = (next + n) % members.Length;
            if (reader.ValueTextEquals(members[i].Utf8Name))
            {
                next = i + 1;
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Reads the value the reader is on. <paramref name="current"/> is the member's present value, reused by records;
    /// <paramref name="acceptsNull"/> says whether a JSON null may be read, <paramref name="elementsAcceptNull"/> the same
    /// for the elements of an array or list.
    /// </summary>
    static object? ReadValue(ref Utf8JsonReader reader, JsonModel model, object? current, MemberPath path, JsonReadOptions options, bool acceptsNull, bool elementsAcceptNull = true)
    {
        var token = reader.TokenType;
        switch (model.Kind)
        {
            case JsonKind.Bool:
                if (token == JsonTokenType.True) return true;
                if (token == JsonTokenType.False) return false;
                throw Mismatch(ref reader, path, "true or false");
            case JsonKind.Int32:
                if (token == JsonTokenType.Number && reader.TryGetInt32(out var i32)) return i32;
                throw Mismatch(ref reader, path, "a 32-bit integer");
            case JsonKind.Int64:
                if (token == JsonTokenType.Number && reader.TryGetInt64(out var i64)) return i64;
                throw Mismatch(ref reader, path, "a 64-bit integer");
            case JsonKind.Single:
                return ReadSingle(ref reader, path, options);
            case JsonKind.Double:
                if (token == JsonTokenType.Number && reader.TryGetDouble(out var d) && double.IsFinite(d)) return Limited(ref reader, d, path, options);
                if (token == JsonTokenType.String && options.MaxMagnitude == null && NonFinite(ref reader, out var special)) return special;
                throw Mismatch(ref reader, path, NumberKind(options, "a number"));
            case JsonKind.String:
                if (token == JsonTokenType.String) return reader.GetString();
                if (token == JsonTokenType.Null && acceptsNull) return null;
                throw Mismatch(ref reader, path, "a string");
            case JsonKind.Integer:
                return ReadInteger(ref reader, model, path);
            case JsonKind.Vector2:
            case JsonKind.Vector3:
            case JsonKind.Vector4:
            case JsonKind.Quaternion:
                return ReadVector(ref reader, model.Kind, current, path, options);
            case JsonKind.Array:
            case JsonKind.List:
                if (token == JsonTokenType.Null && acceptsNull) return null;
                return ReadList(ref reader, model, path, options, elementsAcceptNull);
            case JsonKind.Reference:
                if (token == JsonTokenType.Null && acceptsNull) return null;
                if (token != JsonTokenType.String)
                    throw Mismatch(ref reader, path, "the name of a " + model.Type.Name + " or null");
                var name = reader.GetString()!;
                var resolver = resolvers.Value ?? throw new JsonFormatException(path.ToString(), "refers to " + model.Type.Name + " '" + name + "', but references by name cannot be resolved here");
                return resolver(model.Type, name) ?? throw new JsonFormatException(path.ToString(), "unknown " + model.Type.Name + " '" + name + "'");
            default:
                if (token == JsonTokenType.Null && acceptsNull && !model.Type.IsValueType) return null;
                if (token != JsonTokenType.StartObject)
                    throw Mismatch(ref reader, path, "an object");
                var record = current ?? model.CreateRecord();
                ReadRecord(ref reader, model, record, path, options);
                return record;
        }
    }

    static float ReadSingle(ref Utf8JsonReader reader, MemberPath path, JsonReadOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f))
            return (float)Limited(ref reader, f, path, options);
        if (reader.TokenType == JsonTokenType.String && options.MaxMagnitude == null && NonFinite(ref reader, out var special))
            return (float)special;
        throw Mismatch(ref reader, path, NumberKind(options, "a number in the range of a float"));
    }

    static string NumberKind(JsonReadOptions options, string unlimited) =>
        options.MaxMagnitude is { } max ? "a finite number from " + (-max).ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) : unlimited;

    static double Limited(ref Utf8JsonReader reader, double value, MemberPath path, JsonReadOptions options)
    {
        if (options.MaxMagnitude is { } max && Math.Abs(value) > max)
            throw Mismatch(ref reader, path, NumberKind(options, ""));
        return value;
    }

    static bool NonFinite(ref Utf8JsonReader reader, out double value)
    {
        value = reader.ValueTextEquals("NaN"u8) ? double.NaN
            : reader.ValueTextEquals("Infinity"u8) ? double.PositiveInfinity
            : reader.ValueTextEquals("-Infinity"u8) ? double.NegativeInfinity
            : 0;
        return value != 0;
    }

    static object ReadInteger(ref Utf8JsonReader reader, JsonModel model, MemberPath path)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (model.IntegerCode == TypeCode.UInt64)
            {
                if (reader.TryGetUInt64(out var unsigned))
                    return model.Type.IsEnum ? Enum.ToObject(model.Type, unsigned) : unsigned;
            }
            else if (reader.TryGetInt64(out var value) && Fits(value, model.IntegerCode))
            {
                return model.Type.IsEnum ? Enum.ToObject(model.Type, value) : Convert.ChangeType(value, model.IntegerCode, CultureInfo.InvariantCulture);
            }
        }
        throw Mismatch(ref reader, path, model.Type.IsEnum ? "an integer value of " + model.Type.Name : "an integer in the range of " + model.Type.Name);
    }

    static bool Fits(long value, TypeCode code) => code switch
    {
        TypeCode.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Byte => value is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.Int16 => value is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => value is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => value is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => value is >= uint.MinValue and <= uint.MaxValue,
        _ => true,
    };

    static object ReadVector(ref Utf8JsonReader reader, JsonKind kind, object? current, MemberPath path, JsonReadOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Mismatch(ref reader, path, "an object with members x, y" + (kind == JsonKind.Vector2 ? "" : kind == JsonKind.Vector3 ? ", z" : ", z, w"));
        // Start from the member's value so that a missing component keeps it.
        var v = current switch
        {
            Vector2 v2 => new Vector4(v2, 0, 0),
            Vector3 v3 => new Vector4(v3, 0),
            Vector4 v4 => v4,
            Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
            _ => Vector4.Zero,
        };
        var size = kind == JsonKind.Vector2 ? 2 : kind == JsonKind.Vector3 ? 3 : 4;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var component = reader.ValueTextEquals("x"u8) ? 0 : reader.ValueTextEquals("y"u8) ? 1 : reader.ValueTextEquals("z"u8) ? 2 : reader.ValueTextEquals("w"u8) ? 3 : -1;
            var name = reader.GetString()!;
            reader.Read();
            path.Push(name);
            if (component < 0 || component >= size)
            {
                if (options.RejectUnknownMembers)
                    throw new JsonFormatException(path.ToString(), "unknown member '" + name + "' " + MemberNames.Suggest(name, vectorComponents[..size]));
                reader.Skip();
                path.Pop();
                continue;
            }
            v[component] = ReadSingle(ref reader, path, options);
            path.Pop();
        }
        return kind switch
        {
            JsonKind.Vector2 => new Vector2(v.X, v.Y),
            JsonKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
            JsonKind.Vector4 => v,
            _ => new Quaternion(v.X, v.Y, v.Z, v.W),
        };
    }

    static object? ReadList(ref Utf8JsonReader reader, JsonModel model, MemberPath path, JsonReadOptions options, bool elementsAcceptNull)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Mismatch(ref reader, path, "an array");
        var element = model.Element!;
        var items = model.Kind == JsonKind.List ? (IList)Activator.CreateInstance(model.Type)! : new List<object?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            path.Push(items.Count);
            // Elements start from nothing: a record element is created, a vector element missing a component reads 0 there.
            items.Add(ReadValue(ref reader, element, null, path, options, elementsAcceptNull));
            path.Pop();
        }
        if (model.Kind == JsonKind.List)
            return items;
        var array = Array.CreateInstance(element.Type, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    static JsonFormatException Mismatch(ref Utf8JsonReader reader, MemberPath path, string expected)
    {
        var found = reader.TokenType switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.String => "the string \"" + Shorten(reader.GetString() ?? "") + "\"",
            JsonTokenType.Number => Shorten(Encoding.UTF8.GetString(reader.ValueSpan)),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Null => "null",
            _ => reader.TokenType.ToString(),
        };
        return new JsonFormatException(path.ToString(), "expected " + expected + ", found " + found + " (at byte " + reader.TokenStartIndex + ")");
    }

    /// <summary>At most 40 characters of a value for a message, line breaks and other control characters escaped so the message stays one line.</summary>
    static string Shorten(string text)
    {
        var shown = text.Length <= 40 ? text : text[..40] + "...";
        return shown.Any(char.IsControl) ? string.Concat(shown.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c.ToString())) : shown;
    }
}
