using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World.Homestead;

/// <summary>The wood area's looks: logs, choppable pines in stacked parts, the axe, the fence and its doors.</summary>
public static class WoodModels
{
    public static readonly Rgba Bark = new(121, 85, 72);
    public static readonly Rgba DarkBark = new(93, 64, 55);
    public static readonly Rgba Heartwood = new(215, 175, 120);
    public static readonly Rgba Fence = new(141, 110, 99);
    public static readonly Rgba FenceDark = new(109, 76, 65);
    public static readonly Rgba Earth = new(156, 204, 101);
    public static readonly Rgba Road = new(188, 170, 140);
    public static readonly Rgba Chips = new(222, 184, 135);

    /// <summary>The crowns of the tree variants: a deep pine, a bright fir, an autumn larch.</summary>
    public static readonly Rgba[] Crowns = [new(46, 125, 50), new(67, 160, 71), new(175, 180, 43)];

    public const float LogLength = 1.3f;
    public const float LogThickness = 0.38f;

    /// <summary>A brown log along its object's y axis, centred on it, with pale cut ends.</summary>
    public static GameObject Log(Models models, GameObject parent)
    {
        var model = parent.CreateChild("LogModel");
        models.Part(model, "Bark", Shape.Cylinder, Bark, Vector3.Zero, new Vector3(LogThickness, LogLength, LogThickness));
        foreach (var end in new[] { -1f, 1f })
        {
            models.Part(model, "Cut", Shape.Cylinder, Heartwood, new Vector3(0f, end * (LogLength / 2f), 0f), new Vector3(LogThickness * 0.8f, 0.03f, LogThickness * 0.8f));
        }
        models.Part(model, "Knot", Shape.Sphere, DarkBark, new Vector3(LogThickness * 0.45f, 0.2f, 0f), new Vector3(0.1f, 0.14f, 0.1f));
        return model;
    }

    /// <summary>
    /// A pine of variant <paramref name="variant"/> in <paramref name="parts"/> stacked parts, the crown on the
    /// top one: the parts come back bottom first, so the top is knocked off first.
    /// </summary>
    public static List<GameObject> Pine(Models models, GameObject parent, int variant, int parts)
    {
        var list = new List<GameObject>();
        var crown = Crowns[variant % Crowns.Length];
        var segment = 1.1f + 0.15f * (variant % 2);
        for (var i = 0; i < parts; i++)
        {
            var part = parent.CreateChild("Part");
            var y = i * segment;
            var width = 0.75f - 0.08f * i;
            models.Part(part, "Trunk", Shape.Cylinder, i % 2 == 0 ? Bark : Bark.Scale(1.08f), new Vector3(0f, y + segment / 2f, 0f), new Vector3(width, segment, width));
            models.Part(part, "Ring", Shape.Cylinder, DarkBark, new Vector3(0f, y + segment - 0.02f, 0f), new Vector3(width + 0.04f, 0.05f, width + 0.04f));
            if (i == parts - 1)
            {
                var top = y + segment;
                models.Part(part, "CrownLow", Shape.Cone, crown, new Vector3(0f, top + 0.6f, 0f), new Vector3(2.8f, 2.2f, 2.8f));
                models.Part(part, "CrownMid", Shape.Cone, crown.Scale(1.08f), new Vector3(0f, top + 1.6f, 0f), new Vector3(2.2f, 1.9f, 2.2f));
                models.Part(part, "CrownTop", Shape.Cone, crown.Scale(1.16f), new Vector3(0f, top + 2.5f, 0f), new Vector3(1.5f, 1.5f, 1.5f));
            }
            list.Add(part);
        }
        return list;
    }

    /// <summary>An axe whose grip is at its object's origin, the handle along +y and the blade at the top.</summary>
    public static GameObject Axe(Models models, GameObject parent)
    {
        var axe = parent.CreateChild("Axe");
        models.Part(axe, "Handle", Shape.Cylinder, Heartwood.Scale(0.85f), new Vector3(0f, 0.35f, 0f), new Vector3(0.07f, 0.9f, 0.07f));
        models.Part(axe, "Head", Shape.Box, new Rgba(120, 144, 156), new Vector3(0f, 0.74f, 0.12f), new Vector3(0.08f, 0.22f, 0.3f));
        models.Part(axe, "Edge", Shape.Box, new Rgba(207, 216, 220), new Vector3(0f, 0.74f, 0.29f), new Vector3(0.06f, 0.28f, 0.05f));
        return axe;
    }
}
