/*
 * Builds small scenes in code and runs them on a seeded engine to pin down arena rules, from the
 * crush test to the weapon sale. Start opens a session, writes the saved values a test needs, then
 * builds and starts the scene, so components meet those values when they begin. Post and Stall
 * supply ready-made scene pieces. Tests then advance the engine by ticks or fixed steps and
 * compare components with Saves.Get, the progress store that test and game code share.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Snake;
using Talvorin.Utilites;

namespace Talvorin.Tests.Arenas;

/// <summary>The rules of arena play in small scenes: the crush test, counting, the kill counter, gates by level, weapons, weighted choice.</summary>
public class ArenaRulesTests
{
    /// <summary>
    /// Layer numbers, used both as a post's layer and as bit positions in the human's mask, where
    /// (1 &lt;&lt; 11) | (1 &lt;&lt; 12) gives 6144. A layer left out of that mask would be missing
    /// from the crush test.
    /// </summary>
    private const int Body = 11;
    private const int Other = 12;

    /// <summary>
    /// The order matters: the session comes first so that stored writes into its saves, and those
    /// writes come before the engine starts because components such as the kill counter and the
    /// gates take values from them at the start.
    /// </summary>
    private static Engine Start(Action<Scene> build, Action<Saves>? stored = null)
    {
        var session = TestSession.Begin();
        stored?.Invoke(Saves.Get);
        var engine = new Engine(new EngineOptions { Services = session, Seed = 1, ClockStart = new DateTime(2026, 12, 23), BuildScene = build });
        engine.Start();
        return engine;
    }

    /// <summary>
    /// A body post differs from another in its layer and in carrying DragonBody. Both kinds have
    /// the same collider, so the crush test can hit either and has to tell them apart.
    /// </summary>
    private static void Post(Scene scene, Vector3 at, bool body)
    {
        var post = scene.CreateObject("Post");
        post.Layer = body ? Body : Other;
        post.Transform.Position = at;
        post.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        if (body) post.AddComponent<DragonBody>();
    }

    /// <summary>A human held at <paramref name="height"/> with posts two units off on the given sides (+z, −z, +x, −x).</summary>
    [Theory]
    [InlineData(0.05f, "zZxX", "", true, 0.05f)] // on the ground: never dies, even closed in
    [InlineData(0.5f, "zZxX", "", false, -1f)] // lifted and closed in by body: dies
    [InlineData(0.5f, "zZx", "", true, 0f)] // open on one side: put back on the ground
    [InlineData(0.5f, "zZx", "X", true, 0.5f)] // all four hit, one is not body: nothing this frame
    public void TheCrushTestKillsOnlyALiftedHumanWithBodyOnAllFourSides(float height, string bodySides, string otherSides, bool lives, float heightAfter)
    {
        HumanDieAction? human = null;
        var engine = Start(scene =>
        {
            // Lower case is the positive direction and upper case the negative. "zZx" therefore
            // puts posts at z = 2, z = -2 and x = 2 and leaves the -x side open.
            var sides = new Dictionary<char, Vector3> { ['z'] = Vector3.UnitZ, ['Z'] = -Vector3.UnitZ, ['x'] = Vector3.UnitX, ['X'] = -Vector3.UnitX };
            foreach (var c in bodySides) Post(scene, new Vector3(0, 0.1f, 0) + sides[c] * 2f, true);
            foreach (var c in otherSides) Post(scene, new Vector3(0, 0.1f, 0) + sides[c] * 2f, false);
            var h = scene.CreateObject("Human");
            h.Transform.Position = new Vector3(0, height, 0);
            human = h.AddComponent<HumanDieAction>(d => d._layerMask = (1 << Body) | (1 << Other));
        }, s => s.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 3));
        engine.Tick(0.02f);
        // The height is read after one tick, while the second tick gives a dying human time to be
        // destroyed. At 0.5 with one side open it is already 0 here; with a non-body post on the
        // fourth side it is still 0.5. The -1 in the dying row is not compared.
        var y = human!.Transform.Position.Y;
        engine.Tick(0.02f);
        Assert.Equal(lives, !human.IsDestroyed);
        if (lives) Assert.Equal(heightAfter, y, 3);
        // The saved count starts at 3, so a crush must leave 2 and survival must leave it
        // untouched.
        Assert.Equal(lives ? 3 : 2, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
    }

    [Theory]
    [InlineData(HumanDieAction.HumanTypeEnum.Caveman, 1)]
    [InlineData(HumanDieAction.HumanTypeEnum.Spaceman, 5)]
    public void ADeathPaysTheErasCoinsAndTheLastOneShowsTheWayOut(HumanDieAction.HumanTypeEnum type, int coins)
    {
        HumanDieAction? human = null;
        GameObject? arrow = null;
        global::Talvorin.Persistence.Wallet? wallet = null;
        var engine = Start(scene =>
        {
            wallet = scene.CreateObject("Wallet").AddComponent<global::Talvorin.Persistence.Wallet>();
            arrow = scene.CreateObject("Arrow");
            arrow.SetActive(false);
            var a = arrow;
            var w = wallet;
            human = scene.CreateObject("Human").AddComponent<HumanDieAction>(d =>
            {
                d._humanType = type;
                d._arrow = a;
                d._wallet = w;
                // The id picks the saved count this human belongs to. Count 2 is seeded with 1, so
                // this death takes it to 0 and makes the human the last one, which is what turns
                // the arrow on.
                d._id = 2;
            });
        }, s => s.AddInt(Keys.With(Keys.ArenaHumanCount, 2), 1));
        var died = 0;
        human!.Died += () => died++;
        // Die is called directly, so no posts or lift are needed. The tick after it lets the
        // destruction take effect before IsDestroyed is checked.
        human.Die();
        engine.Tick(0.02f);
        Assert.Equal(coins, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 2)));
        Assert.True(arrow!.ActiveSelf);
        Assert.Equal(1, died);
        Assert.True(human.IsDestroyed);
    }

    [Fact]
    public void TheRefillTimerAddsOnePerRespawnTimeAndRightAfterADeathWhenFull()
    {
        HumanRespawn? respawn = null;
        var engine = Start(scene => respawn = scene.CreateObject("Respawn").AddComponent<HumanRespawn>(r =>
        {
            r._humanInstantiateData = new HumanInstatiateData(1, 3, 1);
            r._text = r.GameObject.AddComponent<WorldText>();
        }), s => s.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 2));
        // Fifty steps of 0.02 s make one second and the count is still 2; the refill shows only
        // within the next two steps. Checking both sides of the limit catches a timer that runs
        // early as well as one that runs late.
        engine.RunFixedSteps(50);
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
        engine.RunFixedSteps(2);
        Assert.Equal(3, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
        Assert.Equal("3/3", respawn!.GameObject.GetComponent<WorldText>()!.Text);
        engine.RunFixedSteps(500); // full: the timer keeps growing
        // AddInt stores the value rather than adding to it, so this plays a death that takes the
        // count from 3 to 2. The ten seconds spent full are already on the timer, so one step is
        // enough to refill.
        Saves.Get.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 2);
        engine.RunFixedSteps(1);
        Assert.Equal(3, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
    }

    [Fact]
    public void TheKillCounterShowsThoseCrushedSinceTheVisitBegan()
    {
        HumansOnStage? panel = null;
        var engine = Start(scene =>
        {
            var p = scene.CreateObject("Panel");
            var label = p.AddComponent<Label>();
            var shown = scene.CreateObject("RomanPanel");
            shown.SetActive(false);
            panel = p.AddComponent<HumansOnStage>(h =>
            {
                h._romanText = label;
                // Location 2 is arena 1, so the second panel is the one to show. The other slots
                // are null, which the counter has to tolerate.
                h._panels = [null, shown, null, null, null];
            });
        }, s =>
        {
            s.AddInt(Keys.With(Keys.ArenaHumanCount, 1), 8);
            s.AddInt(Keys.CurrentLocationNumber, 2);
            // A mark of 2 means the tutorial step is done; until then the tutorial panel can take
            // the kill counter's place.
            s.AddInt(Keys.With(Keys.TutorShowed, 0), 2);
        });
        // AddInt overwrites the 8 with 5. The counter keeps the 8 it met at the start as its
        // total, so it shows 8 - 5 = 3 crushed, "3/8".
        Saves.Get.AddInt(Keys.With(Keys.ArenaHumanCount, 1), 5);
        panel!.UpdateText();
        Assert.Equal("3/8", panel.GameObject.GetComponent<Label>()!.Text);
        Assert.True(engine.Scene.Find("RomanPanel")!.ActiveSelf);
    }

    /// <summary>
    /// The gates do not open one per level: level 2 still shows only gate 0, level 3 shows gates 0
    /// to 2, level 4 adds gate 3, and by level 9 all five are there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(9, 4)]
    public void ArenaGatesAppearWithTheSnakesLevel(int level, int lastShown)
    {
        var entries = new GameObject[5];
        Start(scene =>
        {
            for (var i = 0; i < 5; i++)
            {
                entries[i] = scene.CreateObject("Arena" + i);
                // Every gate starts hidden, so an active one can only have been switched on by the
                // pool. No tick follows, so the pool must do it during the engine's start.
                entries[i].SetActive(false);
            }
            scene.CreateObject("Pool").AddComponent<ArenasPool>(p => p._arenasObjects = entries);
        }, s => s.AddInt(Keys.SnakeLevel, level));
        for (var i = 0; i < 5; i++) Assert.Equal(i <= lastShown, entries[i].ActiveSelf);
    }

    /// <summary>A weapon bag with club, sword and bow templates (worth 3, 6, 9), counters, and the stall it sells at.</summary>
    private static (Engine Engine, WeaponBag Bag, WeaponMarket Market) Stall(Action<Saves>? stored = null)
    {
        WeaponBag? bag = null;
        WeaponMarket? market = null;
        var engine = Start(scene =>
        {
            var wallet = scene.CreateObject("Wallet").AddComponent<global::Talvorin.Persistence.Wallet>();
            var templates = new List<GameObject?>();
            // The position in this list is the weapon's kind, shared by templates, counters and
            // saved counts: club 0, sword 1, bow 2. WeaponType.Cave lands on index 0, the club.
            foreach (var (name, cost) in new[] { ("Club", 3), ("Sword", 6), ("Bow", 9) })
            {
                var t = GameObject.CreateTemplate(name);
                t.AddComponent<Weapon>(w => w._cost = cost);
                templates.Add(t);
            }
            var model = scene.CreateObject("BagModel");
            var counters = new List<Label?>();
            for (var i = 0; i < 3; i++) counters.Add(scene.CreateObject("Count" + i).AddComponent<Label>());
            bag = scene.CreateObject("Bag").AddComponent<WeaponBag>(b =>
            {
                b._weaponTemplates = templates;
                b._countTexts = counters;
                b._model = model;
            });
            var point = scene.CreateObject("Unload");
            point.Transform.Position = new Vector3(0, 0, 10);
            var labels = new List<WorldText?>();
            for (var i = 0; i < 3; i++) labels.Add(scene.CreateObject("Label" + i).AddComponent<WorldText>());
            var b2 = bag;
            market = scene.CreateObject("Market").AddComponent<WeaponMarket>(m =>
            {
                m._weaponBag = b2;
                m._wallet = wallet;
                m._unloadPoint = point.Transform;
                m._coinsTexts = labels;
            });
            // Bag and market refer to each other, so this half of the link has to wait until the
            // market exists. It is still set inside the scene build, before any step runs.
            bag._weaponMarket = market;
        }, stored);
        return (engine, bag!, market!);
    }

    [Fact]
    public void TheBagUnloadsKindByKindATenthApartAndTheStallPaysEachArrivalOnTheNextLabel()
    {
        var (engine, bag, market) = Stall();
        Assert.False(market.CheckActivation(), "an empty bag does not start the stall's portal");
        // Weapons are added out of kind order on purpose, so that the club, sword, sword, bow
        // sequence below can only come from unloading by kind. The sale is worth 3 + 6 + 6 + 9 =
        // 24.
        bag.AddWeapon(WeaponType.Sword);
        bag.AddWeapon(WeaponType.Bow);
        bag.AddWeapon(WeaponType.Cave);
        bag.AddWeapon(WeaponType.Sword);
        Assert.True(market.CheckActivation());
        var unloaded = false;
        bag.Unloaded += () => unloaded = true;
        market.Activate();
        // The saved count drops to 0 and the coins arrive at once, while the weapons are still in
        // flight. Only the counter texts follow the flights, so the text still reads 2 here.
        Assert.Equal(0, WeaponBag.Count(1));
        Assert.Equal(24, Saves.Get.GetInt(Keys.WalletCoin)); // paid with the emptying, in the same write
        Assert.Equal("2", bag._countTexts[1]!.Text); // the counters count down as the weapons land
        var arrivals = new List<(double Time, int Cost)>();
        var weapons = new List<Weapon>();
        engine.Scene.FindAll(weapons);
        Assert.Equal(["Club", "Sword", "Sword", "Bow"], weapons.Select(w => w.GameObject.Name));
        foreach (var w in weapons) w.Unloaded += i => arrivals.Add((engine.Time.Time, i.Cost));
        // Eighteen steps reach 0.36 s, short of the 0.4 s that four weapons take a tenth apart;
        // four more reach 0.44 s.
        engine.RunFixedSteps(18);
        Assert.False(unloaded);
        engine.RunFixedSteps(4);
        Assert.True(unloaded, "the bag is done 0.4 s after the start");
        engine.RunFixedSteps(60);
        Assert.Equal([3, 6, 6, 9], arrivals.Select(a => a.Cost));
        Assert.InRange(arrivals[1].Time - arrivals[0].Time, 0.1 - 0.02, 0.1 + 0.02); // to the frame
        // The total is still 24 after the landings, so an arrival shows its price on a label but
        // does not pay a second time.
        Assert.Equal(24, Saves.Get.GetInt(Keys.WalletCoin));
        // With three labels the arrivals use 0, 1, 2 and 0 again, so the next index is 1 and label
        // 0 carries the bow's "+9".
        Assert.Equal(1, market._currentTextNumber); // the fourth arrival used the first label again
        Assert.Equal("+9", market._coinsTexts[0]!.Text);
        Assert.All(weapons, w => Assert.True(w.IsDestroyed, "sold weapons are cleared after they land"));
        engine.RunFixedSteps(100);
        Assert.All(market._coinsTexts, l =>
        {
            Assert.Equal(0, l!.Color.A); // every label faded out and sank back to wait for the next sale
            Assert.Equal(0f, l.Transform.LocalPosition.Y, 3);
            Assert.Equal(0f, l.Transform.LocalScale.X, 3);
        });
    }

    /// <summary>
    /// A stored count above the maximum is read as MostOfAKind and a negative one as 0, while 25
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, WeaponBag.MostOfAKind, WeaponBag.MostFlightsOfAKind)]
    [InlineData(25, 25, WeaponBag.MostFlightsOfAKind)]
    [InlineData(-7, 0, 0)]
    public void ABagCountIsReadWithinItsMaximumAndASaleFliesAFewBundlesWhateverItHolds(int stored, int held, int flights)
    {
        var log = new List<string>();
        // The listener is attached before the stall is built because the bag reads its count at
        // the start, and a corrected value must leave a log line naming the key. Disposal in the
        // finally block keeps it from outliving a failed assertion.
        var listening = Log.Listen(log.Add);
        try
        {
            var (engine, bag, market) = Stall(s => s.AddInt(WeaponBag.CountKey(0), stored));
            Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture), bag._countTexts[0]!.Text);
            if (stored != held) Assert.Contains(log, l => l.Contains("\"weapons_count_0\"", StringComparison.Ordinal));

            // A full bag takes no more.
            if (held == WeaponBag.MostOfAKind)
            {
                bag.AddWeapon(WeaponType.Cave);
                Assert.Equal(WeaponBag.MostOfAKind, WeaponBag.Count(0));
            }

            Assert.Equal(held > 0, market.CheckActivation());
            // Activate is called even when CheckActivation said no, so the -7 row also proves that
            // an empty sale launches nothing and pays nothing.
            market.Activate();
            var weapons = new List<Weapon>();
            engine.Scene.FindAll(weapons);
            Assert.Equal(flights, weapons.Count);
            // Each flying weapon stands for a bundle. The 25 clubs travel in MostFlightsOfAKind
            // flights whose units still add up to 25, and the sale pays 25 * 3 = 75.
            Assert.Equal(held, weapons.Sum(bag.UnitsOf));
            Assert.Equal(held * 3, Saves.Get.GetInt(Keys.WalletCoin));
            Assert.Equal(0, WeaponBag.Count(0));
            engine.RunFixedSteps(120);
            Assert.Equal(held * 3, Saves.Get.GetInt(Keys.WalletCoin));
            Assert.Equal("0", bag._countTexts[0]!.Text);
        }
        finally
        {
            listening.Dispose();
        }
    }

    [Fact]
    public void AHelperCloseByMakesAHumanRunButAwayFromThePlayersHead()
    {
        ArenaHumanMover? mover = null;
        Talvorin.Markets.SnakeHelperMover? helper = null;
        var engine = Start(scene =>
        {
            var player = scene.CreateObject("Player");
            // The player's head is far off at x = -100 and the helper close by at x = 5. Fleeing
            // the helper would lead towards -x, so a move to +x shows that the direction comes
            // from the player's head.
            player.Transform.Position = new Vector3(-100, 0, 0);
            var playerHead = player.AddComponent<SnakeHead>();
            helper = scene.CreateObject("Helper").AddComponent<Talvorin.Markets.SnakeHelperMover>();
            helper.Transform.Position = new Vector3(5, 0, 0);
            var h = scene.CreateObject("Human");
            // There is no ground in this scene, so gravity would make the human fall.
            var body = h.AddComponent<Rigidbody>(r => r.UseGravity = false);
            var states = h.AddComponent<ArenaHumansStateMachine>();
            mover = h.AddComponent<ArenaHumanMover>(m =>
            {
                m._rigidbody = body;
                m._arenaHumansStateMachine = states;
                m._snakeHead = playerHead;
            });
        });
        engine.RunFixedSteps(5);
        // The helper already stands there, yet the human stays idle until SetSnakeHelperHead tells
        // it whom to watch.
        Assert.Equal(ArenaHumansStateMachine.State.Idle, mover!.GetComponent<ArenaHumansStateMachine>()!.CurrentState);
        mover.SetSnakeHelperHead(helper!);
        engine.RunFixedSteps(40);
        Assert.Equal(ArenaHumansStateMachine.State.Run, mover.GetComponent<ArenaHumansStateMachine>()!.CurrentState);
        Assert.True(mover.Transform.Position.X > 2f, "it runs away from the player's head, towards +x");
    }

    [Fact]
    public void TheWeightedChoiceFollowsTheWeightsInOrder()
    {
        // With nothing to choose from, null or an empty list, the answer is -1 instead of an
        // exception, so callers must not take it for a key.
        Assert.Equal(-1, Probability.GetRandomKeyFromProbabilityMap(null, new GameRandom(1)));
        Assert.Equal(-1, Probability.GetRandomKeyFromProbabilityMap([], new GameRandom(1)));
        // The weights need not add up to 1: key 1 has a share of 0.1 / 0.6, one sixth, or about
        // 10000 of 60000 draws. The tolerance of 0.01 is 600 draws, and the fixed seed makes each
        // run the same.
        var map = new List<KeyValuePair<int, float>> { new(0, 0.5f), new(1, 0.1f) };
        var random = new GameRandom(5);
        var hits = 0;
        const int draws = 60000;
        for (var i = 0; i < draws; i++) hits += Probability.GetRandomKeyFromProbabilityMap(map, random) == 1 ? 1 : 0;
        Assert.InRange(hits / (double)draws, 1 / 6.0 - 0.01, 1 / 6.0 + 0.01);
    }
}
