using System.Reflection;
using System.Reflection.Emit;
using Talvorin.Desktop;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using GameWallet = Talvorin.Persistence.Wallet;

namespace Talvorin.Tests.Core;

/// <summary>
/// Which folders of the game may use which. The engine and the store sit at the bottom: the engine uses no
/// folder of the game, the store and the wallet use only the engine, and everything the game shows, guides
/// or reports listens to them from above. A type's folder comes from its namespace; what it uses is read from
/// its base types, fields, properties, events, signatures, attributes and the code of its methods.
/// </summary>
public class FolderImportTests
{
    private const string Platform = "platform";
    private const string Persistence = "persistence";
    private const string World = "world";
    private const string Desktop = "desktop";
    private const string Autoplay = "autoplay";

    /// <summary>The game's subsystem folders above the store: they call one another through behaviours and events.</summary>
    private static readonly string[] Subsystems =
        ["snake", "carrying", "unlocking", "farms", "arenas", "farmer", "markets", "guidance", "monetisation", "settings", "lumber"];

    /// <summary>
    /// Every namespace of the game with the folder it belongs to; a namespace also covers those under it.
    /// A namespace missing here fails the test, so a new folder comes with its own row of rules.
    /// </summary>
    private static readonly (string Namespace, string Folder)[] FolderOfNamespace =
    [
        ("Talvorin.Platform", Platform),
        ("Talvorin.Persistence", Persistence),
        ("Talvorin.Snake", "snake"),
        ("Talvorin.Carrying", "carrying"),
        ("Talvorin.Unlocking", "unlocking"),
        ("Talvorin.Farms", "farms"),
        ("Talvorin.Arenas", "arenas"),
        ("Talvorin.Humans", "arenas"),
        ("Talvorin.Utilites", "arenas"),
        ("Talvorin.Farmer", "farmer"),
        ("Talvorin.Markets", "markets"),
        ("Talvorin.Guidance", "guidance"),
        ("Talvorin.Monetisation", "monetisation"),
        ("Talvorin.Settings", "settings"),
        ("Talvorin.Lumber", "lumber"),
        // Before the world's row, which would otherwise cover it: the first row that matches a namespace wins.
        ("Talvorin.World.Autoplay", Autoplay),
        ("Talvorin.World", World),
        ("Talvorin.Desktop", Desktop),
    ];

    /// <summary>What each folder may use besides itself.</summary>
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        [Platform] = [],
        [Persistence] = [Platform],
        ["snake"] = [Platform, Persistence, .. Subsystems],
        ["carrying"] = [Platform, Persistence, .. Subsystems],
        ["unlocking"] = [Platform, Persistence, .. Subsystems],
        ["farms"] = [Platform, Persistence, .. Subsystems],
        ["arenas"] = [Platform, Persistence, .. Subsystems],
        ["farmer"] = [Platform, Persistence, .. Subsystems],
        ["markets"] = [Platform, Persistence, .. Subsystems],
        ["guidance"] = [Platform, Persistence, .. Subsystems],
        ["monetisation"] = [Platform, Persistence, .. Subsystems],
        ["settings"] = [Platform, Persistence, .. Subsystems],
        ["lumber"] = [Platform, Persistence, .. Subsystems],
        [World] = [Platform, Persistence, .. Subsystems],
        // The bot plays on top of the whole game; nothing of the game's own uses it, only the desktop host.
        [Autoplay] = [Platform, Persistence, .. Subsystems, World],
        [Desktop] = [Platform, Persistence, .. Subsystems, World, Autoplay],
    };

    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Engine).Assembly,
        typeof(GameWallet).Assembly,
        typeof(GameSession).Assembly,
        typeof(CommandLine).Assembly,
    ];

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersItsRowAllows()
    {
        var breaches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in GameAssemblies.SelectMany(a => a.GetTypes()))
        {
            var folder = FolderOf(type);
            if (folder == null) continue;
            var allowed = MayUse[folder];
            foreach (var (used, where) in TypeReferences.Of(type))
            {
                var usedFolder = FolderOf(used);
                if (usedFolder == null || usedFolder == folder || allowed.Contains(usedFolder)) continue;
                breaches.Add($"{folder} -> {usedFolder}: {Name(type)} uses {Name(used)} ({where})");
            }
        }
        Assert.True(breaches.Count == 0, "folders using what their rows do not allow:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void EveryNamespaceOfTheGameHasAFolderAndEveryFolderARow()
    {
        var unknown = GameAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !IsCompilerMade(t) && FolderOf(t) == null)
            .Select(t => t.Namespace ?? "(global) " + t.Name)
            .Distinct()
            .Order(StringComparer.Ordinal);
        Assert.Empty(unknown);
        Assert.All(FolderOfNamespace, row => Assert.True(MayUse.ContainsKey(row.Folder), row.Folder + " has no row"));
        Assert.All(MayUse.Values.SelectMany(v => v), f => Assert.True(MayUse.ContainsKey(f), f + " is not a folder"));
    }

    /// <summary>Code that names a type only inside a method body, one instruction each.</summary>
    private sealed class BodyOnly
    {
        private Engine? _engine;

        public static object NewObject() => new InMemoryKeyValueStore();
        public static object StaticCall() => StoredRanges.Amount("a");
        public static object StaticField() => Keys.TutorStep;
        public static object TypeToken() => typeof(GameWallet);
        public static bool TypeTest(object o) => o is Saves;
        public static object Cast(object o) => (GameObject)o;
        public static object Unbox(object o) => (PurchaseState)o;
        public bool FieldWrite(object o) => (_engine = o as Engine) != null;
        public static int InstanceField(Holder h) => h.Count;
        public static int Lambda() => new Func<int>(() => Enum.GetValues<WalletCurrencyType>().Length)();
    }

    private sealed class Holder
    {
        public int Count = 1;
    }

    public static TheoryData<string, Type> BodyReferences => new()
    {
        { nameof(BodyOnly.NewObject), typeof(InMemoryKeyValueStore) },
        { nameof(BodyOnly.StaticCall), typeof(StoredRanges) },
        { nameof(BodyOnly.StaticField), typeof(Keys) },
        { nameof(BodyOnly.TypeToken), typeof(GameWallet) },
        { nameof(BodyOnly.TypeTest), typeof(Saves) },
        { nameof(BodyOnly.Cast), typeof(GameObject) },
        { nameof(BodyOnly.Unbox), typeof(PurchaseState) },
        { nameof(BodyOnly.FieldWrite), typeof(Engine) },
        { nameof(BodyOnly.InstanceField), typeof(Holder) },
    };

    [Theory]
    [MemberData(nameof(BodyReferences))]
    public void ATypeNamedOnlyInAMethodBodyIsFound(string method, Type used)
    {
        var body = typeof(BodyOnly).GetMethod(method)!;
        Assert.Contains(used, TypeReferences.InBody(body).Select(r => r.Type));
    }

    [Fact]
    public void WhatALambdaUsesCountsForTheTypeThatHoldsIt()
    {
        Assert.DoesNotContain(TypeReferences.InBody(typeof(BodyOnly).GetMethod(nameof(BodyOnly.Lambda))!), r => r.Type == typeof(WalletCurrencyType));
        Assert.Contains(TypeReferences.Of(typeof(BodyOnly)), r => r.Type == typeof(WalletCurrencyType));
    }

    private static string? FolderOf(Type type)
    {
        var ns = Outermost(type).Namespace;
        if (ns == null) return null;
        foreach (var (prefix, folder) in FolderOfNamespace)
        {
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return folder;
        }
        return null;
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static bool IsCompilerMade(Type type) => Outermost(type).Name.StartsWith('<');

    private static string Name(Type type) => type.DeclaringType == null ? type.Name : Name(type.DeclaringType) + "." + type.Name;
}

