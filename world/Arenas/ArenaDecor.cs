/*
 * Scatters decoration in a ring inside the walls. Build places an empty piece at a random angle,
 * distance, turn and size, then calls the era's method to fill it with shapes. The piece's number,
 * not chance, picks the variant, so each arena has a fixed mix however the pieces fall. Build
 * makes the same four draws for each piece in every era, and its caller goes on using the same
 * generator, so adding a draw here moves the wander points and the crowd.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World.Arenas;

/// <summary>
/// Each era's decoration, scattered near the walls so the middle stays open: caves and rocks; columns
/// and vases; wooden targets and a stockade; desks and office plants; craters and antennae.
/// </summary>
internal sealed class ArenaDecor(Models models)
{
    /// <summary>
    /// Eighteen divides evenly among the variants: six of each in the Stone Age set, nine of each
    /// in the others.
    /// </summary>
    public const int Pieces = 18;

    public void Build(GameObject root, int era, float half, GameRandom random)
    {
        var decor = root.CreateChild("Decor");
        for (var i = 0; i < Pieces; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            // Keep the south, where the exit stands, clear.
            if (MathF.Abs(MathUtil.Wrap360(angle * 180f / MathF.PI) - 180f) < 25f) angle += 0.8f;
            // The band for half 60 runs from 43.2 to 54 units out, short of the wall's inner face.
            // It is a circle in square arenas too, so their corners stay bare.
            var reach = random.Range(half * 0.72f, half * 0.9f);
            // Angle 0 is north (+Z) and 180 degrees is south, which is why the test above compares
            // against 180.
            var at = new Vector3(MathF.Sin(angle) * reach, 0, MathF.Cos(angle) * reach);
            var yaw = random.Range(0f, 360f);
            var piece = decor.CreateChild("Piece");
            piece.Transform.LocalPosition = at;
            // The turn is on the piece, so its parts keep their places relative to each other and
            // are laid out below as if facing +Z.
            piece.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
            var size = random.Range(0.8f, 1.4f);
            switch (era)
            {
                case 0: Stoneage(piece, i, size); break;
                case 1: Roman(piece, i, size); break;
                case 2: Range(piece, i, size); break;
                case 3: Office(piece, i, size); break;
                default: Space(piece, i, size); break;
            }
            // The shadow follows the drawn size, from 1.12 to 1.96.
            Models.Shadow(piece, 1.4f * size, 0.25f);
        }
    }

    private void Stoneage(GameObject p, int i, float s)
    {
        if (i % 3 == 0)
        {
            // Centred at ground level, so only the upper half shows, as a dome 3 * s high. The
            // mouth reaches 3.2 * s forward against the dome's 3 * s and so shows as a dark
            // opening in its front.
            models.Part(p, "Cave", Shape.Sphere, new Rgba(121, 110, 100), new Vector3(0, 0, 0), new Vector3(7, 6, 6) * s);
            models.Part(p, "Mouth", Shape.Sphere, new Rgba(40, 30, 25), new Vector3(0, 0.6f, 2.6f) * s, new Vector3(2.4f, 2.6f, 1.2f) * s);
        }
        else if (i % 3 == 1)
        {
            models.Part(p, "Rock", Shape.Sphere, new Rgba(158, 148, 138), new Vector3(0, 0.6f, 0) * s, new Vector3(2.4f, 1.6f, 2f) * s);
        }
        else
        {
            // Turned a quarter about Z, so the bone lies on the ground.
            models.Part(p, "Bone", Shape.Capsule, new Rgba(245, 240, 225), new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.7f, 0.3f) * s, new Vector3(0, 0, 90));
            models.Part(p, "Fire", Shape.Cone, new Rgba(255, 112, 67), new Vector3(1.2f, 0.5f, 0) * s, new Vector3(0.8f, 1.2f, 0.8f) * s);
        }
    }

    // The Roman columns and vases are props the snake knocks over and breaks; the decoration is what stays.
    private void Roman(GameObject p, int i, float s)
    {
        if (i % 2 == 0)
        {
            // Only the widths take the size; the heights are fixed so the blocks stay stacked, the
            // lower one ending at 1.2 where the upper one begins.
            models.Part(p, "WallBlock", Shape.Box, new Rgba(224, 214, 190), new Vector3(0, 0.6f, 0), new Vector3(3.2f * s, 1.2f, 0.9f));
            models.Part(p, "TopBlock", Shape.Box, new Rgba(206, 196, 172), new Vector3(-0.5f * s, 1.5f, 0), new Vector3(1.8f * s, 0.6f, 0.85f));
        }
        else
        {
            // The tripod, bowl and flame keep one size, because their heights rest on each other.
            models.Part(p, "Tripod", Shape.Cylinder, new Rgba(121, 85, 72), new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.2f, 0.25f));
            models.Part(p, "Bowl", Shape.Sphere, new Rgba(176, 141, 87), new Vector3(0, 1.3f, 0), new Vector3(1.2f, 0.5f, 1.2f));
            models.Part(p, "Flame", Shape.Cone, new Rgba(255, 143, 0), new Vector3(0, 1.8f, 0), new Vector3(0.6f, 0.9f, 0.6f));
        }
    }

    private void Range(GameObject p, int i, float s)
    {
        if (i % 2 == 0)
        {
            models.Part(p, "Stand", Shape.Box, new Rgba(121, 85, 72), new Vector3(0, 1f, -0.2f), new Vector3(0.2f, 2f, 0.2f));
            Rgba[] rings = [new(255, 255, 255), new(229, 57, 53), new(255, 255, 255), new(229, 57, 53), new(255, 235, 59)];
            for (var k = 0; k < rings.Length; k++)
            {
                // Each ring is smaller than the one behind and 0.03 further forward, so they all
                // show as bands. At s = 1 the diameters are 2.2, 1.78, 1.36, 0.94 and 0.52.
                var d = (2.2f - k * 0.42f) * s;
                models.Part(p, "Ring", Shape.Cylinder, rings[k], new Vector3(0, 1.8f * s, k * 0.03f), new Vector3(d, 0.1f, d), new Vector3(90, 0, 0));
            }
        }
        else
        {
            // Five stakes from -1.1 to 1.1, 0.55 apart and 0.5 wide, so a thin gap shows between
            // neighbours. Only their height takes the size, and the points above are raised with
            // it.
            for (var k = -2; k <= 2; k++)
            {
                models.Part(p, "Stake", Shape.Cylinder, new Rgba(141, 101, 66), new Vector3(k * 0.55f, 1.4f * s, 0), new Vector3(0.5f, 2.8f * s, 0.5f));
                models.Part(p, "Point", Shape.Cone, new Rgba(161, 121, 86), new Vector3(k * 0.55f, 2.95f * s, 0), new Vector3(0.5f, 0.5f, 0.5f));
            }
        }
    }

    private void Office(GameObject p, int i, float s)
    {
        if (i % 2 == 0)
        {
            models.Part(p, "Desk", Shape.Box, new Rgba(188, 170, 164), new Vector3(0, 0.8f, 0), new Vector3(2.6f, 0.15f, 1.3f));
            models.Part(p, "Legs", Shape.Box, new Rgba(120, 144, 156), new Vector3(0, 0.4f, 0), new Vector3(2.4f, 0.8f, 1.1f));
            models.Part(p, "Screen", Shape.Box, new Rgba(38, 50, 56), new Vector3(0, 1.35f, -0.2f), new Vector3(1f, 0.7f, 0.08f));
            // The screen's front face is at z = -0.16 and the glow spans -0.16 to -0.14, so it
            // sits just in front and is not hidden inside.
            models.Part(p, "Glow", Shape.Box, new Rgba(129, 212, 250), new Vector3(0, 1.35f, -0.15f), new Vector3(0.85f, 0.55f, 0.02f));
        }
        else
        {
            models.Part(p, "Pot", Shape.Cylinder, new Rgba(230, 230, 230), new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            models.Part(p, "Leaves", Shape.Sphere, new Rgba(67, 160, 71), new Vector3(0, 1.5f * s, 0), new Vector3(1.4f, 1.8f, 1.4f) * s);
        }
    }

    private void Space(GameObject p, int i, float s)
    {
        if (i % 2 == 0)
        {
            models.Part(p, "Crater", Shape.Torus, new Rgba(80, 68, 106), new Vector3(0, 0.05f, 0), new Vector3(5f, 2f, 5f) * s);
            models.Part(p, "Floor", Shape.Cylinder, new Rgba(70, 58, 92), new Vector3(0, 0.02f, 0), new Vector3(4f, 0.04f, 4f) * s);
        }
        else
        {
            // Half the length is also the height of the centre, so the foot stays at the ground
            // for any size; the dish sits at the mast's top, 5 * s, and the light half a unit * s
            // above that.
            models.Part(p, "Mast", Shape.Cylinder, new Rgba(176, 190, 197), new Vector3(0, 2.5f * s, 0), new Vector3(0.25f, 5f * s, 0.25f));
            models.Part(p, "Dish", Shape.Sphere, new Rgba(207, 216, 220), new Vector3(0, 5f * s, 0.3f), new Vector3(1.6f, 1.6f, 0.5f));
            models.Part(p, "Light", Shape.Sphere, new Rgba(255, 82, 82), new Vector3(0, 5.5f * s, 0), new Vector3(0.3f));
        }
    }
}
