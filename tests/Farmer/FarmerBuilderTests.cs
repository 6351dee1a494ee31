/*
 * Checks what the builder hands over before any play: the size of each model, measured from its
 * shapes, and which objects start active.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Farmer;

public class FarmerBuilderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EachModelStandsOnTheGroundAboutTwoAndAQuarterUnitsTall(int model)
    {
        var f = new FarmerFixture();
        var shapes = new List<ShapeRenderer>();
        f.Farmer.Animations[model].GameObject.GetComponentsInChildren(shapes, includeInactive: true);
        // The extremes start the wrong way round so that the first shape replaces both. With no
        // shapes at all they stay there and the range checks fail.
        var (bottom, top) = (float.MaxValue, float.MinValue);
        foreach (var shape in shapes)
        {
            // A capsule reaches its full Y scale above and below its centre, other shapes half of
            // it: at a scale of 0.5 that is 0.5 against 0.25.
            var half = shape.Shape == Shape.Capsule ? shape.Transform.LossyScale.Y : shape.Transform.LossyScale.Y / 2f;
            var centre = shape.Transform.Position.Y - f.Body.Position.Y;
            bottom = MathF.Min(bottom, centre - half);
            top = MathF.Max(top, centre + half);
        }

        Assert.InRange(bottom, -0.02f, 0.02f);
        Assert.InRange(top, 2.1f, 2.35f);
        Assert.NotNull(f.Farmer.Animations[model].GetComponent<BlobShadow>());
    }

    [Fact]
    public void TheFarmerIsBuiltPutAwayInHisFirstModel()
    {
        var f = new FarmerFixture(withSwitch: true);
        Assert.False(f.Farmer.Root.ActiveSelf);
        Assert.True(f.Farmer.Animations[0].GameObject.ActiveSelf);
        Assert.False(f.Farmer.Animations[1].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(50f, 0f, -30f), f.Body.Position);
    }
}
