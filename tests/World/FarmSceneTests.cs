/*
 * Plays the home farm in headless sessions and checks how its pieces act together: the scene
 * layout, catching, the HUD, stored herds, the change between snake and farmer, and a reload. Each
 * test opens its own FarmFixture, moves an avatar by stick, key press or direct placement, runs
 * fixed steps so the game can react, and then reads the built farm or the stored progress.
 * Saves.Get reaches this game's progress because the fixture's constructor makes its session's
 * services current, so the fixture has to be built first.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.World;

/// <summary>The home farm as a player meets it: the pieces built by the world working together.</summary>
public class FarmSceneTests
{
    /// <summary>
    /// Y stays 0 because SteerTo measures against the head's flattened position; a height here
    /// would lengthen the distance and weaken the stick.
    /// </summary>
    private static readonly Vector3 ChickenPen = new(-45, 0, -40);

    /// <summary>Steers the snake's head straight at a point for up to <paramref name="steps"/> fixed steps.</summary>
    private static void SteerTo(FarmFixture farm, Vector3 point, int steps)
    {
        // The distance is squared, so 4 means within 2 units. Stopping there also keeps Normalize
        // away from a zero vector. Running out of steps ends the loop silently, so a caller cannot
        // take arrival for granted.
        for (var i = 0; i < steps && Vector3.DistanceSquared(MathUtil.Flat(farm.Head.Position), point) > 4f; i++)
        {
            // Worked out anew for each step because the head has moved since the last one; world X
            // and Z become the stick's X and Y.
            var d = Vector3.Normalize(point - MathUtil.Flat(farm.Head.Position));
            farm.Steps(1, new Vector2(d.X, d.Z));
        }
    }

    /// <summary>
    /// What belongs to the farm alone is built under the farm's location, at home and away in an arena (where
    /// the location is switched off), never at the scene's root with the shared rig; the arena pads stand in
    /// the row's entries, and only at home, where the row is.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    public void TheFarmsPiecesLieUnderTheFarmsLocationAndTheArenaPadsInTheRow(int location, int pads)
    {
        var store = new InMemoryKeyValueStore();
        // Progress goes into the store before the fixture opens, since its constructor already
        // starts the game. With arena 0 bought, the row at home is expected to hold four pads.
        store.SetInt(Keys.With(Keys.ArenaSold, 0), (int)PurchaseState.Bought);
        store.SetInt(Keys.CurrentLocationNumber, location);
        using var farm = new FarmFixture(store: store);
        var scene = farm.Engine.Scene;
        Assert.Equal(location, farm.Session.World!.Location);
        var home = scene.FindByPath("Locations/Location0 Farm")!;
        string[] pieces = ["Ground", "Walls", "Props", "ChickenFarm", "DuckFarm", "SheepFarm", "PigFarm", "CowFarm", "ItemsSpawner", "Farmer", "AvatarSwitch",
            "CarriedItemsKeeper", "Economy"];
        // Finding a piece under the farm does not rule out a second one of the same name at the
        // root, so the root names are gathered for a check of their own.
        var roots = scene.Objects.Where(o => o.Transform.Parent == null).Select(o => o.Name).ToHashSet();
        foreach (var piece in pieces)
        {
            Assert.NotNull(home.Transform.Find(piece));
            Assert.DoesNotContain(piece, roots);
        }
        Assert.Equal(location == 0, home.ActiveInHierarchy);
        var built = new List<Talvorin.Farms.BuyArenaButton>();
        // Inactive pads are counted too, so the 0 expected in an arena means that none was built,
        // not that they are merely hidden.
        scene.FindAll(built, includeInactive: true);
        Assert.Equal(pads, built.Count);
        Assert.All(built, p => Assert.StartsWith("Locations/Location0 Farm/ArenaRow/", Scene.PathOf(p.GameObject)));
    }

    [Fact]
    public void ANewPlayersSnakeCatchesChickensIntoItsTowerAndTheHudCountsThem()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var herd = Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 0));
        Assert.Equal(8, herd);

        // Chase the nearest free chicken until three are caught.
        SteerTo(farm, ChickenPen, 200);
        var herdParent = farm.Farm.AnimalFarms[0]._parent!;
        // Gives up after 600 steps. More than one chicken may be caught within a step, so the
        // checks below use the count actually reached instead of 3.
        for (var i = 0; i < 600 && farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null) < 3; i++)
        {
            Transform? nearest = null;
            foreach (var child in herdParent.Children)
            {
                if (nearest == null || Vector3.DistanceSquared(child.Position, farm.Head.Position) < Vector3.DistanceSquared(nearest.Position, farm.Head.Position)) nearest = child;
            }
            if (nearest == null) break;
            var d = MathUtil.Flat(nearest.Position - farm.Head.Position);
            // Normalizing a zero vector gives NaN, so a head standing on the chicken passes on the
            // tiny difference as it is.
            if (d.LengthSquared() > 1e-6f) d = Vector3.Normalize(d);
            farm.Steps(1, new Vector2(d.X, d.Z));
        }

        var caught = farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null);
        Assert.True(caught > 0, "the snake caught nothing in the chicken pen");
        Assert.Equal(5, farm.Farm.Tower.Slots.Count);
        Assert.Equal(WalletCurrencyType.Chicken, farm.Farm.Tower.Slots[0].CurrentItem!.WalletCurrencyType);
        // With a herd of 8 and 3 caught, the stored count may be at most 8 - 3 + 1 = 6.
        Assert.True(Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 0)) <= herd - caught + 1, "the herd count follows the catches (one may have been refilled)");
        // No tutorial runs on this farm yet, so the row counts plainly; the label reads the tower's own slots.
        Assert.Equal($"{caught}", farm.Farm.TowerHud.Rows[0].GetComponentInChildren<Label>()!.Text);
        Assert.Equal($"  {caught}/5", farm.Farm.TowerHud._countText!.Text);
    }

    [Fact]
    public void StoredHerdsComeBackWhenTheGameStartsAgain()
    {
        var store = new InMemoryKeyValueStore();
        // The first game is disposed at the end of this block, before the second opens; only the
        // store carries anything from one to the other.
        using (var first = new FarmFixture(store: store))
        {
            first.Steps(1);
            // Reads the store itself instead of Saves, because the store is what the second game
            // will be given.
            Assert.Equal(2, store.TryGetInt(Keys.With(Keys.FarmSold, 0), out var sold) ? sold : 0);
            Assert.False(store.HasKey(Keys.With(Keys.FarmSold, 4)), "a new player has only the chicken farm");
        }
        // A store from before the farms opened one by one: all five bought, no stage.
        for (var id = 0; id < 5; id++) store.SetInt(Keys.With(Keys.FarmSold, id), 2);
        store.SetInt(Keys.With(Keys.AnimalCount, 4), 2);

        using var second = new FarmFixture(store: store);
        second.Steps(1);
        Assert.Equal(2, second.Farm.AnimalFarms[4]._parent!.ChildCount);
    }

    [Fact]
    public void WhileTheSnakeIsPutAwayTheAnimalsStopFleeingItAndWhatItCarriesStaysOffTheHelpersList()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var herd = farm.Farm.AnimalFarms[0]._parent!;
        var chicken = herd.GetChild(0).GetComponent<Talvorin.Farms.Animal>()!;
        // Puts the head right on the chicken instead of steering, so the catch does not depend on
        // a chase.
        farm.Head.Position = MathUtil.Flat(chicken.Transform.Position);
        farm.Steps(2);
        Assert.Same(chicken, farm.Farm.Tower.Slots[0].CurrentItem);

        // Fetched again because the first chicken now sits in the tower; the herd's first child is
        // one still on the ground.
        var near = herd.GetChild(0).GetComponent<Talvorin.Farms.AnimalStateMachine>()!;
        farm.Input.Press(GameKey.Tab);
        // At 0.02 s a step this is 1.2 s, time for a fleeing animal to calm down.
        farm.Steps(60);
        Assert.Equal(Talvorin.Farms.AnimalStateMachine.State.Idle, near.state);

        farm.Input.Press(GameKey.Tab); // the snake comes back out with its chicken
        farm.Steps(1);
        Assert.DoesNotContain(chicken, Talvorin.Markets.HelperTargetsPool.Instance!.FarmItems);
    }

    [Fact]
    public void TheFarmerComingBackWithATowerFullHoldsItStill()
    {
        using var farm = new FarmFixture();
        farm.Input.Press(GameKey.Tab);
        farm.Steps(1);
        var herd = farm.Farm.AnimalFarms[0]._parent!;
        var chicken = herd.GetChild(0);
        // One unit from the chicken along Z, not on top of it; the steps that follow let the
        // farmer pick it up.
        farm.Farm.Farmer.Root.Transform.Position = chicken.Position + new Vector3(0, 0, -1);
        farm.Steps(3);
        Assert.NotNull(farm.Farm.FarmerTower.Slots[0].CurrentItem);

        // A step follows each press, so the farmer is really put away before he is called back.
        farm.Input.Press(GameKey.Tab);
        farm.Steps(1);
        farm.Input.Press(GameKey.Tab);
        farm.Steps(1);
        // Slot 0 was filled before he left, so neither the carrying flag nor the rig may come back
        // switched off.
        Assert.True(farm.Farm.Farmer.Animation.IsItemsInHands);
        Assert.True(farm.Farm.Farmer.Animation.RigBld!.Enabled);
    }

    [Fact]
    public void ReloadingTheSceneRebuildsTheFarmFromWhatIsStored()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        // Kept because farm.Farm reads the session's current farm, which is another object after
        // the reload.
        var firstFarm = farm.Farm;
        // Progress is changed behind the running farm, so the four animals expected in farm 1 have
        // to come from the rebuild reading it.
        Saves.Get.AddInt(Keys.With(Keys.FarmStage, 0), 1);
        Saves.Get.AddInt(Keys.With(Keys.FarmSold, 1), 2);
        Saves.Get.AddInt(Keys.With(Keys.AnimalCount, 1), 4);

        farm.Engine.RequestReload();
        farm.Steps(2);

        Assert.NotSame(firstFarm, farm.Farm);
        Assert.True(firstFarm.Head.IsDestroyed);
        Assert.Equal(4, farm.Farm.AnimalFarms[1]._parent!.ChildCount);
        Assert.Equal(7, farm.Farm.Grow.TailList.Count);
        // The pool is reached through a static Instance, which could outlive the reload and still
        // point into the old scene.
        Assert.Equal(farm.Engine.Scene, Talvorin.Markets.HelperTargetsPool.Instance!.Scene);
        Assert.True(firstFarm.TowerHud.IsDestroyed);
    }

    [Fact]
    public void TheHudFollowsTheAvatarThatIsOut()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        // Checked while the snake is out, so that the False below proves a change and not a HUD
        // that was never shown.
        Assert.True(farm.Farm.TowerHud.GameObject.ActiveInHierarchy);

        farm.Input.Press(GameKey.Tab);
        farm.Steps(1);
        Assert.True(farm.Farm.AvatarSwitch.IsFarmer);
        Assert.False(farm.Farm.TowerHud.GameObject.ActiveInHierarchy);
        Assert.True(farm.Farm.Farmer.Root.ActiveInHierarchy);
        Assert.False(farm.Head.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Searches depth first through active objects only, so joints of a look that is switched off
    /// are passed over. When nothing matches it returns null, and the caller fails on reading
    /// Position.
    /// </summary>
    private static Transform Joint(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name && child.GameObject.ActiveInHierarchy) return child;
            if (child.GameObject.ActiveInHierarchy && Joint(child, name) is { } found) return found;
        }
        return null!;
    }

    [Fact]
    public void TheFarmersTowerRidesInHisHandsAndTheOtherLookKeepsHimCarrying()
    {
        using var farm = new FarmFixture();
        farm.Input.Press(GameKey.Tab);
        farm.Steps(1);
        var farmer = farm.Farm.Farmer;
        farmer.Root.Transform.Position = farm.Farm.AnimalFarms[0]._parent!.GetChild(0).Position + new Vector3(0, 0, -1);
        // 0.6 s of play, so the item is measured at rest in his hands and not on its way there.
        farm.Steps(30);
        var carried = farm.Farm.FarmerTower.Slots[0].CurrentItem;
        Assert.NotNull(carried);

        // The bottom item rests between his palms, below the top of his head.
        void AssertInHands()
        {
            // The model is looked up on each call, so the second call measures the hands of the
            // look then worn.
            var model = farmer.ModelChanger._models[farmer.ModelChanger.CurrentModelNumber].Transform;
            var hands = (Joint(model, "LeftHand").Position + Joint(model, "RightHand").Position) / 2;
            var item = carried!.Transform.Position;
            // The item may sit from 0.1 below to 0.5 above the midpoint of the hands, and the next
            // check allows 0.5 sideways.
            Assert.InRange(item.Y - hands.Y, -0.1f, 0.5f);
            Assert.InRange(MathUtil.Flat(item - hands).Length(), 0f, 0.5f);
            Assert.True(item.Y < farmer.Root.Transform.Position.Y + FarmerBuilder.Height, $"the tower rides at {item.Y}, over his head");
        }
        AssertInHands();

        farm.Input.Press(GameKey.Q);
        farm.Steps(2);
        var now = farmer.Animations[farmer.ModelChanger.CurrentModelNumber];
        // Proves that the key really changed the look; otherwise the checks below would only
        // repeat those made on the first one.
        Assert.NotSame(farmer.Animations[0], now);
        Assert.True(now.IsItemsInHands);
        Assert.True(now.RigBld!.Enabled);
        AssertInHands();
    }
}
