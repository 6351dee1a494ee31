/*
 * Checks the garden's rules in the whole game, mostly from a bed whose phase and spots were
 * written to the store before the session opened. BedIn prepares such a store, GardenGame opens it
 * and moves the farmer, and the tests read both the live objects and the saved records. The
 * restart tests open a second game on the store the first one left, and the replay test plays one
 * recording three times and compares the results.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Garden;

/// <summary>
/// The farmer at work in the garden of the whole world: the tools and his other actions, the seeds his level
/// opens, the registry, the keys of the panel, and a bed's round kept across restarts and replays.
/// </summary>
public class GardenWorkTests
{
    /// <summary>
    /// Waits are built from this value, so they follow the tuning's growth time, 4 seconds in the
    /// test tuning.
    /// </summary>
    private static float Grow => Support.TestTuning.Value.Garden.GrowSeconds;

    /// <summary>
    /// The spots of one section; a bed with both sections open has twice as many.
    /// </summary>
    private static int Spots => Support.TestTuning.Value.Garden.Columns * Support.TestTuning.Value.Garden.Rows;

    /// <summary>A store in which the bed (both sections open) stands in <paramref name="phase"/>, every spot at <paramref name="step"/>, begun long ago.</summary>
    private static Action<InMemoryKeyValueStore> BedIn(FarmingPhase phase, GardenSpotStep step, int seed = 0, int spots = -1, DateTime? began = null) => store =>
    {
        // Runs when the returned action is called, which must be before the session opens, since
        // the bed is restored from these records.
        store.SetInt(GardenBedRecord.PhaseKey(0), (int)phase);
        store.SetInt(GardenBedRecord.SeedKey(0), seed);
        // Without a given moment the steps began an hour before the game's start, so every sprout
        // and growth has run out. The round-trip format in the invariant culture keeps the text
        // independent of the machine's settings.
        var when = (began ?? GardenGame.Start.AddHours(-1)).ToString("o", CultureInfo.InvariantCulture);
        // A negative count writes both sections. A game at stage 1 still raises one section, which
        // is why tests using the default expect Spots crops and not twice that.
        for (var i = 0; i < (spots < 0 ? Spots * 2 : spots); i++)
        {
            store.SetInt(GardenBedRecord.SpotKey(0, i), (int)step);
            store.SetString(GardenBedRecord.SpotTimeKey(0, i), when);
        }
    };

    /// <summary>Ripe produce lying loose where the farmer will stand.</summary>
    private static GardenBedFruit LooseProduce(GardenGame game, Vector3 at)
    {
        // Copied straight from the crop template, so it belongs to no spot of the bed.
        var template = game.Garden.Crops[0];
        var copy = game.Session.Engine.Scene.Instantiate(template.GameObject, MathUtil.Flat(at), Quaternion.Identity);
        var produce = copy.GetComponent<GardenBedFruit>()!;
        produce.SetGrowTime(0.1f);
        produce.GrowUp();
        // 0.3 seconds outlasts the 0.1 second growth; the check below makes sure the produce is
        // ready to be caught before a test relies on it.
        game.Seconds(0.3f);
        Assert.True(produce.IsCutted);
        return produce;
    }

    /// <summary>
    /// Counts filled tower slots whatever they hold, not just garden produce.
    /// </summary>
    private static int Carried(GardenGame game) => game.World.Farm.FarmerTower.Slots.Count(s => s.CurrentItem != null);

    // ---- activity rules ----

    [Fact]
    public void NothingIsCaughtWhileAToolIsOutAndCatchingComesBackWhenItIsPutAway()
    {
        // Seeded spots still need water, so entering this bed brings out the water can.
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Watering, GardenSpotStep.Seeded));
        var spot = game.Bed.Slots[0].Transform.Position;
        game.StandAt(spot);
        Assert.True(game.Watering.InActivity);
        Assert.Equal("water can", game.Watering.Tool);
        var produce = LooseProduce(game, game.Farmer.Position);
        // He stays within reach of the produce, so an empty tower means that catching is off, not
        // that he was too far away.
        game.StandAt(game.Farmer.Position + new Vector3(0.3f, 0f, 0f));
        Assert.Equal(0, Carried(game));
        Assert.Null(produce.Transform.Parent);

        game.LeaveBed();
        Assert.False(game.Watering.InActivity);
        var outside = game.Farmer.Position + new Vector3(3f, 0f, 0f);
        // The same produce is moved clear of the bed along with him: what could not be caught
        // before must now be caught.
        produce.Transform.Position = outside;
        game.StandAt(outside);
        Assert.Equal(1, Carried(game));
    }

    [Fact]
    public void TakingAToolPutsWhatTheFarmerCarriesDownAtTheDropPoint()
    {
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Cutting, GardenSpotStep.Watered));
        // Off the bed no tool is out, so he can pick up the produce that the next lines depend on.
        game.LeaveBed();
        var produce = LooseProduce(game, game.Farmer.Position);
        game.Steps(2);
        Assert.Equal(1, Carried(game));

        game.EnterBed();
        Assert.Equal("scissors", game.Watering.Tool);
        Assert.Equal(0, Carried(game));
        // Gives the dropped produce time to come to rest before its place is measured.
        game.Seconds(1f);
        var drop = game.Watering._dropPoint!.Position;
        // The drop may scatter up to 5 either way in x and 10 in z; the extra 0.01 allows for
        // rounding.
        Assert.InRange(produce.Transform.Position.X, drop.X - 5.01f, drop.X + 5.01f);
        Assert.InRange(produce.Transform.Position.Z, drop.Z - 10.01f, drop.Z + 10.01f);
        Assert.Equal(1, KeptItems.Count(WalletCurrencyType.Flower1)); // still the player's, lying on the ground
    }

    [Theory]
    [InlineData(FarmingPhase.Seeding, GardenSpotStep.Planted, "seeder")]
    [InlineData(FarmingPhase.Watering, GardenSpotStep.Seeded, "water can")]
    [InlineData(FarmingPhase.Cutting, GardenSpotStep.Watered, "scissors")]
    public void ABedEnteredHalfWayHandsOutItsToolAndLeavingItStopsTheWork(FarmingPhase phase, GardenSpotStep step, string tool)
    {
        // Each row pairs a phase with spots that still await its tool, so the bed does not move on
        // before he enters.
        using var game = new GardenGame(stored: BedIn(phase, step));
        Assert.Equal(phase, game.Bed.CurrentPhase);
        game.EnterBed();
        Assert.True(game.Watering.InActivity);
        Assert.Equal(tool, game.Watering.Tool);
        Assert.Equal(Support.TestTuning.Value.Garden.WorkSpeed, game.World.Farm.Farmer.Mover._speed);
        Assert.True(game.World.Farm.Farmer.Animation.RigBld!.Enabled, "the tool is held in the carrying pose");

        game.LeaveBed();
        Assert.False(game.Watering.InActivity);
        Assert.Null(game.Watering.Tool);
        // The pace must return to the farmer's own tuned speed, not stay at the garden's working
        // speed.
        Assert.Equal(Support.TestTuning.Value.Farmer.Speed, game.World.Farm.Farmer.Mover._speed);
        Assert.Equal(phase, game.Bed.CurrentPhase); // the bed keeps its round
    }

    [Fact]
    public void PuttingTheFarmerAwayPutsTheToolAwayAndBringingHimBackHandsItOutAgain()
    {
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Watering, GardenSpotStep.Seeded));
        game.EnterBed();
        Assert.Equal("water can", game.Watering.Tool);
        // Switch toggles: this call puts the farmer away and the second brings him back where he
        // stood, in the bed.
        game.World.Farm.AvatarSwitch.Switch();
        game.Steps(3);
        Assert.False(game.Watering.InActivity);
        Assert.Null(game.Watering.Tool);
        // The bed must be dropped from the list, so that his return registers it afresh and hands
        // out the tool.
        Assert.Empty(game.Watering.CurrentBeds);
        game.World.Farm.AvatarSwitch.Switch();
        game.Steps(3);
        Assert.True(game.Watering.InActivity);
        Assert.Equal("water can", game.Watering.Tool);
    }

    [Fact]
    public void ThePollMovesTheBedToCuttingWhileTheLastCropStillGrows()
    {
        using var game = new GardenGame(stored: BedIn(FarmingPhase.None, GardenSpotStep.Empty));
        game.EnterBed();
        game.ChooseSeed(0);
        game.WorkEverySpot();
        // A little over a second gives the bed's poll time to see that all crops are sown.
        game.Seconds(1.1f);
        Assert.Equal(FarmingPhase.Watering, game.Bed.CurrentPhase);
        game.WorkEverySpot();
        game.Seconds(1.1f);
        Assert.Equal(FarmingPhase.Cutting, game.Bed.CurrentPhase);
        // The crop at the end of the list was watered near the end of the pass, so little more
        // than 1.1 of its 4 seconds have gone and its scale must still be below full size.
        var last = game.Bed.Fruits.Last();
        Assert.True(last.Transform.LocalScale.X < last.StartScale.X, "the last crop is still growing");
        Assert.Equal("scissors", game.Watering.Tool);
    }

    [Fact]
    public void RipeCropsAreListedForCustomersAndHelpersUntilPicked()
    {
        // Cut crops need no tool, which is why InActivity is expected to be false below.
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Harvesting, GardenSpotStep.Cut));
        game.Steps(2);
        var registry = HelperTargetsPool.Instance!;
        Assert.Equal(Spots, registry.GardenItems.Count);
        Assert.Equal(Spots, game.Bed.Fruits.Count);
        Assert.False(game.Watering.InActivity);

        var first = game.Bed.Fruits[0];
        game.StandAt(first.Transform.Position);
        Assert.Contains(game.World.Farm.FarmerTower.Slots, s => s.CurrentItem == first);
        Assert.DoesNotContain(first, registry.GardenItems);
        // A picked crop may have no slot any more; the fallback is spot 0, where the first crop
        // stood. Its stored step must be Empty, or a restart would bring the crop back in the bed
        // as well.
        Assert.Equal(GardenSpotStep.Empty, GardenBedRecord.Step(0, first.CurrentSlot?.Index ?? 0));
    }

    [Fact]
    public void PickingTheLastCropEmptiesTheBed()
    {
        // One spot is written; those without a record come up empty, so this crop is both the
        // first and the last.
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Harvesting, GardenSpotStep.Cut, spots: 1));
        Assert.Single(game.Bed.Fruits);
        game.StandAt(game.Bed.Fruits[0].Transform.Position);
        Assert.Equal(FarmingPhase.None, game.Bed.CurrentPhase);
        // The saved phase is checked beside the live one, so a restart would also find the bed
        // empty.
        Assert.Equal(FarmingPhase.None, GardenBedRecord.Phase(0));
        Assert.Equal(1, KeptItems.Count(WalletCurrencyType.Flower1));
    }

    // ---- seeds by level ----

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void TheSeedsOpenByTheSnakesLevel(int storedLevel, int open)
    {
        // The stored level counts from zero: 0 is level 1, 2 is level 3 and 4 is level 5. Set
        // against the tuned opening levels 1, 3 and 5, these open one, two and three seeds.
        using var game = new GardenGame(stored: s => s.SetInt(Keys.SnakeLevel, storedLevel));
        game.EnterBed();
        var buttons = game.Garden.Chooser._seedsButtons;
        Assert.Equal(open, buttons.Count(b => b.Interactable));
        // The count alone is not enough: the open seeds must be the first ones in the list.
        for (var i = 0; i < buttons.Count; i++) Assert.Equal(i < open, buttons[i].Interactable);

        // The seller's cards say the same, naming the level a sealed seed waits for.
        var seller = game.Garden.Seller;
        // Standing 1.5 before the seller opens his popup; leaving for the far side of the bed must
        // close it again.
        game.StandAt(seller.Transform.Position + new Vector3(0f, 0f, -1.5f));
        Assert.True(seller._sellerPopup!.ActiveSelf);
        var cards = seller._sealedSeedsUI;
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.Equal(i < open, cards[i].IsOpen);
            // With one seed open, the second card reads "Need lvl: 3" and the third "Need lvl: 5".
            if (i >= open) Assert.Equal("Need lvl: " + seller.SeedsOpenLevels[i].ToString(CultureInfo.InvariantCulture), cards[i]._needLvlText!.Text);
        }
        game.LeaveBed();
        Assert.False(seller._sellerPopup.ActiveSelf);
    }

    [Fact]
    public void ASealedSeedCannotBeSownByTapOrKey()
    {
        // No snake level is stored, so just the first seed is open and the strawberry is sealed.
        using var game = new GardenGame();
        game.EnterBed();
        game.ChooseSeed((int)SeedType.Strawberry);
        // Tap and key are separate ways to the same choice, and both must respect the seal.
        game.Session.LiveInput.Press(GameKey.Digit3);
        game.Steps(2);
        Assert.Equal(FarmingPhase.None, game.Bed.CurrentPhase);
        Assert.True(game.Garden.Chooser.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameKey.Digit1, WalletCurrencyType.Flower1)]
    [InlineData(GameKey.Digit2, WalletCurrencyType.Flower2)]
    public void ANumberKeySowsItsSeed(GameKey key, WalletCurrencyType kind)
    {
        // Stored level 2 opens the first two seeds, enough for both keys tried here.
        using var game = new GardenGame(stored: s => s.SetInt(Keys.SnakeLevel, 2));
        game.EnterBed();
        game.Session.LiveInput.Press(key);
        game.Steps(2);
        Assert.Equal(FarmingPhase.Seeding, game.Bed.CurrentPhase);
        Assert.All(game.Bed.Fruits, f => Assert.Equal(kind, f.WalletCurrencyType));
    }

    [Fact]
    public void EscPutsThePanelAwayAndTheBedStaysEmpty()
    {
        using var game = new GardenGame();
        game.EnterBed();
        // While the panel is open the scene asks for Esc; once it has closed the request must end,
        // or later presses would still be claimed.
        Assert.True(game.Session.Engine.Scene.WantsEscape, "the host hands Esc to the open panel");
        game.Session.LiveInput.Press(GameKey.Escape);
        game.Steps(2);
        Assert.False(game.Garden.Chooser.GameObject.ActiveSelf);
        Assert.False(game.Session.Engine.Scene.WantsEscape);
        Assert.Equal(FarmingPhase.None, game.Bed.CurrentPhase);
        Assert.False(game.Watering.InActivity);
    }

    // ---- kept across restarts ----

    [Fact]
    public void ABedLeftMidRoundIsFoundAgainAfterARestartWithItsTimers()
    {
        var store = new InMemoryKeyValueStore();
        // GardenGame writes a stage just when it makes the store itself, so a store handed in
        // needs the stage set first.
        store.SetInt(Keys.With(Keys.GardenStage, 0), 1);
        DateTime quitAt;
        using (var game = new GardenGame(store: store))
        {
            game.EnterBed();
            game.ChooseSeed(0);
            game.WorkEverySpot();
            game.LeaveBed(); // the sprouts report for themselves
            // The bed must reach Watering with the farmer gone, so this change cannot depend on
            // him standing in it.
            game.Seconds(Grow + 0.5f);
            Assert.Equal(FarmingPhase.Watering, game.Bed.CurrentPhase);
            // Standing 0.6 short of the spot puts the tool's reach on the first crop, the same
            // offset WorkEverySpot uses.
            game.StandAt(game.Bed.Slots[0].Transform.Position - new Vector3(0f, 0f, 0.6f));
            game.Seconds(1f); // a second into the first crop's growth
            Assert.Equal(GardenSpotStep.Watered, GardenBedRecord.Step(0, 0));
            // The second game starts its clock at this moment, so no time passes between the two
            // and the growth must resume one second in.
            quitAt = game.Session.Engine.Clock.Now;
        }
        using var again = new GardenGame(store: store, farmer: false, clock: quitAt);
        Assert.Equal(FarmingPhase.Watering, again.Bed.CurrentPhase);
        Assert.Equal(Spots, again.Bed.Fruits.Count);
        var first = again.Bed.Slots[0].Crop!;
        Assert.True(first.IsGrowed);
        var sprout = first.StartScale.X * GardenBedFruit.SproutShare;
        // More than a sprout yet short of full size: a growth begun anew would miss the lower
        // bound, and one treated as finished the upper.
        Assert.InRange(first.Transform.LocalScale.X, sprout + 0.1f, first.StartScale.X - 0.2f); // a second into its growth, not from the start
        Assert.All(again.Bed.Fruits.Skip(1), f => Assert.True(f.IsSeeded && !f.IsGrowed));
        // With 4 seconds of growth and one already spent, 3 remain; 0.7 is added as slack.
        again.Seconds(Grow - 1f + 0.7f);
        Assert.Equal(first.StartScale.X, first.Transform.LocalScale.X, 3);
        Assert.True(first.Collider!.Enabled, "grown: catchable once cut");
    }

    [Fact]
    public void ASeedChosenAndPartlySownComesBackWithEveryCropAfterARestart()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.GardenStage, 0), 1);
        int sown;
        using (var game = new GardenGame(store: store))
        {
            game.EnterBed();
            game.ChooseSeed(0);
            // One stop reaches some of the spots but not all, which leaves the bed partly sown.
            game.StandAt(game.Bed.Slots[0].Transform.Position - new Vector3(0f, 0f, 0.6f));
            sown = game.Bed.Fruits.Count(f => f.IsSeeded);
            // Guards the test itself: with none or all sown, the restart would not show that both
            // kinds of spot come back.
            Assert.InRange(sown, 1, Spots - 1);
        }
        using var again = new GardenGame(store: store, farmer: false);
        Assert.Equal(FarmingPhase.Seeding, again.Bed.CurrentPhase);
        Assert.Equal(Spots, again.Bed.Fruits.Count);
        Assert.Equal(sown, again.Bed.Fruits.Count(f => f.IsSeeded));
    }

    [Fact]
    public void AGrowthPicksUpItsTimerAndOneThatRanOutWhileAwayIsGrown()
    {
        // One second before the game starts, so 3 of the 4 seconds of growth are left when it
        // opens.
        var began = GardenGame.Start.AddSeconds(-1);
        using var game = new GardenGame(stored: BedIn(FarmingPhase.Watering, GardenSpotStep.Watered, spots: 1, began: began), farmer: false);
        var crop = game.Bed.Fruits.Single();
        Assert.True(crop.Transform.LocalScale.X < crop.StartScale.X);
        // The crop is the bed's sole one, so once it is grown the bed can go on to Cutting,
        // without the farmer in play.
        game.Seconds(Grow - 1f + 0.2f);
        Assert.Equal(FarmingPhase.Cutting, game.Bed.CurrentPhase);

        // Here the default start an hour back applies: the growth ran out before the game opened,
        // so the crop must be full size with no wait.
        using var late = new GardenGame(stored: BedIn(FarmingPhase.Watering, GardenSpotStep.Watered, spots: 1), farmer: false);
        Assert.Equal(FarmingPhase.Cutting, late.Bed.CurrentPhase);
        Assert.Equal(late.Bed.Fruits[0].StartScale.X, late.Bed.Fruits[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ProduceInTheFarmersHandsComesBackRipeAfterARestart()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.GardenStage, 0), 1);
        // The store is passed in ready-made, so the prepared bed is written to it directly.
        BedIn(FarmingPhase.Harvesting, GardenSpotStep.Cut, spots: 3)(store);
        using (var game = new GardenGame(store: store))
        {
            // Picking takes crops out of the bed's list, so the loop walks a copy.
            foreach (var crop in game.Bed.Fruits.ToList()) game.StandAt(crop.Transform.Position);
            Assert.Equal(3, Carried(game));
            Assert.Equal(FarmingPhase.None, game.Bed.CurrentPhase);
        }
        using var again = new GardenGame(store: store, farmer: false);
        // Gives the returned produce time to become ripe before it is examined.
        again.Seconds(0.5f);
        var all = new List<GardenBedFruit>();
        again.Session.Engine.Scene.FindAll(all);
        // No slot and no parent means lying free in the world, neither growing in the bed nor held
        // in a tower.
        var loose = all.Where(f => f.CurrentSlot == null && f.Transform.Parent == null).ToList();
        Assert.Equal(3, loose.Count);
        Assert.All(loose, f => Assert.True(f.IsCutted && f.Collider!.Enabled));
        Assert.Empty(again.Bed.Fruits);
        // Bringing the produce back must not count it again: three were held and three are kept.
        Assert.Equal(3, KeptItems.Count(WalletCurrencyType.Flower1));
    }

    /// <summary>
    /// A phase of 9 or -1 falls back to None, step 7 to an empty spot and seed 5 to the first seed.
    /// The time row stores text that is no moment, so its number plays no part.
    /// </summary>
    [Theory]
    [InlineData("phase", 9)]
    [InlineData("phase", -1)]
    [InlineData("step", 7)]
    [InlineData("seed", 5)]
    [InlineData("time", 0)]
    public void StoredGardenValuesOutOfRangeAreReadInRangeAndLogged(string what, int value)
    {
        var lines = new List<string>();
        // Listening starts before the game opens, because the stored values are read and logged
        // while it does.
        using var listening = Log.Listen(lines.Add);
        using var game = new GardenGame(stored: store =>
        {
            // A valid bed of two spots comes first, then one value is spoiled, so any difference
            // comes from that value.
            BedIn(FarmingPhase.Watering, GardenSpotStep.Seeded, spots: 2)(store);
            switch (what)
            {
                case "phase": store.SetInt(GardenBedRecord.PhaseKey(0), value); break;
                case "step": store.SetInt(GardenBedRecord.SpotKey(0, 0), value); break;
                case "seed": store.SetInt(GardenBedRecord.SeedKey(0), value); break;
                default: store.SetString(GardenBedRecord.SpotTimeKey(0, 0), "not a moment"); break;
            }
        }, farmer: false);
        switch (what)
        {
            case "phase":
                Assert.Equal(FarmingPhase.None, game.Bed.CurrentPhase);
                // The spots still hold valid steps, but a bed at None shows no crops.
                Assert.Empty(game.Bed.Fruits);
                break;
            case "step":
                // Of the two stored spots, the one with the bad step counts as empty and the other
                // keeps its crop.
                Assert.Single(game.Bed.Fruits);
                break;
            case "seed":
                Assert.All(game.Bed.Fruits, f => Assert.Equal(WalletCurrencyType.Flower1, f.WalletCurrencyType));
                break;
            default:
                Assert.Equal(2, game.Bed.Fruits.Count);
                // With its true time, an hour back, the sprout would have reached its full share;
                // being smaller shows that its timer began anew.
                Assert.True(game.Bed.Slots[0].Crop!.Transform.LocalScale.X < game.Bed.Slots[0].Crop!.StartScale.X * GardenBedFruit.SproutShare, "the sprout starts again");
                break;
        }
        // The fallback must not be silent: a log line has to carry the garden key's prefix.
        Assert.Contains(lines, l => l.Contains("garden_bed_", StringComparison.Ordinal));
    }

    // ---- replays ----

    private static (string Writes, string Summary, string Poses) PlayRound()
    {
        var store = new InMemoryKeyValueStore();
        // Stage 2 opens both sections, so the recorded walk works the larger bed.
        store.SetInt(Keys.With(Keys.GardenStage, 0), 2);
        var recording = InputRecording.Parse(GardenRound.Recording, "round");
        using var session = GardenRound.Open(store, recording);
        var engine = session.Engine;
        var poses = new StringBuilder();
        for (var step = 0L; step < recording.TotalSteps; step++)
        {
            engine.RunFixedSteps(1, engine.Time.FixedDeltaTime);
            // Fingerprints are taken at every tenth step, starting with step 0, which keeps the
            // text short; a difference that lasts still shows up.
            if (step % 10 == 0) poses.Append(engine.Scene.PoseFingerprint().ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        }
        // GardenBedRecord and KeptItems are static and take no store, so this session is made
        // current before they are read.
        session.Services.MakeCurrent();
        var phase = GardenBedRecord.Phase(0);
        var carried = KeptItems.Count(WalletCurrencyType.Flower1);
        engine.Quit();
        return ($"phase {phase} carried {carried}", session.Summary(), poses.ToString());
    }

    [Fact]
    public async Task ASeededRoundInTheGardenReplaysTheSameEveryTime()
    {
        // The three runs go side by side, each with its own store and session, so state leaking
        // between sessions could also show as a difference.
        var runs = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(PlayRound)));
        // Fixes the outcome as well as the agreement: the walk ends with five crops in hand and
        // the bed still at Harvesting, as crops remain in it.
        Assert.Equal("phase Harvesting carried 5", runs[0].Writes);
        foreach (var run in runs.Skip(1))
        {
            Assert.Equal(runs[0].Writes, run.Writes);
            Assert.Equal(runs[0].Summary, run.Summary);
            Assert.Equal(runs[0].Poses, run.Poses);
        }
    }
}
