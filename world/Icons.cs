using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Farms;

namespace Talvorin.World;

/// <summary>
/// The HUD icon of every resource kind, each drawn from a model of its own (the host renders a sprite's
/// model once into a small picture), so icons always look like the things they stand for.
/// </summary>
public static class Icons
{
    public static Sprite?[] Build(Models models)
    {
        var icons = new Sprite?[Enum.GetValues<WalletCurrencyType>().Length];
        icons[(int)WalletCurrencyType.Coin] = new Sprite("Coin", Coin(models)) { Yaw = 20f };
        var animals = new AnimalModels(models);
        Func<GameObject, AnimalLook>[] looks = [animals.Chicken, animals.Duck, animals.Sheep, animals.Pig, animals.Cow];
        for (var i = 0; i < looks.Length; i++)
        {
            var kind = WalletCurrencyType.Chicken + i;
            var root = GameObject.CreateTemplate(kind + "Icon");
            looks[i](root);
            icons[(int)kind] = new Sprite(kind.ToString(), root);
        }
        icons[(int)WalletCurrencyType.Flower1] = new Sprite(nameof(WalletCurrencyType.Flower1), Pineapple(models));
        icons[(int)WalletCurrencyType.Flower2] = new Sprite(nameof(WalletCurrencyType.Flower2), Carrot(models));
        Homestead.GroveModels.Icons(models, icons);
        Homestead.PondModels.Icons(models, icons);
        icons[(int)WalletCurrencyType.Flower3] = new Sprite(nameof(WalletCurrencyType.Flower3), new Homestead.GardenModels(models).StrawberryIcon());
        return icons;
    }

    /// <summary>A gold coin facing the viewer: a darker rim round a bright face, glowing rather than lit.</summary>
    private static GameObject Coin(Models models)
    {
        var root = GameObject.CreateTemplate("CoinIcon");
        Glow(models.Part(root, "Rim", Shape.Cylinder, new Rgba(230, 150, 0), Vector3.Zero, new Vector3(1f, 0.18f, 1f), new Vector3(90f, 0f, 0f)));
        Glow(models.Part(root, "Face", Shape.Cylinder, new Rgba(255, 213, 79), new Vector3(0f, 0f, -0.06f), new Vector3(0.72f, 0.12f, 0.72f), new Vector3(90f, 0f, 0f)));
        return root;
    }

    /// <summary>A pineapple: a yellow-brown oval fruit with a crown of green leaves fanning out of its top.</summary>
    private static GameObject Pineapple(Models models)
    {
        var root = GameObject.CreateTemplate("PineappleIcon");
        models.Part(root, "Fruit", Shape.Sphere, new Rgba(214, 160, 48), new Vector3(0f, 0.55f, 0f), new Vector3(0.72f, 1.05f, 0.72f));
        models.Part(root, "Band", Shape.Cylinder, new Rgba(176, 124, 36), new Vector3(0f, 0.55f, 0f), new Vector3(0.74f, 0.08f, 0.74f));
        Leaves(models, root, new Rgba(67, 160, 71), new Vector3(0f, 1.02f, 0f), count: 6, length: 0.55f, width: 0.16f, lean: 32f);
        Leaves(models, root, new Rgba(46, 125, 50), new Vector3(0f, 1.02f, 0f), count: 1, length: 0.7f, width: 0.18f, lean: 0f);
        return root;
    }

    /// <summary>A carrot: an orange cone, point down, with a tuft of green leaves at its top.</summary>
    private static GameObject Carrot(Models models)
    {
        var root = GameObject.CreateTemplate("CarrotIcon");
        models.Part(root, "Root", Shape.Cone, new Rgba(245, 124, 0), new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0f, 0f, 180f));
        Leaves(models, root, new Rgba(76, 175, 80), new Vector3(0f, 1.18f, 0f), count: 3, length: 0.6f, width: 0.14f, lean: 22f);
        return root;
    }

    /// <summary>Green cones springing from <paramref name="from"/>, each leaning out by <paramref name="lean"/> degrees, spread evenly round.</summary>
    private static void Leaves(Models models, GameObject root, Rgba color, Vector3 from, int count, float length, float width, float lean)
    {
        for (var i = 0; i < count; i++)
        {
            var rotation = MathUtil.Euler(lean, i * 360f / count, 0f);
            var centre = from + Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), rotation);
            models.Part(root, "Leaf", Shape.Cone, color, centre, new Vector3(width, length, width), new Vector3(lean, i * 360f / count, 0f));
        }
    }

    private static void Glow(GameObject part)
    {
        var renderer = part.GetComponent<ShapeRenderer>()!;
        renderer.Material = new Material(part.Name + "Glow", renderer.Material!.Color) { Unlit = true };
    }
}
