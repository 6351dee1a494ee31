using System.Numerics;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.World.Economy;

/// <summary>The paper burst a portal throws when it opens: one template, and the piece that hears each portal.</summary>
public sealed class ConfettiBuilder
{
    private readonly Models _models;

    public ConfettiBuilder(Models models) => _models = models;

    /// <summary>Lets <paramref name="portal"/> throw a burst of <paramref name="confetti"/> at <paramref name="at"/> when it opens.</summary>
    public static void Attach(CirclePortal portal, GameObject confetti, Transform at, EconomyContext context, bool upgrade, bool withSound = true)
    {
        // On its own object, so that it still hears the portal after the portal has switched itself off.
        var burst = portal.Transform.Parent!.GameObject.CreateChild(portal.Name + "Confetti");
        burst.AddComponent<PortalConfetti>(c =>
        {
            c._portal = portal;
            c._confetti = confetti;
            c._at = at;
            c._sounds = withSound ? context.Sounds : null;
            c._vibration = context.Vibration;
            c._upgrade = upgrade;
        });
    }

    /// <summary>A burst of fifty paper squares in six bright colours, big enough to read from the camera.</summary>
    public GameObject Template()
    {
        Rgba[] colors = [new(229, 57, 53), new(253, 216, 53), new(67, 160, 71), new(30, 136, 229), new(142, 36, 170), new(255, 143, 0)];
        var root = GameObject.CreateTemplate("Confetti");
        for (var i = 0; i < 50; i++)
        {
            _models.Part(root, "Piece", Shape.Box, colors[i % colors.Length], new Vector3(0, 1f, 0), new Vector3(0.7f, 0.06f, 0.5f));
        }
        root.AddComponent<ConfettiBurst>();
        return root;
    }
}
