/*
 * Turns a value into JSON text by walking it with typed writers chosen from its JsonModel.
 * WriterOf picks or builds the writer for a model and keeps it in a shared, locked table;
 * composite writers then ask the same table for the writers of their elements and fields, on the
 * first value they write. Calls therefore go from a record's writer through its field writers to
 * nested records, lists or plain values. One MemberPath travels along: it supplies the location
 * for error messages and also tells the record writer which record types are open and how deep it
 * is.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Evac.Engine;

public static partial class Json
{
    /// <summary>
    /// Encoded once here, so writing a vector does not have to escape its member names each time.
    /// </summary>
    static readonly JsonEncodedText nameX = JsonEncodedText.Encode("x");
    static readonly JsonEncodedText nameY = JsonEncodedText.Encode("y");
    static readonly JsonEncodedText nameZ = JsonEncodedText.Encode("z");
    static readonly JsonEncodedText nameW = JsonEncodedText.Encode("w");

    /// <summary>
    /// Read and changed only under a lock on the dictionary itself, in WriterOf.
    /// </summary>
    static readonly Dictionary<JsonModel, ValueWriter> writers = new();

    /// <summary>
    /// Writes values of one model's type without boxing them: a record's fields are read through getters made once per
    /// field, lists and arrays element by element with their element type's writer. So writing a record allocates nothing
    /// but what its before-write hooks do (a struct record with a hook is boxed for it).
    /// </summary>
    internal abstract class ValueWriter
    {
        /// <summary>Writes <paramref name="value"/>, a boxed (or referenced) value of the model's type.</summary>
        public abstract void WriteObject(Utf8JsonWriter writer, object? value, MemberPath path);
    }

    /// <summary>
    /// The typed layer that lets callers who know T pass values unboxed. WriteObject unboxes once
    /// and joins the same path; a null is accepted there only if T can hold null, as the cast fails
    /// for a plain struct or number.
    /// </summary>
    internal abstract class ValueWriter<T> : ValueWriter
    {
        public abstract void Write(Utf8JsonWriter writer, T value, MemberPath path);

        public sealed override void WriteObject(Utf8JsonWriter writer, object? value, MemberPath path) => Write(writer, (T)value!, path);
    }

    /// <summary>The writer of <paramref name="model"/>'s type, made on first use and kept for the life of the process. Thread-safe.</summary>
    internal static ValueWriter WriterOf(JsonModel model)
    {
        // The lock is held while a writer is built. Constructors here do not look up other
        // writers, so building one never re-enters this method for a child model.
        lock (writers)
        {
            if (writers.TryGetValue(model, out var known))
                return known;
            // Arrays and lists are built from their element's type and model, the other generic
            // writers from the model's own. ReferenceWriter takes no constructor argument, which
            // is why it does not go through Make.
            var made = model.Kind switch
            {
                JsonKind.Bool => new BoolWriter(),
                JsonKind.Int32 => new Int32Writer(),
                JsonKind.Int64 => new Int64Writer(),
                JsonKind.Single => new SingleWriter(),
                JsonKind.Double => new DoubleWriter(),
                JsonKind.String => new StringValueWriter(),
                JsonKind.Vector2 => new Vector2Writer(),
                JsonKind.Vector3 => new Vector3Writer(),
                JsonKind.Vector4 => new Vector4Writer(),
                JsonKind.Quaternion => new QuaternionWriter(),
                JsonKind.Integer => Make(typeof(IntegerWriter<>), model.Type, model),
                JsonKind.Array => Make(typeof(ArrayWriter<>), model.Element!.Type, model.Element),
                JsonKind.List => Make(typeof(ListWriter<>), model.Element!.Type, model.Element),
                JsonKind.Reference => (ValueWriter)Activator.CreateInstance(typeof(ReferenceWriter<>).MakeGenericType(model.Type))!,
                JsonKind.Record => Make(typeof(RecordWriter<>), model.Type, model),
                _ => throw new InvalidOperationException("no writer for " + model.Kind),
            };
            writers[model] = made;
            return made;
        }
    }

    /// <summary>
    /// The model is handed to the generic type's one-parameter constructor, so a writer created
    /// here must keep that shape. For a list of int, ListWriter&lt;&gt; and int give
    /// ListWriter&lt;int&gt;, holding the model of int.
    /// </summary>
    static ValueWriter Make(Type generic, Type argument, JsonModel model) =>
        (ValueWriter)Activator.CreateInstance(generic.MakeGenericType(argument), model)!;

    /// <summary>
    /// The cast succeeds only when T is exactly the type the writer was made for: an int-backed
    /// enum has an IntegerWriter of that enum, which is not a ValueWriter&lt;int&gt;.
    /// </summary>
    static ValueWriter<T> TypedWriterOf<T>(JsonModel model) => (ValueWriter<T>)WriterOf(model);

    sealed class BoolWriter : ValueWriter<bool>
    {
        public override void Write(Utf8JsonWriter writer, bool value, MemberPath path) => writer.WriteBooleanValue(value);
    }

    sealed class Int32Writer : ValueWriter<int>
    {
        public override void Write(Utf8JsonWriter writer, int value, MemberPath path) => writer.WriteNumberValue(value);
    }

    sealed class Int64Writer : ValueWriter<long>
    {
        public override void Write(Utf8JsonWriter writer, long value, MemberPath path) => writer.WriteNumberValue(value);
    }

    sealed class SingleWriter : ValueWriter<float>
    {
        public override void Write(Utf8JsonWriter writer, float value, MemberPath path) => WriteSingle(writer, value);
    }

    sealed class DoubleWriter : ValueWriter<double>
    {
        public override void Write(Utf8JsonWriter writer, double value, MemberPath path)
        {
            // WriteNumberValue throws for NaN and infinities, which JSON numbers cannot express,
            // so these go out as strings.
            if (!double.IsFinite(value))
                writer.WriteStringValue(NonFiniteText(value));
            else
                writer.WriteNumberValue(value);
        }
    }

    sealed class StringValueWriter : ValueWriter<string?>
    {
        public override void Write(Utf8JsonWriter writer, string? value, MemberPath path) => writer.WriteStringValue(value ?? "");
    }

    /// <summary>
    /// Each component is handled on its own: (1, NaN) becomes {"x":1,"y":"NaN"}.
    /// </summary>
    sealed class Vector2Writer : ValueWriter<Vector2>
    {
        public override void Write(Utf8JsonWriter writer, Vector2 value, MemberPath path)
        {
            writer.WriteStartObject();
            WriteComponent(writer, nameX, value.X);
            WriteComponent(writer, nameY, value.Y);
            writer.WriteEndObject();
        }
    }

    sealed class Vector3Writer : ValueWriter<Vector3>
    {
        public override void Write(Utf8JsonWriter writer, Vector3 value, MemberPath path)
        {
            writer.WriteStartObject();
            WriteComponent(writer, nameX, value.X);
            WriteComponent(writer, nameY, value.Y);
            WriteComponent(writer, nameZ, value.Z);
            writer.WriteEndObject();
        }
    }

    sealed class Vector4Writer : ValueWriter<Vector4>
    {
        public override void Write(Utf8JsonWriter writer, Vector4 value, MemberPath path)
        {
            writer.WriteStartObject();
            WriteComponent(writer, nameX, value.X);
            WriteComponent(writer, nameY, value.Y);
            WriteComponent(writer, nameZ, value.Z);
            WriteComponent(writer, nameW, value.W);
            writer.WriteEndObject();
        }
    }

    sealed class QuaternionWriter : ValueWriter<Quaternion>
    {
        public override void Write(Utf8JsonWriter writer, Quaternion value, MemberPath path)
        {
            writer.WriteStartObject();
            WriteComponent(writer, nameX, value.X);
            WriteComponent(writer, nameY, value.Y);
            WriteComponent(writer, nameZ, value.Z);
            WriteComponent(writer, nameW, value.W);
            writer.WriteEndObject();
        }
    }

    /// <summary>An enum or an integer type other than int and long, written as its integer value.</summary>
    sealed class IntegerWriter<T>(JsonModel model) : ValueWriter<T> where T : struct
    {
        readonly TypeCode code = model.IntegerCode;

        public override void Write(Utf8JsonWriter writer, T value, MemberPath path)
        {
            // Unsafe.As reinterprets the value's bytes without boxing or checking, so the code
            // must match T's real size and sign. The byte 0xFF is written as -1 under SByte but as
            // 255 under Byte.
            switch (code)
            {
                case TypeCode.SByte: writer.WriteNumberValue(Unsafe.As<T, sbyte>(ref value)); break;
                case TypeCode.Byte: writer.WriteNumberValue(Unsafe.As<T, byte>(ref value)); break;
                case TypeCode.Int16: writer.WriteNumberValue(Unsafe.As<T, short>(ref value)); break;
                case TypeCode.UInt16: writer.WriteNumberValue(Unsafe.As<T, ushort>(ref value)); break;
                case TypeCode.Int32: writer.WriteNumberValue(Unsafe.As<T, int>(ref value)); break;
                case TypeCode.UInt32: writer.WriteNumberValue(Unsafe.As<T, uint>(ref value)); break;
                case TypeCode.Int64: writer.WriteNumberValue(Unsafe.As<T, long>(ref value)); break;
                case TypeCode.UInt64: writer.WriteNumberValue(Unsafe.As<T, ulong>(ref value)); break;
                default: throw new InvalidOperationException(typeof(T).Name + " is not an integer type");
            }
        }
    }

    /// <summary>A null array is written as [].</summary>
    sealed class ArrayWriter<T>(JsonModel element) : ValueWriter<T[]?>
    {
        /// <summary>
        /// Looked up on the first non-null array, not in the constructor: a record type that
        /// contains an array of itself would otherwise need its own writer before that writer is in
        /// the table. Threads that race here store the same instance, as WriterOf keeps one per
        /// model.
        /// </summary>
        ValueWriter<T>? elements;

        public override void Write(Utf8JsonWriter writer, T[]? value, MemberPath path)
        {
            writer.WriteStartArray();
            if (value != null)
                WriteElements(writer, value, elements ??= TypedWriterOf<T>(element), path);
            writer.WriteEndArray();
        }
    }

    /// <summary>A null list is written as [].</summary>
    sealed class ListWriter<T>(JsonModel element) : ValueWriter<List<T>?>
    {
        ValueWriter<T>? elements;

        public override void Write(Utf8JsonWriter writer, List<T>? value, MemberPath path)
        {
            writer.WriteStartArray();
            // The span looks straight into the list's storage, so nothing, including an element's
            // before-write hook, may add or remove items of this list while it is being written.
            if (value != null)
                WriteElements(writer, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(value), elements ??= TypedWriterOf<T>(element), path);
            writer.WriteEndArray();
        }
    }

    /// <summary>
    /// The index is on the path only while its element is written, so an error in the third element
    /// of a field "items" reads items[2]. A throw skips the Pop, leaving the path at the failing
    /// place; it must be cleared before it is used again.
    /// </summary>
    static void WriteElements<T>(Utf8JsonWriter writer, ReadOnlySpan<T> values, ValueWriter<T> elements, MemberPath path)
    {
        for (var i = 0; i < values.Length; i++)
        {
            path.Push(i);
            elements.Write(writer, values[i], path);
            path.Pop();
        }
    }

    /// <summary>A scene object, component or asset, written as its name; a missing or destroyed one as null.</summary>
    sealed class ReferenceWriter<T> : ValueWriter<T?> where T : class
    {
        public override void Write(Utf8JsonWriter writer, T? value, MemberPath path)
        {
            // The pattern also fails for null, so a missing reference takes the null branch.
            if (value is EngineObject target && !target.IsDestroyed)
                writer.WriteStringValue(ReferenceName(target));
            else
                writer.WriteNullValue();
        }
    }

    /// <summary>
    /// A record: its before-write hook, then its members in order. A null record is written as an object of the record's
    /// default values, except inside a record of its own type (a tree, a chain), where it is null.
    /// </summary>
    sealed class RecordWriter<T>(JsonModel model) : ValueWriter<T>
    {
        /// <summary>
        /// Building the members creates a getter for each field, a cost paid once per record type
        /// because the writer is cached.
        /// </summary>
        readonly MemberWriter<T>[] members = Array.ConvertAll(model.Members, MemberWriter<T>.For);
        readonly bool hooked = typeof(ISerializationHooks).IsAssignableFrom(typeof(T));

        public override void Write(Utf8JsonWriter writer, T value, MemberPath path)
        {
            // Applies to class records; a struct is never null. IsOpen looks at all enclosing
            // records, not just the nearest, which ends indirect cycles too: if A has a null B and
            // B has a null A, B is written as defaults and the A inside it as null.
            if (value == null)
            {
                if (path.IsOpen(model.Type))
                    writer.WriteNullValue();
                else
                    Write(writer, (T)model.CreateRecord(), path);
                return;
            }
            // The check comes before Open, so the depth counts only enclosing records: with a
            // limit of 32, the 32nd level is written and the 33rd throws. It also precedes the
            // hook, so a refused record's hook does not run.
            if (path.RecordDepth >= MaxRecordDepth)
                throw new JsonFormatException(path.ToString(), "records nest deeper than " + MaxRecordDepth + " levels (a record that refers back to itself?)");
            // The default record made for a null passes through here as well, so its hook runs
            // too.
            if (hooked)
            {
                // A struct's hook changes its box: what it set is what gets written.
                var hooks = (ISerializationHooks)value;
                hooks.OnBeforeSerialize();
                // For a struct this unboxes the changed copy; the caller's own value stays as it
                // was. For a class it is the same instance.
                value = (T)hooks;
            }

            // Must come before the members are written, since nested records consult the open
            // types and the depth, and be matched by Close afterwards.
            path.Open(model.Type);
            writer.WriteStartObject();
            foreach (var member in members)
                member.Write(writer, value, path);
            writer.WriteEndObject();
            path.Close();
        }
    }

    /// <summary>One field of a record of type <typeparamref name="TRecord"/>: its name, then its value.</summary>
    abstract class MemberWriter<TRecord>
    {
        public abstract void Write(Utf8JsonWriter writer, TRecord record, MemberPath path);

        /// <summary>
        /// Closing FieldWriter over the field's exact type lets each field value pass from getter
        /// to writer unboxed, while the record writer sees just MemberWriter&lt;TRecord&gt;.
        /// </summary>
        public static MemberWriter<TRecord> For(JsonMember member) =>
            (MemberWriter<TRecord>)Activator.CreateInstance(typeof(FieldWriter<,>).MakeGenericType(typeof(TRecord), member.Field.FieldType), member)!;
    }

    sealed class FieldWriter<TRecord, TField>(JsonMember member) : MemberWriter<TRecord>
    {
        readonly Func<TRecord, TField> get = Getter<TRecord, TField>(member.Field);
        /// <summary>
        /// Found on first write for the same reason as in ArrayWriter: a record may have a field of
        /// its own type.
        /// </summary>
        ValueWriter<TField>? value;

        public override void Write(Utf8JsonWriter writer, TRecord record, MemberPath path)
        {
            // The text gets the pre-encoded name, the path the plain one, as the path is meant for
            // error messages.
            writer.WritePropertyName(member.EncodedName);
            path.Push(member.Name);
            (value ??= TypedWriterOf<TField>(member.Model)).Write(writer, get(record), path);
            path.Pop();
        }
    }

    /// <summary>Reads <paramref name="field"/> of a <typeparamref name="TRecord"/> without boxing (a method made at run time: load the field, return it).</summary>
    static Func<TRecord, TField> Getter<TRecord, TField>(FieldInfo field)
    {
        // Visibility checks are skipped because serialised fields, and the types that declare
        // them, may be non-public.
        var method = new DynamicMethod("get_" + field.Name, typeof(TField), [typeof(TRecord)], typeof(Json).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // Loads a reference for a class record and a copy of the value for a struct; ldfld accepts
        // either, so one body serves both.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<TRecord, TField>>();
    }

    static void WriteComponent(Utf8JsonWriter writer, JsonEncodedText name, float value)
    {
        writer.WritePropertyName(name);
        WriteSingle(writer, value);
    }

    /// <summary>
    /// The value stays a float up to the writer: 0.1f comes out as 0.1, whereas widened to double
    /// first it would be 0.10000000149011612.
    /// </summary>
    static void WriteSingle(Utf8JsonWriter writer, float value)
    {
        // The writer formats numbers as the shortest invariant text that parses back to the same value.
        if (!float.IsFinite(value))
            writer.WriteStringValue(NonFiniteText(value));
        else
            writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Expects a non-finite value; any positive number would come out as "Infinity". Floats may be
    /// passed because widening to double keeps NaN and the sign of an infinity.
    /// </summary>
    static string NonFiniteText(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
