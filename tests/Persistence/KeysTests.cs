/*
 * Pins the exact text of the keys that progress and settings are stored under, because a value
 * saved under one text is not found under another. Tables of rows feed the theories: two check how
 * numbers are appended to a base key, and two compare the fields of Keys and LiteralKeys with
 * their expected texts. Reflection then closes the gaps: the row names must match the public
 * static string fields of both classes, and no two fields may share a text. A new key therefore
 * needs its own row in KeyTexts or LiteralKeyTexts.
 */
using System.Reflection;
using Talvorin.Persistence;

namespace Talvorin.Tests.Persistence;

public class KeysTests
{
    /// <summary>
    /// Any separator belongs to the base key and is not added by Keys.With: farm_sold_ and 3 give
    /// farm_sold_3, while tutor_showed and 10 give tutor_showed10.
    /// </summary>
    public static TheoryData<string, int, string> InstanceKeys => new()
    {
        { Keys.FarmSold, 3, "farm_sold_3" },
        { Keys.TutorShowed, 10, "tutor_showed10" },
        { Keys.TutorShowed, 0, "tutor_showed0" },
        { Keys.Target_done, 2, "target_done2" },
        { Keys.SlotsPoolItem, 7, "slots_pool_item7" },
        { Keys.SlotsPoolItem, 11, "slots_pool_item11" },
        { Keys.LastSession, 0, "last_session_0" },
        { Keys.LastSession, 5, "last_session_5" },
        { Keys.ArenaHumanCount, 4, "arena_human_count_4" },
        { Keys.WeaponsCount, 2, "weapons_count_2" },
        { Keys.AnimalCount, 123, "animal_count_123" },
    };

    /// <summary>
    /// The number is written without padding, and zero is not left out: last_session_ with 0 gives
    /// last_session_0.
    /// </summary>
    [Theory]
    [MemberData(nameof(InstanceKeys))]
    public void InstanceNumberIsAppendedInDecimal(string baseKey, int number, string expected)
    {
        Assert.Equal(expected, Keys.With(baseKey, number));
    }

    public static TheoryData<string, int, int, string> PortalLineKeys => new()
    {
        { Keys.CirclePortalSold, 12, 2, "circlePortal_sold_1202" },
        { Keys.CirclePortalSold, 3, 1, "circlePortal_sold_301" },
        { Keys.CirclePortalSold, 0, 1, "circlePortal_sold_01" },
        { Keys.CirclePortalSold, 0, 12, "circlePortal_sold_012" },
        { Keys.CirclePortalOpened, 5, 3, "circle_portal_opened_503" },
        { Keys.CirclePortalOpened, 1, 10, "circle_portal_opened_1010" },
    };

    /// <summary>
    /// A change to this scheme would make portals look up other keys than those their payments were
    /// saved under.
    /// </summary>
    [Theory]
    [MemberData(nameof(PortalLineKeys))]
    public void PortalLineKeyIsTenTimesIdThenLineIndex(string baseKey, int portalId, int line, string expected)
    {
        Assert.Equal(expected, Keys.CirclePortal(baseKey, portalId, line));
    }

    /// <summary>
    /// The first cell uses nameof, so it follows a renamed field and stops compiling if the field
    /// is removed. The second is a plain literal, so the stored text stays fixed through such a
    /// rename. Uneven spellings, such as circlePortal_sold_ beside circle_portal_opened_, and a
    /// trailing underscore or the lack of one are part of the key and must stay as they are.
    /// </summary>
    public static TheoryData<string, string> KeyTexts => new()
    {
        { nameof(Keys.TutorStep), "tutor_step" },
        { nameof(Keys.SnakeLevel), "snake_level" },
        { nameof(Keys.TutorShowed), "tutor_showed" },
        { nameof(Keys.AnimalCount), "animal_count_" },
        { nameof(Keys.FarmSold), "farm_sold_" },
        { nameof(Keys.ArenaSold), "arena_sold_" },
        { nameof(Keys.CirclePortalSold), "circlePortal_sold_" },
        { nameof(Keys.CirclePortalOpened), "circle_portal_opened_" },
        { nameof(Keys.GardenStage), "garden_stage_" },
        { nameof(Keys.MarketUpgraderStage), "market_upgrader_stage_" },
        { nameof(Keys.MarketUpgraderOpen), "market_upgrader_open_" },
        { nameof(Keys.MarketUpgraderProgress), "market_upgrader_progress_" },
        { nameof(Keys.WoodBuildingCount), "wood_building_count" },
        { nameof(Keys.FishermanOpen), "fisherman_open_" },
        { nameof(Keys.WoodAreaOpened), "wood_area_opened_" },
        { nameof(Keys.HelpersStage), "helpers_stage_" },
        { nameof(Keys.FarmStage), "farm_stage_" },
        { nameof(Keys.ArenaHumanCount), "arena_human_count_" },
        { nameof(Keys.WeaponsCount), "weapons_count_" },
        { nameof(Keys.FlowerCount), "flower_count" },
        { nameof(Keys.LastSession), "last_session_" },
        { nameof(Keys.PrevLocationNumber), "prev_location_number" },
        { nameof(Keys.CurrentLocationNumber), "current_location_number" },
        { nameof(Keys.OfflineRewardWindow), "offline_reward_window" },
        { nameof(Keys.SlotsPoolItem), "slots_pool_item" },
        { nameof(Keys.WalletCoin), "wallet_coin" },
        { nameof(Keys.WalletTotalCoin), "wallet_total_coin" },
        { nameof(Keys.WalletChicken), "wallet_chicken" },
        { nameof(Keys.WalletDuck), "wallet_duck" },
        { nameof(Keys.WalletSheep), "wallet_sheep" },
        { nameof(Keys.WalletPig), "wallet_pig" },
        { nameof(Keys.WalletCow), "wallet_cow" },
        { nameof(Keys.WalletFlower1), "wallet_flower1" },
        { nameof(Keys.WalletFlower2), "wallet_flower2" },
        { nameof(Keys.ChestDate), "chest_date" },
        { nameof(Keys.ChestOpened), "chest_opened" },
        { nameof(Keys.ChestLevel), "chest_level" },
        { nameof(Keys.Target_done), "target_done" },
        { nameof(Keys.GardenTreeFruit), "garden_tree_fruit_" },
        { nameof(Keys.ShoreFish), "shore_fish_" },
        { nameof(Keys.GardenBedPhase), "garden_bed_phase_" },
        { nameof(Keys.GardenBedSeed), "garden_bed_seed_" },
        { nameof(Keys.GardenBedSpot), "garden_bed_spot_" },
        { nameof(Keys.GardenBedSpotTime), "garden_bed_spot_time_" },
        { nameof(Keys.SoundVolume), "sound_volume" },
        { nameof(Keys.MusicVolume), "music_volume" },
        { nameof(Keys.FullScreen), "full_screen" },
        { nameof(Keys.WindowWidth), "window_width" },
        { nameof(Keys.WindowHeight), "window_height" },
        { nameof(Keys.VSync), "vsync" },
        { nameof(Keys.FrameCap), "frame_cap" },
        { nameof(Keys.MuteInBackground), "mute_in_background" },
        { nameof(Keys.UiScale), "ui_scale" },
        { nameof(Keys.StallStock), "stall_stock_" },
        { nameof(Keys.TimberStack), "timber_stack" },
        { nameof(Keys.TimberGround), "timber_ground" },
    };

