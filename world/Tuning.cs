using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Farmer;
using Talvorin.World.Homestead;
using Talvorin.World.Monetisation;
using Talvorin.World.Settings;

namespace Talvorin.World;

/// <summary>A tuning file that cannot be used: the message names the file and the field.</summary>
public sealed class TuningException(string message) : Exception(message);

/// <summary>The snake's numbers and looks.</summary>
public sealed record SnakeTuning(
    Vector2 Start,
    float StartHeading,
    float MoveSpeed,
    float TurnSpeed,
    int Gap,
    float TailSpeed,
    float WiggleAngleStep,
    float WiggleMaxAngle,
    float HeadTriggerRadius,
    float SegmentSize,
    Rgba HeadColor,
    Rgba BellyColor,
    IReadOnlyList<Rgba> SegmentColors);

/// <summary>The camera rig: where it sits behind the head and how it eases.</summary>
public sealed record CameraTuning(Vector3 Offset, float Damping, float FieldOfView, float HeadTargetHeight);

/// <summary>The home farm's ground and walls.</summary>
public sealed record FarmTuning(float Size, float Tile, float WallHeight, float WallThickness, Rgba GrassLight, Rgba GrassDark, Rgba WallColor, int PropSeed, int TreeCount, int RockCount, int FlowerCount);

/// <summary>One animal farm: its herd record and what one of its animals sells for.</summary>
public sealed record AnimalFarmTuning(string Name, AnimalInstatiateData Herd, int ItemCost);

/// <summary>The carried towers: slots per tower, the sway's lag and the catching trigger's reach.</summary>
public sealed record CarryingTuning(int Slots, float SwayDelay, float CatchRadius);

/// <summary>One arena: its crowd record and the coins one crushed human pays.</summary>
public sealed record ArenaTuning(string Name, HumanInstatiateData Crowd, int CoinsPerHuman, ArenaPriceData Price);

/// <summary>Play in the arenas: field size, human speeds and ranges (squared), shots, weapon prices, the time-away rate.</summary>
public sealed record ArenaPlayTuning(
    float FieldSize,
    float WallHeight,
    float RunSpeed,
    float EscapeDistance,
    float RangedAttackDistance,
    float MeleeAttackDistance,
    float ReloadTime,
    float ArrowSpeed,
    float RayBoltSpeed,
    IReadOnlyList<int> WeaponCosts,
    float OfflineSlowDown,
    int FleeingRomans,
    int CrowdSeed)
{
    public static readonly ArenaPlayTuning Default = new(120, 3, 7.5f, 16, 900, 1600, 1.5f, 40, 30, [3, 6, 9], 2, 4, 11);
}

/// <summary>The prices and timers of purchases and rewards, one record per farm, arena, level and chest level.</summary>
public sealed record PriceTuning(
    IReadOnlyList<FarmPriceData> Farms,
    IReadOnlyList<SnakeUpgradeLevelPriceData> SnakeLevels,
    IReadOnlyList<ChestAwardData> ChestAwards,
    IReadOnlyList<MinuteForChestData> ChestMinutes);

/// <summary>
/// Where the economy stands on the home farm and the numbers of its portals: the market with its
/// floating coin labels, the farm-stage portals (one per farm after the first), the level-up chain and
/// the arena pads; portal ids are part of the stored debts' keys.
/// </summary>
public sealed record EconomyTuning(
    Vector2 MarketPortal,
    Vector2 MarketBuilding,
    int MarketPortalId,
    int WeaponPortalId,
    int CoinLabels,
    float PortalRadius,
    IReadOnlyList<Vector2> FarmPortals,
    IReadOnlyList<int> FarmPortalIds,
    Vector2 LevelUp,
    IReadOnlyList<int> LevelPortalIds,
    IReadOnlyList<float> ArenaX,
    float ArenaPadZ,
    float ArenaGateZ,
    Vector2 Barn,
    IReadOnlyList<SnakeLook> LevelLooks);

/// <summary>The snake's look at one level: head colour, belly colour and the body colours cycled along it.</summary>
public sealed record SnakeLook(Rgba Head, Rgba Belly, IReadOnlyList<Rgba> Body);

/// <summary>The helper nest: where it stands, each helper's price and portal id, and the helpers' pace and tower.</summary>
public sealed record HelpersTuning(Vector2 Nest, IReadOnlyList<int> Prices, IReadOnlyList<int> PortalIds, float Speed, int Slots)
{
    public static readonly HelpersTuning Default = new(new Vector2(55, -65), [200, 400, 800], [60, 61, 62], 9f, 5);
}

