using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Shows one of a human's alternative bodies, chosen at random each time it comes alive.</summary>
public sealed class HumanVariant : Behaviour
{
    [Wired]
    internal GameObject[] _human = [];

    protected override void OnEnabled()
    {
        if (_human.Length == 0) return;
        foreach (var body in _human) body.SetActive(false);
        _human[Random.Range(0, _human.Length)].SetActive(true);
    }
}
