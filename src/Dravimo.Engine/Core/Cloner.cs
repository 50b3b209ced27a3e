/*
 * Copies a game object tree in two passes. CloneObject first builds all objects and components,
 * recording each source and its clone in a map; CopyFields then runs over the recorded pairs,
 * since a field may point at an object built later in the walk. Clone next sets the name, parent
 * and pose, and only at the end passes an active, live tree to the lifecycle, so activation finds
 * the fields filled. The map and pair list belong to one call, while the field cache is shared.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dravimo.Engine;

/// <summary>
/// Instantiate: clones a hierarchy. Components are constructed fresh, then their public and
/// [SerializeField] fields are copied; references into the cloned hierarchy are remapped to the clones,
/// arrays and lists are copied element by element, [Serializable] plain classes are deep-copied and other
/// reference types (meshes, materials, clips) are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive())
            throw new ArgumentException($"Cannot instantiate '{original.name}': the object was destroyed.", nameof(original));
        // Given a component, the whole object that owns it is cloned, and the return value is that
        // component's counterpart.
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var host = EngineHost.RequireCurrent();
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();

        // Build the clone inactive-to-callbacks: the scene sees it only once every field is in place.
        GameObject cloneRoot;
        // The flag is true only for a template source cloned while a template is being built;
        // GameObject's constructor reads the same BuildingTemplate state to set isTemplate.
        using (host.Lifecycle.BeginTemplateIfTemplate(sourceRoot.isTemplate && host.Lifecycle.BuildingTemplate))
        {
            cloneRoot = CloneObject(sourceRoot, null, map, pairs, host);
        }
        cloneRoot.name = sourceRoot.name + "(Clone)";
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map);

        var rootT = cloneRoot.transform;
        if (parent is not null)
            rootT.SetParentForClone(parent);
        // An explicit position wins over worldPositionStays, and without a rotation it gives
        // identity, not the source's. With neither, the copied local pose stays: a source at local
        // (1,0,0) cloned without a parent lands at (1,0,0), wherever its own parent was.
        if (position.HasValue)
        {
            rootT.position = position.Value;
            rootT.rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is not null && worldPositionStays)
        {
            rootT.position = sourceRoot.transform.position;
            rootT.rotation = sourceRoot.transform.rotation;
        }

        if (Lifecycle.IsLive(cloneRoot) && cloneRoot.activeInHierarchy)
            host.Lifecycle.Activate(rootT);

        return original is GameObject ? (T)(Object)cloneRoot : (T)map[original];
    }

    private static GameObject CloneObject(GameObject src, Transform? parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs, EngineHost host)
    {
        var transformType = src.transform.GetType();
        var clone = new GameObject(src.name, transformType);
        // Writes the field, not SetActive, so the lifecycle is not notified while the tree is half
        // built.
        clone.activeSelfFlag = src.activeSelfFlag;
        clone.layer = src.layer;
        if (src.tag != Tags.Untagged)
            clone.tag = src.tag;
        map[src] = clone;
        map[src.transform] = clone.transform;
        var t = clone.transform;
        t.SetLocalPose(src.transform.localPosition, src.transform.localRotation, src.transform.localScale);
        if (parent is not null)
            t.SetParentForClone(parent);
        pairs.Add((src.transform, t));
        foreach (var c in src.components)
        {
            // The constructor has already made the transform, and AttachComponent refuses a second
            // one. A destroyed component gets no map entry.
            if (c is Transform || c.destroyed)
                continue;
            // AttachComponent, unlike AddComponent, does not notify the lifecycle. typeInfo is set
            // by hand because CopyFields skips it: it is neither public nor marked.
            var copy = clone.AttachComponent(c.GetType());
            if (copy is Behaviour b)
                b.typeInfo = BehaviourTypeInfo.Of(b.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children)
            CloneObject(child.gameObject, t, map, pairs, host);
        return clone;
    }

    private static void CopyFields(object from, object to, Dictionary<Object, Object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
    }

    /// <summary>
    /// Walks up the base types one at a time, because reflection does not return a base class's
    /// private fields from the derived type. Behaviour's enabledFlag is marked and so copied, while
    /// awoken and started keep their fresh values.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                var saved = f.IsPublic ? !f.IsDefined(typeof(NonSerializedFieldAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)) : f.IsDefined(typeof(SerializeFieldAttribute));
                if (saved && IsCopyable(f.FieldType))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Fields of these types keep what the clone's own constructor gave them, so event handlers are
    /// not carried over.
    /// </summary>
    private static bool IsCopyable(Type t)
        => !typeof(Delegate).IsAssignableFrom(t) && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    private static object? Remap(object? value, Type declared, Dictionary<Object, Object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // Objects outside the cloned tree are not in the map and stay shared: an array of a
            // child and an outside object becomes the child's clone and the same outside object.
            case Object o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                var et = a.GetType().GetElementType()!;
                for (var i = 0; i < a.Length; i++)
                    copy.SetValue(Remap(a.GetValue(i), et, map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            var et = type.GetGenericArguments()[0];
            foreach (var item in src)
                copy.Add(Remap(item, et, map));
            return copy;
        }
        // The attribute must be on the class itself, not inherited, and a public parameterless
        // constructor is needed; otherwise the reference is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        _ = declared;
        return value;
    }
}
