/*
 * Checks the stack of slots in which a carrier holds caught items: how many slots are usable,
 * where items go, how gaps close, how items are dropped, and what the markers and the animator
 * show. Each test builds its own CarryWorld from stored keys, fills the tower through Carry, then
 * calls the tower directly and reads back slots, parents and events. Saved values must be in place
 * before the world is built, because the tower works out its usable slots then and again only on
 * UpdateSlots. Timed effects need Seconds to pass, while the unloader and the sway are driven by
 * FixedSteps.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Carrying;
using static Talvorin.Persistence.WalletCurrencyType;

namespace Talvorin.Tests.Carrying;

/// <summary>
/// Several delays are pinned from both sides: the test stops one CarryWorld.Frame short and expects
/// no change, then runs that last frame and expects it. A changed delay in the tower therefore
/// fails here even when the end state is the same.
/// </summary>
public class TowerTests
{
    /// <summary>
    /// Stores no location, which leaves the tower working as it does on the farm. Level 0 gives
    /// five usable slots, the size most tests below count on.
    /// </summary>
    private static CarryWorld AtLevel(int level) => new(new CarrySetup { Stored = { [Keys.SnakeLevel] = level } });

    /// <summary>
    /// The expected count is 5 plus the level, with a missing or negative level taken as 0 and the
    /// sum capped at the slots present: level 4 gives 9, level 20 with 13 slots gives 13. A helper
    /// gets all its slots without any level. Away from location 0 the count is 0, for a helper too.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, 13, 5)]
    [InlineData(-3, 0, false, 13, 5)]
    [InlineData(1, 0, false, 13, 6)]
    [InlineData(4, 0, false, 13, 9)]
    [InlineData(7, 0, false, 13, 12)]
    [InlineData(8, 0, false, 13, 13)]
    [InlineData(20, 0, false, 13, 13)]
    [InlineData(8, 0, false, 10, 10)]
    [InlineData(null, 0, true, 13, 13)]
    [InlineData(null, 0, true, 4, 4)]
    [InlineData(8, 2, false, 13, 0)]
    [InlineData(null, 5, true, 13, 0)]
    public void UsableSlotsFollowTheBoughtLevelAndAreShownWhileTheRestAreHidden(int? level, int location, bool helper, int slots, int usable)
    {
        var stored = new Dictionary<string, int> { [Keys.CurrentLocationNumber] = location };
        // A null level leaves the key out of the save altogether, so that case covers a missing
        // key and not a stored 0.
        if (level is { } l) stored[Keys.SnakeLevel] = l;
        var world = new CarryWorld(new CarrySetup { Stored = stored, Helper = helper, Slots = slots });

        Assert.Equal(usable, world.Tower.Slots.Count);
        // The usable slots must be the first ones of the full list in the same order, since an
        // item's height follows from its index.
        Assert.Equal(world.Tower._slots.Take(usable), world.Tower.Slots);
        for (var i = 0; i < slots; i++) Assert.Equal(i < usable, world.Slot(i).GameObject.ActiveSelf);
        Assert.True(world.Tower.CheckEmptySlots()); // an empty tower has room, and away from the farm it always reports room
    }

    [Fact]
    public void AwayFromTheFarmTheTowerReportsRoomButStacksNothing()
    {
        var world = new CarryWorld(new CarrySetup { Stored = { [Keys.CurrentLocationNumber] = 1 } });
        var added = 0;
        world.Tower.ItemAdded += () => added++;

        // Carry returns the item even when the tower refuses it, so the refusal has to be read
        // from the missing parent and the silent event.
        var item = world.Carry(Chicken)[0];

        Assert.True(world.Tower.CheckEmptySlots());
        Assert.Equal(0, added);
        Assert.Null(item.Transform.Parent);
    }

    [Fact]
    public void ALevelUpTakesEffectWhenTheSlotsAreRecomputed()
    {
        var world = AtLevel(0);
        // The level changes after the tower has counted its slots, so Slots keeps its 5 until
        // UpdateSlots makes it 5 + 3 = 8, with index 7 the last one shown.
        Saves.Get.AddInt(Keys.SnakeLevel, 3);
        Assert.Equal(5, world.Tower.Slots.Count);

        world.Tower.UpdateSlots();

        Assert.Equal(8, world.Tower.Slots.Count);
        Assert.True(world.Slot(7).GameObject.ActiveSelf);
    }

    [Fact]
    public void ItemsGoIntoTheLowestFreeSlotAndSettleThere()
    {
        var world = AtLevel(0);
        var items = world.Carry(Chicken, Duck, Sheep);
        // Leaves a gap at 1 below an occupied slot 2. The next item must fill that gap and not go
        // on top at 3, and the items around it must stay where they are.
        world.Tower.RemoveFromSlot(items[1]);

        var next = world.Carry(Pig)[0];

        Assert.Same(next, world.Slot(1).CurrentItem);
        Assert.Same(world.Slot(1).Transform, next.Transform.Parent);
        Assert.Equal(Vector3.Zero, next.Transform.LocalPosition);
        Assert.Same(items[0], world.Slot(0).CurrentItem);
        Assert.Same(items[2], world.Slot(2).CurrentItem);
    }

    [Fact]
    public void AFullTowerHasNoRoomAndAddsNothing()
    {
        var world = AtLevel(0);
        var added = 0;
        world.Tower.ItemAdded += () => added++;
        // Five items fill all the slots of level 0, so the sixth must raise no ItemAdded and the
        // count stays at 5.
        world.Carry(Chicken, Chicken, Chicken, Chicken, Chicken);
        Assert.False(world.Tower.CheckEmptySlots());

        var extra = world.Carry(Duck)[0];

        Assert.Equal(5, added);
        Assert.Null(extra.Transform.Parent);
        Assert.DoesNotContain(world.Tower.Slots, s => s.CurrentItem == extra);
    }

    [Theory]
    [InlineData(Flower1, true)]
    [InlineData(Flower2, true)]
    [InlineData(Chicken, false)]
    public void FlowersLieOnTheirSideInASlotAndEveryItemEndsAtTheSlotsPlace(WalletCurrencyType kind, bool lying)
    {
        var world = AtLevel(0);

        var item = world.Carry(kind)[0];

        // Flowers are turned by this fixed rotation relative to the slot, and other goods keep
        // none. The comparison is by angle with a small tolerance, because the turn need not end
        // on exactly equal numbers.
        var expected = lying ? MathUtil.Euler(-90f, 30f, 0f) : Quaternion.Identity;
        Assert.True(MathUtil.Angle(expected, item.Transform.LocalRotation) < 0.1f);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void OneSecondAfterTwoMiddleItemsLeaveTheRestSlideDownInTheirOrder()
    {
        var world = AtLevel(0);
        var items = world.Carry(Chicken, Duck, Sheep, Pig);
        var removed = 0;
        world.Tower.ItemRemoved += () => removed++;

        // Two neighbouring slots are emptied, so the item above has to drop two places in one go,
        // from 3 to 1. Moving each item down by a single place would leave it at 2 and fail.
        world.Tower.RemoveFromSlot(items[1]);
        world.Tower.RemoveFromSlot(items[2]);
        Assert.Equal(2, removed);
        Assert.Null(world.Slot(1).CurrentItem);

        world.Seconds(1f - CarryWorld.Frame);
        Assert.Same(items[3], world.Slot(3).CurrentItem); // not yet

        // Completes the one second after the removals. The slot's CurrentItem and the item's
        // parent change at once in this frame, while the item itself still has to travel to its
        // new place.
        world.Seconds(CarryWorld.Frame);
        Assert.Same(items[0], world.Slot(0).CurrentItem);
        Assert.Same(items[3], world.Slot(1).CurrentItem);
        Assert.Null(world.Slot(2).CurrentItem);
        Assert.Null(world.Slot(3).CurrentItem);
        Assert.Same(world.Slot(1).Transform, items[3].Transform.Parent);

        // A quarter of a second is enough for the slide, after which the item sits exactly at the
        // slot's origin.
        world.Seconds(0.25f);
        Assert.Equal(Vector3.Zero, items[3].Transform.LocalPosition);
    }

    [Fact]
    public void RemovingAnItemTheTowerDoesNotHoldChangesNothing()
    {
        var world = AtLevel(0);
        var items = world.Carry(Chicken, Duck);
        // Created in the world but never added to a slot. The 1.5 s that follow outlast the
        // one-second settling, so a wrongly started slide would show too.
        var stranger = world.Item(Cow);
        var removed = 0;
        world.Tower.ItemRemoved += () => removed++;

        world.Tower.RemoveFromSlot(stranger);
        world.Seconds(1.5f);

        Assert.Equal(0, removed);
        Assert.Same(items[0], world.Slot(0).CurrentItem);
        Assert.Same(items[1], world.Slot(1).CurrentItem);
    }

    [Fact]
    public void ItemsOfAKindAreFoundBottomFirstSkippingEmptySlots()
    {
        var world = AtLevel(0);
        var items = world.Carry(Chicken, Duck, Sheep, Chicken);
        // The queries run while slot 1 is still empty, so they must step over a slot without an
        // item. In spite of its name, GetSlotByType returns the items and not their slots, lowest
        // first, and an empty result when there are none of that kind.
        world.Tower.RemoveFromSlot(items[1]);

        Assert.Equal(new Item[] { items[0], items[3] }, world.Tower.GetSlotByType(Chicken));
        Assert.Equal(new Item[] { items[2] }, world.Tower.GetSlotByType(Sheep));
        Assert.Empty(world.Tower.GetSlotByType(Duck));
        Assert.Empty(world.Tower.GetSlotByType(Cow));
    }

    [Fact]
    public void RecordingTheCarriedItemsAddsThemToTheStoredCounts()
    {
        // Three chickens are added to the stored 2, giving 5, and one duck to a missing count,
        // giving 1. A number that matches nothing carried gets no key at all, not even a 0.
        var world = new CarryWorld(new CarrySetup { Stored = { ["slots_pool_item7"] = 2 } });
        world.Carry(Chicken, Duck, Chicken, Chicken);

        world.Tower.SaveItemsList();

        Assert.Equal(5, Saves.Get.GetInt("slots_pool_item7"));
        Assert.Equal(1, Saves.Get.GetInt("slots_pool_item8"));
        Assert.False(Saves.Get.HasKey("slots_pool_item9"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedItemsLandOnTheGroundAroundThePointOrToTheWestOfWhereTheyWere(bool withPoint)
    {
        // Level 4 gives 5 + 4 = 9 slots, just enough for the nine items below.
        var world = AtLevel(4);
        world.Carrier.Position = new Vector3(20f, 0f, -10f);
        var items = world.Carry(Chicken, Duck, Sheep, Pig, Cow, Chicken, Duck, Sheep, Pig);
        var point = world.Scene.CreateObject("DropPoint").Transform;
        point.Position = new Vector3(-40f, 3f, 60f);
        // ToArray reads the positions now. Left lazy, the query would read them after the landing
        // and compare each item with itself.
        var before = items.Select(i => i.Transform.Position).ToArray();
        var removed = 0;
        world.Tower.ItemRemoved += () => removed++;

        world.Tower.DropItems(withPoint ? point : null);

        // The removals are reported and the slots emptied within DropItems itself, before any item
        // has landed.
        Assert.Equal(items.Count, removed);
        Assert.All(world.Tower.Slots, s => Assert.Null(s.CurrentItem));
        // The flight takes up to 0.9 s, and the extra frame lets its last step be applied.
        world.Seconds(0.9f + CarryWorld.Frame);
        for (var i = 0; i < items.Count; i++)
        {
            var landed = items[i].Transform.Position;
            Assert.Null(items[i].Transform.Parent);
            // Items land at height 0 even though the drop point is at 3, so only the point's X and
            // Z count.
            Assert.Equal(0f, landed.Y);
            if (withPoint)
            {
                Assert.InRange(landed.X, point.Position.X - 5f, point.Position.X + 5f);
                Assert.InRange(landed.Z, point.Position.Z - 10f, point.Position.Z + 10f);
            }
            else
            {
                // Without a point each item is thrown from its own place, 5 to 15 towards lower X
                // and up to 10 either way in Z. With a point the spread is 5 in X and 10 in Z
                // around it.
                Assert.InRange(landed.X, before[i].X - 15f, before[i].X - 5f);
                Assert.InRange(landed.Z, before[i].Z - 10f, before[i].Z + 10f);
            }
        }
    }

    [Fact]
    public void ADroppedItemIsCatchableAgainOneSecondLater()
    {
        var world = AtLevel(0);
        var item = world.Carry(Chicken)[0];
        // A carried item has its collider off, and the drop does not turn it on at once: that
        // takes a full second, which keeps the item from being caught again while it flies.
        Assert.False(item.Collider!.Enabled);

        world.Tower.DropItems(null);
        world.Seconds(1f - CarryWorld.Frame);
        Assert.False(item.Collider.Enabled);
        world.Seconds(CarryWorld.Frame);

        Assert.True(item.Collider.Enabled);
    }

    [Fact]
    public void AnItemDroppedBeforeItSettledFliesStraightToWhereItWasThrown()
    {
        var world = AtLevel(0);
        var spot = new Vector3(50f, 0f, 50f);
        world.Carrier.Position = spot;
        var item = world.Item(Chicken, spot);
        // Takes and adds the item by hand instead of through Carry, so that the drop can come at
        // 0.125 s, inside the 0.2 s wait before the move into the slot.
        item.TryToTake();
        world.Tower.AddToSlot(item); // its move into the slot waits 0.2 s
        world.Seconds(0.125f);

        world.Tower.DropItems(null);
        // Checks each frame through the moment the waiting move would have begun. Once the item
        // has no parent, a move to local zero would lead to the world's origin, about 70 units
        // from the spot, so the 20-unit limit catches a move that was not cancelled.
        for (var t = 0f; t < 1f; t += CarryWorld.Frame)
        {
            world.Seconds(CarryWorld.Frame);
            Assert.True(Vector3.Distance(spot, item.Transform.Position) < 20f);
        }

        // The ordinary throw without a point, measured from the spot: 50 - 15 to 50 - 5 in X, and
        // 50 ± 10 in Z.
        Assert.InRange(item.Transform.Position.X, 35f, 45f);
        Assert.InRange(item.Transform.Position.Z, 40f, 60f);
    }

    [Fact]
    public void ATowerWalkingIntoAnUnloaderDropsEverything()
    {
        var world = AtLevel(0);
        var items = world.Carry(Chicken, Duck);
        CarryingBuilder.BuildHandsUnloader(world.Scene, new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 4f));
        // Steps run away from the unloader first, to show that the later drop comes from touching
        // it and not from its mere presence.
        world.FixedSteps(2);
        Assert.Same(items[0], world.Slot(0).CurrentItem);

        world.Carrier.Position = new Vector3(0f, 0f, 10f);
        world.FixedSteps(2);

        Assert.All(world.Tower.Slots, s => Assert.Null(s.CurrentItem));
        Assert.All(items, i => Assert.Null(i.Transform.Parent));
    }

    [Fact]
    public void TheStackKeepsToTheCarriersZAtOnceAndTrailsItsXByHeight()
    {
        const float delay = 0.01f;
        // Level 8 makes all 13 slots usable, so that index 12 exists for the comparison further
        // down.
        var world = new CarryWorld(new CarrySetup { Stored = { [Keys.SnakeLevel] = 8 }, Delay = delay });
        var heights = world.Tower.Slots.Select(s => s.Transform.Position.Y).ToArray();

        world.Carrier.Position = new Vector3(1f, 0f, 2f);
        world.FixedSteps(1);

        for (var i = 0; i < world.Tower.Slots.Count; i++)
        {
            var slot = world.Tower.Slots[i].Transform.Position;
            // The part of the way a slot covers in one 0.02 s step, shrinking with its index. With
            // a delay of 0.01, slots 0 to 2 arrive at once, slot 4 covers 0.5 and slot 12 about
            // 0.17.
            var share = i == 0 ? 1f : Math.Min(1f, 0.02f / (delay * i));
            Assert.Equal(share, slot.X, 4);
            Assert.Equal(2f, slot.Z, 4);
            Assert.Equal(heights[i], slot.Y, 4);
        }
        Assert.True(world.Tower.Slots[12].Transform.Position.X < world.Tower.Slots[4].Transform.Position.X);

        // The lag must die out: once the carrier stands still, the top slot ends above it like the
        // others.
        world.FixedSteps(200);
        Assert.All(world.Tower.Slots, s => Assert.Equal(1f, s.Transform.Position.X, 3));
    }

    [Fact]
    public void ACustomersTowerDoesNotSway()
    {
        // The delay is the same as in the swaying case, so only the customer setting can explain
        // that the slots arrive in one step.
        var world = new CarryWorld(new CarrySetup { Delay = 0.01f, Customer = true });

        world.Carrier.Position = new Vector3(1f, 0f, 0f);
        world.FixedSteps(1);

        Assert.All(world.Tower.Slots, s => Assert.Equal(1f, s.Transform.Position.X, 4));
    }

    [Theory]
    [InlineData(0, new int[0])] // an empty tower shows nothing over the carrier
    [InlineData(1, new[] { 1 })] // the faint place of the next catch
    [InlineData(3, new[] { 3 })]
    [InlineData(5, new int[0])] // full: no next place
    public void OnlyTheNextFreeSlotShowsItsDiscAndOnlyWhileSomethingIsCarried(int carried, int[] shown)
    {
        var world = AtLevel(0);
        var markers = world.Tower.GetComponent<SlotMarkers>()!;
        world.Carry(Enumerable.Repeat(Chicken, carried).ToArray());
        world.Seconds(0.5f);

        // Looks through all slots and not just the usable ones, so a disc on a hidden slot would
        // be caught. The next free index equals the number carried, as there are no gaps.
        var showing = Enumerable.Range(0, world.Tower._slots.Count).Where(markers.Shows).ToArray();
        Assert.Equal(shown, showing);
    }

    [Fact]
    public void EveryUsableDiscShowsWhileALevelUpPulsesTheSlotsAndHidesAgainAfter()
    {
        var world = AtLevel(1);
        var markers = world.Tower.GetComponent<SlotMarkers>()!;
        world.Carry(Chicken, Chicken);

        world.Tower.ShowUpgrade();
        world.Seconds(0.1f);
        // Level 1 gives six usable slots, so discs 0 to 5 show, including those of the two
        // occupied slots.
        Assert.Equal(Enumerable.Range(0, 6), Enumerable.Range(0, 13).Where(markers.Shows));

        world.Seconds(3.8f);
        Assert.Equal([2], Enumerable.Range(0, 13).Where(markers.Shows));

        // A removal leaves a gap until the stack settles: the next catch's place is the gap.
        world.Tower.RemoveFromSlot(world.Slot(0).CurrentItem!);
        world.Seconds(0.1f);
        Assert.Equal([0], Enumerable.Range(0, 13).Where(markers.Shows));
        // By now 1.3 s have passed since the removal, so the remaining item has slid from slot 1
        // to 0 and the next free place moves up to 1.
        world.Seconds(1.2f);
        Assert.Equal([1], Enumerable.Range(0, 13).Where(markers.Shows));
    }

    [Fact]
    public void ALevelUpPulsesTheUsableSlotsOneAfterAnother()
    {
        var world = AtLevel(0);
        using var log = new LogCapture();
        // Taken from slot 0 but also compared with slots 4 and 5, so the test relies on the slot
        // models having the same scale at rest.
        var rest = world.Slot(0)._model!.LocalScale;

        world.Tower.ShowUpgrade();
        world.Seconds(0.25f);
        // All five lines are there after 0.25 s although slot 4 has not begun to grow, so the log
        // does not mark the start of each pulse.
        Assert.Equal(5, log.Lines.Count(l => l == "UPGRSLOT"));
        Assert.True(world.Slot(0)._model!.LocalScale.X > rest.X);
        Assert.Equal(rest, world.Slot(4)._model!.LocalScale); // its turn comes 0.4 s in

        world.Seconds(1.25f);
        // At 1.5 s slot 0 is at its full pulse size, and by 3.5 s the last slot is back at rest as
        // well.
        Assert.Equal(SnakeSlot.PulseScale, world.Slot(0)._model!.LocalScale.X, 4);
        world.Seconds(2f);
        Assert.All(world.Tower.Slots, s => Assert.Equal(rest, s._model!.LocalScale));
        Assert.Equal(rest, world.Slot(5)._model!.LocalScale); // not usable at level 0
    }

    [Fact]
    public void AFarmersHandsHoldTheCarryingPoseWhileAnythingIsCarried()
    {
        var world = AtLevel(0);
        var farmer = world.Scene.CreateObject("Farmer");
        var rig = farmer.AddComponent<HandRig>();
        var animator = farmer.AddComponent<StickmanAnimation>(a => a._rigBuilder = rig);
        // Given to the tower before anything is carried, so that the first item already reaches
        // this animator. The pose ends as soon as DropItems has emptied the tower, with no time
        // passing.
        world.Tower.SetAnimator(animator);

        world.Carry(Chicken, Duck);
        Assert.True(animator.IsItemsInHands);
        Assert.True(rig.Enabled);

        world.Tower.DropItems(null);
        Assert.False(animator.IsItemsInHands);
        Assert.False(rig.Enabled);
    }

    [Fact]
    public void ACustomerCarryingGoodsWalksSlowerAndNeverTakesTheCarryingPose()
    {
        var world = new CarryWorld(new CarrySetup { Customer = true });
        var customer = world.Scene.CreateObject("Customer");
        var rig = customer.AddComponent<HandRig>();
        var animator = customer.AddComponent<StickmanAnimation>(a =>
        {
            a._rigBuilder = rig;
            // This flag on the animator goes with Customer in the setup. Carrying then changes the
            // speed coefficient and leaves the hand rig off, both with goods and after they are
            // gone.
            a._isCustomer = true;
        });
        world.Tower.SetAnimator(animator);

        var goods = world.Carry(Fruit1)[0];
        Assert.Equal(SnakeSlotsPool.CustomerSpeedCoefficient, animator.SpeedCoefficient);
        Assert.False(rig.Enabled);

        world.Tower.RemoveFromSlot(goods);
        Assert.Equal(StickmanAnimation.EmptyCustomerPace, animator.SpeedCoefficient);
        Assert.False(rig.Enabled);
    }
}
