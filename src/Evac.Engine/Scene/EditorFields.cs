using System.Reflection;

namespace Evac.Engine;

/// <summary>Which fields of a component or record the editor sets: what instantiation copies and the JSON serialiser writes.</summary>
public static class EditorFields
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// The editor-set fields of a type, base classes first and then in declaration order: public instance fields not marked
    /// [NonSerialized] and not readonly, plus fields marked [EditorSet]. Engine base classes contribute none.
    /// </summary>
    public static FieldInfo[] Of(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached))
                return cached;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform) && t != typeof(EngineObject) && t != typeof(ValueType); t = t.BaseType)
                chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                {
                    if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType))
                        continue;
                    var editorSet = f.IsDefined(typeof(EditorSetAttribute), true);
                    if ((f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute), false)) || editorSet)
                        fields.Add(f);
                }
            }
            cached = fields.ToArray();
            fieldCache[type] = cached;
            return cached;
        }
    }
}
