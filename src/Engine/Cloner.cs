using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an object tree for <see cref="Object.Instantiate{T}"/>. A component's data fields
/// (public, or marked <see cref="SerializeFieldAttribute"/>; not <see cref="NonSerializedAttribute"/>)
/// are copied; everything else keeps the value the new instance's constructor gave it. References
/// to engine objects inside the copied tree point at their copies; arrays, lists and
/// <see cref="SerializableAttribute"/> classes are copied, other reference values are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>Added to the name of the copy's root object (its children keep their names).</summary>
    internal const string CloneSuffix = "(Clone)";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent) where T : Object
    {
        if (original is null || original.destroyed) throw new ArgumentException("cannot instantiate a destroyed or missing object", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate a {original.GetType().Name}", nameof(original)),
        };
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CreateTree(source, map);
        copy.name = source.name + CloneSuffix; // callers find copies by it, or rename them
        foreach (KeyValuePair<Object, Object> pair in map)
            if (pair.Key is Component from && pair.Value is Component to) CopyFields(from, to, map);

        // Attach: as a root of the target scene or under the parent, keeping local placement.
        if (parent is not null) copy.transform.SetParentForClone(parent);
        else copy.transform.AttachAsRoot();
        World.RefreshActive(copy);
        return original is GameObject ? (T)(Object)copy : (T)map[original];
    }

    private static GameObject CreateTree(GameObject source, Dictionary<Object, Object> map)
    {
        var copy = new GameObject(source.name, source.transform.GetType(), attach: false)
        {
            layer = source.layer,
            tag = source.tag,
        };
        copy.SetActiveSelfRaw(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (Component c in source.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledRaw(b.enabled);
            copy.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (Transform child in source.transform.children)
        {
            if (child.gameObject.destroyed) continue;
            GameObject childCopy = CreateTree(child.gameObject, map);
            childCopy.transform.parentValue = copy.transform;
            copy.transform.children.Add(childCopy.transform);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<Object, Object> map)
    {
        foreach (FieldInfo f in DataFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static object? CopyValue(object? value, Dictionary<Object, Object> map)
    {
        switch (value)
        {
            case null: return null;
            case Object o: return map.TryGetValue(o, out Object? mapped) ? mapped : o;
            case string: return value;
            case Delegate: return value;
            case Array array:
            {
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
                return result;
            }
        }
        Type type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source) result.Add(CopyValue(item, map));
            return result;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            object result = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, result, map);
            return result;
        }
        return value;
    }

    /// <summary>Data fields of a type below the engine's base classes.</summary>
    internal static FieldInfo[] DataFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // A transform subclass is placement data through and through: all its own fields are copied.
        bool placement = typeof(Transform).IsAssignableFrom(t);
        for (Type? k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(Transform) && k != typeof(Object) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (placement || f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
