using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>An arena's refill timer: one more waiting human per respawn time, up to the arena's maximum.</summary>
public sealed class HumanRespawn : Behaviour
{
    internal int _id;
    [Wired]
    internal WorldText? _text;
    [Wired]
    internal HumanInstatiateData? _humanInstantiateData;
    internal float _time;

    /// <summary>Seconds since the last increment; it keeps growing while the arena is full.</summary>
    public float CurrentTime => _time;

    public int Id => _id;

    public HumanInstatiateData? Data => _humanInstantiateData;

    private string CountKey => Keys.With(Keys.ArenaHumanCount, _id);

    protected override void OnFirstFrame() => ShowCount();

    protected override void OnFixedStep()
    {
        if (_humanInstantiateData == null) return;
        _time += Time.FixedDeltaTime;
        // The stored count is read only once the timer is due, not every step.
        if (_time <= _humanInstantiateData.RespawnTime) return;
        var maximum = _humanInstantiateData.MaximumCount;
        var count = Saves.Get.GetInt(CountKey, 0, 0, maximum);
        if (count >= maximum) return;
        _time = 0f;
        Saves.Get.AddInt(CountKey, count + 1);
        ShowCount();
    }

    private void ShowCount()
    {
        if (_text == null || _humanInstantiateData == null) return;
        var count = StoredRanges.Count(CountKey, _humanInstantiateData.MaximumCount);
        _text.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + _humanInstantiateData.MaximumCount.ToString(CultureInfo.InvariantCulture);
    }
}
