/*
 * Checks that a vibration pulse moves the camera briefly and leaves no lasting offset, with or
 * without a camera rig that follows a target. Tests call Vibrate on the rig and then advance
 * frames, since the shake shows only in the camera's position after a frame.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class VibrationTests
{
    [Fact]
    public void APulseShakesTheCameraSlightlyForAboutATenthOfASecondAndLeavesItWhereItWas()
    {
        var game = new SettingsFixture();
        game.Rig.Vibration.Vibrate();
        var furthest = 0f;
        // The largest distance over five frames is kept, because a single frame may catch the
        // shake close to its centre.
        for (var i = 0; i < 5; i++)
        {
            game.Frames(1);
            furthest = MathF.Max(furthest, Vector3.Distance(game.Camera.Transform.Position, SettingsFixture.CameraStart));
        }
        Assert.InRange(furthest, 0.01f, Vibration.ShakeStrength * 2f);

        game.Seconds(0.1f);
        Assert.True(Vector3.Distance(game.Camera.Transform.Position, SettingsFixture.CameraStart) < 1e-4f);
    }

    [Fact]
    public void TheShakeIsLaidOnTopOfTheCameraRigWithoutTheRigFollowingIt()
    {
        var game = new SettingsFixture(withRig: true);
        var target = game.CameraRig!.Follow!;
        game.Rig.Vibration.Vibrate();
        // The target moves before each frame, 6 units in all, and the wanted position is worked
        // out from target and offset alone. If the rig took the shaken position as its own, the
        // error would remain after the pulse and break the final check.
        for (var i = 0; i < 12; i++)
        {
            target.Position += new Vector3(0.5f, 0f, 0f); // the avatar keeps moving
            game.Frames(1);
            var wanted = target.Position + game.CameraRig.Offset;
            Assert.True(Vector3.Distance(game.Camera.Transform.Position, wanted) <= Vibration.ShakeStrength * 2f);
        }
        var settled = target.Position + game.CameraRig.Offset;
        Assert.True(Vector3.Distance(game.Camera.Transform.Position, settled) < 1e-4f);
    }

    [Fact]
    public void NothingShakesWhileVibrationIsOff()
    {
        var game = new SettingsFixture(saves => saves.AddInt(LiteralKeys.Vibro, 0));
        game.Rig.Vibration.Vibrate();
        for (var i = 0; i < 6; i++)
        {
            game.Frames(1);
            // Compared exactly, without a tolerance, so even the smallest shake fails.
            Assert.Equal(SettingsFixture.CameraStart, game.Camera.Transform.Position);
        }
    }

    [Fact]
    public void APulseWithoutACameraDoesNothing()
    {
        var game = new SettingsFixture();
        game.Scene.Destroy(game.Camera.GameObject);
        // A frame runs between destroying the camera and the pulse, and the frames after it would
        // bring out any failure while shaking.
        game.Frames(1);
        game.Rig.Vibration.Vibrate();
        game.Frames(3);
    }
}
