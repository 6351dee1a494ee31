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

    protected override void OnEnabled()
    {
        var camera = Camera.Main(Scene);
        if (_audio == null || camera == null || !Switches.IsOn(LiteralKeys.Sound)) return;
        if (Vector3.Distance(camera.Transform.Position, Transform.Position) < _range) _audio.Play();
    }
}
