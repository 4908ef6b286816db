/*
 * Copies a scene object with its children and components in two passes that share one map from
 * originals to copies. CopyHierarchy builds the new objects and shallow-clones the components,
 * filling the map; Remap then goes through the clones' fields, and MapValue swaps references for
 * their copies. The passes are separate because a field may point at an object that is copied
 * later. The active state is worked out last, and lifecycle deferral spans the whole copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Instantiation: deep-copies a scene object hierarchy with its components. Fields that point at objects,
/// transforms or components inside the copied hierarchy are remapped to the copies; lists and arrays are
/// copied; data assets, strings, delegates and outside objects stay shared.
/// </summary>
public static class Templates
{
    /// <summary>
    /// Shared by all callers, so it is read and written only under the lock in Fields.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Scene scene, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) where T : class
    {
        // Given a component, the whole object it sits on is copied, children included, and the
        // component's counterpart is returned.
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"cannot instantiate {typeof(T).Name}"),
        };
        // Keys are compared by reference, so equal but distinct records each get their own copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var lifecycle = scene.Runtime.Lifecycle;
        lifecycle.BeginDeferral();
        SceneObject copy;
        try
        {
            copy = CopyHierarchy(source, scene, parent, map);
            // Walks a copy of the map because MapValue adds records to it on the way. Transforms
            // are skipped: CopyHierarchy has already set their pose and parent.
            foreach (var (from, to) in map.ToArray())
                if (from is Component fc && fc is not Transform) Remap((Component)to, fc, map);
            var t = copy.Transform;
            // World-space values, converted through the new parent; when null, the copy keeps the
            // source's local pose.
            if (position.HasValue) t.Position = position.Value;
            if (rotation.HasValue) t.Rotation = rotation.Value;
            // templates are inactive; their copies are active unless the template's own root was switched off in a scene
            var active = source.IsTemplate || source.ActiveSelf;
            copy.SetActiveSelfSilently(active);
            copy.UpdateHierarchyActiveFromParent();
        }
        finally
        {
            // Runs even when copying throws, so the Begin and End calls stay paired.
            lifecycle.EndDeferral();
        }
        return original switch
        {
            SceneObject => (T)(object)copy,
            _ => (T)map[original],
        };
    }

    private static SceneObject CopyHierarchy(SceneObject src, Scene scene, Transform? parent, Dictionary<object, object> map)
    {
        var copy = parent == null ? new SceneObject(src.Name, scene) : new SceneObject(src.Name, parent);
        copy.SetActiveSelfSilently(src.ActiveSelf);
        // Held inactive until the hierarchy is complete and remapped; Instantiate settles the real
        // state at the end.
        copy.activeInHierarchy = false;
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        var st = src.Transform;
        copy.Transform.LocalPosition = st.LocalPosition;
        copy.Transform.LocalRotation = st.LocalRotation;
        copy.Transform.LocalScale = st.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // A shallow clone: its reference fields still point at the source's objects until
            // Remap runs.
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            ResetEngineState(clone);
            clone.owner = copy;
            copy.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in st.children) CopyHierarchy(child.SceneObject, scene, copy.Transform, map);
        return copy;
    }

    /// <summary>
    /// Runs before the clone gets its new owner and before Remap, so OnCopied must not rely on
    /// either.
    /// </summary>
    private static void ResetEngineState(Component c)
    {
        c.IsDestroyed = false;
        if (c is Behaviour b) b.ResetForCopy();
        if (c is ICopyAware aware) aware.OnCopied();
    }

    private static void Remap(Component copy, Component original, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(original);
            if (value == null) continue;
            var mapped = MapValue(value, f.FieldType, map, 0);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<object, object> map, int depth)
    {
        // Checked first, so all references to one copied object lead to the same copy.
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case string or Delegate or DataAsset or SceneObject or Component or Type: return value;
            case Array arr when arr.GetType().GetElementType() is { } et:
                if (et.IsPrimitive || et.IsEnum || et == typeof(string) || IsVectorType(et)) return arr.Clone();
                var na = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    na.SetValue(e == null ? null : MapValue(e, et, map, depth + 1), i);
                }
                return na;
            // Matches List itself, not types derived from it; other collections fall through and
            // stay shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elem = value.GetType().GetGenericArguments()[0];
                foreach (var e in list) nl.Add(e == null ? null : MapValue(e, elem, map, depth + 1));
                return nl;
        }
        var type = value.GetType();
        // Depth starts at 0 for a component's field and also grows through lists and arrays: a
        // record in a field's list is at 1, and one first reached at 8 stays shared.
        if (depth < 8 && type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // plain serializable records are copied by value, as editor data is
            var clone = CloneMethod.Invoke(value, null)!;
            // Entered before the fields are walked, so a record that refers back to itself finds
            // this clone instead of recursing.
            map[value] = clone;
            foreach (var f in Fields(type))
            {
                var v = f.GetValue(value);
                if (v == null) continue;
                var mv = MapValue(v, f.FieldType, map, depth + 1);
                if (!ReferenceEquals(mv, v)) f.SetValue(clone, mv);
            }
            return clone;
        }
        return value;
    }

    private static bool IsVectorType(Type t) => t.IsValueType;

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Climbs one base type at a time because reflection does not return a base class's
            // private fields for a derived type. Stopping at Behaviour and Component keeps their
            // own fields out of the remap.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || !f.FieldType.IsPrimitive) list.Add(f);
            // Primitives were left out above, as the shallow clone already holds them. Read-only
            // value fields go here, while read-only references stay so they can be remapped.
            fs = list.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
