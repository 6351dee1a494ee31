/*
 * Checks what Scene.Instantiate makes of a template's component fields. References to parts of the
 * template must point to the matching parts of the copy, mutable collections must be duplicated,
 * assets and outside objects shared, and callbacks and running work cleared. AllKinds has a field
 * for each case and FieldKinds states the expected outcome; one theory fills a template, copies it
 * and compares the field by reflection. The Holds classes carry values the copier must refuse. A
 * final sweep asks TemplateCopier about the concrete components in the game's assemblies.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Has a reference inside the template, one outside it, lists, an asset array, a plain value
    /// and an event, so a single copy shows how the cases work together.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Own;
        public GameObject? Outside;
        public List<Vector3> Points = new();
        public List<Transform> Parts = new();
        public Material[] Shared = [];
        public int Tuned;
        public bool SawCreated;
        public event Action? Poked;

        public bool HasListeners => Poked != null;

        /// <summary>
        /// Records that the creation hook ran, which tells a live copy from a template.
        /// </summary>
        protected internal override void OnCreated() => SawCreated = true;
    }

    [Fact]
    public void CopiesOfATemplateKeepAnimatorParametersOfTheirOwn()
    {
        var template = GameObject.CreateTemplate("animal");
        template.AddComponent<Animator>().SetFloat("Speed", 1f);
        var engine = HeadlessGame.Start(_ => { }).Engine;
        var a = engine.Scene.Instantiate(template).GetComponent<Animator>()!;
        var b = engine.Scene.Instantiate(template).GetComponent<Animator>()!;

        // Only copy a is changed. If the parameters were one shared table, the trigger and the
        // speed of 5 would show in b and in the template.
        a.SetTrigger("Run");
        a.SetFloat("Speed", 5f);
        Assert.False(b.IsTriggerSet("Run"));
        Assert.Equal(1f, b.GetFloat("Speed"));
        Assert.Equal(1f, template.GetComponent<Animator>()!.GetFloat("Speed"));
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsSharesAssetsAndStartsFresh()
    {
        var material = new Material("skin", Rgba.White);
        GameObject? outside = null;
        GameObject? template = null;
        var engine = HeadlessGame.Start(s =>
        {
            // Made in the scene itself, not under the template, so a copy has no counterpart to
            // swap in for it.
            outside = s.CreateObject("outside");
            template = GameObject.CreateTemplate("thing");
            var part = template.CreateChild("part");
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            var h = template.AddComponent<Holder>(x =>
            {
                x.Own = part.Transform;
                x.Outside = outside;
                x.Points.Add(Vector3.One);
                x.Parts.Add(part.Transform);
                x.Shared = [material];
                x.Tuned = 5;
            });
            // Added after the component exists, to give the event a listener that the copy must
            // not inherit.
            h.Poked += () => { };
        }).Engine;
        var original = template!.GetComponent<Holder>()!;
        Assert.False(original.SawCreated); // templates receive no hooks

        var copy = engine.Scene.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var holder = copy.GetComponent<Holder>()!;
        var copiedPart = copy.Transform.Find("part")!;

        Assert.True(holder.SawCreated);
        // The field and the list entry must both lead to the copy's own part; otherwise moving a
        // part through the copy would move the template's.
        Assert.Same(copiedPart, holder.Own);
        Assert.Same(copiedPart, holder.Parts[0]);
        Assert.Same(outside, holder.Outside);
        // Both checks are needed: another list, but with equal contents.
        Assert.NotSame(original.Points, holder.Points);
        Assert.Equal(original.Points, holder.Points);
        Assert.Same(material, holder.Shared[0]);
        Assert.Equal(5, holder.Tuned);
        Assert.False(holder.HasListeners);
        // The copy is placed at (3, 0, 0) and the part keeps its local (0, 1, 0), which adds up to
        // (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), copiedPart.Position);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, engine.Scene.Objects);
    }

    // ---- every kind of field ----

    private sealed record Tuned(int Speed, string Name);

    /// <summary>
    /// A mutable class without value equality, so a copied one can only be compared through Pages,
    /// which is what Contents does.
    /// </summary>
    private sealed class Notebook
    {
        public int Pages = 1;
    }

    /// <summary>
    /// A struct with a list inside: assigning the struct copies the reference, so both structs
    /// would hold the same list.
    /// </summary>
    private struct Bag
    {
        public List<int> Items;
    }

    /// <summary>
    /// One field per kind of value the copier has to tell apart. The tests find the fields by name,
    /// so a new field also needs a row in FieldKinds to be checked.
    /// </summary>
    private sealed class AllKinds : Behaviour
    {
        public Transform? Part;
        public GameObject? Outside;
        public List<int> Numbers = [1, 2];
        public List<Transform> Parts = new();
        public int[] Counts = [3, 4];
        public Transform[] PartArray = [];
        /// <summary>
        /// The comparer differs from the default on purpose, so that
        /// ACopiedSetOrDictionaryKeepsItsComparer can tell whether it was carried over.
        /// </summary>
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase) { "Big" };
        public Dictionary<string, Transform> PartsByName = new();
        public Queue<int> Waiting = new([5, 6]);
        /// <summary>
        /// A stack enumerates from the top, here 9, 8, 7. Pushing the items in that order would
        /// turn the copy upside down, and the ordered comparison would catch it.
        /// </summary>
        public Stack<int> Undo = new([7, 8, 9]);
        public LinkedList<int> Chain = new([10, 11]);
        public SortedSet<int> Ranks = new([3, 1, 2]);
        public SortedDictionary<int, string> Names = new() { [2] = "b", [1] = "a" };
        public readonly StringBuilder Notes = new("seen");
        /// <summary>
        /// Declared as an interface, so the copier has to go by the list that is actually there.
        /// </summary>
        public IReadOnlyList<int> ReadOnlyNumbers = new List<int> { 12 };
        public IReadOnlyList<Transform> ReadOnlyParts = new List<Transform>();
        public object Boxed = new List<int> { 13 };
        public Material Skin = new("skin", Rgba.White);
        /// <summary>
        /// An array like Counts, which is copied; the attribute alone makes this one shared.
        /// </summary>
        [SharedByCopies] public float[] Curve = [0f, 1f];
        public Tuned Tuning = new(3, "fast");
        public Talvorin.Snake.PathHistory Path = new();
        public (Transform? Where, float Weight) Pin;
        /// <summary>
        /// Once read by reflection, a nullable with a value is boxed as the plain tuple, so
        /// Contents handles it just like Pin.
        /// </summary>
        public (Transform? Where, int Rank)? MaybePin;
        public Notebook Pad = new();
        public List<List<int>> Rows = [[1, 2], [3]];
        public Material[][] Looks = [[new Material("a", Rgba.White)], []];
        public List<Notebook> Notebooks = [new()];
        public Func<int>? Callback = () => 1;
        public Tween? Running;
        public event Action? Poked;

        public bool HasListeners => Poked != null;
    }

    /// <summary>
    /// Pairs a field with its expected outcome. "shared" and "kept" both mean the same instance,
    /// "cleared" means null, "copied" means another instance with equal contents, and "remapped"
    /// means the same contents with the template's part replaced by the copy's.
    /// </summary>
    public static TheoryData<string, string> FieldKinds => new()
    {
        { nameof(AllKinds.Part), "remapped" },
        { nameof(AllKinds.Outside), "kept" },
        { nameof(AllKinds.Numbers), "copied" },
        { nameof(AllKinds.Parts), "remapped" },
        { nameof(AllKinds.Counts), "copied" },
        { nameof(AllKinds.PartArray), "remapped" },
        { nameof(AllKinds.Tags), "copied" },
        { nameof(AllKinds.PartsByName), "remapped" },
        { nameof(AllKinds.Waiting), "copied" },
        { nameof(AllKinds.Undo), "copied" },
        { nameof(AllKinds.Chain), "copied" },
        { nameof(AllKinds.Ranks), "copied" },
        { nameof(AllKinds.Names), "copied" },
        { nameof(AllKinds.Notes), "copied" },
        { nameof(AllKinds.ReadOnlyNumbers), "copied" },
        { nameof(AllKinds.ReadOnlyParts), "remapped" },
        { nameof(AllKinds.Boxed), "copied" },
        { nameof(AllKinds.Path), "copied" },
        { nameof(AllKinds.Pin), "remapped" },
        { nameof(AllKinds.Pad), "copied" },
        { nameof(AllKinds.Rows), "copied" },
        { nameof(AllKinds.Looks), "copied" },
        { nameof(AllKinds.Notebooks), "copied" },
        { nameof(AllKinds.MaybePin), "remapped" },
        { nameof(AllKinds.Skin), "shared" },
        { nameof(AllKinds.Curve), "shared" },
        { nameof(AllKinds.Tuning), "shared" },
        { nameof(AllKinds.Callback), "cleared" },
        { nameof(AllKinds.Running), "cleared" },
        { "Poked", "cleared" },
    };

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void EachKindOfFieldIsCopiedSharedRemappedOrClearedAsItShouldBe(string fieldName, string expected)
    {
        GameObject? outside = null;
        var template = GameObject.CreateTemplate("thing");
        var part = template.CreateChild("part").Transform;
        // Start has to come before the component is added, because the set-up below uses outside.
        var engine = HeadlessGame.Start(s => outside = s.CreateObject("outside")).Engine;
        var original = template.AddComponent<AllKinds>(k =>
        {
            k.Part = part;
            k.Outside = outside;
            k.Parts.Add(part);
            k.PartArray = [part];
            k.PartsByName["part"] = part;
            k.ReadOnlyParts = new List<Transform> { part };
            // A live tween, so that Running is not null in the template and clearing it can be
            // seen.
            k.Running = outside!.Transform.MoveTo(Vector3.One, 5f);
            k.Poked += () => { };
            k.Path.AddNewest(Vector3.One);
            k.Pin = (part, 2f);
            k.MaybePin = (part, 3);
        });
        // NonPublic is needed for "Poked": the delegate behind an event is a private field of the
        // same name.
        var field = typeof(AllKinds).GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var before = field.GetValue(original);

        var copy = engine.Scene.Instantiate(template);
        var copied = field.GetValue(copy.GetComponent<AllKinds>()!);
        var copiedPart = copy.Transform.Find("part")!;

        // Reading a value type by reflection boxes it anew each time, so identity says nothing and
        // equality is used instead.
        if (before is ValueType) Assert.Equal(before, field.GetValue(original)); // the template keeps its own
        else Assert.Same(before, field.GetValue(original));
        switch (expected)
        {
            case "shared":
            case "kept":
                Assert.Same(before, copied);
                break;
            case "cleared":
                // Without a value to begin with, a null in the copy would prove nothing.
                Assert.NotNull(before);
                Assert.Null(copied);
                break;
            case "copied":
                Assert.NotSame(before, copied);
                // Nested collections are flattened first, so Rows, [[1, 2], [3]], is compared as
                // 1, 2, 3.
                Assert.Equal(Contents(before!), Contents(copied!));
                break;
            case "remapped":
                Assert.NotSame(before, copied);
                // The expected list is the template's with part swapped for copiedPart and the
                // rest left alone: Pin, (part, 2), becomes copiedPart, 2, and PartsByName becomes
                // "part", copiedPart.
                Assert.Equal(Contents(before!).Select(o => o == (object)part ? copiedPart : o), Contents(copied!));
                break;
        }
    }

    [Fact]
    public void ACopiedSetOrDictionaryKeepsItsComparer()
    {
        var template = GameObject.CreateTemplate("thing");
        template.AddComponent<AllKinds>();
        var engine = HeadlessGame.Start(_ => { }).Engine;
        var copy = engine.Scene.Instantiate(template).GetComponent<AllKinds>()!;
        // The set holds "Big", so "BIG" is found only if the copy still ignores case.
        Assert.Contains("BIG", copy.Tags);
    }

    /// <summary>
    /// A value's contents in order, nested collections flattened: a collection's items (a dictionary's values after
    /// its keys), a builder's text, a notebook's pages, or the value itself.
    /// </summary>
    private static List<object?> Contents(object value) => value switch
    {
        StringBuilder text => [text.ToString()],
        Notebook notebook => [notebook.Pages],
        IDictionary d => [.. d.Keys.Cast<object?>(), .. d.Values.Cast<object?>()],
        IEnumerable items and not string => items.Cast<object?>().SelectMany(i => i is IEnumerable and not string or Notebook ? Contents(i) : [i]).ToList(),
        System.Runtime.CompilerServices.ITuple tuple => Enumerable.Range(0, tuple.Length).Select(i => tuple[i]).ToList(),
        _ => [value],
    };

    private sealed class HoldsRandom : Behaviour
    {
        public Random Dice = new(1);
    }

    /// <summary>
    /// A field that is itself a delegate is cleared, but delegates inside a list make the copy
    /// fail.
    /// </summary>
    private sealed class HoldsCallbacks : Behaviour
    {
        public List<Action> Callbacks = [() => { }];
    }

    private sealed class HoldsBag : Behaviour
    {
        public Bag Bag = new() { Items = [1] };
    }

    /// <summary>
    /// Counts, with one dimension, is copied; an array with two is refused.
    /// </summary>
    private sealed class HoldsGrid : Behaviour
    {
        public int[,] Grid = new int[2, 2];
    }

    /// <summary>
    /// The declared type tells nothing, so the value decides: a list in Boxed is copied, a Random
    /// here is refused.
    /// </summary>
    private sealed class HoldsAnything : Behaviour
    {
        public object? Anything = new Random(1);
    }

    /// <summary>
    /// The trouble lies in an element, not in the field's own type, and the test expects the
    /// message to name Random.
    /// </summary>
    private sealed class HoldsListOfAnything : Behaviour
    {
        public List<object> Things = [new Random(1)];
    }

    [Theory]
    [InlineData(typeof(HoldsRandom), "Dice")]
    [InlineData(typeof(HoldsCallbacks), "Callbacks")]
    [InlineData(typeof(HoldsBag), "Bag")]
    [InlineData(typeof(HoldsGrid), "Grid")]
    [InlineData(typeof(HoldsAnything), "Anything")]
    [InlineData(typeof(HoldsListOfAnything), "Random")]
    public void AFieldNoCopyCanGetSafelyStopsTheCopyAndLeavesNothingBehind(Type kind, string named)
    {
        var template = GameObject.CreateTemplate("thing");
        template.CreateChild("part");
        // The component type is known only at run time, so the generic method is closed by
        // reflection. The empty type list picks the overload without a set-up callback.
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(kind);
        add.Invoke(template, null);
        var engine = HeadlessGame.Start(_ => { }).Engine;
        // Counted before the attempt, so that a half-built copy, or its child, left in the scene
        // would raise the number.
        var objects = engine.Scene.Objects.Count;

        var e = Assert.Throws<TemplateCopyException>(() => engine.Scene.Instantiate(template));
        Assert.Contains(named, e.Message);
        Assert.Equal(objects, engine.Scene.Objects.Count);
        // The template bears this name too, but it is not among the scene's objects, so a hit
        // could only be a leftover copy.
        Assert.Null(engine.Scene.Find("thing"));
    }

    [Fact]
    public void EveryComponentOfTheGameCanBeCopied()
    {
        // One type stands for each assembly to be searched; components in an assembly without an
        // entry here are not checked.
        var assemblies = new[] { typeof(Component), typeof(Talvorin.Farms.Animal), typeof(Talvorin.World.FarmScene), typeof(Talvorin.Desktop.Program) }
            .Select(t => t.Assembly);
        var problems = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract))
        {
            try
            {
                // Works from the type alone, without an instance, so it reports fields whose
                // declared type already rules out a copy.
                TemplateCopier.FieldsOf(type);
            }
            catch (TemplateCopyException e)
            {
                // Problems are gathered instead of stopping at the first, so one failed run lists
                // them all.
                problems.Add(e.Message);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
