// ObjectCloner: Instantiate. Deep-copies an object tree (usually a template) into the scene.
// Every object gets a twin with the same name, layer, tag, active flag and local placement; every
// component gets a twin of the same type, made with its parameterless constructor, whose fields are then
// copied by these rules:
//   value types and strings        copied;
//   SceneObject, Transform, Component references
//                                  remapped to the twin when they point inside the copied tree, else kept;
//   arrays and List<T>             a new collection, each element copied by these rules;
//   [Serializable] plain records   a new record, its fields copied by these rules (a record shared by two
//                                  fields stays shared in the copy);
//   delegates, other containers (dictionaries, sets, queues …) and readonly fields of other classes
//   (listener lists, buffers)      not copied: the copy keeps what its constructor made, so runtime state is
//                                  never shared between copies;
//   fields marked [NotCopied]      not copied either;
//   anything else (meshes, materials, designer data …)
//                                  shared by reference: these are assets.
// The copy wakes (OnCreate, OnEnable) only once it is complete and placed.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Core;

public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> _plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> _constructors = new();

    private enum FieldKind
    {
        Copy,
        Remap,
        Array,
        List,
        Record,
        Skip,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = CopyTree(original, parent?.SceneObject.Scene ?? SceneManager.ActiveScene);
        Place(copy, parent, null);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyTree(original, parent?.SceneObject.Scene ?? SceneManager.ActiveScene);
        Place(copy, parent, (position, rotation));
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original.SceneObject, parent?.SceneObject.Scene ?? SceneManager.ActiveScene, map);
        Place(copy, parent, null);
        return (T)map[original];
    }

    /// <summary>Builds the twin tree, still out of the world: it runs no hook until placed.</summary>
    internal static SceneObject CopyTree(SceneObject original, Scene scene, Dictionary<object, object>? map = null)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot copy the destroyed object '{original.Name}'.");
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(original, scene, null, map, pairs);
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map, from.GetType(), stopAt: typeof(Component));
        return root;
    }

    private static SceneObject CopyObject(SceneObject original, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, scene, parent, constructing: parent == null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        if (!original.ActiveSelf)
            copy.SetActiveFlagSilently(false);
        var t = original.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        map[original] = copy;
        map[t] = copy.Transform;
        // By index: a foreach over the read-only list boxes its enumerator, once per copied object.
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved)
                continue;
            var twin = (Component)Construct(c.GetType());
            twin.EnabledFlag = c.EnabledFlag;
            copy.AttachComponent(twin);
            map[c] = twin;
            pairs.Add((c, twin));
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
            CopyObject(children[i].SceneObject, scene, copy.Transform, map, pairs);
        return copy;
    }

    /// <summary>Puts a finished copy under its parent (keeping the template's local placement) or at a world placement, then wakes it.</summary>
    internal static void Place(SceneObject copy, Transform? parent, (Vector3 Position, Quaternion Rotation)? at)
    {
        if (parent != null)
        {
            // The template's local placement, now under the new parent.
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        if (at is { } world)
            copy.Transform.SetPositionAndRotation(world.Position, world.Rotation);
        copy.IsConstructing = false;
        Activation.Propagate(copy);
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map, Type type, Type? stopAt)
    {
        foreach (var plan in PlanFor(type, stopAt))
        {
            var f = plan.Field;
            switch (plan.Kind)
            {
                case FieldKind.Copy:
                    f.SetValue(to, f.GetValue(from));
                    break;
                case FieldKind.Skip:
                    break;
                default:
                    f.SetValue(to, CopyValue(f.GetValue(from), map));
                    break;
            }
        }
    }

    /// <summary>Copies one value by the rules at the top of this file.</summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var twin) ? twin : value;
            case string:
                return value;
            case Array array:
                return CopyArray(array, map);
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CopyList((IList)value, type, map);
        if (IsRecord(type))
        {
            if (map.TryGetValue(value, out var done))
                return done;
            var record = Construct(type);
            map[value] = record;
            CopyFields(value, record, map, type, stopAt: null);
            return record;
        }
        return value;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var elementType = array.GetType().GetElementType()!;
        var copy = Array.CreateInstance(elementType, array.Length);
        if (elementType.IsValueType || elementType == typeof(string))
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        for (var i = 0; i < array.Length; i++)
            copy.SetValue(CopyValue(array.GetValue(i), map), i);
        return copy;
    }

    private static IList CopyList(IList list, Type listType, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(listType, list.Count)!;
        foreach (var item in list)
            copy.Add(CopyValue(item, map));
        return copy;
    }

    // The factory takes stopAt as its argument: a capturing lambda would be a new closure and delegate per field copy.
    private static FieldPlan[] PlanFor(Type type, Type? stopAt) => _plans.GetOrAdd(type, static (t, stop) => MakePlan(t, stop), stopAt);

    private static FieldPlan[] MakePlan(Type type, Type? stopAt)
    {
        var plans = new List<FieldPlan>();
        for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                plans.Add(new FieldPlan(f, KindOf(f)));
        }
        return [.. plans];
    }

    private static FieldKind KindOf(FieldInfo f)
    {
        var ft = f.FieldType;
        if (f.IsDefined(typeof(NotCopiedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(ft))
            return FieldKind.Skip;
        if (f.IsInitOnly && !ft.IsValueType && ft != typeof(string) && !ft.IsArray && !IsList(ft) && !IsEngineObjectType(ft))
            return FieldKind.Skip; // readonly state the constructor made (listener lists, buffers): each copy has its own
        if (ft.IsValueType || ft == typeof(string))
            return FieldKind.Copy;
        if (ft.IsArray)
            return FieldKind.Array;
        if (IsList(ft))
            return FieldKind.List;
        if (IsEngineObjectType(ft))
            return FieldKind.Remap;
        if (typeof(IEnumerable).IsAssignableFrom(ft))
            return FieldKind.Skip; // other containers hold runtime state: never shared between copies
        if (IsRecord(ft))
            return FieldKind.Record;
        if (ft.IsInterface || ft == typeof(object))
            return FieldKind.Remap; // decided by the value at copy time
        return FieldKind.Copy; // an asset, shared
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsEngineObjectType(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static bool IsRecord(Type t) =>
        t.IsClass && t.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t);

    private static object Construct(Type type) => _constructors.GetOrAdd(type, MakeConstructor)();

    private static Func<object> MakeConstructor(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The activator calls the constructor through the runtime's own cached entry; ConstructorInfo.Invoke
        // made a small invoke method per type on its second call and compiled it optimised, on the main thread
        // (some thirty of them in a level's first frame, as the pools' prewarm cloned each kind of component).
        if (ctor != null)
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }
}

/// <summary>Marks a component field that copies made by Instantiate do not take over: they keep their constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
