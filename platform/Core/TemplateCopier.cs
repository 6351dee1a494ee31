using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Talvorin.Platform;

/// <summary>
/// Copies a template's object tree into a scene. Every component is copied field by field; a field
/// that refers to an object or component inside the template is pointed at its copy, lists and arrays
/// of such references are copied with their elements remapped, other lists, sets, dictionaries and
/// queues are copied, events are cleared, and everything else (materials, meshes, tuning records) is
/// shared as an asset.
/// </summary>
internal static class TemplateCopier
{
    private enum FieldKind
    {
        Reference,
        List,
        Array,
        Delegate,
        Collection,
    }

    // Per-instance state kept in these is copied, never shared between a template and its copies.
    private static readonly Type[] CopiedCollections = [typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>)];

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> FieldCache = new();

    public static GameObject Copy(GameObject template, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, null, scene, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c && c is not Transform) Remap(c, map);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Scene scene, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, scene) { Layer = source.Layer, Tag = source.Tag };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        copy.Transform.Interpolate = source.Transform.Interpolate;
        if (parent != null) copy.Transform.SetParent(parent, false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.Attach(copy);
            clone.ResetAfterClone();
            copy.ComponentList.Add(clone);
            map[c] = clone;
        }
        scene.Register(copy);
        foreach (var child in source.Transform.ChildList) CopyTree(child.GameObject, copy.Transform, scene, map);
        return copy;
    }

    private static void Remap(Component target, Dictionary<object, object> map)
    {
        foreach (var (field, kind) in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null) continue;
            switch (kind)
            {
                case FieldKind.Delegate:
                    field.SetValue(target, null);
                    break;
                case FieldKind.Reference:
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(target, mapped);
                    break;
                case FieldKind.List:
                    var list = (IList)value;
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) newList.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                    field.SetValue(target, newList);
                    break;
                case FieldKind.Collection:
                    field.SetValue(target, Activator.CreateInstance(value.GetType(), value));
                    break;
                case FieldKind.Array:
                    var array = (Array)value;
                    var needs = false;
                    foreach (var item in array)
                    {
                        if (item != null && map.ContainsKey(item)) { needs = true; break; }
                    }
                    if (!needs) break;
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        var item = newArray.GetValue(i);
                        if (item != null && map.TryGetValue(item, out var m)) newArray.SetValue(m, i);
                    }
                    field.SetValue(target, newArray);
                    break;
            }
        }
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<(FieldInfo, FieldKind)>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(Delegate).IsAssignableFrom(ft)) result.Add((f, FieldKind.Delegate));
                else if (typeof(Component).IsAssignableFrom(ft) || ft == typeof(GameObject)) result.Add((f, FieldKind.Reference));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) result.Add((f, FieldKind.List));
                else if (ft.IsGenericType && Array.IndexOf(CopiedCollections, ft.GetGenericTypeDefinition()) >= 0) result.Add((f, FieldKind.Collection));
                else if (ft.IsArray && !ft.GetElementType()!.IsValueType) result.Add((f, FieldKind.Array));
                else if (ft.IsInterface || ft == typeof(object)) result.Add((f, FieldKind.Reference));
            }
        }
        return result.ToArray();
    });
}
