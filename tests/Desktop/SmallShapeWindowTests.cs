using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.Desktop;

/// <summary>Shapes and shadows too small on screen to cover a pixel are left out of the frame; the same nearer are drawn.</summary>
public class SmallShapeWindowTests
{
    [DisplayFact]
    public void AShapeNarrowerThanAPixelAndAHalfIsLeftOutAndDrawnWhenNearer()
    {
        using var folder = new TempFolder();
        var (_, host) = ScreenshotHost.Open(s =>
        {
            void Box(string name, float size, float depth)
            {
                var o = s.CreateObject(name);
                o.Transform.LocalPosition = new Vector3(0, 0, depth);
                o.Transform.LocalScale = new Vector3(size);
                o.AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Box; r.Material = new Material(name, new Rgba(230, 30, 30)); });
                o.AddComponent<BlobShadow>(b => b.Radius = size * 0.7f);
            }
            // At 1280x720 and 60 degrees a unit at depth 1 is about 620 pixels wide.
            Box("speck far away", 0.05f, 200f); // about a quarter of a pixel
            Box("speck near", 0.05f, 2f); // about 27 pixels
            Box("block far away", 2f, 200f); // about 11 pixels
            var camera = s.CreateObject("camera");
            camera.AddComponent<Camera>(c => c.Far = 500f);
        }, folder.Root, folder.PathOf("shot.png"), 3);

        Assert.Equal(0, host.Run());

        Assert.Equal(2, host.Stats.LastCounts.ShapesDrawn);
        Assert.Equal(1, host.Stats.LastCounts.ShapesCulled);
        Assert.Equal(2, host.Stats.LastCounts.Shadows);
    }
}
