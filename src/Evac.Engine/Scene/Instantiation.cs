using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Evac.Engine;

/// <summary>
/// Copies object hierarchies. Each component of the copy is created with its own constructor and then gets the
/// original's editor-set fields (public instance fields that are not [NonSerialized] or readonly, and fields marked
/// [EditorSet]); every other field keeps its constructor value. In the copied values, references to objects and
/// components inside the copied hierarchy point to their copies; references outside it (other templates, assets,
/// live objects) are kept. Lists and arrays are copied element by element; plain records with a parameterless
/// constructor are copied field by field; delegates are not copied.
/// The copy joins the scene only when it is complete, so its creation callbacks see every field set; the objects
/// that are active in the hierarchy then wake, parents before children. A copy of an inactive template wakes when activated.
/// </summary>
public static class Instantiation
{
    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var (sourceRoot, sourceComponent) = original switch
        {
            SceneObject o => (o, (Component?)null),
            Component c => (c.SceneObject, c),
            _ => throw new ArgumentException("only scene objects and components can be instantiated", nameof(original)),
        };
        if (sourceRoot.IsDestroyed)
            throw new ArgumentException("cannot instantiate a destroyed object: " + sourceRoot.Name, nameof(original));
        var scene = parent?.SceneObject.Scene ?? Scene.Current;
        if (parent != null && parent.SceneObject.IsTemplate)
            scene = null;
        else if (scene == null)
            throw new InvalidOperationException("no current scene to instantiate '" + sourceRoot.Name + "' into");

        // The map and the component list are kept for the next copy; a copy made by a callback of this one (they run
        // from JoinScene on) takes fresh ones.
        var map = freeMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var components = freeComponents ?? new List<(Component Source, Component Copy)>();
        freeMap = null;
        freeComponents = null;
        var copyRoot = CopyStructure(sourceRoot, null, map, components);
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        foreach (var (source, copy) in components)
            CopyFields(source, copy, map);
        var result = sourceComponent == null ? (T)(EngineObject)copyRoot : (T)map[sourceComponent];
        map.Clear();
        components.Clear();
        freeMap = map;
        freeComponents = components;

        var sourceTransform = sourceRoot.Transform;
        if (worldPositionStays)
        {
            copyRoot.Transform.SetLocalPositionAndRotation(sourceTransform.Position, sourceTransform.Rotation);
            copyRoot.Transform.LocalScale = sourceTransform.LossyScale;
        }
        copyRoot.JoinScene(scene, parent);
        if (worldPositionStays && parent != null)
        {
            copyRoot.Transform.Position = sourceTransform.Position;
            copyRoot.Transform.Rotation = sourceTransform.Rotation;
        }
        copyRoot.RefreshActive();
        return result;
    }

    [ThreadStatic] static Dictionary<EngineObject, EngineObject>? freeMap;
    [ThreadStatic] static List<(Component Source, Component Copy)>? freeComponents;

    static SceneObject CopyStructure(SceneObject source, SceneObject? copyParent, Dictionary<EngineObject, EngineObject> map, List<(Component Source, Component Copy)> components)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!;
        var copy = SceneObject.CreateStaged(source.Name, copyParent?.Transform, transform, source.ActiveSelf, source.Layer);
        map[source] = copy;
        map[source.Transform] = transform;
        components.Add((source.Transform, transform));
        transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.AttachStaged(clone);
            map[component] = clone;
            components.Add((component, clone));
        }
        var children = source.Transform.children;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed)
                CopyStructure(children[i].SceneObject, copy, map, components);
        return copy;
    }

    static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is Behaviour sb && target is Behaviour tb)
            tb.Enabled = sb.Enabled;
        CopierOf(source.GetType()).Copy(source, target, map);
    }

    delegate void FieldCopier(object source, object target, Dictionary<EngineObject, EngineObject> map);

    /// <summary>Copies made of a type through reflection before its copying method is made (see <see cref="Copier"/>).</summary>
    internal const int ReflectedCopies = 32;

    static readonly Dictionary<Type, Copier> copiers = new();
    static readonly MethodInfo copyValue = typeof(Instantiation).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo typeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;

    static Copier CopierOf(Type type)
    {
        lock (copiers)
        {
            if (!copiers.TryGetValue(type, out var copier))
                copiers[type] = copier = new Copier(type);
            return copier;
        }
    }

    /// <summary>
    /// The editor-set fields of a type copied, first through reflection, then, from its <see cref="ReflectedCopies"/>th
    /// copy on, by a method made at run time: fields of plain values (numbers, enums, vectors, strings, structs without
    /// references) assigned directly, without boxing; the others through <see cref="CopyValue"/>. Making and compiling
    /// such a method costs more than a few dozen reflected copies, and most types are copied only a few times while the
    /// game starts (a menu shown some 50 ms sooner); the types copied again and again, and the pools' copies made in play,
    /// get the method.
    /// </summary>
    sealed class Copier(Type type)
    {
        readonly (FieldInfo Field, bool Plain)[] fields = EditorFields.Of(type).Select(f => (f, IsPlain(f.FieldType))).ToArray();
        int reflected;
        FieldCopier? method;

        public void Copy(object source, object target, Dictionary<EngineObject, EngineObject> map)
        {
            if (method is { } made)
            {
                made(source, target, map);
                return;
            }
            if (Interlocked.Increment(ref reflected) >= ReflectedCopies)
                lock (this)
                    method ??= Make();
            foreach (var (field, plain) in fields)
            {
                var value = field.GetValue(source);
                field.SetValue(target, plain ? value : CopyValue(value, field.FieldType, map));
            }
        }

        FieldCopier Make()
        {
            var dynamic = new DynamicMethod("copy_" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<EngineObject, EngineObject>)], typeof(Instantiation).Module, skipVisibility: true);
            var il = dynamic.GetILGenerator();
            foreach (var (field, plain) in fields)
            {
                var fieldType = field.FieldType;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                if (!plain)
                {
                    if (fieldType.IsValueType)
                        il.Emit(OpCodes.Box, fieldType);
                    il.Emit(OpCodes.Ldtoken, fieldType);
                    il.Emit(OpCodes.Call, typeFromHandle);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, copyValue);
                    il.Emit(fieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, fieldType);
                }
                il.Emit(OpCodes.Stfld, field);
            }
            il.Emit(OpCodes.Ret);
            return dynamic.CreateDelegate<FieldCopier>();
        }
    }

    /// <summary>Whether <see cref="CopyValue"/> returns every value of the type as it is.</summary>
    static bool IsPlain(Type type) =>
        type == typeof(string) || (type.IsValueType && (type.IsPrimitive || type.IsEnum || !HasReferences(type)));

    static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return value;
        if (type.IsArray)
        {
            var array = (Array)value;
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var element = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
                copy.Add(CopyValue(item, element, map));
            return copy;
        }
        if (type.IsValueType)
        {
            if (!HasReferences(type))
                return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in EditorFields.Of(type))
                field.SetValue(boxed, CopyValue(field.GetValue(value), field.FieldType, map));
            return boxed;
        }
        // A plain record is copied; anything without a parameterless constructor is shared.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            return value;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        CopyFields(value, record, map);
        return record;
    }

    static bool HasReferences(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != type && !f.FieldType.IsPrimitive && HasReferences(f.FieldType)));
}
