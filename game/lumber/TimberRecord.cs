using Talvorin.Persistence;

namespace Talvorin.Lumber;

/// <summary>
/// The stored record of the timber the player has and has not yet spent: the logs on the farmer's back
/// ("timber_stack") and the logs lying chopped on the ground ("timber_ground"). A log is counted on the
/// ground in the same write that drops it from its tree, moved onto the stack in the same write that picks
/// it up, and counted off in the same write as the consumer it is delivered to. A retry, a trip, a quit or a
/// crash at any moment finds each log on the ground, on the stack or spent. The <see cref="TimberKeeper"/>
/// lays the record out again on every farm load.
/// </summary>
public static class TimberRecord
{
    /// <summary>The most logs the record keeps on the stack, whatever the stack's capacity.</summary>
    public const int MostOnStack = 200;

    /// <summary>The most logs the record keeps on the ground; logs chopped beyond it are not kept.</summary>
    public const int MostOnGround = 90;

    /// <summary>Logs on the farmer's back, kept to their designed range.</summary>
    public static int OnStack() => StoredRanges.Count(Keys.TimberStack, MostOnStack);

    /// <summary>Logs on the ground, kept to their designed range.</summary>
    public static int OnGround() => StoredRanges.Count(Keys.TimberGround, MostOnGround);

    /// <summary>A log has fallen from a tree: counted on the ground unless the ground already holds the most it keeps.</summary>
    public static void Dropped(Timber timber)
    {
        var ground = OnGround();
        if (ground >= MostOnGround) return;
        Saves.Get.AddInt(Keys.TimberGround, ground + 1);
        timber.SetKept(true);
    }

    /// <summary>A log has gone from the ground onto the stack: both counts change in one write.</summary>
    public static void PickedUp(Timber timber)
    {
        Saves.Get.Batch(() =>
        {
            if (timber.IsKept) Saves.Get.AddInt(Keys.TimberGround, Math.Max(0, OnGround() - 1));
            Saves.Get.AddInt(Keys.TimberStack, Math.Min(MostOnStack, OnStack() + 1));
        });
        timber.SetKept(true);
    }

    /// <summary>A log from the stack has been taken by a consumer: counted off, in the caller's batch.</summary>
    public static void Delivered(Timber timber)
    {
        if (!timber.IsKept) return;
        Saves.Get.AddInt(Keys.TimberStack, Math.Max(0, OnStack() - 1));
        timber.SetKept(false);
    }
}
