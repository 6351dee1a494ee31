/*
 * Draws one index over the wired body models, activates that model and keeps it in _humanVariant
 * for others to read, and destroys the rest.
 */
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>Picks one of a human's body models when it comes alive and removes the others.</summary>
public sealed class HumanVariantSelecter : Behaviour
{
    [Wired]
    internal VariantHuman?[] _human = [];
    internal VariantHuman? _humanVariant;

    public VariantHuman? GetVariantHuman => _humanVariant;

    protected override void OnEnabled()
    {
        // Enabling again keeps the first choice, since the other models have already been
        // destroyed by then.
        if (_humanVariant != null || _human.Length == 0) return;
        var chosen = Random.Range(0, _human.Length);
        for (var i = 0; i < _human.Length; i++)
        {
            var variant = _human[i];
            if (variant == null) continue;
            if (i == chosen)
            {
                _humanVariant = variant;
                variant.GameObject.SetActive(true);
            }
            else
            {
                Destroy(variant.GameObject);
            }
        }
    }
}
