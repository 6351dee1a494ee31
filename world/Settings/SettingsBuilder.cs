using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Settings;

/// <summary>The settings' designer numbers.</summary>
/// <param name="EffectsVolume">Volume of every sound effect, 0 to 1.</param>
/// <param name="MusicVolume">Volume of both music tracks, 0 to 1.</param>
/// <param name="PrivacyPolicyAddress">The publisher's privacy-policy page (an absolute http or https address).</param>
public sealed record SettingsTuning(float EffectsVolume, float MusicVolume, string PrivacyPolicyAddress);

/// <summary>What the settings builder made, for the scene's other builders and tests to reach.</summary>
public sealed record SettingsRig(Sounds Sounds, Music Music, Vibration Vibration, Wallet Wallet, SettingsButton SettingsButton);

/// <summary>
/// Builds the feedback and settings of a scene: the sound effects and music with their synthesised clips,
/// the vibration, the frame-rate cap, the wallet with its HUD panels, and the settings menu.
/// </summary>
public static class SettingsBuilder
{
    /// <summary>
    /// Starts making, on worker threads, the clips a window run can play at any moment: the effects and the
    /// level-up. Music is made when it is first played, so only the music of the places visited is ever made.
    /// Nothing waits for this; a run without sound never calls it and never makes a clip.
    /// </summary>
    public static Task WarmUp() =>
        Task.WhenAll(Enum.GetValues<SoundEffect>().Select(EffectSounds.Clip).Append(EffectSounds.LevelUp).Select(c => c.Prepare()));

    /// <param name="scene">The scene being built; call after the camera rig is built, so the vibration's camera shake is laid on after the rig has placed the camera.</param>
    /// <param name="iconsByKind">HUD icons indexed by <see cref="WalletCurrencyType"/>; a missing or null icon shows a flat disc.</param>
    /// <param name="tuning">Volumes and the privacy-policy address.</param>
    /// <param name="tutorArrow">The tutorial arrow told when the chicken step is done.</param>
    /// <param name="debugPanel">The developer panel the settings menu shows and hides.</param>
    public static SettingsRig Build(Scene scene, IReadOnlyList<Sprite?> iconsByKind, SettingsTuning tuning, TutorArrow? tutorArrow = null, GameObject? debugPanel = null)
    {
        var sounds = BuildSounds(scene, tuning.EffectsVolume);
        var music = BuildMusic(scene, tuning.MusicVolume);
        var vibration = scene.CreateObject("Vibration").AddComponent<Vibration>();
        scene.CreateObject("FPSLock").AddComponent<FPSLock>();
        var wallet = WalletHudBuilder.Build(scene, iconsByKind, tutorArrow);
        var settingsButton = SettingsMenuBuilder.Build(scene, music, debugPanel, tuning.PrivacyPolicyAddress);
        return new SettingsRig(sounds, music, vibration, wallet, settingsButton);
    }

    private static Sounds BuildSounds(Scene scene, float volume)
    {
        var root = scene.CreateObject("Sounds");
        var sources = new AudioSource?[Sounds.EffectCount];
        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            sources[(int)effect] = root.CreateChild(effect + "Sound").AddComponent<AudioSource>(s =>
            {
                s.Clip = EffectSounds.Clip(effect);
                s.Volume = volume;
            });
        }
        return root.AddComponent<Sounds>(s => s._audioSourceArray = sources);
    }

    private static Music BuildMusic(Scene scene, float volume)
    {
        var root = scene.CreateObject("Music");
        var farm = Track(root, "FarmMusic", MusicTracks.FarmMusic, volume);
        var caveman = Track(root, "CavemanMusic", MusicTracks.CavemanMusic, volume);
        return root.AddComponent<Music>(m =>
        {
            m._farmMusic = farm;
            m._cavemanMusic = caveman;
        });
    }

    private static AudioSource Track(GameObject root, string name, AudioClip clip, float volume) =>
        root.CreateChild(name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.Loop = true;
        });
}
