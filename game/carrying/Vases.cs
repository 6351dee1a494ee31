using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Carrying;

/// <summary>A vase that breaks when a snake's head (the player's or a helper's) runs into it: its shards take its place.</summary>
public sealed class Vases : Behaviour
{
    /// <summary>The broken vase, waiting inactive beside the whole one (not under it, so it stays on when the vase goes).</summary>
    [Wired]
    internal GameObject? _shards;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SnakeHead>() == null) return;
        _shards?.SetActive(true);
        GameObject.SetActive(false);
    }
}
