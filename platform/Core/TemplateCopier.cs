using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Talvorin.Platform;

/// <summary>
/// Copies a template's object tree into a scene. Every component is copied field by field, and every field
/// gets an explicit treatment by its kind:
/// <list type="bullet">
/// <item>values, texts and immutable data (read-only fields of immutable types all the way down) are copied as they are;</item>
/// <item>references to objects and components are pointed at their copies when they lie inside the template, and kept otherwise;</item>
/// <item>lists, arrays, sets, dictionaries, queues, stacks, linked lists and text builders are copied, each element copied by its own kind (references remapped, nested collections copied);</item>
/// <item>the game's own sealed data classes (a cost line, a stage's objects) are copied field by field by these same rules;</item>
/// <item>a sealed type of the game's own that can clone itself (<see cref="ICloneable"/>) is cloned;</item>
/// <item>a struct holding references is copied with them pointed at their copies;</item>
/// <item>types and fields marked <see cref="SharedByCopiesAttribute"/> (meshes, clips, materials, tuning records) are shared;</item>
/// <item>events and other delegates, and running tweens and routines, are cleared: a copy starts with none.</item>
/// </list>
/// A field of any other kind (a library class nobody said may be shared, a struct holding a collection) stops
/// the copy with a <see cref="TemplateCopyException"/> naming the field, rather than be shared by accident.
/// A field declared as an interface or <see cref="object"/> is judged by what it holds at each copy.
/// </summary>
internal static class TemplateCopier
{
    internal enum FieldKind
    {
        Value,
        Shared,
        Reference,
        Cleared,
        Collection,
        Array,
        Text,
        Cloned,
        Struct,
        Data,
        Dynamic,
    }

    private static readonly ConcurrentDictionary<Type, (FieldKind Kind, string? Why)> ClassifyCache = new();
    private static readonly Func<object, object> MemberwiseCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    [ThreadStatic] private static HashSet<Type>? _judging;

    private delegate object CollectionCopy(object source, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, CollectionCopy> CollectionCopies = new();
    private static readonly ConcurrentDictionary<Type, bool> ImmutableCache = new();

    private static readonly Dictionary<Type, string> CollectionMethods = new()
    {
        [typeof(List<>)] = nameof(CopyList),
        [typeof(HashSet<>)] = nameof(CopySet),
        [typeof(Dictionary<,>)] = nameof(CopyDictionary),
        [typeof(Queue<>)] = nameof(CopyQueue),
        [typeof(Stack<>)] = nameof(CopyStack),
        [typeof(LinkedList<>)] = nameof(CopyLinkedList),
        [typeof(SortedSet<>)] = nameof(CopySortedSet),
        [typeof(SortedDictionary<,>)] = nameof(CopySortedDictionary),
    };

    public static GameObject Copy(GameObject template, Scene scene)
    {
        Check(template); // a field no copy can get stops the copy before anything is made
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, null, scene, map);
        try
        {
            // Data copied on the way joins the map, so the copied components are listed first.
            var copies = new List<Component>(map.Count);
            foreach (var pair in map)
            {
                if (pair.Value is Component c && c is not Transform) copies.Add(c);
            }
            foreach (var c in copies) Remap(c, map);
        }
        catch
        {
            scene.Discard(root); // never woken: it leaves without a hook
            throw;
        }
        return root;
    }

