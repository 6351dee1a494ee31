using Talvorin.Carrying;
using Talvorin.Persistence;

namespace Talvorin.Markets;

/// <summary>What a line of goods means to the target registry: the list its goods are found in and the list its stalls show them in.</summary>
public static class StallLine
{
    /// <summary>A random item of the line out in the world (an animal, a ripe crop or fruit, a fish), or none.</summary>
    public static Item? RandomInWorld(HelperTargetsPool registry, HelperTargetsPoolType line) => line switch
    {
        HelperTargetsPoolType.FarmTargets => registry.GetRandomFarmItem(),
        HelperTargetsPoolType.VegetablesTargets => registry.GetRandomVegetablesItem(),
        HelperTargetsPoolType.FruitTargets => registry.GetRandomFruitsItem(),
        HelperTargetsPoolType.FishTargets => registry.GetRandomFishItem(),
        _ => null,
    };

    /// <summary>The items shown on every stall of the line, in delivery order (the registry's live list).</summary>
    public static List<Item> Shown(HelperTargetsPool registry, HelperTargetsPoolType line) => line switch
    {
        HelperTargetsPoolType.FarmTargets => registry.GetRandomFarmMarketItems(),
        HelperTargetsPoolType.VegetablesTargets => registry.GetRandomVegetablesMarketItems(),
        HelperTargetsPoolType.FruitTargets => registry.GetRandomFruitsMarketItems(),
        _ => registry.GetRandomFishMarketItems(),
    };

    public static void AddShown(HelperTargetsPool registry, HelperTargetsPoolType line, Item item)
    {
        switch (line)
        {
            case HelperTargetsPoolType.FarmTargets: registry.AddFarmMarketItem(item); break;
            case HelperTargetsPoolType.VegetablesTargets: registry.AddVegetablesMarketItem(item); break;
            case HelperTargetsPoolType.FruitTargets: registry.AddFruitsMarketItem(item); break;
            default: registry.AddFishMarketItem(item); break;
        }
    }

    public static void RemoveShown(HelperTargetsPool registry, HelperTargetsPoolType line, Item item)
    {
        switch (line)
        {
            case HelperTargetsPoolType.FarmTargets: registry.RemoveFarmMarketItem(item); break;
            case HelperTargetsPoolType.VegetablesTargets: registry.RemoveVegetablesMarketItem(item); break;
            case HelperTargetsPoolType.FruitTargets: registry.RemoveFruitsMarketItem(item); break;
            default: registry.RemoveFishMarketItem(item); break;
        }
    }

    /// <summary>
    /// The kind a customer who comes for what the player has not unlocked yet wishes, from the stored stage of
    /// the line's area; none for a stage outside the table.
    /// </summary>
    public static WalletCurrencyType? FutureWish(HelperTargetsPoolType line)
    {
        switch (line)
        {
            case HelperTargetsPoolType.FarmTargets:
                return Stage(Keys.FarmStage, 0) switch
                {
                    1 => WalletCurrencyType.Duck,
                    2 => WalletCurrencyType.Sheep,
                    3 => WalletCurrencyType.Pig,
                    4 => WalletCurrencyType.Cow,
                    _ => null,
                };
            case HelperTargetsPoolType.VegetablesTargets:
                return Stage(Keys.GardenStage, 0) switch
                {
                    1 => WalletCurrencyType.Flower2,
                    2 => WalletCurrencyType.Flower3,
                    _ => null,
                };
            case HelperTargetsPoolType.FruitTargets:
                return Stage(Keys.GardenStage, 1) switch
                {
                    1 => WalletCurrencyType.Fruit2,
                    2 => WalletCurrencyType.Fruit3,
                    _ => null,
                };
            case HelperTargetsPoolType.FishTargets:
                return WalletCurrencyType.Fish2;
            default:
                return null;
        }
    }

    // A stage outside the table brings nobody, so any stored number is read as it is.
    private static int Stage(string baseKey, int area) => Saves.Get.GetInt(Keys.With(baseKey, area), 0);
}
