using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Tests.Farmer;

/// <summary>One stickman model standing in an empty scene, stepped one frame at a time.</summary>
internal sealed class StickmanFixture
{
    public const float Frame = 0.02f;

    public StickmanFixture(bool isCustomer = false, bool withCart = false)
    {
        Engine = new Platform.Engine(new EngineOptions
        {
            Seed = 1,
            ClockStart = new DateTime(2026, 12, 23, 12, 0, 0),
            BuildScene = s => Stickman = StickmanBuilder.Build(s.CreateObject("Holder"), new Models(new Palette()), "Stickman", FarmerBuilder.Looks[0], isCustomer, withCart),
        });
        Engine.Start();
        Engine.Tick(Frame);
    }

    public Platform.Engine Engine { get; }

    public Stickman Stickman { get; private set; } = null!;

    public Talvorin.Farmer.StickmanAnimation Animation => Stickman.Animation;

    public Animator Animator => Stickman.Model.GetComponent<Animator>()!;

    public Transform Joint(string name) => Find(Stickman.Model.Transform, name) ?? throw new InvalidOperationException($"no joint {name}");

    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>Holds the stick-less stickman at a walking pace, as its mover would every step.</summary>
    public void Walk(int frames, float speed)
    {
        for (var i = 0; i < frames; i++)
        {
            Animation.MovingAnimation(speed);
            Engine.Tick(Frame);
        }
    }

    private static Transform? Find(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }
}
