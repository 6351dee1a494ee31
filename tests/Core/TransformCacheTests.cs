/*
 * Checks that the world matrix a Transform keeps stays true to its chain of parents, and that its
 * stamps change when they should and hold when they should. Build makes a small scene with root,
 * middle and leaf in a line and other standing apart. The tests read matrices and stamps, change
 * something in the chain and read again, with FromScratch giving the matrix to compare against,
 * worked out without anything kept.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

/// <summary>The world matrices transforms keep between changes, and the stamps that tell when they changed.</summary>
public class TransformCacheTests
{
    /// <summary>The matrix worked out from scratch, up the whole chain, as it was before transforms kept theirs.</summary>
    private static Matrix4x4 FromScratch(Transform t)
    {
        // Vectors are rows here, so the leftmost factor applies first: scale, rotation,
        // translation, then the parent's matrix. A child at local x 1 under a parent scaled by 3
        // and moved by 5 ends at 1 * 3 + 5 = 8.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * FromScratch(t.Parent);
    }

    private sealed record Chain(Scene Scene, Transform Root, Transform Middle, Transform Leaf, Transform Other);

    /// <summary>
    /// The middle is both turned and unevenly scaled, so multiplying in the wrong order gives a
    /// visibly different matrix. The callback runs inside Start, so chain is set on return.
    /// </summary>
    private static Chain Build()
    {
        Chain? chain = null;
        HeadlessGame.Start(s =>
        {
            var root = s.CreateObject("root");
            root.Transform.Position = new Vector3(1, 2, 3);
            var middle = root.CreateChild("middle");
            middle.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            middle.Transform.LocalScale = new Vector3(2, 1, 1);
            var leaf = middle.CreateChild("leaf");
            leaf.Transform.LocalPosition = new Vector3(0, 1, 1);
            var other = s.CreateObject("other");
            other.Transform.Position = new Vector3(-5, 0, 0);
            chain = new Chain(s, root.Transform, middle.Transform, leaf.Transform, other.Transform);
        });
        return chain!;
    }

    /// <summary>
    /// These strings must match the cases of the switch below. A name without a case would change
    /// nothing, and the test would then fail on its unchanged stamp.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "middle turned", "leaf moved", "leaf placed in the world",
        "leaf reparented keeping its place", "leaf reparented keeping its local pose", "middle reparented under other",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeUpTheChainIsSeenInTheLeafsMatrixAndStamp(string change)
    {
        var c = Build();
        // This read matters beyond the comparison: it makes the leaf work out its matrix before
        // the change, so a stale one would be caught afterwards.
        Assert.Equal(FromScratch(c.Leaf), c.Leaf.LocalToWorld);
        var stamp = c.Leaf.WorldStamp;
        var before = c.Leaf.LocalToWorld;

        switch (change)
        {
            case "root moved": c.Root.Position += new Vector3(0, 0, 4); break;
            case "root turned": c.Root.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "root scaled": c.Root.LocalScale = new Vector3(3, 3, 3); break;
            case "middle turned": c.Middle.LocalEulerAngles = new Vector3(10, 30, 0); break;
            case "leaf moved": c.Leaf.LocalPosition = new Vector3(0, 2, 1); break;
            case "leaf placed in the world": c.Leaf.Position = new Vector3(9, 9, 9); break;
            case "leaf reparented keeping its place": c.Leaf.SetParent(c.Other); break;
            case "leaf reparented keeping its local pose": c.Leaf.SetParent(c.Other, worldPositionStays: false); break;
            case "middle reparented under other": c.Middle.SetParent(c.Other, worldPositionStays: false); break;
        }

        // Holds for the leaf reparented in place as well: its chain is new, even though it has not
        // moved.
        Assert.NotEqual(stamp, c.Leaf.WorldStamp);
        var after = c.Leaf.LocalToWorld;
        var expected = FromScratch(c.Leaf);
        for (var r = 0; r < 4; r++)
        {
            // Compared entry by entry with a tolerance, since the kept matrix and the one from
            // scratch may be rounded differently.
            for (var k = 0; k < 4; k++) Assert.Equal(expected[r, k], after[r, k], 0.0001f);
        }
        // Left out for the one change meant to keep the world matrix as it was; without this check
        // a change with no effect could pass.
        if (change != "leaf reparented keeping its place") Assert.NotEqual(before, after);
        Assert.True(Vector3.Distance(c.Leaf.Position, after.Translation) < 1e-4f);
    }

    [Fact]
    public void StampsHoldWhenNothingChangesAndSubtreeStampsSeeDescendants()
    {
        var c = Build();
        var leaf = c.Leaf.WorldStamp;
        var other = c.Other.WorldStamp;
        var rootSubtree = c.Root.SubtreeStamp;
        var rootWorld = c.Root.WorldStamp;

        // The same values again change nothing.
        c.Leaf.LocalPosition = c.Leaf.LocalPosition;
        c.Middle.LocalRotation = c.Middle.LocalRotation;
        c.Root.LocalScale = c.Root.LocalScale;
        // Compared as one tuple: the leaf's own stamp, the root's stamp over its subtree, and the
        // root's own.
        Assert.Equal((leaf, rootSubtree, rootWorld), (c.Leaf.WorldStamp, c.Root.SubtreeStamp, c.Root.WorldStamp));

        // An object's own move is no change below it; a leaf's move is seen by everything above it, and moves nothing else.
        var below = (c.Root.StampBelow, c.Middle.StampBelow);
        c.Root.Position += Vector3.UnitZ;
        c.Middle.LocalEulerAngles += new Vector3(0, 5, 0);
        // Exactly one more: the root's own move is not counted below it, and the middle's turn
        // counts once.
        Assert.Equal(below.Item1 + 1, c.Root.StampBelow); // the middle turned under it
        Assert.Equal(below.Item2, c.Middle.StampBelow);
        // Read anew because the root has moved since the first reading; the leaf's move below
        // needs a fresh starting point.
        rootSubtree = c.Root.SubtreeStamp;
        rootWorld = c.Root.WorldStamp;
        c.Leaf.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(below.Item2, c.Middle.StampBelow);
        Assert.NotEqual(rootSubtree, c.Root.SubtreeStamp);
        Assert.Equal(rootWorld, c.Root.WorldStamp);
        // Stands outside the chain, so none of the changes so far may reach it.
        Assert.Equal(other, c.Other.WorldStamp);

        // Two changes in a row without a look in between are still a change when looked at.
        var middle = c.Middle.WorldStamp;
        c.Root.Position += Vector3.UnitY;
        c.Root.Position += Vector3.UnitY;
        Assert.NotEqual(middle, c.Middle.WorldStamp);
        // Read again, so the next move starts from a stamp that has already been looked at, unlike
        // the pair of moves before it.
        middle = c.Middle.WorldStamp;
        c.Root.Position += Vector3.UnitY;
        Assert.NotEqual(middle, c.Middle.WorldStamp);
    }

    [Fact]
    public void ACopyOfATemplateStandsWhereItIsPut()
    {
        var c = Build();
        // The source is an ordinary object of the scene whose root stands at (1, 2, 3). The copy
        // is put elsewhere, so matrices carried over from the source would be wrong for it.
        var copy = c.Scene.Instantiate(c.Root.GameObject, new Vector3(10, 0, 0), Quaternion.Identity);
        var leaf = copy.Transform.Find("middle")!.Find("leaf")!;
        // The leaf is two levels below the placed object, so this shows that the new place reaches
        // down the whole copy.
        Assert.True(Vector3.Distance(FromScratch(leaf).Translation, leaf.LocalToWorld.Translation) < 1e-4f);
        Assert.True(Vector3.Distance(leaf.Position, leaf.LocalToWorld.Translation) < 1e-4f);
    }
}
