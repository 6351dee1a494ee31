using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Economy;

namespace Talvorin.World.Homestead;

/// <summary>What the grove and the pond share: clearing the farm's scattered props off their ground, and small bursts.</summary>
public static class PondAndGrove
{
    /// <summary>
    /// Builds the grove and the pond on the farm, and lets the farm's item restorer bring back kept fruit and
    /// fish as what they are.
    /// </summary>
    public static (GroveBuilt Grove, PondBuilt Pond) Build(GameObject farmRoot, Models models, Tuning tuning, EconomyContext context, FarmScene.Built farm)
    {
        var grove = new GroveBuilder(models, tuning).Build(farmRoot, context);
        var pond = new PondBuilder(models, tuning).Build(farmRoot, context, farm.Farmer);
        if (pond.Piers.PierList.Count > 0) pond.Piers.PierList[0]._tutorial = farmRoot.GetComponentInChildren<Tutorial>(true);
        if (farmRoot.GetComponentInChildren<ItemsSpawner>(true) is { } restorer)
        {
            foreach (var fruit in grove.FruitTemplates) Restorable(restorer, fruit);
            foreach (var fish in pond.FishTemplates) Restorable(restorer, fish.GameObject);
        }
        return (grove, pond);
    }

    private static void Restorable(ItemsSpawner restorer, GameObject template)
    {
        if (template.GetComponent<Item>() is not { } item) return;
        var kind = (int)item.WalletCurrencyType;
        while (restorer._items.Count <= kind) restorer._items.Add(null);
        restorer._items[kind] = template;
    }

    /// <summary>Puts away the farm's scattered trees, rocks and grass standing inside <paramref name="area"/> (x, z).</summary>
    public static void ClearProps(GameObject farmRoot, (Vector2 Min, Vector2 Max) area)
    {
        if (farmRoot.Transform.Find("Props") is not { } props) return;
        foreach (var prop in props.Children)
        {
            var p = prop.Position;
            if (p.X >= area.Min.X && p.X <= area.Max.X && p.Z >= area.Min.Y && p.Z <= area.Max.Y) prop.GameObject.SetActive(false);
        }
    }

    /// <summary>A burst of <paramref name="count"/> small cubes of <paramref name="color"/> flying up and out, clearing itself.</summary>
    public static GameObject Burst(Models models, string name, Rgba color, int count, float spread, float height)
    {
        var root = GameObject.CreateTemplate(name);
        for (var i = 0; i < count; i++)
        {
            var tint = i % 3 == 0 ? color.Scale(1.25f) : color;
            models.Part(root, "Drop", Shape.Box, tint, new Vector3(0f, 0.3f, 0f), new Vector3(0.22f));
        }
        root.AddComponent<ConfettiBurst>(b =>
        {
            b._spread = spread;
            b._height = height;
        });
        return root;
    }
}
