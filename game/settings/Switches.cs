using Talvorin.Persistence;

namespace Talvorin.Settings;

/// <summary>The player's feedback switches ("Sound", "Music", "Vibro"): 1 is on, 0 off; a switch never set reads on.</summary>
public static class Switches
{
    public static bool IsOn(string key) => StoredRanges.Switch(key, LiteralKeys.SwitchDefault) == 1;

    public static bool IsOff(string key) => StoredRanges.Switch(key, LiteralKeys.SwitchDefault) == 0;

    public static void Set(string key, bool on) => Saves.Get.AddInt(key, on ? 1 : 0);
}
