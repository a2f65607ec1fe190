using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Evac.Engine;

/// <summary>
/// The engine's JSON serialiser of records, with the conventional engine semantics:
/// <list type="bullet">
/// <item>A record is a class or struct (outside the standard library). A class is created with its parameterless
/// constructor, public or not; a class without one starts with all fields zero, its constructor not run.</item>
/// <item>Its members are its public instance fields plus non-public instance fields marked <see cref="EditorSetAttribute"/>,
/// minus readonly fields and fields marked <see cref="NonSerializedAttribute"/>; base-class fields first, then each class's
/// fields in declaration order. Properties are never serialised. The JSON member name is the field name.</item>
/// <item>Member types: bool, int, long (exact to all 64 bits) and the other integer types except char, float and double
/// (shortest text that reads back to the same value, invariant culture; NaN and infinities as the strings "NaN",
/// "Infinity", "-Infinity"), string, enums (their integer value), <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Vector4"/> and <see cref="Quaternion"/> (objects with
/// members x, y, z, w), one-dimensional arrays and <see cref="List{T}"/> of these, and nested records.
/// Fields of any other type are not serialised: not written, and left untouched on read.</item>
/// <item>Nothing is written as null: a null string is written as "", a null array or list as [], a null nested record as an
/// object of that record's default values. The one exception is a null record inside a record of the same type (trees,
/// chains), written as null. Reading a JSON null into a string, array, list, reference or class field sets it to null
/// only when the field is declared nullable (<c>string?</c>, <c>Section?</c>), and the same for the elements of a list
/// or array; into a field declared not nullable it is an error, so a null never reaches code that does not expect one.</item>
/// <item>Reading: members the record does not know are ignored (or refused, with <see cref="JsonReadOptions.RejectUnknownMembers"/>),
/// members missing from the text keep the value the record already has (its constructor's value, or the target's current
/// value with <see cref="FromJsonOverwrite"/>) unless they are marked <see cref="RequiredAttribute"/>, and a member given
/// twice is an error. Names are matched exactly, case included. An array or list in the text replaces the field's list;
/// a nested record in the text is read into the field's existing record when there is one.</item>
/// <item><see cref="ISerializationHooks.OnBeforeSerialize"/> runs on every record, nested ones included, just before its fields
/// are written; <see cref="ISerializationHooks.OnAfterDeserialize"/> just after its fields were read (nested records first).
/// Exceptions thrown by a before-write hook reach the caller unchanged; one thrown by an after-read hook (the record's own
/// check of what was read) becomes a <see cref="JsonFormatException"/> naming the record's path, the hook's exception inside.</item>
/// </list>
/// Malformed text and values of the wrong kind throw <see cref="JsonFormatException"/> naming the member's path.
/// Reflection runs once per type (see <see cref="JsonModel"/>). <see cref="ToJson"/> allocates its text; a
/// <see cref="JsonRecordWriter"/> writes into a buffer it keeps and allocates nothing once the buffer is large enough.
/// </summary>
public static partial class Json
{
    /// <summary>Records nested deeper than this are refused when written, as a reference cycle would nest them forever.</summary>
    public const int MaxRecordDepth = 32;

    internal static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    internal static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };

    /// <summary>
    /// Writes <paramref name="record"/> as one JSON object: compact (no spaces, no line breaks) unless
    /// <paramref name="pretty"/>, which indents by two spaces.
    /// </summary>
    /// <exception cref="ArgumentException">The object is not a record (a string, a number, a list, ...).</exception>
    public static string ToJson(object record, bool pretty = false) => Encoding.UTF8.GetString(new JsonRecordWriter(pretty).Write(record));

    internal static JsonModel RecordModel(Type type)
    {
        var model = JsonModel.RootOf(type);
        if (model is not { Kind: JsonKind.Record })
            throw new ArgumentException(type.Name + " is not a record the JSON serialiser can read or write (a class or struct with fields)");
        return model;
    }

    /// <summary>The name a reference is written as: an asset's name, or the name of a component's or object's scene object.</summary>
    public static string ReferenceName(EngineObject target) => target switch
    {
        Asset asset => asset.name,
        Component component => component.SceneObject.Name,
        SceneObject obj => obj.Name,
        _ => target.ToString() ?? "",
    };

    /// <summary>The path of the member being read or written, kept as a stack and turned into text only for an error message.</summary>
    internal sealed class MemberPath
    {
        readonly List<(string? Name, int Index)> segments = new();

        readonly List<Type> openRecords = new();

        /// <summary>Number of records currently being written (the top-level record counts as one).</summary>
        public int RecordDepth => openRecords.Count;

        public void Open(Type record) => openRecords.Add(record);

        public void Close() => openRecords.RemoveAt(openRecords.Count - 1);

        public bool IsOpen(Type record) => openRecords.Contains(record);

        public void Push(string name) => segments.Add((name, 0));

        public void Push(int index) => segments.Add((null, index));

        public void Pop() => segments.RemoveAt(segments.Count - 1);

        public void Clear()
        {
            segments.Clear();
            openRecords.Clear();
        }

        public override string ToString()
        {
            var text = new StringBuilder();
            foreach (var (name, index) in segments)
            {
                if (name == null)
                    text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                else
                    text.Append(text.Length == 0 ? "" : ".").Append(name);
            }
            return text.ToString();
        }
    }
}
