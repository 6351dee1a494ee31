using System.Numerics;
using Talvorin.Farms;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Farms;

/// <summary>Small scenes for the farm tests: a fresh store, the target registry, a snake head and farms built by the world's builder.</summary>
internal static class FarmTestScene
{
    /// <summary>Far beyond every pen, so that no animal runs.</summary>
    public static readonly Vector3 FarAway = new(500, 0, 500);

    /// <summary>The five farms of the test tuning, 0 chicken … 4 cow.</summary>
    public static IReadOnlyList<AnimalFarmTuning> Farms => TestTuning.Value.AnimalFarms;

    public static FarmsBuilder Builder() => new(new Models(new Palette()));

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
