using System.Numerics;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// A fishing spot on a pier: standing in it, the farmer fishes with his rod. The fish he threw ashore from
/// here and left lying are laid out on the shore again at every load.
/// </summary>
public sealed class FishingCircle : Behaviour
{
    /// <summary>The number of the spot's shore record.</summary>
    internal int _id;
    [Wired]
    internal List<Fish> _fishTemplates = new();
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal Transform? _waterPoint;

    public int ShoreId => _id;

    /// <summary>Where the bobber floats while the farmer fishes here: where his fish come up.</summary>
    public Vector3 WaterPoint => _waterPoint?.Position ?? Transform.Position + new Vector3(FishShore.RiseOffset, 0f, 0f);

    protected override void OnFirstFrame() =>
        FishShore.Restore(this, Random, _fishTemplates, Transform.Position, _id, int.MaxValue, _sounds, _vibration);
}
