/*
 * Checks that a NearSoundPlayer asks its AudioSource to play once, as it is instantiated, if sound
 * is on and the camera is nearer than its range.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class NearSoundPlayerTests
{
    [Theory]
    [InlineData(5f, 1, true)]
    [InlineData(9.9f, 1, true)]
    [InlineData(10f, 1, false)]
    [InlineData(30f, 1, false)]
    [InlineData(5f, 0, false)]
    public void ItPlaysOnceWhenItAppearsWithinRangeOfTheCamera(float distance, int soundSwitch, bool plays)
    {
        var game = new SettingsFixture(saves => saves.AddInt(LiteralKeys.Sound, soundSwitch));
        var template = GameObject.CreateTemplate("Splash");
        var audio = template.AddComponent<AudioSource>(a => a.Clip = new AudioClip("splash", 22050, new float[2205]));
        template.AddComponent<NearSoundPlayer>(n =>
        {
            // This names the template's own source, yet the request is read from the copy's, so
            // instantiating must redirect the reference.
            n._audio = audio;
            n._range = 10f;
        });

        // The offset lies along one axis, so distance is exact: 9.9 plays and 10, the range
        // itself, does not.
        var splash = game.Scene.Instantiate(template, SettingsFixture.CameraStart + new Vector3(0f, 0f, distance), Quaternion.Identity);
        var copy = splash.GetComponent<AudioSource>()!;
        Assert.Equal(plays, copy.TakeRequest() == AudioRequest.Play);
        game.Frames(2);
        Assert.Equal(AudioRequest.None, copy.TakeRequest());
    }
}
