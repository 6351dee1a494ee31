using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>The root of one location: the farm or an arena.</summary>
public sealed class Location : Behaviour
{
    [Wired(Optional = true, Why = "a location without a tutorial shows nothing extra")]
    internal GameObject? _tutorObject;

    protected override void OnEnabled() => _tutorObject?.SetActive(true);
}
