using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Homestead;

/// <summary>The grove's looks: apples, oranges and pears, and the round fruit trees they grow on.</summary>
public static class GroveModels
{
    public static readonly WalletCurrencyType[] FruitKinds = [WalletCurrencyType.Fruit1, WalletCurrencyType.Fruit2, WalletCurrencyType.Fruit3];

    public static readonly string[] FruitNames = ["Apple", "Orange", "Pear"];

    private static readonly Rgba Stem = new(109, 76, 65);
    private static readonly Rgba Leaf = new(67, 160, 71);
    private static readonly Rgba Bark = new(121, 85, 72);

    /// <summary>The leaves of each kind's tree: a deep green for apples, a bright one for oranges, an olive one for pears.</summary>
    private static readonly Rgba[] Crowns = [new(56, 142, 60), new(76, 175, 80), new(104, 159, 56)];

    /// <summary>Fruit of kind <paramref name="fruit"/> (0 apple, 1 orange, 2 pear), about a unit across, resting on its object's origin.</summary>
    public static GameObject Fruit(Models models, GameObject parent, int fruit)
    {
        var model = parent.CreateChild("FruitModel");
        switch (fruit)
        {
            case 0:
                models.Part(model, "Apple", Shape.Sphere, new Rgba(229, 57, 53), new Vector3(0f, 0.45f, 0f), new Vector3(0.95f, 0.85f, 0.95f));
                models.Part(model, "Shine", Shape.Sphere, new Rgba(255, 138, 128), new Vector3(-0.2f, 0.62f, -0.32f), new Vector3(0.22f, 0.18f, 0.12f));
                break;
            case 1:
                models.Part(model, "Orange", Shape.Sphere, new Rgba(251, 140, 0), new Vector3(0f, 0.47f, 0f), new Vector3(0.95f));
                models.Part(model, "Shine", Shape.Sphere, new Rgba(255, 204, 128), new Vector3(-0.2f, 0.66f, -0.33f), new Vector3(0.2f, 0.16f, 0.12f));
                break;
            default:
                models.Part(model, "Pear", Shape.Sphere, new Rgba(205, 220, 57), new Vector3(0f, 0.36f, 0f), new Vector3(0.85f, 0.75f, 0.85f));
                models.Part(model, "Neck", Shape.Sphere, new Rgba(212, 225, 87), new Vector3(0f, 0.78f, 0f), new Vector3(0.55f, 0.6f, 0.55f));
                break;
        }
        var top = fruit == 2 ? 1.08f : 0.9f;
        models.Part(model, "Stem", Shape.Cylinder, Stem, new Vector3(0f, top, 0f), new Vector3(0.07f, 0.22f, 0.07f));
        models.Part(model, "Leaf", Shape.Sphere, Leaf, new Vector3(0.13f, top + 0.04f, 0f), new Vector3(0.26f, 0.06f, 0.14f), new Vector3(0f, 0f, 20f));
        return model;
    }

    /// <summary>The HUD icons of the three fruits, drawn from the same models.</summary>
    public static void Icons(Models models, Sprite?[] icons)
    {
        for (var i = 0; i < FruitKinds.Length; i++)
        {
            var root = GameObject.CreateTemplate(FruitNames[i] + "Icon");
            Fruit(models, root, i);
            icons[(int)FruitKinds[i]] = new Sprite(FruitKinds[i].ToString(), root);
        }
    }

    /// <summary>A fruit tree about 6.5 units tall: a stout trunk under a round crown of three leafy balls.</summary>
    public static GameObject Tree(Models models, GameObject parent, int fruit)
    {
        var model = parent.CreateChild("TreeModel");
        var crown = Crowns[Math.Clamp(fruit, 0, Crowns.Length - 1)];
        models.Part(model, "Trunk", Shape.Cylinder, Bark, new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
        models.Part(model, "Branch", Shape.Cylinder, Bark, new Vector3(0.45f, 2.9f, 0f), new Vector3(0.25f, 1.2f, 0.25f), new Vector3(0f, 0f, -40f));
        models.Part(model, "Crown", Shape.Sphere, crown, new Vector3(0f, 4.4f, 0f), new Vector3(4.2f, 3.6f, 4.2f));
        models.Part(model, "CrownLeft", Shape.Sphere, crown.Scale(0.92f), new Vector3(-1.5f, 4f, 0.5f), new Vector3(2.6f, 2.3f, 2.6f));
        models.Part(model, "CrownRight", Shape.Sphere, crown.Scale(1.08f), new Vector3(1.4f, 4.1f, 0.6f), new Vector3(2.5f, 2.2f, 2.5f));
        models.Part(model, "CrownTop", Shape.Sphere, crown.Scale(1.12f), new Vector3(0.2f, 5.9f, 0.1f), new Vector3(2.4f, 1.9f, 2.4f));
        Models.Shadow(model, 2.6f);
        return model;
    }

    /// <summary>Where the fruit hang: five points on the side of the crown that faces the camera, from low to high.</summary>
    public static readonly Vector3[] FruitPoints =
    [
        new(-1.3f, 3.0f, -1.5f),
        new(0.2f, 2.75f, -1.95f),
        new(1.45f, 3.15f, -1.35f),
        new(-0.75f, 4.2f, -1.85f),
        new(0.85f, 4.35f, -1.8f),
    ];
}
