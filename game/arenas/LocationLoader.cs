using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>After every load only the stored location is active.</summary>
public sealed class LocationLoader : Behaviour
{
    internal Location?[] _location = [];

    /// <summary>The stored location, kept to a valid index.</summary>
    public static int Current(int locationCount) =>
        Saves.Get.GetInt(Keys.CurrentLocationNumber, 0, 0, Math.Max(0, locationCount - 1));

    protected override void OnCreated()
    {
        if (_location.Length == 0) return;
        var current = Current(_location.Length);
        for (var i = 0; i < _location.Length; i++)
        {
            if (i != current) _location[i]?.GameObject.SetActive(false);
        }
        _location[current]?.GameObject.SetActive(true);
    }
}
