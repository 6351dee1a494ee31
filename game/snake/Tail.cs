using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>A body segment and its place in the chain (0 is next to the head).</summary>
public sealed class Tail : Behaviour
{
    public int Number;
}