    [Theory]
    [MemberData(nameof(KeyTexts))]
    public void EveryKeyHasItsStoredText(string field, string text)
    {
        Assert.Equal(text, TextOf(typeof(Keys), field));
    }

    /// <summary>
    /// These texts repeat their field names letter for letter, capitals included, which keeps
    /// SnakeLevel here apart from snake_level in Keys.
    /// </summary>
    public static TheoryData<string, string> LiteralKeyTexts => new()
    {
        { nameof(LiteralKeys.Sound), "Sound" },
        { nameof(LiteralKeys.Music), "Music" },
        { nameof(LiteralKeys.Vibro), "Vibro" },
        { nameof(LiteralKeys.SnakeLevel), "SnakeLevel" },
        { nameof(LiteralKeys.TutorStep), "TutorStep" },
        { nameof(LiteralKeys.TutorCavemanCount), "TutorCavemanCount" },
        { nameof(LiteralKeys.LocationNumber), "LocationNumber" },
        { nameof(LiteralKeys.Coin), "Coin" },
        { nameof(LiteralKeys.ChickenCoin), "ChickenCoin" },
        { nameof(LiteralKeys.DuckCoin), "DuckCoin" },
        { nameof(LiteralKeys.SheepCoin), "SheepCoin" },
        { nameof(LiteralKeys.PigCoin), "PigCoin" },
        { nameof(LiteralKeys.CowCoin), "CowCoin" },
        { nameof(LiteralKeys.CurrentLevel), "CurrentLevel" },
        { nameof(LiteralKeys.TotalLevel), "TotalLevel" },
        { nameof(LiteralKeys.Scores), "Scores" },
        { nameof(LiteralKeys.TotalScores), "TotalScores" },
    };

    [Theory]
    [MemberData(nameof(LiteralKeyTexts))]
    public void EveryLiteralKeyHasItsStoredText(string field, string text)
    {
        Assert.Equal(text, TextOf(typeof(LiteralKeys), field));
    }

    /// <summary>A key added to either table without a row above would go unchecked: every text field must have one.</summary>
    [Fact]
    public void EveryKeyFieldIsListedWithItsText()
    {
        // Both sides are sorted because reflection promises no field order. The sequences must
        // match in length too, so a missing row and a field listed twice both fail.
        Assert.Equal(Names(KeyTexts).Order(), TextFields(typeof(Keys)).Select(f => f.Name).Order());
        Assert.Equal(Names(LiteralKeyTexts).Order(), TextFields(typeof(LiteralKeys)).Select(f => f.Name).Order());
    }

    /// <summary>
    /// Both tables are checked together because their keys go into the same store, where two fields
    /// with one text would overwrite each other's value. Only the base texts are compared, not
    /// those with a number appended.
    /// </summary>
    [Fact]
    public void NoTwoKeysShareAText()
    {
        var texts = TextFields(typeof(Keys)).Concat(TextFields(typeof(LiteralKeys))).Select(f => (string)f.GetValue(null)!).ToList();
        // Ordinal comparison counts texts that differ only by case as different, in line with the
        // stores' case-sensitive keys.
        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Reflection reports a const as a static field, so constants are found as well. Fields that
    /// are not strings are left out and need no row.
    /// </summary>
    private static IEnumerable<FieldInfo> TextFields(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(string));

    /// <summary>
    /// GetField returns null for a name that is not a public static field, so such a row fails with
    /// an exception here. GetValue takes null because a static field needs no instance.
    /// </summary>
    private static string TextOf(Type table, string field) => (string)table.GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// The first cell of a row is the field name; rows are read as objects, hence the cast.
    /// </summary>
    private static IEnumerable<string> Names(TheoryData<string, string> rows) => rows.Select(r => (string)r[0]);
}
