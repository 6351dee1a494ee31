using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Brings out the farmer's pet and its HUD icon once the snake's level is past five: at every load from the
/// stored level, and with a pop of the icon when the level-up place buys the sixth level.
/// </summary>
public sealed class PetActivator : Behaviour
{
    /// <summary>The stored level the pet needs to be more than.</summary>
    public const int HiddenUpToLevel = 5;

    /// <summary>How far the icon swells for a moment when the pet first comes out.</summary>
    public const float PopScale = 0.35f;

    public const float PopSeconds = 0.4f;

    [Wired(Optional = true, Why = "a scene without a pet still buys the level that would bring one out")]
    internal GameObject? _pet;
    [Wired(Optional = true, Why = "the pet may come without an icon on the HUD")]
    internal Image? _petUI;

    public bool IsShown => _pet is { ActiveSelf: true };

    protected override void OnEnabled()
    {
        if (Saves.Get.HasKey(Keys.SnakeLevel) && StoredRanges.SnakeLevel() > HiddenUpToLevel) Show();
    }

    /// <summary>Shows the pet and its icon whatever the stored level; the icon pops.</summary>
    public void Activate()
    {
        Show();
        Pop(_petUI?.Transform);
    }

    private void Show()
    {
        _pet?.SetActive(true);
        _petUI?.GameObject.SetActive(true);
    }

    private static void Pop(Transform? t)
    {
        if (t == null || t.Scene == null) return;
        t.KillTweens(complete: true);
        t.PunchScale(new Vector3(PopScale), PopSeconds, vibrato: 6);
    }
}
