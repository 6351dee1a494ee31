using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>An arena's crowd: as many of its figures come alive as the arena has waiting humans.</summary>
public sealed class HumanActivator : Behaviour
{
    internal int _id;
    [Wired]
    internal GameObject[] _human = [];
    internal int _cavemanCount;

    public int Count => _cavemanCount;

    protected override void OnEnabled()
    {
        // A count beyond the figures there are (a damaged store) switches on all of them.
        _cavemanCount = Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, _id), 0, 0, _human.Length);
        for (var i = 0; i < _cavemanCount; i++) _human[i].SetActive(true);
    }
}
