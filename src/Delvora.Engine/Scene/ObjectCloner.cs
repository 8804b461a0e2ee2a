/*
 * Builds a detached copy of an object tree in two passes that share one map from each original to
 * its copy. CopyTree walks the tree depth first, creating the copies and filling the map;
 * RemapFields then rewrites the reference fields of each copied component through Remap. The
 * second pass must wait for the first, since a field may point at an object that is copied later.
 * FieldsOf supplies the fields to rewrite from a cache kept across calls.
 */
using System.Collections;
using System.Reflection;

namespace Delvora.Engine.Scene;

/// <summary>Copies an object tree: names, tags, layers, active flags, local placement and every component's
/// field values. Fields that point at objects, transforms or components inside the copied tree are remapped to
/// their copies; lists and arrays are copied so that the copy never shares a collection with the original.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the component's runtime type and read or written only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static GameObject Clone(GameObject original)
    {
        // Keys compare by identity, so a component that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component component)
            {
                RemapFields(component, map);
            }
        }

        return copy;
    }

    private static GameObject CopyTree(GameObject original, Dictionary<object, object> map)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;

        foreach (var component in original.Components)
        {
            // Skipped components get no map entry, so a field that refers to one keeps its value.
            if (component.IsRemoved)
            {
                continue;
            }

            var clone = component.CloneShallow();
            clone.GameObject = copy;
            clone.ResetEngineStateAfterClone();
            copy.AddClonedComponent(clone);
            map[component] = clone;
        }

        foreach (var child in original.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyTree(child.GameObject, map);
            copy.Transform.AttachClonedChild(childCopy.Transform);
        }

        return copy;
    }

    private static void RemapFields(Component component, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null)
            {
                continue;
            }

            var remapped = Remap(value, map);
            // Arrays and lists come back as new instances and are therefore written even when no
            // element changed.
            if (!ReferenceEquals(remapped, value))
            {
                field.SetValue(component, remapped);
            }
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Transform or Component:
                // A target outside the copied tree is not in the map, so the copy refers to the
                // same object as the original.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone copies only the element references. For a Transform array holding one
                // inside the tree, a null and one outside, the result is the inner one's copy,
                // null and the same outer one.
                if (IsSceneReference(array.GetType().GetElementType()!))
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        var item = arrayCopy.GetValue(i);
                        if (item is not null)
                        {
                            arrayCopy.SetValue(Remap(item, map), i);
                        }
                    }
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var remapItems = IsSceneReference(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list)
                {
                    listCopy.Add(remapItems && item is not null ? Remap(item, map) : item);
                }

                return listCopy;
            // Other objects stay shared; the caller sees the same reference and writes nothing.
            default:
                return value;
        }
    }

    private static bool IsSceneReference(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject) || type == typeof(Transform);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately, with DeclaredOnly preventing duplicates. Stopping at Behaviour or
            // Component keeps the fields declared there and above out of the remapping.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                              | BindingFlags.DeclaredOnly))
                {
                    // Fields declared as value types, strings or delegates are left as
                    // CloneShallow set them, so references held inside a struct are not remapped.
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)
                        && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        fields.Add(f);
                    }
                }
            }

            // Callers share this array after the lock is released, so they must not modify it.
            cached = [.. fields];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
