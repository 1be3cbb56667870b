/*
 * Clones an object tree in two passes that share one identity map from each original to its copy.
 * The first pass creates the objects, transforms and fresh components; the second fills component
 * fields by reflection, looking references up in the map. Only then is the copy parented, placed
 * and refreshed, so it goes live with its fields already set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Apex.Engine;

/// <summary>
/// Copies an object tree. Component fields are copied by value; references to objects, transforms and
/// components inside the tree point to their copies; arrays, lists and [Serializable] plain classes are
/// copied too, so a copy never shares them with its template. Anything else (meshes, clips, materials) is shared.
/// Fields marked [NonSerialized] keep the fresh component's own values.
/// </summary>
static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        // Fields wait until the whole tree is cloned, since a component may refer to one that
        // comes later. The snapshot is needed because copying fields can add plain objects to the
        // map.
        foreach (var (source, target) in map.ToArray())
            if (source is Component from) CopyFields(from, (Component)target, map);

        if (parent is not null) copy.Transform.SetParentQuiet(parent);
        if (position is { } p) copy.Transform.Position = p;
        // Set after parenting, because a world rotation must be resolved against the final parent.
        if (rotation is { } r) copy.Transform.WorldRotation = r;
        copy.RefreshTree();
        return copy;
    }

    static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        foreach (var c in source.Components)
        {
            // Needs a public parameterless constructor on each component type; values it sets are
            // overwritten later, except in fields that are not copied.
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AttachQuiet(clone);
            map[c] = clone;
        }
        foreach (var child in t.Children)
        {
            var childCopy = CloneTree(child.SceneObject, map);
            // Parent without waking anything: the whole tree goes live together at the end.
            childCopy.Transform.SetParentQuiet(copy.Transform);
        }
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, Map(field.GetValue(from), map));
        // Set separately because the field walk stops before Component's own fields.
        to.Enabled = from.Enabled;
    }

    static object? Map(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
            case string:
            // A struct is taken whole, so references inside it are not redirected to the copies.
            case ValueType:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var inside) ? inside : value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is only the initial capacity; the new list starts empty and is filled
                // in order.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Map(item, map));
                return copy;
            }
            default:
                // The attribute is not looked up on base classes, so a subclass without its own
                // mark stays shared.
                return value.GetType().IsDefined(typeof(SerializableAttribute), false) && !value.GetType().IsSubclassOf(typeof(Delegate))
                    ? ClonePlain(value, map)
                    : value;
        }
    }

    static object ClonePlain(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var done)) return done;
        var copy = Activator.CreateInstance(value.GetType(), true)!;
        // Entered before its fields are copied, so an object that refers back to itself finds this
        // copy instead of recursing forever, and two fields holding one object still share one
        // copy.
        map[value] = copy;
        foreach (var field in FieldsOf(value.GetType()))
            field.SetValue(copy, Map(field.GetValue(value), map));
        return copy;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldCache.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        // Walks up the base types one by one because reflection does not return a base class's
        // private fields from the derived type. Stopping at Component leaves its bookkeeping as
        // the fresh instance has it.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
#pragma warning disable SYSLIB0050 // only the marker is read; nothing is serialised
                if (!f.IsNotSerialized) list.Add(f); // live handles (physics bodies, shapes) stay with the original
#pragma warning restore SYSLIB0050
        fields = [.. list];
        FieldCache[type] = fields;
        return fields;
    }
}
