using System.Globalization;

namespace Talvorin.Persistence;

/// <summary>
/// Names of the game's keys in the preferences store. A key that belongs to one instance (a farm,
/// an arena, a tutorial step, ...) is its base text followed directly by the instance number in decimal.
/// </summary>
public static class Keys
{
    public static readonly string TutorStep = "tutor_step";
    public static readonly string SnakeLevel = "snake_level";
    public static readonly string TutorShowed = "tutor_showed";
    public static readonly string AnimalCount = "animal_count_";
    public static readonly string FarmSold = "farm_sold_";
    public static readonly string ArenaSold = "arena_sold_";
    public static readonly string CirclePortalSold = "circlePortal_sold_";
    public static readonly string CirclePortalOpened = "circle_portal_opened_";
    public static readonly string GardenStage = "garden_stage_";
    public static readonly string MarketUpgraderStage = "market_upgrader_stage_";
    public static readonly string MarketUpgraderOpen = "market_upgrader_open_";
    public static readonly string MarketUpgraderProgress = "market_upgrader_progress_";
    public static readonly string WoodBuildingCount = "wood_building_count";
    public static readonly string FishermanOpen = "fisherman_open_";
    public static readonly string WoodAreaOpened = "wood_area_opened_";
    public static readonly string HelpersStage = "helpers_stage_";
    public static readonly string FarmStage = "farm_stage_";
    public static readonly string ArenaHumanCount = "arena_human_count_";
    public static readonly string WeaponsCount = "weapons_count_";
    public static readonly string FlowerCount = "flower_count";
    public static readonly string LastSession = "last_session_";
    public static readonly string PrevLocationNumber = "prev_location_number";
    public static readonly string CurrentLocationNumber = "current_location_number";
    public static readonly string OfflineRewardWindow = "offline_reward_window";
    public static readonly string SlotsPoolItem = "slots_pool_item";
    public static readonly string WalletCoin = "wallet_coin";
    public static readonly string WalletTotalCoin = "wallet_total_coin";
    public static readonly string WalletChicken = "wallet_chicken";
    public static readonly string WalletDuck = "wallet_duck";
    public static readonly string WalletSheep = "wallet_sheep";
    public static readonly string WalletPig = "wallet_pig";
    public static readonly string WalletCow = "wallet_cow";
    public static readonly string WalletFlower1 = "wallet_flower1";
    public static readonly string WalletFlower2 = "wallet_flower2";
    public static readonly string ChestDate = "chest_date";
    public static readonly string ChestOpened = "chest_opened";
    public static readonly string ChestLevel = "chest_level";
    public static readonly string Target_done = "target_done";
    public static readonly string GardenTreeFruit = "garden_tree_fruit_";
    public static readonly string ShoreFish = "shore_fish_";
    public static readonly string GardenBedPhase = "garden_bed_phase_";
    public static readonly string GardenBedSeed = "garden_bed_seed_";
    public static readonly string GardenBedSpot = "garden_bed_spot_";
    public static readonly string GardenBedSpotTime = "garden_bed_spot_time_";

    // The player's options (the on / off switches "Sound", "Music" and "Vibro" are in LiteralKeys).
    public static readonly string SoundVolume = "sound_volume";
    public static readonly string MusicVolume = "music_volume";
    public static readonly string FullScreen = "full_screen";
    public static readonly string WindowWidth = "window_width";
    public static readonly string WindowHeight = "window_height";
    public static readonly string VSync = "vsync";
    public static readonly string FrameCap = "frame_cap";
    public static readonly string MuteInBackground = "mute_in_background";
    public static readonly string UiScale = "ui_scale";
    public static readonly string StallStock = "stall_stock_";
    public static readonly string TimberStack = "timber_stack";
    public static readonly string TimberGround = "timber_ground";

    /// <summary>The key of one instance: <paramref name="baseKey"/> followed by <paramref name="number"/> in decimal (farm_sold_ + 3 → farm_sold_3).</summary>
    public static string With(string baseKey, int number) =>
        Composed.GetOrAdd((baseKey, number), static k => k.Base + k.Number.ToString(CultureInfo.InvariantCulture));

    // Keys are read every fixed step by timers and counters: each composed text is made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Base, int Number), string> Composed = new();

    /// <summary>
    /// The key of one cost line of a circle portal: the base, then portal id × 10 in decimal, then the
    /// line index (from 1) in decimal. Line 2 of portal 12 → circlePortal_sold_1202; line 1 of portal 0 → circlePortal_sold_01.
    /// </summary>
    public static string CirclePortal(string baseKey, int portalId, int line) =>
        baseKey + (portalId * 10).ToString(CultureInfo.InvariantCulture) + line.ToString(CultureInfo.InvariantCulture);
}
