/*
 * Duplicates a template hierarchy in two passes. Copy first has CopyTree build inactive objects,
 * clone their components and record each original with its counterpart in a shared map; then Remap
 * walks the cloned components and uses the finished map to redirect their fields. Both passes run
 * while the world defers Awake, so component code first sees a copy whose references are settled.
 * Reflected field lists are cached per type for all calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SwoleSprint.Engine;

/// <summary>
/// Copies a template object: its children and components with their field values. References to objects,
/// transforms and components inside the template point into the copy, and so do delegates bound to a component
/// of the template (a callback a component made for itself); lists and arrays are copied; other references
/// (meshes, materials, closures) are shared with the template.
/// </summary>
static class ObjectCopier
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", Flags)!;

    internal static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object '{template.Name}'.");
        var world = template.World;
        // Keys match by identity, so a component type that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.BeginDeferredAwake();
        try
        {
            var root = CopyTree(template, parent, map, isRoot: true);
            // Set after parenting, because Position and Rotation are world values converted
            // through the parent; scale stays the template's local scale.
            if (position is Vector3 p) root.Transform.Position = p;
            if (rotation is Quaternion r) root.Transform.Rotation = r;
            // Waits for the whole tree, since a field may point to an object copied later, such as
            // a parent's reference to its last child.
            foreach (var (original, copy) in map)
                if (original is Component) Remap((Component)copy, map);
            return root;
        }
        finally
        {
            world.EndDeferredAwake();
        }
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        // Built inactive so that nothing wakes before the fields are in place.
        var dst = new SceneObject(isRoot ? src.Name : src.Name, null, active: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = t;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            // MemberwiseClone copies private fields too and runs no constructor. The clone
            // therefore starts with the template's owner and lifecycle flags, which ResetForCopy
            // must clear before Attach sets the new owner.
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.ResetForCopy();
            dst.Attach(clone);
            map[c] = clone;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CopyTree(src.Transform.GetChild(i).Owner, t, map, isRoot: false);
        if (parent != null) t.SetParent(parent, false);
        // Comes last: children activated earlier stay inactive in the hierarchy under this
        // inactive parent, so activating the root wakes the tree from the top down.
        if (src.ActiveSelf) dst.SetActive(true);
        return dst;
    }

    /// <summary>
    /// Goes one level deep: a list of lists gets a new outer list, but the inner lists stay shared
    /// with the template.
    /// </summary>
    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
            else if (value is Delegate { Target: { } target } d && map.TryGetValue(target, out var copiedTarget) && d.HasSingleTarget)
                f.SetValue(copy, Delegate.CreateDelegate(d.GetType(), copiedTarget, d.Method));
            else if (value is Array arr) f.SetValue(copy, CopyArray(arr, map));
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>))
                f.SetValue(copy, CopyList(list, map));
        }
    }

    static Array CopyArray(Array arr, Dictionary<object, object> map)
    {
        var copy = (Array)arr.Clone();
        // Value-type elements are already duplicated by Clone and cannot be map keys.
        if (!arr.GetType().GetElementType()!.IsValueType)
            for (int i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } v && map.TryGetValue(v, out var m)) copy.SetValue(m, i);
        return copy;
    }

    static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var v in list) copy.Add(v != null && map.TryGetValue(v, out var m) ? m : v);
        return copy;
    }

    static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Climbs class by class because GetFields omits inherited private fields. It stops at
            // Component, whose owner and flags ResetForCopy and Attach have already set.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(Flags | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && !f.IsLiteral) list.Add(f);
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
