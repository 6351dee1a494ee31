/*
 * Builds a small headless scene with one bed and one or more sections, then reads back where the
 * spots lie and how large the bed's trigger volume is. Each test calls Bed with a grid and a spot
 * count; the sections fill the shared pool while the scene warms up, so the results can be read as
 * soon as Bed returns. Positions are judged relative to the first section's start point.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Garden;

/// <summary>How a section lays out its spots, and how the sections of one bed share its volume.</summary>
public class GardenBedLayoutTests
{
    /// <summary>
    /// Away from the origin, so spots laid out from zero instead of the start point would fail.
    /// </summary>
    private static readonly Vector3 StartAt = new(10f, 0f, 20f);

    /// <summary>A bed with <paramref name="sections"/> sections of the given grid, each shown in turn.</summary>
    private static (HeadlessGame Game, GardenBedPool Bed, BoxCollider Volume) Bed(int countByX, int countByY, int count, int sections = 1)
    {
        // Both are set inside the scene callback, which has run by the time Start returns; hence
        // the null-forgiving marks on the return.
        GardenBedPool? bed = null;
        BoxCollider? volume = null;
        var game = HeadlessGame.Start(scene =>
        {
            var spot = GameObject.CreateTemplate("Spot");
            spot.AddComponent<GardenBedSlot>();
            var bedObject = scene.CreateObject("Bed");
            volume = bedObject.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(3f, 2f, 3f);
            });
            bed = bedObject.AddComponent<GardenBedPool>(p =>
            {
                p._collider = volume;
                // The wider volume for a bed of several sections: 9 wide and centred on x = 3,
                // against the 3 wide box centred on 0 that it starts with.
                p._colliderSize = new Vector3(9f, 2f, 3f);
                p._colliderCenter = new Vector3(3f, 1f, 0f);
            });
            for (var i = 0; i < sections; i++)
            {
                var section = scene.CreateObject("Section" + i);
                var start = section.CreateChild("Start");
                // Sections start 5 apart along x, so their spots do not coincide.
                start.Transform.Position = StartAt + new Vector3(i * 5f, 0f, 0f);
                section.AddComponent<GardenBedSpawner>(s =>
                {
                    // The two counts are steps beyond the first spot, not numbers of spots: 2 and
                    // 1 give three columns and two rows. No spacing is set here, so the tests see
                    // the spawner's own 0.7.
                    s._countByX = countByX;
                    s._countByY = countByY;
                    s._count = count;
                    s._startPoint = start.Transform;
                    s._gardenbedSlotTemplate = spot;
                    s._gardenBedPool = bed;
                });
            }
        }, new HeadlessOptions { WarmUpFrames = 1 });
        return (game, bed!, volume!);
    }

    private static Vector3 Offset(GardenBedSlot slot) => slot.Transform.Position - StartAt;

    [Fact]
    public void SixSpotsLieInTwoRowsOfThreeSevenTenthsApart()
    {
        var (_, bed, _) = Bed(countByX: 2, countByY: 1, count: 6);
        // The order matters as well as the places: x runs first, then z, and a spot's Index must
        // equal its place in the list.
        Vector3[] expected =
        [
            new(0f, 0f, 0f), new(0.7f, 0f, 0f), new(1.4f, 0f, 0f),
            new(0f, 0f, 0.7f), new(0.7f, 0f, 0.7f), new(1.4f, 0f, 0.7f),
        ];
        Assert.Equal(expected.Length, bed.Slots.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], Offset(bed.Slots[i])) < 1e-4f, $"spot {i} at {Offset(bed.Slots[i])}, not {expected[i]}");
            Assert.Equal(i, bed.Slots[i].Index);
        }
        Assert.Equal(1, bed.SpawnersCount);
    }

    [Fact]
    public void ASeventhSpotStartsTheLayoutAgainOnTheFirst()
    {
        // The grid holds 3 × 2 = 6 spots, so the one at index 6 falls back on the start point.
        var (_, bed, _) = Bed(countByX: 2, countByY: 1, count: 7);
        Assert.Equal(7, bed.Slots.Count);
        Assert.True(Offset(bed.Slots[6]).Length() < 1e-4f);
    }

    [Theory]
    [InlineData(1, 3f, 0f)]
    [InlineData(2, 9f, 3f)]
    [InlineData(3, 9f, 3f)]
    public void TheSecondSectionWidensTheBedsVolumeAndLaterOnesChangeNothing(int sections, float width, float centreX)
    {
        // One row of two spots per section, so three sections must give six spots in the shared
        // pool.
        var (_, bed, volume) = Bed(countByX: 1, countByY: 0, count: 2, sections);
        Assert.Equal(sections, bed.SpawnersCount);
        Assert.Equal(sections * 2, bed.Slots.Count);
        Assert.Equal(width, volume.Size.X);
        Assert.Equal(centreX, volume.Center.X);
    }
}
