using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Evac.Engine;

enum JsonKind
{
    Bool,
    Int32,
    Int64,
    Single,
    Double,
    String,
    /// <summary>An enum or one of the other integer types (byte, sbyte, short, ushort, uint, ulong), written as a number.</summary>
    Integer,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Array,
    List,
    Record,
    /// <summary>A scene object, component or asset: written as its name and read back through a <see cref="Json.ReferenceResolver"/>.</summary>
    Reference,
}

/// <summary>
/// One serialised field of a record: its JSON name (the field name), how its type is written, whether the text must hold
/// it (<see cref="RequiredAttribute"/>) and whether a JSON null may be read into it and into its elements: only when the
/// field's type is declared nullable (or in code without nullable annotations).
/// </summary>
sealed class JsonMember(FieldInfo field, JsonModel model, bool required, bool acceptsNull, bool elementAcceptsNull)
{
    public readonly FieldInfo Field = field;
    public readonly string Name = field.Name;
    public readonly JsonEncodedText EncodedName = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
    public readonly byte[] Utf8Name = System.Text.Encoding.UTF8.GetBytes(field.Name);
    public readonly JsonModel Model = model;
    public readonly bool Required = required;
    public readonly bool AcceptsNull = acceptsNull;
    public readonly bool ElementAcceptsNull = elementAcceptsNull;
}

/// <summary>
/// What <see cref="Json"/> knows about one type, built by reflection once per type and cached for the life of the process.
/// Types it cannot serialise have no model; fields of such types are left out of records.
/// </summary>
sealed class JsonModel
{
    public readonly Type Type;
    public readonly JsonKind Kind;
    /// <summary>For <see cref="JsonKind.Integer"/>: the integer type, for enums their underlying type.</summary>
    public TypeCode IntegerCode;
    /// <summary>For arrays and lists: the element model.</summary>
    public JsonModel? Element;
    /// <summary>For records: the serialised fields, base class first, each class in declaration order.</summary>
    public JsonMember[] Members = [];
    bool hasConstructor;

    JsonModel(Type type, JsonKind kind)
    {
        Type = type;
        Kind = kind;
    }

    static bool HasParameterlessConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    /// <summary>A new record with its constructor's values; a class without a parameterless constructor starts with all fields zero.</summary>
    public object CreateRecord()
    {
        if (Type.IsValueType)
            return Activator.CreateInstance(Type)!;
        // The activator calls the constructor directly; ConstructorInfo.Invoke would compile a stub for each record type.
        return hasConstructor ? Activator.CreateInstance(Type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(Type);
    }

    static readonly Dictionary<Type, JsonModel?> cache = new();
    static readonly Dictionary<Type, JsonModel> rootRecords = new();
    static readonly Lock gate = new();

    /// <summary>
    /// The model of a record at the top of a text. Engine objects (definition assets) are records there, while as members
    /// they are references by name.
    /// </summary>
    public static JsonModel? RootOf(Type type)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type))
            return Of(type);
        lock (gate)
        {
            if (rootRecords.TryGetValue(type, out var root))
                return root;
            var building = new Dictionary<Type, JsonModel?>();
            root = new JsonModel(type, JsonKind.Record) { hasConstructor = HasParameterlessConstructor(type) };
            root.Members = RecordMembers(type, building);
            foreach (var (t, m) in building)
                cache[t] = m;
            rootRecords[type] = root;
            return root;
        }
    }

    /// <summary>The model of <paramref name="type"/>, or null when the type is not serialisable. Thread-safe.</summary>
    public static JsonModel? Of(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var known))
                return known;
            // Records may contain themselves (directly or through lists); models under construction are found in `building`.
            var building = new Dictionary<Type, JsonModel?>();
            var model = Build(type, building);
            foreach (var (t, m) in building)
                cache[t] = m;
            return model;
        }
    }

    static JsonModel? Build(Type type, Dictionary<Type, JsonModel?> building)
    {
        if (cache.TryGetValue(type, out var known) || building.TryGetValue(type, out known))
            return known;

        JsonModel? model = null;
        if (type == typeof(bool)) model = new JsonModel(type, JsonKind.Bool);
        else if (type == typeof(int)) model = new JsonModel(type, JsonKind.Int32);
        else if (type == typeof(long)) model = new JsonModel(type, JsonKind.Int64);
        else if (type == typeof(float)) model = new JsonModel(type, JsonKind.Single);
        else if (type == typeof(double)) model = new JsonModel(type, JsonKind.Double);
        else if (type == typeof(string)) model = new JsonModel(type, JsonKind.String);
        else if (type == typeof(Vector2)) model = new JsonModel(type, JsonKind.Vector2);
        else if (type == typeof(Vector3)) model = new JsonModel(type, JsonKind.Vector3);
        else if (type == typeof(Vector4)) model = new JsonModel(type, JsonKind.Vector4);
        else if (type == typeof(Quaternion)) model = new JsonModel(type, JsonKind.Quaternion);
        else if (type.IsEnum) model = new JsonModel(type, JsonKind.Integer) { IntegerCode = Type.GetTypeCode(Enum.GetUnderlyingType(type)) };
        else if (type == typeof(byte) || type == typeof(sbyte) || type == typeof(short) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong))
            model = new JsonModel(type, JsonKind.Integer) { IntegerCode = Type.GetTypeCode(type) };
        else if (typeof(EngineObject).IsAssignableFrom(type)) model = new JsonModel(type, JsonKind.Reference);
        else if (type.IsSZArray)
            model = Container(type, JsonKind.Array, type.GetElementType()!, building);
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            model = Container(type, JsonKind.List, type.GetGenericArguments()[0], building);
        else if (IsRecordType(type))
        {
            model = new JsonModel(type, JsonKind.Record)
            {
                hasConstructor = !type.IsValueType && HasParameterlessConstructor(type),
            };
            building[type] = model;
            model.Members = RecordMembers(type, building);
        }
        building[type] = model;
        return model;
    }

    static JsonModel? Container(Type type, JsonKind kind, Type elementType, Dictionary<Type, JsonModel?> building)
    {
        var element = Build(elementType, building);
        return element == null ? null : new JsonModel(type, kind) { Element = element };
    }

    static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsArray || type.IsInterface || type.IsAbstract
            || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type) || IsPlatformType(type))
            return false;
        return type.IsClass || type.IsValueType;
    }

    // Types of the standard library (collections other than List<T>, DateTime, ...) are not records.
    static bool IsPlatformType(Type type) => type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    static JsonMember[] RecordMembers(Type type, Dictionary<Type, JsonModel?> building)
    {
        var members = new List<JsonMember>();
        foreach (var field in EditorFields.Of(type))
        {
            var model = Build(field.FieldType, building);
            if (model == null)
                continue;
            if (members.Exists(m => m.Name == field.Name))
                throw new JsonFormatException(field.Name, type.Name + " has two serialised fields named '" + field.Name + "' (a derived class repeats a base field name)");
            var nullability = nullabilityContext.Create(field);
            var element = nullability.ElementType ?? (nullability.GenericTypeArguments.Length == 1 ? nullability.GenericTypeArguments[0] : null);
            members.Add(new JsonMember(field, model, field.IsDefined(typeof(RequiredAttribute), false),
                nullability.WriteState != NullabilityState.NotNull, element == null || element.WriteState != NullabilityState.NotNull));
        }
        return members.ToArray();
    }

    // Used under the gate only: the context is not thread-safe.
    static readonly NullabilityInfoContext nullabilityContext = new();
}
