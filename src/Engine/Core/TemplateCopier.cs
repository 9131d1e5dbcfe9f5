/*
 * Clones a scene hierarchy by reflection in passes that must run in this order. Copy first has
 * CopyObjects create every new object and fill the object map, then makes a memberwise clone of
 * each component and fills the component map. Only with both maps complete do RemapFields and
 * Remap, which call each other, redirect the clones' references. AttachAll then hands the finished
 * clones to their objects. All of this happens inside one World.DeferCreation scope, and the maps
 * live for a single call; only the per-type field cache outlasts it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace DuskRaid.Engine;

/// <summary>
/// Copies an object hierarchy (a template or a live object). References that point inside the copied
/// hierarchy are remapped to the copy; shared content (meshes, textures, clips) stays shared; lists, arrays
/// and plain data records are copied so that no two copies edit the same list.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection once and kept as a delegate
    /// that takes the instance as its argument. It copies fields without running a constructor.
    /// </summary>
    private static readonly Func<object, object> ShallowClone =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    public static SceneObject Copy(World world, SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object {source.Name}");
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var componentMap = new Dictionary<Component, Component>();
        SceneObject root;
        using (world.DeferCreation())
        {
            root = CopyObjects(world, source, null, objectMap);
            // The parent is set before position and rotation, so the values passed in are applied
            // to the copy in its final place in the hierarchy. A null position or rotation leaves
            // the local value taken from the source.
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // First every component, so references between them can be remapped in any direction.
            var clones = new List<(Component Source, Component Copy)>();
            foreach (var (from, to) in objectMap)
                foreach (var c in from.Components)
                {
                    if (c.State == ComponentState.Destroyed) continue;
                    var copy = (Component)ShallowClone(c);
                    // The clone starts with the source's state, slots and timer and routine
                    // references, which belong to the source's own registration, so they are
                    // cleared before it is attached.
                    ResetEngineState(copy);
                    componentMap[c] = copy;
                    clones.Add((c, copy));
                }
            // Keyed by reference, so two separate records that compare equal still get separate
            // copies. One dictionary serves all the clones, so a list shared by two components
            // becomes one new list shared by their copies.
            var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var (_, copy) in clones) RemapFields(copy, copy.GetType(), objectMap, componentMap, visited);
            // Attach in hierarchy order so creation steps run parents first.
            AttachAll(source, objectMap, componentMap);
        }
        return root;
    }

    private static SceneObject CopyObjects(World world, SceneObject from, Transform? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var to = world.CreateObject(from.Name, parent);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        if (!from.ActiveSelf) to.SetActive(false);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        map[from] = to;
        var ch = from.Transform.Children;
        for (int i = 0; i < ch.Count; i++) CopyObjects(world, ch[i].SceneObject, to.Transform, map);
        return to;
    }

    private static void AttachAll(SceneObject from, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        var to = objectMap[from];
        // Destroyed components were never put in the map and are passed over here. Components keep
        // their order within each object.
        foreach (var c in from.Components)
            if (componentMap.TryGetValue(c, out var copy))
                to.Attach(copy);
        var ch = from.Transform.Children;
        for (int i = 0; i < ch.Count; i++) AttachAll(ch[i].SceneObject, objectMap, componentMap);
    }

    private static void ResetEngineState(Component c)
    {
        c.State = ComponentState.Constructed;
        c.FrameSlot = c.LateSlot = c.FixedSlot = c.SystemSlot = -1;
        c.TimedCalls = null;
        c.Routines = null;
        c.StartQueued = false;
    }

    /// <summary>
    /// Walks up the base types one at a time because reflection does not return a base class's
    /// private fields for a derived type. The walk stops before Component, so fields declared there
    /// are not remapped; ResetEngineState and Attach set the ones that matter.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object) && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        return list.ToArray();
    });

    private static void RemapFields(object target, Type type, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components, Dictionary<object, object> visited)
    {
        foreach (var f in FieldsOf(type))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute)))
            {
                // Marked fields start from their default in the copy: null for references, a
                // zeroed value such as 0 or false for plain value types.
                f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            // The memberwise clone already holds its own value of these fields.
            if (f.FieldType.IsValueType) continue;
            var value = f.GetValue(target);
            if (value == null) continue;
            var mapped = Remap(value, objects, components, visited);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? Remap(object value, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case SceneObject so:
                // A target outside the copied hierarchy is not in the map, so the copy keeps
                // pointing at the same object as the source. The same holds for transforms and
                // components below.
                return objects.TryGetValue(so, out var o) ? o : so;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var ot) ? ot.Transform : t;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            // Must come before the general cases, which would otherwise clone an asset or the
            // world itself as a plain record.
            case string or ISharedAsset or Delegate or Type or World or Clock:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (visited.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Registered before its elements are visited, so a cycle leading back here finds the
            // copy and the recursion ends. Lists and records do the same.
            visited[value] = copy;
            var et = type.GetElementType()!;
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(Remap(e, objects, components, visited), i);
                }
            return copy;
        }
        // Matches List itself only; a class derived from it falls through to the cases below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            visited[value] = copy;
            bool refs = !type.GetGenericArguments()[0].IsValueType;
            foreach (var e in src) copy.Add(refs && e != null ? Remap(e, objects, components, visited) : e);
            return copy;
        }
        // Framework types (dictionaries, streams...) are shared; the game's own plain records are copied.
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return value;
        if (type.IsValueType) return value;
        var clone = ShallowClone(value);
        visited[value] = clone;
        // The record was cloned shallowly, so its own fields still point at the source's lists and
        // objects until they are remapped here.
        RemapFields(clone, type, objects, components, visited);
        return clone;
    }
}
