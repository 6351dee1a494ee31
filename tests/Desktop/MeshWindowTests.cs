/*
 * Opens a real window on a small scene, lets a behaviour lay and then move a see-through square,
 * and checks the final screenshot by colour. BuildScene places ground, square and camera;
 * MovingSquare changes the mesh in early frames; the test then counts blended pixels in each half
 * of the picture. The same run also measures allocations once the mesh has stopped changing.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using Raylib = Raylib_cs.Raylib;

namespace Talvorin.Tests.Desktop;

/// <summary>A see-through polygon whose vertices game code changes while the window runs.</summary>
[Collection(ProcessWideState.Name)]
public class MeshWindowTests
{
    private const int Frames = 30;
    private static readonly Rgba Ground = new(110, 190, 80);
    private static readonly Rgba Paint = new(230, 40, 200, 128);

    /// <summary>Lays a square on the ground on the left at its second frame, and moves it to the right at its fifth.</summary>
    private sealed class MovingSquare : Behaviour
    {
        internal MeshHolder? _holder;
        private int _frame;

        protected internal override void OnFrame()
        {
            _frame++;
            if (_frame == 2) Lay(-4f);
            if (_frame == 5) Lay(4f);
        }

        private void Lay(float x)
        {
            // The first call creates the mesh and the second reuses it, so the move tests new
            // vertices in a mesh that has already been handed over.
            var mesh = _holder!.Mesh ?? (_holder.Mesh = new Mesh("square"));
            // The square spans x from -6 to -2 at first and from 2 to 6 after the move, slightly
            // above the ground so the two surfaces do not coincide.
            mesh.SetVertices([new(x - 2, 0.1f, 8), new(x + 2, 0.1f, 8), new(x + 2, 0.1f, 12), new(x - 2, 0.1f, 12)]);
            // The last two triangles repeat the first two with opposite winding, so one pair faces
            // the camera whichever side is culled.
            mesh.SetTriangles([0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2]); // up and down
        }
    }

    private static void BuildScene(Scene s)
    {
        var ground = s.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        ground.AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Plane; r.Material = new Material("grass", Ground); });

        var area = s.CreateObject("area");
        var holder = area.AddComponent<MeshHolder>();
        area.AddComponent<MeshRenderer>(r => r.Material = new Material("paint", Paint) { Unlit = true });
        area.AddComponent<MovingSquare>(m => m._holder = holder);

        var camera = s.CreateObject("camera");
        // The camera sits at x = 0 and looks straight along z, so the two positions of the square
        // fall in different halves of the picture.
        camera.Transform.LocalPosition = new Vector3(0, 8, -4);
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        camera.AddComponent<Camera>();
    }

    [DisplayFact]
    public void TheSquareShowsThroughItsColourWhereItWasLastLaidAndSteadyFramesAllocateNothing()
    {
        using var folder = new TempFolder();
        var shot = folder.PathOf("shot.png");
        var (_, host) = ScreenshotHost.Open(BuildScene, folder.Root, shot, Frames);
        host.FrameDrawn += h =>
        {
            // The last move is at the fifth frame, so resetting here leaves start-up and mesh
            // changes out of the average.
            if (h.FramesRendered == 8) h.Stats.Reset();
        };

        Assert.Equal(0, host.Run());
        Assert.Equal(0, host.Stats.AverageRenderAllocatedBytes);

        var image = Raylib.LoadImage(shot);
        try
        {
            // Half paint, half grass where the square lies; grass alone where it lay before.
            var blend = Rgba.Lerp(Ground, Paint with { A = 255 }, Paint.A / 255f);
            int left = 0, right = 0;
            // Sampling every third row and column reads one pixel in nine, so the 300 hits
            // required below stand for about 2700 pixels.
            for (var y = 0; y < image.Height; y += 3)
            {
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The blend is about (170, 115, 140). Bare grass (110, 190, 80) and solid
                    // paint (230, 40, 200) both miss it by 60 or more in red, so neither is
                    // counted.
                    if (Math.Abs(c.R - blend.R) > 20 || Math.Abs(c.G - blend.G) > 20 || Math.Abs(c.B - blend.B) > 20) continue;
                    if (x < image.Width / 2) left++;
                    else right++;
                }
            }
            Assert.True(right > 300, $"the square is not drawn see-through where it was moved ({right} pixels)");
            Assert.True(left < 10, $"the square is still drawn where it first lay ({left} pixels)");
        }
        finally
        {
            // The image's memory is not garbage collected, so it is released even when a check
            // above fails.
            Raylib.UnloadImage(image);
        }
    }
}
