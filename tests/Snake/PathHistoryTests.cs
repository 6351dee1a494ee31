using System.Numerics;
using Talvorin.Snake;

namespace Talvorin.Tests.Snake;

public class PathHistoryTests
{
    /// <summary>Adds and trims as a long trip does, across the ring's growth and wrap, against a plain list kept newest first.</summary>
    [Theory]
    [InlineData(4, 3, 1000)]   // grows many times
    [InlineData(64, 28, 1000)] // wraps round without growing
    [InlineData(16, 1, 50)]    // one point kept
    public void ThePathReadsNewestFirstHoweverItHasGrownWrappedAndBeenTrimmed(int capacity, int keep, int points)
    {
        var path = new PathHistory(capacity);
        var model = new List<Vector3>();
        for (var i = 0; i < points; i++)
        {
            var p = new Vector3(i, 0, -i);
            path.AddNewest(p);
            model.Insert(0, p);
            if (model.Count > keep * 2)
            {
                path.KeepNewest(keep);
                model.RemoveRange(keep, model.Count - keep);
            }
            Assert.Equal(model.Count, path.Count);
            Assert.Equal(model[0], path[0]);
            Assert.Equal(model[^1], path[path.Count - 1]);
        }
        Assert.Equal(model, path);
        Assert.Throws<ArgumentOutOfRangeException>(() => path[path.Count]);
    }

    [Fact]
    public void AClonedPathGoesOnByItself()
    {
        var path = new PathHistory();
        path.AddNewest(Vector3.One);
        var copy = (PathHistory)path.Clone();
        copy.AddNewest(Vector3.Zero);
        Assert.Equal([Vector3.One], path);
        Assert.Equal([Vector3.Zero, Vector3.One], copy);
    }
}
