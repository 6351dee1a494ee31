using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Puts the chest's pad away at load while the chest is closed.</summary>
public sealed class ChestButtonDeactivator : Behaviour
{
    protected override void OnEnabled()
    {
        if (!Saves.Get.GetBool(Keys.ChestOpened)) GameObject.SetActive(false);
    }

    public void Deactivate() => GameObject.SetActive(false);
}
