using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farms;

/// <summary>
/// What happens to a farm's catchable when it is taken, unloaded or killed: the farm's stored count,
/// the sound and haptic of each moment, and the skeleton that bursts out of a killed one.
/// </summary>
public sealed class AnimalFarmDieAction : Behaviour
{
    /// <summary>Seconds a killed item stays before it is removed.</summary>
    public const float DestroyDelay = 0.4f;

    internal int _id;
    [Wired]
    internal GameObject? _skeleton;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;

    private bool _outsideHerd;

    public int Id => _id;

    /// <summary>
    /// Marks an item that no longer belongs to its farm's herd (one brought back from a trip, already
    /// counted off when it was first caught): catching it again must not count the herd down twice.
    /// </summary>
    public void MarkOutsideHerd() => _outsideHerd = true;

    /// <summary>Whether the item has left its herd: caught once, or brought back from a trip or a reload.</summary>
    public bool IsOutsideHerd => _outsideHerd;

    public void SetSounds(Sounds sounds) => _sounds = sounds;

    public void SetVibration(Vibration vibration) => _vibration = vibration;

    /// <summary>Caught: the farm counts one fewer.</summary>
    public void Take()
    {
        if (_sounds != null)
        {
            _sounds.TakeSound();
            _vibration?.Vibrate();
        }
        if (_outsideHerd) return;
        _outsideHerd = true;
        var key = Keys.With(Keys.AnimalCount, _id);
        Saves.Get.AddInt(key, Math.Max(0, StoredRanges.Amount(key) - 1));
    }

    /// <summary>Killed where it was unloaded: a skeleton bursts out and the item is gone a moment later.</summary>
    public void Die()
    {
        if (_skeleton != null && Scene != null) DebrisSpawner.Of(Scene).Spawn(_skeleton, Transform.Position);
        if (_sounds != null)
        {
            _sounds.DieSound();
            _vibration?.Vibrate();
        }
        Destroy(GameObject, DestroyDelay);
    }

    /// <summary>Landed where it was unloaded.</summary>
    public void Unload()
    {
        if (_sounds == null) return;
        _sounds.UnloadSound();
        _vibration?.Vibrate();
    }
}
