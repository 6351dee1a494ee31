/*
 * Assembles one travel gate as a game object from primitive parts, a trigger and the components
 * that run it, and returns the gate's button. One hidden image joins them: the button gets it as
 * its circle and the fill disc gets it beside the flat disc on the ground. The same code serves
 * both directions, with the exit flag choosing which way the button is marked.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.World.Arenas;

/// <summary>Builds travel gates: a ring on the ground with a glowing fill disc, a sign above and the trigger a snake head stands in.</summary>
internal static class GateBuilder
{
    public const float Radius = 3f;

    public static ArenaButton Build(GameObject parent, Models models, string name, Vector3 position, int arena, bool isExit,
        int nextLocation, Rgba color, string caption, SnakeMover mover, SnakeSlotsPool? tower, GameObject? loadingScreen)
    {
        var gate = parent.CreateChild(name);
        gate.Transform.LocalPosition = position;
        // What is seen hangs from this child, which the button gets as its parent transform, while
        // the trigger sits on the gate itself and so stays outside anything done to the look.
        var look = gate.CreateChild("Look");
        models.Part(look, "Pad", Shape.Cylinder, color.Scale(0.55f), new Vector3(0, 0.03f, 0), new Vector3(Radius * 2, 0.06f, Radius * 2));
        models.Part(look, "Ring", Shape.Torus, color, new Vector3(0, 0.08f, 0), new Vector3(Radius * 2.1f, 1f, Radius * 2.1f));
        // Starts with no width, matching the fill amount of 0 set below.
        var disc = models.Part(look, "Fill", Shape.Cylinder, color.Scale(1.25f), new Vector3(0, 0.09f, 0), new Vector3(0, 0.04f, 0));
        var sign = look.CreateChild("Sign");
        sign.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        sign.AddComponent<WorldText>(t =>
        {
            t.Text = caption;
            t.Size = 1.1f;
            t.Color = Rgba.White;
        });
        models.Part(look, "ArchLeft", Shape.Cylinder, color.Scale(0.8f), new Vector3(-Radius - 0.3f, 1.6f, 0), new Vector3(0.4f, 3.2f, 0.4f));
        models.Part(look, "ArchRight", Shape.Cylinder, color.Scale(0.8f), new Vector3(Radius + 0.3f, 1.6f, 0), new Vector3(0.4f, 3.2f, 0.4f));
        models.Part(look, "ArchTop", Shape.Box, color.Scale(0.8f), new Vector3(0, 3.3f, 0), new Vector3(Radius * 2 + 1.2f, 0.4f, 0.5f));
        var image = gate.AddComponent<Image>(i => i.Visible = false);
        image.FillAmount = 0f;
        gate.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            // The trigger reaches 3 * 0.8 = 2.4 units, inside the pad's edge at 3, so touching the
            // rim is not enough.
            c.Radius = Radius * 0.8f;
            c.Center = new Vector3(0, 0.5f, 0);
        });
        gate.AddComponent<FillDisc>(f =>
        {
            f._image = image;
            f._disc = disc.Transform;
            f._radius = Radius;
        });
        return gate.AddComponent<ArenaButton>(b =>
        {
            b._eventID = arena;
            b._isExit = isExit;
            // The arena number doubles as the enum value, so the enum's order must match the arena
            // order.
            b._arenaType = (ArenaButton._arenaTypeEnum)arena;
            b._arenaTypeDirection = isExit ? ArenaButton._arenaTypeDirectionEnum.FromArena : ArenaButton._arenaTypeDirectionEnum.ToArena;
            b._parent = look.Transform;
            b._circleImage = image;
            b._nextLocationNumber = nextLocation;
            b._snakeMover = mover;
            b._snakeSlotsPool = tower;
            b._loadingScreen = loadingScreen;
        });
    }
}
