using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.World.Arenas;

namespace Talvorin.World;

/// <summary>
/// The scene root: six locations in one scene, the home farm (0) and the five arenas (1 to 5), of which
/// only the stored one is active. The time-away pass comes first, so that it has run before any farm or
/// arena reads its count. The farm and the shared rig (camera, snake, HUD, sounds, wallet) are built by
/// <see cref="FarmScene"/>; only the active arena's content is built, the other arenas stay empty roots.
/// </summary>
public sealed class WorldScene
{
    private readonly Tuning _tuning;
    private readonly FarmScene _farm;
    private readonly Models _models = new(new Palette());

    public WorldScene(Tuning tuning)
    {
        _tuning = tuning;
        _farm = new FarmScene(tuning);
    }

    /// <summary>What the load built.</summary>
    public sealed record Built(
        FarmScene.Built Farm,
        int Location,
        Location[] Locations,
        OfflineRespawn Offline,
        OfflineRewardPanel RewardPanel,
        WeaponBag WeaponBag,
        SnakeBulletPointPools AimPoints,
        ArenaBuilt? Arena,
        IReadOnlyList<ArenaButton> FarmGates,
        ArenasPool? ArenasPool,
        WeaponMarket? WeaponMarket);

    public Built Build(Scene scene)
    {
        var current = LocationLoader.Settle(StoredRanges.LocationCount);
        var previous = StoredRanges.Location(Keys.PrevLocationNumber, StoredRanges.LastLocation);

        var offline = scene.CreateObject("OfflineRespawn").AddComponent<OfflineRespawn>(o =>
        {
            var farms = _tuning.AnimalFarms;
            var arenas = _tuning.Arenas;
            o._animalInstatiateDataChicken = farms[0].Herd;
            o._animalInstatiateDataDuck = farms[1].Herd;
            o._animalInstatiateDataSheep = farms[2].Herd;
            o._animalInstatiateDataPig = farms[3].Herd;
            o._animalInstatiateDataCow = farms[4].Herd;
            o._humanInstatiateDataCaveman = arenas[0].Crowd;
            o._humanInstatiateDataRoman = arenas[1].Crowd;
            o._humanInstatiateDataArcher = arenas[2].Crowd;
            o._humanInstatiateDataClerk = arenas[3].Crowd;
            o._humanInstatiateDataSpaceman = arenas[4].Crowd;
            o.SlowDownVariable = _tuning.ArenaPlay.OfflineSlowDown;
        });
        offline.GameObject.AddComponent<QuitApp>();

        var locationsRoot = scene.CreateObject("Locations");
        var locations = new Location[StoredRanges.LocationCount];
        for (var i = 0; i < StoredRanges.LocationCount; i++)
        {
            var name = i == 0 ? "Farm" : ArenaLooks.Eras[i - 1].Name + "Arena";
            locations[i] = locationsRoot.CreateChild("Location" + i + " " + name).AddComponent<Location>();
        }
        locationsRoot.AddComponent<LocationLoader>(l => l._location = locations);

        var farmRoot = locations[0].GameObject;
        var farm = _farm.Build(scene, farmRoot);

        var aimPoints = AimPoints(farm);
        var bag = WeaponBuilder.BuildBag(scene, _models, farm.Head.Transform, _tuning.ArenaPlay.WeaponCosts);
        var loadingScreen = scene.Find("LoadingScreen");

        // At home the arena row and the weapon stall come before the economy, which sets its arena pads in
        // the row's entries and gives the stall its portal.
        ArenaRowBuilt? row = null;
        WeaponStallBuilt? stall = null;
        if (current == 0)
        {
            row = FarmArenaRow.Build(farmRoot, _models, _tuning, farm.Mover, farm.Tower, farm.CameraTarget, loadingScreen);
            stall = WeaponBuilder.BuildMarket(farmRoot, _models, bag, farm.Feedback.Wallet);
        }
        farm = _farm.BuildEconomy(farmRoot, farm, row, stall);

        ArenaBuilt? arena = null;
        if (current == 0)
        {
            if (previous is >= 1 and < StoredRanges.LocationCount) ArriveAtGate(scene, farm, previous - 1);
        }
        else
        {
            var era = current - 1;
            arena = new ArenaBuilder(_models).Build(scene, locations[current].GameObject, era, _tuning.Arenas[era], _tuning.ArenaPlay,
                farm.Head, farm.Mover, aimPoints, farm.Feedback, bag, farm.Tower);
            PlaceSnake(farm, arena.SnakeStart, 0f);
            Guidance.TutorialBuilder.BuildExitArrow(_models, locations[current].GameObject, arena, farm.Head);
            HideFarmStock(farm.Feedback.Wallet);
            if (farm.Helpers is { } helpers) Homestead.HelpersBuilder.ArriveInArena(helpers.Market, locations[current].GameObject, arena.SnakeStart);
        }
        var reward = OfflineWindowBuilder.Build(scene, offline, farm.Feedback.Sounds);

        for (var i = 0; i < StoredRanges.LocationCount; i++) locations[i].GameObject.SetActive(i == current);
        return new Built(farm, current, locations, offline, reward, bag, aimPoints, arena, row?.Gates ?? [], row?.Pool, stall?.Market);
    }

    /// <summary>In an arena the HUD shows coins and weapons: the farm's row of stock animals and produce stays at home.</summary>
    private static void HideFarmStock(Wallet wallet)
    {
        if (wallet.GetComponent<StockPanelRow>() is { } row) row.Enabled = false;
        if (wallet.GetComponent<WalletHud>() is not { } hud) return;
        foreach (var panel in hud.StockPanels) panel?.SetActive(false);
    }

    private SnakeBulletPointPools AimPoints(FarmScene.Built farm)
    {
        var root = farm.Grow.GameObject;
        var holder = root.CreateChild("AimPoints");
        var points = new Transform[8];
        for (var i = 0; i < points.Length; i++)
        {
            var p = holder.CreateChild("AimPoint");
            p.Transform.Position = farm.Head.Transform.Position;
            points[i] = p.Transform;
        }
        var pools = root.AddComponent<SnakeBulletPointPools>(s => s._points = points);
        root.AddComponent<AimPointFollower>(f =>
        {
            f._pools = pools;
            f._grow = farm.Grow;
            f._head = farm.Head.Transform;
        });
        return pools;
    }

    /// <summary>Back from an arena: the snake stands by that arena's gate and what it carried lies around it.</summary>
    private static void ArriveAtGate(Scene scene, FarmScene.Built farm, int arena)
    {
        var at = FarmArenaRow.ArrivalPosition(arena);
        PlaceSnake(farm, at, 180f);
        if (scene.Find("ArrivalPoint") is { } arrival) arrival.Transform.Position = at + new Vector3(-5f, 0, -8f);
    }

    private static void PlaceSnake(FarmScene.Built farm, Vector3 position, float heading)
    {
        var head = farm.Head.Transform;
        head.Position = position;
        head.Rotation = MathUtil.Euler(0, heading, 0);
        farm.CameraTarget.Transform.Position = farm.CameraTarget._cameraHeadTarget?.Position ?? position;
    }
}