/// <summary>
/// The types another type uses, read by reflection: its base types and interfaces, the types of its fields,
/// properties and events, its method signatures and attributes, and the members its methods' code touches
/// (calls, object creation, field reads and writes, type tokens, casts and type tests). Types nested in it
/// (the closures of its lambdas among them) count as its own.
/// </summary>
internal static class TypeReferences
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public readonly record struct Reference(Type Type, string Where);

    public static IEnumerable<Reference> Of(Type type)
    {
        var found = new List<Reference>();
        void Add(Type? used, string where)
        {
            foreach (var t in Expand(used)) found.Add(new Reference(t, where));
        }

        Add(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        foreach (var a in Attributes(type)) Add(a, "attribute");
        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType, "field " + f.Name);
            foreach (var a in Attributes(f)) Add(a, "attribute of " + f.Name);
        }
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType, "property " + p.Name);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType, "event " + e.Name);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, "signature of " + m.Name);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, "signature of " + m.Name);
            foreach (var a in Attributes(m)) Add(a, "attribute of " + m.Name);
            foreach (var r in InBody(m)) found.Add(r);
        }
        foreach (var nested in type.GetNestedTypes(Declared)) found.AddRange(Of(nested));
        return found;
    }

    /// <summary>The types the code of one method touches.</summary>
    public static IEnumerable<Reference> InBody(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        var where = "code of " + method.Name;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    foreach (var t in Touched(method.Module.ResolveMember(token, typeArguments, methodArguments))) yield return new Reference(t, where);
                    break;
            }
            at += OperandSize(op, il, at);
        }
    }

    private static IEnumerable<Type> Touched(MemberInfo? member)
    {
        switch (member)
        {
            case Type t:
                return Expand(t);
            case FieldInfo f:
                return Expand(f.DeclaringType).Concat(Expand(f.FieldType));
            case MethodBase m:
                var types = Expand(m.DeclaringType).Concat(m.GetParameters().SelectMany(p => Expand(p.ParameterType)));
                if (m is MethodInfo mi)
                {
                    types = types.Concat(Expand(mi.ReturnType));
                    if (mi.IsGenericMethod) types = types.Concat(mi.GetGenericArguments().SelectMany(Expand));
                }
                return types;
            default:
                return [];
        }
    }

    /// <summary>A type with what it is made of: element types of arrays and references, and generic arguments.</summary>
    private static IEnumerable<Type> Expand(Type? type)
    {
        if (type == null || type.IsGenericParameter) yield break;
        if (type.HasElementType)
        {
            foreach (var t in Expand(type.GetElementType())) yield return t;
            yield break;
        }
        yield return type;
        if (!type.IsGenericType || type.IsGenericTypeDefinition) yield break;
        foreach (var argument in type.GetGenericArguments())
        {
            foreach (var t in Expand(argument)) yield return t;
        }
    }

    private static IEnumerable<Type> Attributes(MemberInfo member) => member.GetCustomAttributesData().Select(a => a.AttributeType);

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
