using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Plays its sound once when it appears within <c>_range</c> of the main camera, while the "Sound" switch is on.</summary>
public sealed class NearSoundPlayer : Behaviour
{
    [Wired]
    internal AudioSource? _audio;
    internal float _range;

    protected override void OnEnabled() => PlayIfNear(Scene, _audio, Transform.Position, _range);

    /// <summary>Plays <paramref name="audio"/> when sounds are on and the camera is within <paramref name="range"/> of <paramref name="at"/>.</summary>
    public static void PlayIfNear(Scene? scene, AudioSource? audio, Vector3 at, float range)
    {
        var camera = Camera.Main(scene);
        if (audio == null || camera == null || !Switches.IsOn(LiteralKeys.Sound)) return;
        if (Vector3.Distance(camera.Transform.Position, at) < range) audio.Play();
    }
}
