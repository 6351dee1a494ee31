using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Stands on the ground under the avatar in play (the snake's head, or the farmer while he is out), without
/// turning: the pet's wandering point moves about it in the farm's own directions.
/// </summary>
public sealed class PetAnchor : Behaviour
{
    [Wired]
    internal Transform? _snake;
    [Wired(Optional = true, Why = "in a place without the farmer the pet follows the snake alone")]
    internal Transform? _farmer;

    protected override void OnEnabled() => Follow();

    protected override void OnFixedStep() => Follow();

    private void Follow()
    {
        var avatar = _farmer is { GameObject.ActiveInHierarchy: true } ? _farmer : _snake;
        if (avatar == null) return;
        var at = avatar.Position;
        at.Y = 0f;
        Transform.Position = at;
    }
}
