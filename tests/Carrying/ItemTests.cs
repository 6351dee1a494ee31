/*
 * Checks an item's own part in being handed over: the wait, the jump to the target, the events on
 * landing, the optional death and the delayed return of its collider. Unloading supplies an item,
 * a distant target and a list in which both events are recorded in order. The tests call Unload
 * and then advance time in binary fractions of a second, to look just before and just after a
 * moment that matters.
 */
using System.Numerics;
using Talvorin.Carrying;
using static Talvorin.Persistence.WalletCurrencyType;

namespace Talvorin.Tests.Carrying;

public class ItemTests
{
    /// <summary>
    /// The item starts away from the target in height as well as on the ground, so a landing shows
    /// in its position, and the events carry its name, which is that of its kind.
    /// </summary>
    private static (CarryWorld World, CatchableItem Item, Platform.Transform Target, List<string> Events) Unloading()
    {
        var world = new CarryWorld();
        var item = world.Item(Chicken, new Vector3(5f, 0f, 5f));
        var target = world.Scene.CreateObject("Market").Transform;
        target.Position = new Vector3(-10f, 1f, 20f);
        var events = new List<string>();
        item.Unloaded += i => events.Add($"unloaded {i.Name}");
        item.UnloadedToMarket += i => events.Add($"to market {i.Name}");
        return (world, item, target, events);
    }

    [Fact]
    public void AnUnloadWithNoDelayLandsOnlyAfterTheHalfSecondJumpAndRaisesBothEventsInOrder()
    {
        var (world, item, target, events) = Unloading();

        item.Unload(target, 0f, toMarket: false, withDie: false);
        // Still in the air at 0.375 of the 0.5 seconds; the next 0.25 brings the total to 0.625,
        // past the landing.
        world.Seconds(0.375f);
        Assert.Empty(events);
        Assert.False(item.IsUnloaded);

        world.Seconds(0.25f);
        Assert.Equal(new[] { "unloaded Chicken", "to market Chicken" }, events);
        Assert.True(item.IsUnloaded);
        Assert.Same(target, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void AnUnloadOntoAStallThatKeepsItemsOnShowRaisesOnlyUnloaded()
    {
        var (world, item, target, events) = Unloading();

        // With toMarket true the UnloadedToMarket event is held back; the calls that pass false
        // raise both. Delay and jump take 0.6 seconds, well within the second waited.
        item.Unload(target, 0.1f, toMarket: true, withDie: false);
        world.Seconds(1f);

        Assert.Equal(new[] { "unloaded Chicken" }, events);
    }

    [Fact]
    public void TheItemRisesOnItsWayAndIsPunchedBackToItsSizeAfterLanding()
    {
        var (world, item, target, _) = Unloading();
        var size = item.Transform.LocalScale;
        var highest = float.MinValue;

        item.Unload(target, 0f, toMarket: false, withDie: true);
        // Twenty frames of 1/32 make 0.625 seconds, which covers the whole jump, and the height is
        // sampled after each frame.
        for (var i = 0; i < 20; i++)
        {
            world.Seconds(CarryWorld.Frame);
            highest = MathF.Max(highest, item.Transform.Position.Y);
        }
        world.Seconds(1f);

        Assert.True(highest > target.Position.Y + 5f);
        Assert.Equal(size, item.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterLandingTheFarmLogicKillsTheItemOnlyWhenAskedTo(bool withDie)
    {
        var (world, item, target, events) = Unloading();
        item._dieAction = item.GameObject.AddComponent<Talvorin.Farms.AnimalFarmDieAction>();

        item.Unload(target, 0f, toMarket: false, withDie);
        // At 0.625 seconds the item has landed and both events are out, yet it must still exist:
        // the death follows the landing after a pause.
        world.Seconds(0.625f);
        Assert.Equal(2, events.Count);
        Assert.False(item.IsDestroyed);
        world.Seconds(0.5f);

        Assert.Equal(withDie, item.IsDestroyed);
    }

    [Fact]
    public void ALaterUnloadBeforeTheFirstLeavesSendsTheItemToTheLastTarget()
    {
        var (world, item, target, _) = Unloading();
        var other = world.Scene.CreateObject("Portal").Transform;
        other.Position = new Vector3(30f, 0f, 0f);

        // The second call has the shorter delay on purpose. If the first stayed pending, it would
        // fire at 0.5 seconds and pull the item back to the first target.
        item.Unload(target, 0.5f, toMarket: false, withDie: false);
        item.Unload(other, 0.25f, toMarket: false, withDie: false);
        world.Seconds(1.5f);

        Assert.Same(other, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void ATakenItemsColliderCanBeSwitchedBackOnAfterADelay()
    {
        var world = new CarryWorld();
        var item = world.Item(Duck);
        item.TryToTake();

        item.EnableColliderDelayed(0.5f);
        // Fifteen frames of 1/32 end at 0.46875 seconds with the collider still off; the sixteenth
        // reaches 0.5 exactly.
        world.Seconds(0.5f - CarryWorld.Frame);
        Assert.False(item.Collider!.Enabled);
        world.Seconds(CarryWorld.Frame);

        Assert.True(item.Collider.Enabled);
    }
}
