using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Homestead;

/// <summary>The pond's looks: blue and gold fish, a fishing rod, a float, and the planks of piers.</summary>
public static class PondModels
{
    public static readonly WalletCurrencyType[] FishKinds = [WalletCurrencyType.Fish1, WalletCurrencyType.Fish2];

    public static readonly string[] FishNames = ["BlueFish", "GoldFish"];

    public static readonly Rgba Water = new(66, 165, 245);
    public static readonly Rgba DeepWater = new(30, 136, 229);
    public static readonly Rgba Sand = new(230, 207, 150);
    public static readonly Rgba Plank = new(161, 116, 76);
    public static readonly Rgba DarkPlank = new(121, 85, 58);
    public static readonly Rgba Splash = new(187, 222, 251);

    private static readonly Rgba[] Bodies = [new(30, 136, 229), new(255, 179, 0)];
    private static readonly Rgba[] Fins = [new(13, 71, 161), new(255, 111, 0)];

    /// <summary>The direction the rod points from the hand: along the forearm, tipped up toward the hand's front.</summary>
    public static readonly Vector3 RodDirection = Vector3.Normalize(new Vector3(0f, -0.87f, 0.5f));

    public const float RodLength = 3.2f;

    /// <summary>How much bigger than a unit-long fish they are drawn, to read at the camera's distance.</summary>
    public const float FishSize = 1.4f;

    /// <summary>A fish of kind <paramref name="fish"/> (0 blue, 1 gold) about 1.3 units long, lying along x on its object's origin.</summary>
    public static GameObject Fish(Models models, GameObject parent, int fish)
    {
        var model = parent.CreateChild("FishModel");
        model.Transform.LocalScale = new Vector3(FishSize);
        var body = Bodies[fish];
        models.Part(model, "Body", Shape.Sphere, body, new Vector3(0f, 0.3f, 0f), new Vector3(1.05f, 0.55f, 0.38f));
        models.Part(model, "Belly", Shape.Sphere, body.Scale(1.3f), new Vector3(0.05f, 0.22f, 0f), new Vector3(0.8f, 0.3f, 0.32f));
        models.Part(model, "Tail", Shape.Cone, Fins[fish], new Vector3(-0.62f, 0.3f, 0f), new Vector3(0.45f, 0.42f, 0.12f), new Vector3(0f, 0f, 90f));
        models.Part(model, "Fin", Shape.Cone, Fins[fish], new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 0.25f, 0.08f));
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(model, "Eye", Shape.Sphere, new Rgba(250, 250, 250), new Vector3(0.36f, 0.36f, side * 0.16f), new Vector3(0.13f));
            models.Part(model, "Pupil", Shape.Sphere, new Rgba(33, 33, 33), new Vector3(0.4f, 0.36f, side * 0.2f), new Vector3(0.07f));
        }
        return model;
    }

    /// <summary>The HUD icons of the two fish, drawn from the same models.</summary>
    public static void Icons(Models models, Sprite?[] icons)
    {
        for (var i = 0; i < FishKinds.Length; i++)
        {
            var root = GameObject.CreateTemplate(FishNames[i] + "Icon");
            Fish(models, root, i);
            icons[(int)FishKinds[i]] = new Sprite(FishKinds[i].ToString(), root) { Yaw = -20f };
        }
    }

    /// <summary>A rod held at its grip (the object's origin): a long thin pole with a reel, and a point at its tip.</summary>
    public static (GameObject Rod, Transform Tip) Rod(Models models, GameObject parent, string name)
    {
        var rod = parent.CreateChild(name);
        var turn = MathUtil.ToEuler(FishingLine.FromUp(RodDirection));
        models.Part(rod, "Grip", Shape.Cylinder, new Rgba(62, 39, 35), RodDirection * 0.2f, new Vector3(0.09f, 0.5f, 0.09f), turn);
        models.Part(rod, "Pole", Shape.Cylinder, new Rgba(230, 190, 90), RodDirection * (RodLength * 0.5f), new Vector3(0.09f, RodLength, 0.09f), turn);
        models.Part(rod, "Reel", Shape.Cylinder, new Rgba(158, 158, 158), RodDirection * 0.45f + new Vector3(0.08f, 0f, 0f), new Vector3(0.18f, 0.08f, 0.18f), new Vector3(0f, 0f, 90f));
        var tip = rod.CreateChild("RodTip");
        tip.Transform.LocalPosition = RodDirection * RodLength;
        return (rod, tip.Transform);
    }

    /// <summary>A red-and-white float.</summary>
    public static GameObject Float(Models models, GameObject parent)
    {
        var model = parent.CreateChild("Float");
        model.Transform.LocalScale = new Vector3(1.6f); // big enough to see it bob from the camera
        models.Part(model, "Top", Shape.Sphere, new Rgba(229, 57, 53), new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
        models.Part(model, "Bottom", Shape.Sphere, new Rgba(250, 250, 250), new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.3f, 0.45f));
        models.Part(model, "Stick", Shape.Cylinder, new Rgba(229, 57, 53), new Vector3(0f, 0.5f, 0f), new Vector3(0.06f, 0.3f, 0.06f));
        return model;
    }
}
