using Talvorin.Persistence;

namespace Talvorin.Settings;

/// <summary>
/// The options a desktop player sets, read from the store in their ranges: what the host applies (volumes,
/// full screen, window size, vsync, frame cap, muting in the background, the HUD's size) and what a new game
/// keeps.
/// </summary>
public static class PlayerOptions
{
    /// <summary>The frame caps the options panel offers, 0 being none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>The keys a reset of progress keeps: the switches and every option.</summary>
    public static readonly string[] KeptKeys =
    [
        LiteralKeys.Sound, LiteralKeys.Music, LiteralKeys.Vibro, Keys.SoundVolume, Keys.MusicVolume, Keys.FullScreen,
        Keys.WindowWidth, Keys.WindowHeight, Keys.VSync, Keys.FrameCap, Keys.MuteInBackground, Keys.UiScale,
    ];

    public static float SoundVolume => StoredRanges.Volume(Keys.SoundVolume) / 100f;

    public static float MusicVolume => StoredRanges.Volume(Keys.MusicVolume) / 100f;

    public static bool FullScreen => StoredRanges.Switch(Keys.FullScreen, 0) == 1;

    public static bool VSync => StoredRanges.Switch(Keys.VSync, 1) == 1;

    public static bool MuteInBackground => StoredRanges.Switch(Keys.MuteInBackground, 0) == 1;

    public static float UiScale => StoredRanges.UiScale() / 100f;

    /// <summary>The frame rate asked of the host: <see cref="FrameRateCap.Uncapped"/> for none.</summary>
    public static int FrameRate => StoredRanges.FrameCap() is var rate && rate == 0 ? FrameRateCap.Uncapped : rate;

    /// <summary>The remembered window size, or null when none is.</summary>
    public static (int Width, int Height)? WindowSize(int minWidth, int minHeight)
    {
        var w = StoredRanges.WindowSide(Keys.WindowWidth, minWidth);
        var h = StoredRanges.WindowSide(Keys.WindowHeight, minHeight);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Remembers the window's size and whether it is full screen (the host calls this when they change).</summary>
    public static void RememberWindow(int width, int height)
    {
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.WindowWidth, width);
            Saves.Get.AddInt(Keys.WindowHeight, height);
        });
    }

    public static void SetFullScreen(bool on) => Saves.Get.AddInt(Keys.FullScreen, on ? 1 : 0);
}
