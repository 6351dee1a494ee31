/*
 * Checks the camera mathematics: where world points land on screen, what the frustum keeps, where
 * the horizon lies and how the view widens for narrow windows. One test also compares the
 * collector's object matrix with the plain product of its parts. Most cases use the level camera
 * from LookingNorth, whose simple position lets the expected results be worked out by hand; others
 * build their own camera where direction or window shape matters.
 */
using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Rendering;

namespace Talvorin.Tests.Desktop;

public class ProjectionTests
{
    /// <summary>
    /// Both are floats, so Width / Height is the true ratio of about 1.78 and not an integer
    /// division giving 1.
    /// </summary>
    private const float Width = 1280, Height = 720;

    private static ViewProjection LookingNorth() =>
        ViewProjection.LookAt(new Vector3(0, 2, -10), new Vector3(0, 2, 0), 60f, Width / Height);

    /// <summary>An object's matrix is built in one go; it must be exactly the product of its scale, turn and move, or the picture shifts.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.3f, 1.7f, 2.1f, 12.5f, -3f, 0.25f, 5.5f, 0.2f, -130.75f)]
    [InlineData(-1f, 1f, 1f, 90f, 45f, -30f, 1e-3f, 400f, 7f)] // mirrored
    [InlineData(0f, 0.5f, 1e-4f, 179f, -91f, 33f, -0.1f, 0f, 1e4f)] // shrunk to nothing along one axis
    public void AnObjectsMatrixIsExactlyItsScaleTurnAndMove(float sx, float sy, float sz, float pitch, float yaw, float roll, float x, float y, float z)
    {
        var scale = new Vector3(sx, sy, sz);
        var rotation = Talvorin.Platform.MathUtil.Euler(pitch, yaw, roll);
        var position = new Vector3(x, y, z);
        // System.Numerics multiplies row vectors from the left, so the factors apply in reading
        // order: scale, turn, move. The comparison below has no tolerance, so the shortcut must
        // also round the same way.
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Assert.Equal(product, SceneCollector.Local(scale, rotation, position));
    }

    [Fact]
    public void East_is_on_the_right_and_up_is_up_when_looking_north()
    {
        var view = LookingNorth();
        Assert.True(view.WorldToScreen(new Vector3(0, 2, 0), Width, Height, out var ahead));
        Assert.Equal(Width / 2, ahead.X, 0.01f);
        Assert.Equal(Height / 2, ahead.Y, 0.01f);

        Assert.True(view.WorldToScreen(new Vector3(3, 2, 0), Width, Height, out var east));
        Assert.True(view.WorldToScreen(new Vector3(-3, 2, 0), Width, Height, out var west));
        Assert.True(view.WorldToScreen(new Vector3(0, 5, 0), Width, Height, out var above));
        Assert.True(east.X > Width / 2);
        Assert.True(west.X < Width / 2);
        // Screen rows count downward, so a higher point has a smaller Y.
        Assert.True(above.Y < Height / 2);
    }

    [Fact]
    public void Points_behind_the_camera_do_not_project()
    {
        // The camera stands at z = -10 and looks toward positive z, so this point is 10 units
        // behind it.
        Assert.False(LookingNorth().WorldToScreen(new Vector3(0, 2, -20), Width, Height, out _));
    }

    [Fact]
    public void Turning_toward_east_brings_east_to_the_centre()
    {
        var view = ViewProjection.LookAt(Vector3.Zero, new Vector3(10, 0, 0), 60f, Width / Height);
        Assert.True(view.WorldToScreen(new Vector3(10, 0, 0), Width, Height, out var east));
        Assert.Equal(Width / 2, east.X, 0.01f);
        // Facing east, north is on the left.
        Assert.True(view.WorldToScreen(new Vector3(10, 0, 5), Width, Height, out var north));
        Assert.True(north.X < Width / 2);
    }

