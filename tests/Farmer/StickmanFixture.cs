using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Farmer;

/// <summary>One stickman model standing in an empty scene, stepped one frame at a time.</summary>
internal sealed class StickmanFixture
{
    public const float Frame = 0.02f;

    public StickmanFixture(bool isCustomer = false, bool withCart = false)
    {
        Game = HeadlessGame.Start(
            s => Stickman = StickmanBuilder.Build(s.CreateObject("Holder"), new Models(new Palette()), "Stickman", FarmerBuilder.Looks[0], isCustomer, withCart),
            new HeadlessOptions { Frame = Frame, WarmUpFrames = 1 });
    }

    public HeadlessGame Game { get; }

    public Platform.Engine Engine => Game.Engine;

    public Stickman Stickman { get; private set; } = null!;

    public Talvorin.Farmer.StickmanAnimation Animation => Stickman.Animation;

    public Animator Animator => Stickman.Model.GetComponent<Animator>()!;

    public Transform Joint(string name) => HeadlessGame.Descendant(Stickman.Model.Transform, name) ?? throw new InvalidOperationException($"no joint {name}");

    public void Frames(int frames) => Game.Frames(frames);

    /// <summary>Holds the stick-less stickman at a walking pace, as its mover would every step.</summary>
    public void Walk(int frames, float speed)
    {
        for (var i = 0; i < frames; i++)
        {
            Animation.MovingAnimation(speed);
            Game.Frames(1);
        }
    }
}
