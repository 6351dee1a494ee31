using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.World.Economy;

namespace Talvorin.World.Guidance;

/// <summary>What the chest builder made.</summary>
public sealed record ChestBuilt(Chest Chest, ChestButton Button, GameObject Pad);

/// <summary>
/// The treasure chest of the home farm: a wooden box with a lid on a hinge at its back, the countdown above
/// it, a glow while it stands open and the round pad in front of it that pays its award.
/// </summary>
public static class ChestBuilder
{
    private static readonly Rgba Wood = new(141, 90, 50);
    private static readonly Rgba WoodDark = new(105, 64, 34);
    private static readonly Rgba Gold = new(255, 202, 40);
    private static readonly Rgba Glow = new(255, 241, 118, 170);

    /// <summary>How far in front (south, towards the camera) of the chest its pad lies.</summary>
    public const float PadAhead = 6.5f;

    public static ChestBuilt Build(GameObject parent, Models models, Tuning tuning, EconomyContext context, Vector2 at)
    {
        var root = parent.CreateChild("Chest");
        root.Transform.Position = new Vector3(at.X, 0, at.Y);
        root.AddComponent<SetChestStartTimeData>();
        // The chest's own model, half as large again as the pieces give it, so it reads from the camera.
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(1.5f);
        // The model faces its own +z, turned to face the camera in the south: the lid's hinge is at its back
        // (-z), so turning the lid by -50 degrees about x lifts its front edge.
        model.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        models.Part(model, "Box", Shape.Box, Wood, new Vector3(0, 0.9f, 0), new Vector3(3.2f, 1.8f, 2.2f));
        models.Part(model, "Band", Shape.Box, Gold, new Vector3(0, 0.9f, 0), new Vector3(3.3f, 0.25f, 2.3f));
        // The lid turns about its back edge: the hinge object sits there and the lid reaches forward from it.
        var hinge = model.CreateChild("Lid");
        hinge.Transform.LocalPosition = new Vector3(0, 1.8f, -1.1f);
        models.Part(hinge, "Top", Shape.Box, WoodDark, new Vector3(0, 0.35f, 1.1f), new Vector3(3.3f, 0.7f, 2.3f));
        models.Part(hinge, "Lock", Shape.Box, Gold, new Vector3(0, 0.1f, 2.28f), new Vector3(0.5f, 0.6f, 0.12f));

        var vfx = model.CreateChild("Glow");
        models.Part(vfx, "Light", Shape.Box, Glow, new Vector3(0, 1.85f, 0), new Vector3(2.9f, 0.2f, 1.9f));
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.Tau;
            models.Part(vfx, "Spark", Shape.Box, Gold, new Vector3(MathF.Cos(a) * 1.8f, 3.2f + (i % 2) * 0.6f, MathF.Sin(a) * 1.2f), new Vector3(0.25f), new Vector3(45, i * 30, 45));
        }
        vfx.SetActive(false);

        var timer = root.CreateChild("Timer");
        timer.Transform.LocalPosition = new Vector3(0, 5.6f, 0);
        var text = timer.AddComponent<WorldText>(t =>
        {
            t.Text = "";
            t.Size = 1.8f;
            t.Color = new Rgba(255, 248, 225);
            t.Outline = new Rgba(40, 30, 20, 220);
        });
        PadBuilder.Sign(root, new Vector3(0, 7.6f, 0), "CHEST", PadBuilder.SignTextSize);

        // The floor button's pad rests at scale 3 and swells to 3.5: its look and trigger are made a third as large.
        var radius = tuning.Economy.PortalRadius / 3f;
        var pads = new PadBuilder(models, radius);
        var pad = root.CreateChild("ChestPad");
        pad.Transform.LocalPosition = new Vector3(0, 0, -PadAhead);
        pad.Transform.LocalScale = new Vector3(3f);
        var image = pads.PadLook(pad, radius);
        pads.PadTrigger(pad);
        pad.AddComponent<ChestButtonDeactivator>();

        var awards = tuning.Prices.ChestAwards;
        var chest = root.AddComponent<Chest>(c =>
        {
            c._minuteForChestData = tuning.Prices.ChestMinutes.ToArray();
            c._chestCap = hinge;
            c._text = text;
            c._vfx = vfx;
            c._chestButton = pad;
            c._timer = timer;
        });
        var confetti = new ConfettiBuilder(models).Template();
        var button = pad.AddComponent<ChestButton>(b =>
        {
            b._chestAwardData = awards.ToArray();
            b._circleImage = image;
            b._wallet = context.Wallet;
            b._currentButton = pad;
            b._confetti = confetti;
            b._sounds = context.Sounds;
            b._vibration = context.Vibration;
            b._chest = chest;
        });
        return new ChestBuilt(chest, button, pad);
    }
}
