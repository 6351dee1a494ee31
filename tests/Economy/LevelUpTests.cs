/*
 * Buys snake levels in a running farm scene and checks the coins, the stored level, the burst and
 * the sound that follow, then checks how many levels the tuning parser accepts. Farm seeds an
 * in-memory store before it builds the scene on it, and BuyALevel moves the snake onto a portal
 * and steps until the stored level rises. Burst and Sound dig out the scene objects a test
 * inspects. The last two tests build no scene and only parse tuning text.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Tests.World;
using Talvorin.World;
using Talvorin.World.Settings;

namespace Talvorin.Tests.Economy;

/// <summary>Buying snake levels at the level-up place: what the player sees and hears, and how far the levels go.</summary>
public class LevelUpTests
{
    /// <summary>The test tuning with every level costing coins only, so a level is bought by standing on its portal.</summary>
    private static Tuning CoinOnlyLevels(int levels = StoredRanges.TopSnakeLevel) => TestTuning.Value with
    {
        Prices = TestTuning.Value.Prices with
        {
            SnakeLevels = Enumerable.Range(0, levels).Select(_ => new SnakeUpgradeLevelPriceData(10, 0, 0, 0, 0, 0)).ToList(),
        },
    };

    /// <summary>
    /// Writes the progress first and builds the farm on that store, then runs two steps before a
    /// test looks at it. Sold state 2 marks farm 0 as bought. The sound key is written only to
    /// switch sound off, so with soundOn true the game's own default applies.
    /// </summary>
    private static FarmFixture Farm(int level, int coins, bool soundOn = true)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, coins);
        store.SetInt(Keys.SnakeLevel, level);
        store.SetInt(Keys.With(Keys.FarmSold, 0), 2);
        if (!soundOn) store.SetInt(LiteralKeys.Sound, 0);
        var farm = new FarmFixture(store: store, tuning: CoinOnlyLevels());
        farm.Steps(2);
        return farm;
    }

    /// <summary>Stands the snake on the level-up portal until the level is bought, then steps off it.</summary>
    private static void BuyALevel(FarmFixture farm)
    {
        // The starting level is read first because the loop ends on the step that changes it. The
        // 200 steps are a ceiling: a purchase that never comes ends in the failed assertion below.
        // The head is still on the portal on return, so a caller wanting another level moves it
        // away first.
        var level = StoredRanges.SnakeLevel();
        farm.Head.Position = farm.Farm.Economy.LevelPortals[0].Transform.Position;
        for (var i = 0; i < 200 && StoredRanges.SnakeLevel() == level; i++) farm.Steps(1);
        Assert.Equal(level + 1, StoredRanges.SnakeLevel());
    }

    private static LevelUpBurst Burst(FarmFixture farm) => farm.Farm.Economy.SkinMarket._upgradeFX!.GameObject.GetComponent<LevelUpBurst>()!;

    private static AudioSource Sound(FarmFixture farm, SoundEffect effect) => farm.Farm.Feedback.Sounds._audioSourceArray[(int)effect]!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelUpPlaysItsOwnBurstAroundTheSnakeAndItsOwnSound(bool soundOn)
    {
        using var farm = Farm(level: 0, coins: 100, soundOn);
        var burst = Burst(farm);
        var audio = farm.Farm.Economy.SkinMarket._audio!;
        Assert.Same(EffectSounds.LevelUp, audio.Clip);
        Assert.False(burst.GameObject.ActiveInHierarchy); // nothing shows before a level is bought
        Assert.Same(farm.Head, burst.Transform.Parent); // it rides with the snake

        BuyALevel(farm);

        Assert.Equal(1, burst.Plays);
        Assert.True(burst.IsPlaying);
        Assert.Equal(soundOn, audio.IsPlaying);
        // One sound for one level: the portal's own chime stays quiet.
        Assert.False(Sound(farm, SoundEffect.Upgrade).IsPlaying);
        // After 20 steps the burst is caught at size; 150 steps later each ring and spark must be
        // back at scale zero.
        farm.Steps(20);
        var reach = burst._rings.Max(r => r.LocalScale.X);
        Assert.True(reach > 6f, $"the rings reach {reach}");
        Assert.Contains(burst._sparks, s => s.LocalScale.X > 0.5f && s.LocalPosition.Y > 1f);

        farm.Steps(150);
        Assert.False(burst.IsPlaying);
        Assert.All(burst._rings.Concat(burst._sparks), p => Assert.Equal(0f, p.LocalScale.X));

        farm.Head.Position += new System.Numerics.Vector3(0, 0, 15); // off the portal and back on for the next level
        farm.Steps(10);
        BuyALevel(farm);
        Assert.Equal(2, burst.Plays);
        Assert.Equal(soundOn, audio.IsPlaying);
    }

    [Fact]
    public void TheTopLevelIsBoughtAndReadBackAsBought()
    {
        // One below the top, so a single purchase at 10 coins takes the level from 9 to 10 and the
        // wallet from 100 to 90.
        using var farm = Farm(level: StoredRanges.TopSnakeLevel - 1, coins: 100);
        Assert.Equal(StoredRanges.TopSnakeLevel, farm.Farm.Economy.LevelPortals.Count);
        var last = farm.Farm.Economy.LevelPortals[^1];
        Assert.True(last.GameObject.ActiveInHierarchy);

        BuyALevel(farm);

        Assert.Equal(StoredRanges.TopSnakeLevel, Saves.Get.GetInt(Keys.SnakeLevel));
        Assert.Equal(90, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.All(farm.Farm.Economy.LevelPortals, p => Assert.False(p.GameObject.ActiveInHierarchy)); // nothing left to charge
    }

    [Theory]
    [InlineData("\"levelPortalIds\": [5, 51, 52, 53, 54, 55, 56, 57, 58, 59]", "\"levelPortalIds\": [5, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60]",
        "field 'economy.levelPortalIds' must be a list of 1 to 10 ")]
    [InlineData("{ \"coin\": 1600, \"cow\": 5 }", "{ \"coin\": 1600, \"cow\": 5 }, { \"coin\": 2000, \"cow\": 6 }",
        "field 'snakeLevelPrices' must list 1 to 10 entries, not 11")]
    public void MoreLevelsThanTheStoredLevelHoldsAreRefusedNamingTheField(string from, string to, string message)
    {
        // Each row swaps a piece of the valid test JSON for one with an eleventh entry, one past
        // the limit of 10.
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(TestTuning.Replace(from, to), "t.json"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TenLevelsAreAccepted()
    {
        var tuning = Tuning.Parse(TestTuning.Json, "t.json");
        Assert.Equal(StoredRanges.TopSnakeLevel, tuning.Prices.SnakeLevels.Count);
        Assert.Equal(StoredRanges.TopSnakeLevel, tuning.Economy.LevelPortalIds.Count);
    }
}
