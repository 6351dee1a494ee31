using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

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

    private static void Glow(GameObject part)
    {
        var renderer = part.GetComponent<ShapeRenderer>()!;
        renderer.Material = new Material(part.Name + "Glow", renderer.Material!.Color) { Unlit = true };
    }
}
