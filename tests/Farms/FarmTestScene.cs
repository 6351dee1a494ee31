using System.Numerics;
using Talvorin.Farms;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Snake;
using Talvorin.World;

namespace Talvorin.Tests.Farms;

/// <summary>Small scenes for the farm tests: a fresh store, the target registry, a snake head and farms built by the world's builder.</summary>
internal static class FarmTestScene
{
    /// <summary>Far beyond every pen, so that no animal runs.</summary>
    public static readonly Vector3 FarAway = new(500, 0, 500);

    public static readonly AnimalFarmTuning[] Farms =
    [
        new("chicken", new AnimalInstatiateData(8, 15, 3), 1),
        new("duck", new AnimalInstatiateData(6, 12, 5), 2),
        new("sheep", new AnimalInstatiateData(5, 10, 8), 4),
        new("pig", new AnimalInstatiateData(4, 8, 12), 6),
        new("cow", new AnimalInstatiateData(3, 6, 15), 10),
    ];

    public static FarmsBuilder Builder() => new(new Models(new Palette()));

    /// <summary>Uses a new in-memory store, lets <paramref name="stored"/> write progress into it, then starts the engine.</summary>
    public static Platform.Engine Start(Action<Scene> build, Action<Saves>? stored = null)
    {
        Saves.Use(new InMemoryKeyValueStore());
        stored?.Invoke(Saves.Get);
        var engine = new Platform.Engine(new EngineOptions { Seed = 1, ClockStart = new DateTime(2026, 12, 23, 12, 0, 0), BuildScene = build });
        engine.Start();
        return engine;
    }

    public static void Step(this Platform.Engine engine, int steps = 1)
    {
        for (var i = 0; i < steps; i++) engine.Tick(engine.Time.FixedDeltaTime);
    }

    public static HelperTargetsPool Registry(Scene scene) => scene.CreateObject("Registry").AddComponent<HelperTargetsPool>();

    public static SnakeHead Head(Scene scene, Vector3 position)
    {
        var head = scene.CreateObject("SnakeHead");
        head.Transform.Position = position;
        head.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        return head.AddComponent<SnakeHead>();
    }

    /// <summary>The registry, a far head and farm <paramref name="id"/> with <paramref name="herd"/> on solid ground.</summary>
    public static Action<Scene> OneFarm(AnimalInstatiateData herd, int id = 0) => scene =>
    {
        Registry(scene);
        FarmsBuilder.AddGroundCollider(scene);
        var head = Head(scene, FarAway);
        Builder().BuildFarm(scene, id, head, null, null, Farms[id] with { Herd = herd });
    };

    public static AnimalFarm Farm(this Platform.Engine engine, int id = 0)
    {
        var farms = new List<AnimalFarm>();
        engine.Scene.FindAll(farms);
        return farms.Single(f => f.Id == id);
    }

    /// <summary>The animals on the ground: spawned and not caught.</summary>
    public static List<Animal> FreeAnimals(this Platform.Engine engine)
    {
        var animals = new List<Animal>();
        engine.Scene.FindAll(animals);
        return animals.Where(a => a.GetComponent<AnimalMover>()!.CanMove).ToList();
    }

    public static int StoredCount(int id = 0) => Saves.Get.GetInt(Keys.With(Keys.AnimalCount, id));

    public static int StoredState(int id = 0) => Saves.Get.GetInt(Keys.With(Keys.FarmSold, id));
}
