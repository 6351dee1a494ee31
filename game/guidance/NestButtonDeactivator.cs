using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The helper nest's control exists only at snake level 6: below or above, it is put away at load.</summary>
public sealed class NestButtonDeactivator : Behaviour
{
    public const int NestLevel = 6;

    protected override void OnEnabled()
    {
        if (StoredRanges.SnakeLevel() != NestLevel) GameObject.SetActive(false);
    }
}
