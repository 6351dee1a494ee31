/*
 * Checks that the Q key cycles the farmer through his models. The mover, the idle action, the
 * fisherman and the tower each keep their own reference to the current model's animation, so a
 * change has to update them all; one left behind would go on driving a hidden model.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Farmer;

public class PlayerModelChangerTests
{
    [Fact]
    public void TheKeyQDressesTheFarmerInHisNextModelAndEveryoneFollowsIt()
    {
        var f = new FarmerFixture();
        var tower = f.Farmer.HandsAnchor.GameObject.AddComponent<SnakeSlotsPool>();
        // The tower is added after the farmer is built, so it has to be attached before a model
        // change can reach it.
        FarmerBuilder.AttachTower(f.Farmer, tower);
        var (first, second) = (f.Farmer.Animations[0], f.Farmer.Animations[1]);

        f.Press(GameKey.Q);

        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Same(second, f.Farmer.Mover._animation);
        Assert.Same(second, f.Farmer.IdleAction._animator);
        Assert.Same(second, f.Farmer.Fisherman._playerAnimation);
        Assert.Same(second, tower._farmerAnimator);
        f.Steps(5, new Vector2(1f, 0f));
        Assert.Equal(10f, second.GetComponent<Animator>()!.GetFloat(StickmanAnimation.SpeedParameter), 3);

        f.Press(GameKey.Q); // and round again to the first
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Same(first, f.Farmer.Mover._animation);
    }

    [Fact]
    public void WithASingleModelTheKeyLeavesItOn()
    {
        var f = new FarmerFixture();
        var changer = f.Farmer.ModelChanger;
        // Models and animators are parallel lists matched by index, so the same entry leaves both.
        // With one model left, the next number wraps round to 0.
        changer._models.RemoveAt(1);
        changer._animators.RemoveAt(1);

        f.Press(GameKey.Q);

        Assert.True(f.Farmer.Animations[0].GameObject.ActiveSelf);
        Assert.Equal(0, changer.CurrentModelNumber);
    }
}
