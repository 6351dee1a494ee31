using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Marks one level of the level list: the loader shows the stored one.</summary>
public sealed class Level : Behaviour
{
}