    private static void Check(GameObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is not Transform) FieldsOf(c.GetType());
        }
        foreach (var child in obj.Transform.ChildList) Check(child.GameObject);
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
            copy.ComponentsChanged();
            map[c] = clone;
        }
        scene.Register(copy);
        foreach (var child in source.Transform.ChildList) CopyTree(child.GameObject, copy.Transform, scene, map);
        return copy;
    }

    private static void Remap(object target, Dictionary<object, object> map)
    {
        foreach (var (field, kind) in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null) continue;
            var copied = CopyValue(value, kind, map, field);
            // A struct comes back in the same box, changed inside: it is written back too.
            if (!ReferenceEquals(copied, value) || value is ValueType) field.SetValue(target, copied);
        }
    }

    private static object? CopyValue(object value, FieldKind kind, Dictionary<object, object> map, FieldInfo? field)
    {
        switch (kind)
        {
            case FieldKind.Value:
            case FieldKind.Shared:
                return value;
            case FieldKind.Cleared:
                return null;
            case FieldKind.Reference:
                return MapItem(value, map);
            case FieldKind.Text:
                return new StringBuilder(((StringBuilder)value).ToString());
            case FieldKind.Cloned:
                return ((ICloneable)value).Clone();
            case FieldKind.Struct:
                // A boxed copy of the struct (never the box an object field shares with the template): its
                // references are pointed at their copies in place.
                value = System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(value)!;
                foreach (var (inner, innerKind) in StructFieldsOf(value.GetType()))
                {
                    var inside = inner.GetValue(value);
                    if (inside != null) inner.SetValue(value, CopyValue(inside, innerKind, map, inner));
                }
                return value;
            case FieldKind.Data:
                // The game's own plain data (a cost line, a stage's objects): copied field by field, once
                // however often it is referred to.
                if (map.TryGetValue(value, out var done)) return done;
                var data = MemberwiseCopy(value);
                map[value] = data;
                Remap(data, map);
                return data;
            case FieldKind.Array:
                return CopyArray((Array)value, map);
            case FieldKind.Collection:
                var type = value.GetType();
                if (!type.IsGenericType || !CollectionMethods.ContainsKey(type.GetGenericTypeDefinition()))
                    throw new TemplateCopyException(Describe(field) + $" holds a {Name(type)}, a collection the copier does not know.");
                return CollectionCopyOf(type)(value, map);
            default:
                // Declared as an interface or object: what it holds now decides.
                var held = Classify(value.GetType(), out var why);
                if (held == FieldKind.Dynamic || why != null)
                    throw new TemplateCopyException(Describe(field) + $" holds a {Name(value.GetType())}, which a copy cannot get safely{(why != null ? ": " + why : "")}.");
                return CopyValue(value, held, map, field);
        }
    }

    private static object? MapItem(object? item, Dictionary<object, object> map) =>
        item != null && map.TryGetValue(item, out var mapped) ? mapped : item;

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        var element = array.GetType().GetElementType()!;
        if (ElementNeedsMapping(element))
        {
            for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyElement(copy.GetValue(i), element, map), i);
        }
        return copy;
    }

    /// <summary>Whether elements of this type need more than copying their bits: references to point at copies, data to copy.</summary>
    private static bool ElementNeedsMapping(Type element) => Classify(element, out _) is not (FieldKind.Value or FieldKind.Shared);

    /// <summary>One element of a copied collection, copied by what it is (by what it holds, for an interface or object).</summary>
    private static object? CopyElement(object? item, Type declared, Dictionary<object, object> map)
    {
        if (item == null) return null;
        var kind = Classify(declared, out _);
        if (kind == FieldKind.Dynamic)
        {
            kind = Classify(item.GetType(), out var why);
            if (why != null || kind is FieldKind.Dynamic or FieldKind.Cleared)
                throw new TemplateCopyException($"a collection of {Name(declared)} holds a {Name(item.GetType())}, which copies would share{(why != null ? ": " + why : "")}.");
        }
        return kind switch
        {
            FieldKind.Value or FieldKind.Shared => item,
            FieldKind.Reference => MapItem(item, map),
            _ => CopyValue(item, kind, map, null),
        };
    }

    // ---- what each field is ----

    internal static (FieldInfo Field, FieldKind Kind)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<(FieldInfo, FieldKind)>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(ResetByCopyAttribute), false)) continue;
                if (f.IsDefined(typeof(SharedByCopiesAttribute), false))
                {
                    result.Add((f, FieldKind.Shared));
                    continue;
                }
                var kind = Classify(f.FieldType, out var why);
                if (why != null) throw new TemplateCopyException($"{Describe(f)} cannot be copied for a template's copies: {why}.");
                if (kind != FieldKind.Value) result.Add((f, kind));
            }
        }
        return result.ToArray();
    });

    /// <summary>What a copy does with a field of this type; <paramref name="why"/> says why it cannot be copied, or is null.</summary>
    internal static FieldKind Classify(Type t, out string? why)
    {
        if (ClassifyCache.TryGetValue(t, out var known))
        {
            why = known.Why;
            return known.Kind;
        }
        var kind = Judge(t, out why);
        if (_judging is not { Count: > 0 }) ClassifyCache[t] = (kind, why); // a verdict reached mid-way through a cycle is not kept
        return kind;
    }

    private static FieldKind Judge(Type t, out string? why)
    {
        why = null;
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(Tween) || t.IsSubclassOf(typeof(Tween)) || t == typeof(Routine)) return FieldKind.Cleared;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject)) return FieldKind.Reference;
        if (IsShared(t)) return FieldKind.Shared;
        if (IsImmutable(t)) return FieldKind.Value;
        if (t == typeof(StringBuilder)) return FieldKind.Text;
        if (typeof(ICloneable).IsAssignableFrom(t) && !t.IsArray && t.IsSealed) return FieldKind.Cloned;
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) why = $"a {Name(t)} has more than one dimension";
            else why = ElementProblem(t.GetElementType()!);
            return FieldKind.Array;
        }
        if (t.IsGenericType && CollectionMethods.ContainsKey(t.GetGenericTypeDefinition()))
        {
            foreach (var element in t.GetGenericArguments())
            {
                why ??= ElementProblem(element);
            }
            return FieldKind.Collection;
        }
        if (!t.IsValueType && !t.IsArray && t.IsSealed && t.Assembly.GetName().Name?.StartsWith("Talvorin", StringComparison.Ordinal) == true)
        {
            why = DataProblem(t);
            return FieldKind.Data;
        }
        if (t.IsInterface || t == typeof(object) || (t.IsAbstract && !t.IsSealed)) return FieldKind.Dynamic;
        if (!t.IsSealed && !t.IsValueType) return FieldKind.Dynamic; // a subclass may differ: judged by what is held
        if (t.IsValueType && StructProblem(t) == null) return FieldKind.Struct;
        why = t.IsValueType
            ? $"a {Name(t)}: {StructProblem(t)}"
            : $"a {Name(t)} is neither copied by value, a known collection, immutable nor marked [{nameof(SharedByCopiesAttribute).Replace("Attribute", "")}]";
        return FieldKind.Dynamic;
    }

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> StructFieldCache = new();

    /// <summary>Why a struct's fields cannot be copied with it (only values, shared data and references can), or null.</summary>
    private static string? StructProblem(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var kind = Classify(f.FieldType, out var why);
            if (why != null) return why;
            if (kind is not (FieldKind.Value or FieldKind.Shared or FieldKind.Reference or FieldKind.Struct))
                return $"its field {f.Name} ({Name(f.FieldType)}) would be shared between copies";
        }
        return null;
    }

    /// <summary>The fields of a struct that hold references, with how each is copied.</summary>
    private static (FieldInfo Field, FieldKind Kind)[] StructFieldsOf(Type t) => StructFieldCache.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (f, Classify(f.FieldType, out _)))
            .Where(p => p.Item2 is FieldKind.Reference or FieldKind.Struct)
            .ToArray());

    /// <summary>Elements of copied collections are copied by their own kind; only ones a copy would clear cannot be.</summary>
    private static string? ElementProblem(Type element)
    {
        var kind = Classify(element, out var why);
        if (why != null) return why;
        return kind == FieldKind.Cleared ? $"its elements ({Name(element)}) would be lost from copies" : null;
    }

    /// <summary>Why a data class of the game's own cannot be copied field by field, or null.</summary>
    private static string? DataProblem(Type t)
    {
        _judging ??= new HashSet<Type>();
        if (!_judging.Add(t)) return null; // refers back to itself: judged by its other fields
        try
        {
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(SharedByCopiesAttribute), false) || f.IsDefined(typeof(ResetByCopyAttribute), false)) continue;
                    Classify(f.FieldType, out var why);
                    if (why != null) return $"its field {Describe(f)}: {why}";
                }
            }
            return null;
        }
        finally
        {
            _judging.Remove(t);
        }
    }

    private static bool IsShared(Type t) => t.IsDefined(typeof(SharedByCopiesAttribute), true);

    /// <summary>
    /// Values that no copy can change under another: numbers, texts, enums, types, and structs and sealed classes
    /// whose fields (read-only, for a class) are all of such types or shared.
    /// </summary>
    private static bool IsImmutable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || typeof(Type).IsAssignableFrom(t)) return true;
        if (ImmutableCache.TryGetValue(t, out var known)) return known;
        if (t.IsArray || typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t.IsInterface || t.IsPointer) return false;
        if (!t.IsValueType && !t.IsSealed) return false;
        ImmutableCache[t] = true; // a type that refers back to itself is judged by its other fields
        var immutable = true;
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((!t.IsValueType && !f.IsInitOnly) || !(IsImmutable(f.FieldType) || IsShared(f.FieldType)))
                {
                    immutable = false;
                    break;
                }
            }
            if (!immutable) break;
        }
        ImmutableCache[t] = immutable;
        return immutable;
    }

    private static string Describe(FieldInfo? f) => f == null ? "an element" : $"{f.DeclaringType!.Name}.{f.Name} ({Name(f.FieldType)})";

    private static string Name(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;

    // ---- copying collections, elements remapped ----

    private static CollectionCopy CollectionCopyOf(Type type) => CollectionCopies.GetOrAdd(type, static t =>
    {
        var method = typeof(TemplateCopier).GetMethod(CollectionMethods[t.GetGenericTypeDefinition()], BindingFlags.NonPublic | BindingFlags.Static)!;
        return method.MakeGenericMethod(t.GetGenericArguments()).CreateDelegate<CollectionCopy>();
    });

    private static IEnumerable<T> Mapped<T>(IEnumerable<T> source, Dictionary<object, object> map) =>
        ElementNeedsMapping(typeof(T)) ? source.Select(item => (T)CopyElement(item, typeof(T), map)!) : source;

    private static object CopyList<T>(object source, Dictionary<object, object> map)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Capacity);
        copy.AddRange(Mapped(list, map));
        return copy;
    }

    private static object CopySet<T>(object source, Dictionary<object, object> map)
    {
        var set = (HashSet<T>)source;
        return new HashSet<T>(Mapped(set, map), set.Comparer);
    }

    private static object CopyDictionary<TKey, TValue>(object source, Dictionary<object, object> map) where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, value) in dictionary) copy.Add((TKey)CopyElement(key, typeof(TKey), map)!, (TValue)CopyElement(value, typeof(TValue), map)!);
        return copy;
    }

    private static object CopyQueue<T>(object source, Dictionary<object, object> map) => new Queue<T>(Mapped((Queue<T>)source, map));

    private static object CopyStack<T>(object source, Dictionary<object, object> map)
    {
        // A stack lists its top first; pushing the items back bottom first keeps the order.
        var items = Mapped((Stack<T>)source, map).ToArray();
        Array.Reverse(items);
        return new Stack<T>(items);
    }

    private static object CopyLinkedList<T>(object source, Dictionary<object, object> map) => new LinkedList<T>(Mapped((LinkedList<T>)source, map));

    private static object CopySortedSet<T>(object source, Dictionary<object, object> map)
    {
        var set = (SortedSet<T>)source;
        return new SortedSet<T>(Mapped(set, map), set.Comparer);
    }

    private static object CopySortedDictionary<TKey, TValue>(object source, Dictionary<object, object> map) where TKey : notnull
    {
        var dictionary = (SortedDictionary<TKey, TValue>)source;
        var copy = new SortedDictionary<TKey, TValue>(dictionary.Comparer);
        foreach (var (key, value) in dictionary) copy.Add((TKey)CopyElement(key, typeof(TKey), map)!, (TValue)CopyElement(value, typeof(TValue), map)!);
        return copy;
    }
}
