using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Talvorin.Platform;

/// <summary>What a scene load does about a required reference it finds empty.</summary>
public enum WiringMode
{
    /// <summary>Nothing is checked.</summary>
    Off,

    /// <summary>Each empty reference is written to the log and play goes on (the behaviour skips what it would have reached).</summary>
    Log,

    /// <summary>The load stops with a <see cref="WiringException"/> naming every empty reference.</summary>
    Throw,
}

/// <summary>A scene finished building with references its behaviours need left empty.</summary>
public sealed class WiringException(IReadOnlyList<string> missing)
    : Exception("The scene left references empty:" + Environment.NewLine + string.Join(Environment.NewLine, missing))
{
    /// <summary>One line per empty reference: "path: Type._field is not set".</summary>
    public IReadOnlyList<string> Missing { get; } = missing;
}

/// <summary>
/// Finds the <see cref="WiredAttribute"/> fields that a built scene left empty, on every component of every
/// object (active or not, so templates and the locations not shown are checked too). Each component type's
/// required fields are looked up once and kept.
/// </summary>
public static class WiringCheck
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredCache = new();

    /// <summary>One line per required reference left empty, in scene order: "Locations/Location0 Farm/Market: Market._wallet is not set".</summary>
    public static List<string> Missing(Scene scene)
    {
        var missing = new List<string>();
        foreach (var obj in scene.Objects)
        {
            if (obj.IsDestroyed) continue;
            foreach (var component in obj.ComponentList)
            {
                if (component is Transform || component.IsDestroyed) continue;
                var type = component.GetType();
                foreach (var field in RequiredOf(type))
                {
                    var problem = Problem(field.GetValue(component));
                    if (problem != null) missing.Add($"{Scene.PathOf(obj)}: {type.Name}.{field.Name} {problem}");
                }
            }
        }
        return missing;
    }

    /// <summary>Checks a built scene as <paramref name="mode"/> says.</summary>
    public static void Run(Scene scene, WiringMode mode)
    {
        if (mode == WiringMode.Off) return;
        var missing = Missing(scene);
        if (missing.Count == 0) return;
        if (mode == WiringMode.Throw) throw new WiringException(missing);
        foreach (var line in missing) Log.Info("wiring: " + line);
    }

    /// <summary>The required fields of a component type, its base types' included.</summary>
    internal static FieldInfo[] RequiredOf(Type type) => RequiredCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var wired = f.GetCustomAttribute<WiredAttribute>(false);
                if (wired == null) continue;
                if (f.FieldType.IsValueType)
                    throw new InvalidOperationException($"{t.Name}.{f.Name} is marked [Wired] but holds a value, which is never empty.");
                if (wired.Optional)
                {
                    if (string.IsNullOrWhiteSpace(wired.Why))
                        throw new InvalidOperationException($"{t.Name}.{f.Name} may be empty but does not say why.");
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>What is wrong with a required field's value, or null: empty, a gone object, or a list that is empty or holds an empty entry.</summary>
    private static string? Problem(object? value)
    {
        switch (value)
        {
            case null:
                return "is not set";
            case Component { IsDestroyed: true }:
            case GameObject { IsDestroyed: true }:
                return "points at a destroyed object";
            case string:
                return null;
            case ICollection list:
                if (list.Count == 0) return "is empty";
                var i = 0;
                foreach (var item in list)
                {
                    if (item == null) return $"has no entry at {i}";
                    i++;
                }
                return null;
            default:
                return null;
        }
    }
}
