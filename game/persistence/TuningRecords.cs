using Talvorin.Platform;

namespace Talvorin.Persistence;

/// <summary>Per farm kind: animals placed when a farm is first stocked, the most it holds, seconds between refills.</summary>
public sealed record AnimalInstatiateData(int StartCount, int MaximumCount, int RespawnTime);

/// <summary>Per arena: humans placed when it is bought, the most it holds, seconds between refills.</summary>
public sealed record HumanInstatiateData(int StartCount, int MaximumCount, int RespawnTime);

/// <summary>The price of a farm.</summary>
public sealed record FarmPriceData(int Coin, int Chicken, int Duck, int Sheep, int Pig, int Cow);

/// <summary>The price of an arena.</summary>
public sealed record ArenaPriceData(int Coin, int Chicken, int Duck, int Sheep, int Pig, int Cow);

/// <summary>The price of the next snake level.</summary>
public sealed record SnakeUpgradeLevelPriceData(int Coin, int Chicken, int Duck, int Sheep, int Pig, int Cow);

/// <summary>What the chest pays at one chest level.</summary>
[SharedByCopies]
public sealed class ChestAwardData
{
    public int Coin;
    public int Chicken;
    public int Duck;
    public int Sheep;
    public int Pig;
    public int Cow;
}

/// <summary>Minutes the chest takes to open at one chest level.</summary>
[SharedByCopies]
public sealed class MinuteForChestData
{
    public int MinuteForChest;
}
