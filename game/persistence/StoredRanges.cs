namespace Talvorin.Persistence;

/// <summary>
/// The designed range of each stored number and the ranged reads of the keys many behaviours share.
/// Whatever the file holds, a reader gets a value inside its range (see <see cref="Saves.GetInt(string, int, int, int)"/>).
/// </summary>
public static class StoredRanges
{
    /// <summary>The highest snake level there is to buy: one level per entry of the level price list.</summary>
    public const int TopSnakeLevel = 10;

    /// <summary>Animal farms, numbered 0 (chicken) to 4 (cow).</summary>
    public const int FarmCount = 5;

    /// <summary>Arenas, numbered 0 (Caveman) to 4 (Spaceman).</summary>
    public const int ArenaCount = 5;

    /// <summary>Locations: the farm (0) and one per arena (1 to 5).</summary>
    public const int LocationCount = ArenaCount + 1;

    /// <summary>Locations are 0 (the farm) to 5 (the last arena).</summary>
    public const int LastLocation = LocationCount - 1;

    /// <summary>The farm tutorial's phases run 0 to 7.</summary>
    public const int LastTutorPhase = 7;

    /// <summary>A tutorial step's mark: 0 not reached ... 2 done.</summary>
    public const int TutorStepDone = 2;

    /// <summary>The bought snake level, "snake_level".</summary>
    public static int SnakeLevel() => Saves.Get.GetInt(Keys.SnakeLevel, 0, 0, TopSnakeLevel);

    /// <summary>The location shown, "current_location_number"; one that is no location reads as the farm.</summary>
    public static int CurrentLocation() => Location(Keys.CurrentLocationNumber, LastLocation);

    /// <summary>A stored location from 0 to <paramref name="last"/>; a number outside them is no place and reads as the farm (0).</summary>
    public static int Location(string key, int last) => Saves.Get.GetChoice(key, 0, 0, Math.Max(0, last), 0);

    /// <summary>The farm tutorial's phase, "tutor_step".</summary>
    public static int TutorPhase() => Saves.Get.GetInt(Keys.TutorStep, 0, 0, LastTutorPhase);

    /// <summary>The mark of tutorial step <paramref name="step"/>, "tutor_showed" + step.</summary>
    public static int TutorMark(int step) => Saves.Get.GetInt(Keys.With(Keys.TutorShowed, step), 0, 0, TutorStepDone);

    /// <summary>A farm's or an arena's purchase state.</summary>
    public static PurchaseState State(string key) => (PurchaseState)Saves.Get.GetInt(key, 0, (int)PurchaseState.Locked, (int)PurchaseState.Bought);

    /// <summary>A balance or a count that cannot be negative.</summary>
    public static int Amount(string key) => Saves.Get.GetInt(key, 0, 0, int.MaxValue);

    /// <summary>
    /// The one read of a stored balance (the "wallet_" keys): what the HUD shows, what a price is checked
    /// against and what a change adds to. It is never below 0.
    /// </summary>
    public static int Balance(string key) => Amount(key);

    /// <summary>
    /// The coins' net running total, "wallet_total_coin": every coin change added up, spending included. Coins
    /// given without a change (the tutorial's opening purse, a tester's grant) are not in it, so spending them
    /// takes it below 0: any whole number is a total.
    /// </summary>
    public static int CoinTotal() => Saves.Get.GetInt(Keys.WalletTotalCoin, 0, int.MinValue, int.MaxValue);

    /// <summary>A count of things that never exceeds <paramref name="maximum"/>.</summary>
    public static int Count(string key, int maximum) => Saves.Get.GetInt(key, 0, 0, Math.Max(0, maximum));

    /// <summary>
    /// Brings a stored count above <paramref name="maximum"/> (or below 0) back into range in the store itself,
    /// so that every later reader sees the mended count; the read logs what was found.
    /// </summary>
    public static void Mend(string key, int maximum)
    {
        var inRange = Count(key, maximum);
        if (Saves.Get.HasKey(key) && Saves.Get.GetInt(key, inRange) != inRange) Saves.Get.AddInt(key, inRange);
    }

    /// <summary>An on / off switch (1 / 0), <paramref name="absent"/> when never set.</summary>
    public static int Switch(string key, int absent) => Saves.Get.GetInt(key, absent, 0, 1);

    // ---- the player's options ----

    /// <summary>A volume in percent, 0 to 100; 100 when never set.</summary>
    public static int Volume(string key) => Saves.Get.GetInt(key, 100, 0, 100);

    /// <summary>The HUD's size in percent of its designed size.</summary>
    public const int MinUiScale = 75;
    public const int MaxUiScale = 125;

    /// <summary>The HUD's size in percent, "ui_scale"; 100 when never set.</summary>
    public static int UiScale() => Saves.Get.GetInt(Keys.UiScale, 100, MinUiScale, MaxUiScale);

    /// <summary>The frame caps there are: a rate of 0 is none.</summary>
    public const int MinFrameCap = 30;
    public const int MaxFrameCap = 240;
    public const int DefaultFrameCap = 60;

    /// <summary>The frame cap, "frame_cap": 0 (none) or 30 to 240 frames a second; 60 when never set, and a rate of 1 to 29 reads as 30.</summary>
    public static int FrameCap()
    {
        var rate = Saves.Get.GetInt(Keys.FrameCap, DefaultFrameCap, 0, MaxFrameCap);
        return rate is > 0 and < MinFrameCap ? MinFrameCap : rate;
    }

    /// <summary>The largest window side the game remembers.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>A remembered window side of at least <paramref name="minimum"/> pixels, or 0 when none is remembered.</summary>
    public static int WindowSide(string key, int minimum) => Saves.Get.GetInt(key, 0, minimum, MaxWindowSide);
}