    [Fact]
    public void Frustum_keeps_what_touches_the_view_and_drops_the_rest()
    {
        var frustum = LookingNorth().Frustum;
        Assert.True(frustum.Intersects(new Vector3(0, 2, 20), 1f));
        Assert.False(frustum.Intersects(new Vector3(0, 2, -20), 1f));
        Assert.False(frustum.Intersects(new Vector3(200, 2, 10), 1f));
        // This sphere is straight ahead at depth 1010, so only the far limit can reject it.
        Assert.False(frustum.Intersects(new Vector3(0, 2, 1000), 1f));
        // Just outside the left edge, but big enough to reach in.
        Assert.False(frustum.Intersects(new Vector3(-40, 2, 20), 1f));
        // At depth 30 the view reaches about 30.8 units to the side. The centre at 40 is about 6.4
        // units from the slanted left plane, too far for radius 1 but within radius 20.
        Assert.True(frustum.Intersects(new Vector3(-40, 2, 20), 20f));
    }

    [Fact]
    public void Horizon_is_mid_screen_for_a_level_camera_and_rises_when_looking_down()
    {
        Assert.Equal(Height / 2, LookingNorth().HorizonRow(Height), 0.5f);
        var down = ViewProjection.LookAt(new Vector3(0, 20, -40), Vector3.Zero, 60f, Width / Height);
        // A smaller row is higher on screen: looking down moves the horizon toward the top.
        Assert.True(down.HorizonRow(Height) < Height / 2);
    }

    [Fact]
    public void A_unit_at_known_depth_covers_the_expected_pixels()
    {
        var view = LookingNorth();
        Assert.True(view.WorldToScreen(new Vector3(0, 2.5f, 10), Width, Height, out var top));
        Assert.True(view.WorldToScreen(new Vector3(0, 1.5f, 10), Width, Height, out var bottom));
        // The two points are one unit apart at depth 20. With a 60 degree vertical view that is
        // 720 / (2 * tan 30°) / 20, about 31 pixels.
        Assert.Equal(view.PixelsPerUnitAtUnitDepth * Height / view.Depth(new Vector3(0, 2, 10)), bottom.Y - top.Y, 0.1f);
    }

    [Theory]
    [InlineData(1280, 720, 60f)]
    [InlineData(1920, 1080, 60f)]
    [InlineData(2560, 1080, 60f)] // any landscape window keeps the camera's own view
    [InlineData(800, 600, 60f)]
    [InlineData(1000, 1000, 60f)]
    [InlineData(540, 960, 91.49f)]
    [InlineData(720, 1280, 91.49f)]
    [InlineData(480, 1350, 116.75f)]
    [InlineData(270, 2000, 150f)] // a sliver of a window stops at the widest view
    public void A_portrait_window_opens_the_vertical_view_to_keep_the_width_in_sight(int width, int height, float expected)
    {
        // Below a square window the half angle's tangent is divided by the aspect. For 540 by 960
        // that is 0.577 / 0.5625 = 1.026, a half angle of 45.7 degrees and a view of 91.49. For
        // 270 by 2000 the same sum gives about 154, which is held at 150.
        Assert.Equal(expected, ViewProjection.WidenedForAspect(60f, (float)width / height), 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void What_sits_at_the_side_edge_of_a_square_view_stays_on_screen_in_any_window(int width, int height)
    {
        var aspect = (float)width / height;
        var view = ViewProjection.LookAt(Vector3.Zero, new Vector3(0, 0, 10), ViewProjection.WidenedForAspect(60f, aspect), aspect);
        // Half the width a square window sees at depth 10, and the level middle of the screen.
        var halfWidth = 10f * MathF.Tan(30f * MathF.PI / 180f) * ViewProjection.KeptAspect;
        Assert.True(view.WorldToScreen(new Vector3(halfWidth, 0, 10), width, height, out var right));
        Assert.True(view.WorldToScreen(new Vector3(-halfWidth, 0, 10), width, height, out var left));
        if (aspect <= ViewProjection.KeptAspect)
        {
            // In a window no wider than the kept aspect, the widening puts these points exactly on
            // the side edges.
            Assert.Equal(width, right.X, 0.5f);
            Assert.Equal(0f, left.X, 0.5f);
        }
        else
        {
            // Wider windows see more to the sides, so the points move inward: at 1280 by 720 they
            // land near x = 1000 and x = 280.
            Assert.InRange(right.X, width / 2f, width);
            Assert.InRange(left.X, 0f, width / 2f);
        }
        Assert.Equal(height / 2f, right.Y, 0.5f);
    }
}