/// <summary>Every designer-set number of the world, read from the tuning file at start.</summary>
public sealed record Tuning(
    SnakeTuning Snake,
    CameraTuning Camera,
    FarmTuning Farm,
    FarmerTuning Farmer,
    CarryingTuning Carrying,
    SettingsTuning Settings,
    IReadOnlyList<AnimalFarmTuning> AnimalFarms,
    IReadOnlyList<ArenaTuning> Arenas,
    PriceTuning Prices)
{
    public const string FileName = "tuning.json";

    /// <summary>The market, portals and pads of the home farm.</summary>
    public EconomyTuning Economy { get; init; } = null!;

    /// <summary>The fruit-tree grove of the homestead.</summary>
    public GroveTuning Grove { get; init; } = null!;

    /// <summary>The fishing pond of the homestead.</summary>
    public FishingTuning Fishing { get; init; } = null!;

    /// <summary>The arenas' play numbers.</summary>
    public ArenaPlayTuning ArenaPlay { get; init; } = ArenaPlayTuning.Default;

    /// <summary>The homestead's market stalls and their customers.</summary>
    public StallsTuning Stalls { get; init; } = null!;

    /// <summary>The wood area and its timber (its defaults where the file has no "lumber" section).</summary>
    public LumberTuning Lumber { get; init; } = LumberTuning.Default;

    /// <summary>The helper nest (its defaults where the file has no "helpers" section).</summary>
    public HelpersTuning Helpers { get; init; } = HelpersTuning.Default;
    /// <summary>The garden beds of the homestead.</summary>
    public GardenTuning Garden { get; init; } = null!;

    /// <summary>What timber builds (its defaults where the file has no "timberConsumers" section).</summary>
    public Homestead.TimberConsumersTuning TimberConsumers { get; init; } = Homestead.TimberConsumersTuning.Default;
    /// <summary>The chest (its defaults where the file has no "chest" section).</summary>
    public ChestTuning Chest { get; init; } = ChestTuning.Default;

    /// <summary>The advertisements (their defaults where the file has no "ads" section).</summary>
    public AdsTuning Ads { get; init; } = AdsTuning.Default;

    /// <summary>The farm's tutorial chain (on where the file has no "tutorial" section).</summary>
    public Guidance.TutorialTuning Tutorial { get; init; } = Guidance.TutorialTuning.Default;

    /// <summary>The analytics service (its defaults where the file has no "analytics" section).</summary>
    public AnalyticsTuning Analytics { get; init; } = AnalyticsTuning.Default;

    /// <summary>The tuning file shipped next to the game.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The largest tuning file read.</summary>
    public const long MaxFileBytes = InputFile.DefaultMaxBytes;

    /// <summary>The longest line a tuning file may have.</summary>
    public const int MaxLineLength = 65536;

    /// <summary>The most ground tiles the farm is laid with (64 a side): each is an object of the scene.</summary>
    public const int MaxGroundTiles = 64 * 64;

    public static Tuning Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, MaxFileBytes, MaxLineLength);
        }
        catch (InputFileException e)
        {
            throw new TuningException(e.Message + ".");
        }
        return Parse(text, path);
    }

    public static Tuning Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TuningException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        using (doc)
        {
            CheckNoDuplicates(doc.RootElement, "", fileName);
            var read = new HashSet<string>(StringComparer.Ordinal);
            var root = new Reader(fileName, "", doc.RootElement, read);
            var snake = root.Object("snake");
            var camera = root.Object("camera");
            var farm = root.Object("farm");
            var farmer = root.Object("farmer");
            var carrying = root.Object("carrying");
            var settings = root.Object("settings");
            var arenaPlay = ReadArenaPlay(root.Object("arenaPlay"));
            var tuning = new Tuning(
                new SnakeTuning(
                    snake.Vector2("start", -1000, 1000),
                    snake.Float("startHeading", -360, 360),
                    snake.Float("moveSpeed", 0.1f, 100),
                    snake.Float("turnSpeed", 0.01f, 1),
                    snake.Int("gap", 1, 20),
                    snake.Float("tailSpeed", 1, 50),
                    snake.Float("wiggleAngleStep", 0, 10),
                    snake.Float("wiggleMaxAngle", 0, 45),
                    snake.Float("headTriggerRadius", 0.1f, 5),
                    snake.Float("segmentSize", 0.2f, 5),
                    snake.Color("headColor"),
                    snake.Color("bellyColor"),
                    snake.Colors("segmentColors", 4)),
                new CameraTuning(
                    camera.Vector3("offset", -200, 200),
                    camera.Float("damping", 0, 5),
                    camera.Float("fieldOfView", 10, 120),
                    camera.Float("headTargetHeight", -10, 20)),
                new FarmTuning(
                    farm.Float("size", 20, 2000),
                    farm.Float("tile", 1, 500),
                    farm.Float("wallHeight", 0.5f, 50),
                    farm.Float("wallThickness", 0.2f, 20),
                    farm.Color("grassLight"),
                    farm.Color("grassDark"),
                    farm.Color("wallColor"),
                    farm.Int("propSeed", int.MinValue, int.MaxValue),
                    farm.Int("treeCount", 0, 500),
                    farm.Int("rockCount", 0, 500),
                    farm.Int("flowerCount", 0, 2000)),
                new FarmerTuning(
                    farmer.Vector3("position", -1000, 1000),
                    farmer.Float("speed", 0.1f, 100),
                    farmer.Float("idleSeconds", 0.1f, 600),
                    farmer.Float("headTargetHeight", -10, 20)),
                new CarryingTuning(
                    carrying.Int("slots", 1, 13),
                    carrying.Float("swayDelay", 0, 1),
                    carrying.Float("catchRadius", 0.1f, 10)),
                new SettingsTuning(
                    settings.Float("effectsVolume", 0, 1),
                    settings.Float("musicVolume", 0, 1),
                    settings.WebAddress("privacyPolicyAddress")),
                root.List("animalFarms", 5, 5, (f, _) => new AnimalFarmTuning(
                    f.Text("name"),
                    f.Population((start, maximum, respawn) => new AnimalInstatiateData(start, maximum, respawn)),
                    f.Int("itemCost", 0, 1000000))),
                root.List("arenas", 5, 5, (a, _) =>
                {
                    var price = a.Object("price").Resources((coin, chicken, duck, sheep, pig, cow) => new ArenaPriceData(coin, chicken, duck, sheep, pig, cow));
                    return new ArenaTuning(
                        a.Text("name"),
                        a.Population((start, maximum, respawn) => new HumanInstatiateData(start, maximum, respawn)),
                        a.Int("coinsPerHuman", 0, 1000000),
                        price);
                }),
                ReadPrices(root))
            {
                ArenaPlay = arenaPlay,
                Economy = ReadEconomy(root),
                Grove = ReadGrove(root),
                Fishing = ReadFishing(root),
                Helpers = root.Has("helpers") ? ReadHelpers(root.Object("helpers")) : HelpersTuning.Default,
                Garden = ReadGarden(root),
                TimberConsumers = root.Has("timberConsumers") ? ReadTimberConsumers(root.Object("timberConsumers")) : Homestead.TimberConsumersTuning.Default,
                Lumber = root.Has("lumber") ? ReadLumber(root.Object("lumber")) : LumberTuning.Default,
                Chest = root.Has("chest") ? ReadChest(root.Object("chest")) : ChestTuning.Default,
                Ads = root.Has("ads") ? ReadAds(root.Object("ads")) : AdsTuning.Default,
                Tutorial = root.Has("tutorial") ? new Guidance.TutorialTuning(root.Object("tutorial").Int("enabled", 0, 1) == 1) : Guidance.TutorialTuning.Default,
                Analytics = root.Has("analytics") ? ReadAnalytics(root.Object("analytics")) : AnalyticsTuning.Default,
            };
            tuning = tuning with { Stalls = ReadStalls(root, tuning) };
            CheckAllRead(doc.RootElement, "", read, fileName);
            CheckCombinations(tuning, fileName);
            CheckHomesteadPortalIds(tuning, fileName);
            return tuning;
        }
    }

    /// <summary>A name given twice in one object: which of the two counts would be a guess, so neither does.</summary>
    private static void CheckNoDuplicates(JsonElement element, string path, string fileName)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                var field = FieldPath(path, property.Name);
                if (!names.Add(property.Name)) throw new TuningException($"{fileName}: field '{field}' is given twice; give it once.");
                CheckNoDuplicates(property.Value, field, fileName);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray()) CheckNoDuplicates(item, $"{path}[{i++}]", fileName);
        }
    }

    /// <summary>
    /// A field the game does not read is most likely a misspelt one, whose value would silently not count:
    /// every field of every object read must be one the game read.
    /// </summary>
    private static void CheckAllRead(JsonElement element, string path, HashSet<string> read, string fileName)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                var field = FieldPath(path, property.Name);
                if (!read.Contains(field)) throw new TuningException($"{fileName}: field '{field}' is not a field of the tuning; remove it or correct its name.");
                CheckAllRead(property.Value, field, read, fileName);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray()) CheckAllRead(item, $"{path}[{i++}]", read, fileName);
        }
    }

    private static string FieldPath(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>Values each in range that together would build far more of the world than it can hold.</summary>
    private static void CheckCombinations(Tuning tuning, string fileName)
    {
        var farm = tuning.Farm;
        var perSide = Math.Max(1.0, Math.Round(farm.Size / (double)farm.Tile));
        if (perSide * perSide > MaxGroundTiles)
        {
            var side = (int)Math.Sqrt(MaxGroundTiles);
            throw new TuningException(string.Format(CultureInfo.InvariantCulture,
                "{0}: fields 'farm.size' ({1}) and 'farm.tile' ({2}) together lay {3} ground tiles ({4} a side); at most {5} ({6} a side): make 'farm.tile' at least 'farm.size' / {6}.",
                fileName, farm.Size, farm.Tile, perSide * perSide, perSide, MaxGroundTiles, side));
        }
    }

    /// <summary>The "helpers" section (its portal ids are checked with the homestead's others).</summary>
    private static HelpersTuning ReadHelpers(Reader h)
    {
        var prices = h.IntList("prices", 1, 10, 0, 100000000);
        var ids = h.IntList("portalIds", prices.Count, prices.Count, 0, 100000);
        return new HelpersTuning(h.Vector2("nest", -1000, 1000), prices, ids, h.Float("speed", 0.5f, 50), h.Int("slots", 1, 13));
    }

    private static ChestTuning ReadChest(Reader c) => new(c.Vector2("at", -1000, 1000), c.Int("rewardId", 0, 100000));

    private static AdsTuning ReadAds(Reader a) => new(
        a.Float("rewardedLoadSeconds", 0, 3600),
        a.Float("rewardedSeconds", 1, 600),
        a.Float("interstitialSeconds", 1, 600),
        a.Float("showTime", 10, 36000),
        a.Float("levelUpShowTime", 0, 36000),
        a.Float("bannerHeight", 0, 200),
        a.Text("version"),
        a.Text("provider"),
        a.IntList("farmStageRewardIds", 0, 4, 0, 100000),
        a.IntList("levelRewardIds", 0, StoredRanges.TopSnakeLevel, 0, 100000));

    private static AnalyticsTuning ReadAnalytics(Reader a) =>
        new(a.Text("gameKey"), a.Text("socialAppId"), a.Text("fileName"), a.Int("maxFileBytes", 1024, 1000000000));

    private static EconomyTuning ReadEconomy(Reader root)
    {
        var e = root.Object("economy");
        var farmPortals = e.Vector2List("farmPortals", 4, 4, -1000, 1000);
        var farmIds = e.IntList("farmPortalIds", 4, 4, 0, 100000);
        var levelIds = e.IntList("levelPortalIds", 1, StoredRanges.TopSnakeLevel, 0, 100000);
        var marketId = e.Int("marketPortalId", 0, 100000);
        var weaponId = e.Int("weaponPortalId", 0, 100000);
        if (farmIds.Concat(levelIds).Append(marketId).Append(weaponId).Distinct().Count() != farmIds.Count + levelIds.Count + 2)
            throw new TuningException($"{root.File}: field 'economy' portal ids must differ from each other and from the markets'.");
        return new EconomyTuning(
            e.Vector2("marketPortal", -1000, 1000),
            e.Vector2("marketBuilding", -1000, 1000),
            marketId,
            weaponId,
            e.Int("coinLabels", 1, 32),
            e.Float("portalRadius", 0.5f, 20),
            farmPortals,
            farmIds,
            e.Vector2("levelUp", -1000, 1000),
            levelIds,
            e.FloatList("arenaX", 5, 5, -1000, 1000),
            e.Float("arenaPadZ", -1000, 1000),
            e.Float("arenaGateZ", -1000, 1000),
            e.Vector2("barn", -1000, 1000),
            e.List("levelLooks", levelIds.Count + 1, levelIds.Count + 1, (l, _) => new SnakeLook(l.Color("head"), l.Color("belly"), l.Colors("body", 1))));
    }

    /// <summary>A portal's id names its stored debts: the homestead's portals share no id with each other or the economy's.</summary>
    private static void CheckHomesteadPortalIds(Tuning tuning, string fileName)
    {
        var e = tuning.Economy;
        var taken = e.FarmPortalIds.Concat(e.LevelPortalIds).Append(e.MarketPortalId).Append(e.WeaponPortalId).ToHashSet();
        foreach (var (field, ids) in new[]
                 {
                     ("garden.portalIds", tuning.Garden.PortalIds),
                     ("helpers.portalIds", tuning.Helpers.PortalIds),
                     ("grove.portalIds", tuning.Grove.PortalIds),
                     ("fishing.fishermanPortalIds", tuning.Fishing.FishermanPortalIds),
                     ("stalls.list.portalId", tuning.Stalls.List.Select(stall => stall.PortalId).ToList()),
                     ("lumber.portalId", new List<int> { tuning.Lumber.PortalId }),
                     ("chest.rewardId", [tuning.Chest.RewardId]),
                     ("ads.farmStageRewardIds", tuning.Ads.FarmStageRewardIds),
                     ("ads.levelRewardIds", tuning.Ads.LevelRewardIds),
                 })
        {
            foreach (var id in ids)
            {
                if (!taken.Add(id)) throw new TuningException($"{fileName}: field '{field}' gives portal id {id}, which another portal has; portal ids must differ.");
            }
        }
    }

    private static LumberTuning ReadLumber(Reader l) => new(
        l.Vector2("gates", -1000, 1000),
        l.Vector2("size", 8, 200),
        l.Int("portalId", 0, 100000),
        l.Int("price", 0, 100000000),
        l.Vector2List("trees", 1, 32, -1000, 1000),
        l.Int("treeParts", 1, 10),
        l.Int("timbersPerBlow", 1, 10),
        l.Float("respawnSeconds", 0.1f, 3600),
        l.Int("stackHeight", 1, 20),
        l.Float("stackStep", 0.1f, 2),
        l.Int("capacity", 1, Talvorin.Lumber.TimberRecord.MostOnStack),
        l.Float("unloadSeconds", 0.02f, 10));

    private static GroveTuning ReadGrove(Reader root)
    {
        var g = root.Object("grove");
        var prices = g.IntList("stagePrices", 1, 10, 0, 100000000);
        return new GroveTuning(
            g.Int("id", 0, 100000),
            g.IntList("portalIds", prices.Count, prices.Count, 0, 100000),
            g.Vector2List("portals", prices.Count, prices.Count, -1000, 1000),
            prices,
            g.Float("growSeconds", 0.1f, 3600),
            g.IntList("fruitCosts", 3, 3, 0, 1000000),
            g.List("trees", 1, 64, (t, _) => new GroveTree(t.Vector2("at", -1000, 1000), t.Int("fruit", 0, 2), t.Int("stage", 1, prices.Count))));
    }

    private static FishingTuning ReadFishing(Reader root)
    {
        var f = root.Object("fishing");
        var piers = f.Vector2List("piers", 0, 8, -1000, 1000);
        return new FishingTuning(
            f.Vector2("pondCentre", -1000, 1000),
            f.Vector2("pondSize", 4, 1000),
            f.Vector2("spot", -1000, 1000),
            piers,
            f.IntList("fishermanPortalIds", piers.Count, piers.Count, 0, 100000),
            f.Int("fishermanPrice", 0, 100000000),
            f.Int("maxFishes", 1, 100),
            f.IntList("fishCosts", 2, 2, 0, 1000000));
    }

    /// <summary>The "garden" section (its portal ids are checked with the homestead's others).</summary>
    private static GardenTuning ReadGarden(Reader root)
    {
        var g = root.Object("garden");
        var ids = g.IntList("portalIds", 2, 2, 0, 100000);
        return new GardenTuning(
            g.Int("stageId", 0, 1000),
            ids,
            g.Vector2List("portals", 2, 2, -1000, 1000),
            g.IntList("stageCoins", 2, 2, 0, 100000000),
            g.IntList("stageProduce", 2, 2, 0, 1000),
            g.Int("bedId", 0, GardenBedRecord.LastBed),
            g.Vector2List("sections", 2, 2, -1000, 1000),
            g.Int("columns", 1, 7),
            g.Int("rows", 1, 7),
            g.Float("step", 0.3f, 10),
            g.Float("growSeconds", 0.1f, 600),
            g.Float("workSpeed", 0.1f, 100),
            g.Vector2("seedSeller", -1000, 1000),
            g.Vector2("dropPoint", -1000, 1000),
            g.List("seeds", 3, 3, (s, _) => new SeedTuning(s.Text("name"), s.Int("cost", 0, 1000000), s.Int("openLevel", 1, StoredRanges.TopSnakeLevel + 1))));
    }

    /// <summary>The "stalls" section; what each kind of produce sells for is the price its garden, tree or pond gives it.</summary>
    private static StallsTuning ReadStalls(Reader root, Tuning tuning)
    {
        var s = root.Object("stalls");
        var lines = new Dictionary<string, Markets.HelperTargetsPoolType>(StringComparer.Ordinal)
        {
            ["farm"] = Markets.HelperTargetsPoolType.FarmTargets,
            ["vegetables"] = Markets.HelperTargetsPoolType.VegetablesTargets,
            ["fruit"] = Markets.HelperTargetsPoolType.FruitTargets,
            ["fish"] = Markets.HelperTargetsPoolType.FishTargets,
        };
        var stalls = s.List("list", 0, 8, (t, _) =>
        {
            var line = t.Text("line");
            if (!lines.TryGetValue(line, out var kind)) throw new TuningException($"{root.File}: field 'stalls' line \"{line}\" is none of farm, vegetables, fruit, fish.");
            return new StallTuning(t.Int("id", 0, Markets.StallStock.LastStall), kind, t.Vector2("at", -1000, 1000), t.Int("portalId", 0, 100000), t.Text("title"));
        });
        if (stalls.Select(t => t.Id).Distinct().Count() != stalls.Count)
            throw new TuningException($"{root.File}: field 'stalls' stall ids must differ from each other.");
        return new StallsTuning(
            s.Vector2("spawn", -1000, 1000),
            s.Vector2("back", -1000, 1000),
            s.Float("spawnDelay", 0.1f, 3600),
            s.Float("customerSpeed", 0.1f, 50),
            s.Int("coinLabels", 1, 32),
            [.. tuning.Garden.Seeds.Select(seed => seed.Cost), .. tuning.Grove.FruitCosts, .. tuning.Fishing.FishCosts],
            stalls);
    }

    private static Homestead.TimberConsumersTuning ReadTimberConsumers(Reader t) => new(
        t.Int("stage1Cost", 1, 100000),
        t.Int("stage2Cost", 1, 100000),
        t.Int("woodBuildingCost", 1, 100000),
        t.Float("fireFullTimbers", 1, 100000),
        t.Float("fireBurnPerSecond", 0.0001f, 10),
        t.Int("guests", 0, 64),
        t.Float("guestSpeed", 0.1f, 50),
        t.Vector2("fire", -1000, 1000),
        t.Vector2("woodBuilding", -1000, 1000),
        t.Vector2("guestsHome", -1000, 1000),
        t.Vector2("pierPad", -1000, 1000),
        t.Vector2("stallPadOffset", -1000, 1000))
    {
        FireStartLife = t.Has("fireStartLife") ? t.Float("fireStartLife", 0, 1) : 0f,
    };

    private static ArenaPlayTuning ReadArenaPlay(Reader a) => new(
        a.Float("fieldSize", 40, 1000),
        a.Float("wallHeight", 0.5f, 50),
        a.Float("runSpeed", 0, 100),
        a.Float("escapeDistance", 0, 100000),
        a.Float("rangedAttackDistance", 0, 100000),
        a.Float("meleeAttackDistance", 0, 100000),
        a.Float("reloadTime", 0.05f, 60),
        a.Float("arrowSpeed", 0.1f, 1000),
        a.Float("rayBoltSpeed", 0.1f, 1000),
        a.Ints("weaponCosts", 3, 0, 1000000),
        a.Float("offlineSlowDown", 0.01f, 1000),
        a.Int("fleeingRomans", 0, 1000),
        a.Int("crowdSeed", int.MinValue, int.MaxValue));

    private static PriceTuning ReadPrices(Reader root)
    {
        var farms = root.List("farmPrices", 5, 5, (p, _) =>
            p.Resources((coin, chicken, duck, sheep, pig, cow) => new FarmPriceData(coin, chicken, duck, sheep, pig, cow)));
        // No more levels are sold than the stored level can hold: a level above the top would be charged and read back lower.
        var levels = root.List("snakeLevelPrices", 1, StoredRanges.TopSnakeLevel, (p, _) =>
            p.Resources((coin, chicken, duck, sheep, pig, cow) => new SnakeUpgradeLevelPriceData(coin, chicken, duck, sheep, pig, cow)));
        var chest = root.List("chestLevels", 1, 100, (c, _) =>
        (
            Award: c.Resources((coin, chicken, duck, sheep, pig, cow) =>
                new ChestAwardData { Coin = coin, Chicken = chicken, Duck = duck, Sheep = sheep, Pig = pig, Cow = cow }),
            Minutes: new MinuteForChestData { MinuteForChest = c.Int("minutes", 0, 100000) }));
        return new PriceTuning(farms, levels, chest.Select(l => l.Award).ToList(), chest.Select(l => l.Minutes).ToList());
    }

    /// <summary>Reads fields of one JSON object, naming the field in every complaint.</summary>
    private readonly struct Reader(string file, string path, JsonElement element, HashSet<string> read)
    {
        private string Field(string name) => FieldPath(path, name);

        public string File => file;

        /// <summary>A list of whole numbers, each in range.</summary>
        public IReadOnlyList<int> IntList(string name, int minCount, int maxCount, int min, int max) =>
            Values(name, minCount, maxCount, $"whole numbers from {min} to {max}",
                item => item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < min || n > max
                    ? $"must be a whole number from {min} to {max}, not {Describe(item)}"
                    : null,
                item => item.GetInt32());

        /// <summary>A list of numbers, each in range.</summary>
        public IReadOnlyList<float> FloatList(string name, int minCount, int maxCount, float min, float max) =>
            Values(name, minCount, maxCount, $"numbers from {Num(min)} to {Num(max)}",
                item => item.ValueKind != JsonValueKind.Number || item.GetDouble() < min || item.GetDouble() > max
                    ? $"must be a number from {Num(min)} to {Num(max)}, not {Describe(item)}"
                    : null,
                item => (float)item.GetDouble());

        /// <summary>A list of (x, z) points, each a list of two numbers in range.</summary>
        public IReadOnlyList<Vector2> Vector2List(string name, int minCount, int maxCount, float min, float max) =>
            Values(name, minCount, maxCount, $"points [x, z] from {Num(min)} to {Num(max)}",
                item =>
                {
                    if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2) return $"must be a point [x, z], not {Describe(item)}";
                    var outside = item.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number || n.GetDouble() < min || n.GetDouble() > max);
                    return outside ? $"must hold two numbers from {Num(min)} to {Num(max)}" : null;
                },
                item => new Vector2((float)item[0].GetDouble(), (float)item[1].GetDouble()));

        /// <summary>
        /// A list of <paramref name="minCount"/> to <paramref name="maxCount"/> values: <paramref name="problem"/>
        /// says what is wrong with an entry (null when nothing is), <paramref name="readValue"/> reads a sound one.
        /// </summary>
        private List<T> Values<T>(string name, int minCount, int maxCount, string values, Func<JsonElement, string?> problem, Func<JsonElement, T> readValue)
        {
            var what = minCount == maxCount ? $"a list of {minCount} {values}" : $"a list of {minCount} to {maxCount} {values}";
            var v = Get(name, JsonValueKind.Array, what);
            var count = v.GetArrayLength();
            if (count < minCount || count > maxCount) throw Bad(name, $"must be {what}, not a list of {count}");
            var result = new List<T>(count);
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (problem(item) is { } wrong) throw Bad($"{name}[{i}]", wrong);
                result.Add(readValue(item));
                i++;
            }
            return result;
        }

        private TuningException Bad(string name, string what) => new($"{file}: field '{Field(name)}' {what}.");

        private JsonElement Get(string name, JsonValueKind kind, string what)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out var value)) throw Bad(name, $"is missing (expected {what})");
            read.Add(Field(name));
            if (value.ValueKind != kind) throw Bad(name, $"must be {what}, not {Describe(value)}");
            return value;
        }

        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => "null",
        };

        public Reader Object(string name) => new(file, Field(name), Get(name, JsonValueKind.Object, "an object"), read);

        /// <summary>Whether the object gives a field of that name (for a section that may be left out).</summary>
        public bool Has(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out _);

        /// <summary>
        /// A herd or crowd record made by <paramref name="make"/>: how many are placed at first, the most there
        /// are and the seconds between refills; never more placed at first than there can be.
        /// </summary>
        public T Population<T>(Func<int, int, int, T> make)
        {
            var start = Int("startCount", 0, 1000);
            var maximum = Int("maximumCount", 0, 1000);
            var respawn = Int("respawnTime", 1, 100000);
            if (start > maximum) throw Bad("startCount", $"must be at most '{Field("maximumCount")}' ({maximum}), not {start}");
            return make(start, maximum, respawn);
        }

        /// <summary>A whole amount of a resource; a kind left out costs or pays nothing.</summary>
        public int Amount(string name) => element.TryGetProperty(name, out _) ? Int(name, 0, 100000000) : 0;

        /// <summary>A price or an award made by <paramref name="make"/> from its coins and stock animals.</summary>
        public T Resources<T>(Func<int, int, int, int, int, int, T> make) =>
            make(Amount("coin"), Amount("chicken"), Amount("duck"), Amount("sheep"), Amount("pig"), Amount("cow"));

        /// <summary>An absolute http or https address.</summary>
        public string WebAddress(string name)
        {
            var text = Text(name);
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw Bad(name, $"must be an http or https address, not \"{text}\"");
            return text;
        }

        public string Text(string name)
        {
            var v = Get(name, JsonValueKind.String, "a text");
            return v.GetString()!;
        }

        /// <summary>A list of objects, each read by <paramref name="readItem"/> with its index.</summary>
        public IReadOnlyList<T> List<T>(string name, int minCount, int maxCount, Func<Reader, int, T> readItem)
        {
            var v = Get(name, JsonValueKind.Array, $"a list of {minCount} to {maxCount} objects");
            var count = v.GetArrayLength();
            if (count < minCount || count > maxCount) throw Bad(name, minCount == maxCount ? $"must list exactly {minCount} entries, not {count}" : $"must list {minCount} to {maxCount} entries, not {count}");
            var result = new List<T>(count);
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                var field = $"{name}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Bad(field, $"must be an object, not {Describe(item)}");
                result.Add(readItem(new Reader(file, Field(field), item, read), i));
                i++;
            }
            return result;
        }

        public float Float(string name, float min, float max)
        {
            var v = Get(name, JsonValueKind.Number, $"a number from {Num(min)} to {Num(max)}");
            var f = v.GetDouble();
            if (double.IsNaN(f) || f < min || f > max) throw Bad(name, $"must be a number from {Num(min)} to {Num(max)}, not {v.GetRawText()}");
            return (float)f;
        }

        public int Int(string name, int min, int max)
        {
            var v = Get(name, JsonValueKind.Number, $"a whole number from {min} to {max}");
            if (!v.TryGetInt32(out var i) || i < min || i > max) throw Bad(name, $"must be a whole number from {min} to {max}, not {v.GetRawText()}");
            return i;
        }

        public Rgba Color(string name)
        {
            var v = Get(name, JsonValueKind.String, "a colour such as \"#3fa34d\"");
            return ParseColor(name, v.GetString()!);
        }

        public IReadOnlyList<Rgba> Colors(string name, int minCount)
        {
            var v = Get(name, JsonValueKind.Array, $"a list of at least {minCount} colours");
            var list = new List<Rgba>();
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw Bad($"{name}[{i}]", $"must be a colour such as \"#3fa34d\", not {Describe(item)}");
                list.Add(ParseColor($"{name}[{i}]", item.GetString()!));
                i++;
            }
            if (list.Count < minCount) throw Bad(name, $"must list at least {minCount} colours, not {list.Count}");
            return list;
        }

        /// <summary>A list of exactly <paramref name="count"/> whole numbers from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public IReadOnlyList<int> Ints(string name, int count, int min, int max) => IntList(name, count, count, min, max);

        public Vector2 Vector2(string name, float min, float max)
        {
            var a = Numbers(name, 2, min, max);
            return new Vector2(a[0], a[1]);
        }

        public Vector3 Vector3(string name, float min, float max)
        {
            var a = Numbers(name, 3, min, max);
            return new Vector3(a[0], a[1], a[2]);
        }

        private IReadOnlyList<float> Numbers(string name, int count, float min, float max) => FloatList(name, count, count, min, max);

        private Rgba ParseColor(string name, string text)
        {
            try
            {
                return Rgba.Hex(text);
            }
            catch (FormatException)
            {
                throw Bad(name, $"must be a colour such as \"#3fa34d\", not \"{text}\"");
            }
        }

        private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
    }
}
