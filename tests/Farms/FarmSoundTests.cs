/*
 * Checks when a farm's sound volume answers a visitor with an animal's voice: the farm must be
 * bought, the visitor must be a snake head, a draw of about three in ten must succeed and the
 * cooldown must be over. Build lays out a row of volumes for one farm kind, and Pens moves the
 * visitor through them by setting its position and stepping the engine. As the draw is random, the
 * tests use many volumes or many visits and judge the totals.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Farms;

public class FarmSoundTests
{
    /// <summary>The farm voices' shared cooldown of 30 s, in fixed steps.</summary>
    private const int Cooldown = 1500;

    /// <summary>
    /// Indexed by the number of the farm kind, so the order must follow _farmTypeEnum.
    /// </summary>
    private static readonly SoundEffect[] Voices = [SoundEffect.Chicken, SoundEffect.Duck, SoundEffect.Sheep, SoundEffect.Pig, SoundEffect.Cow];

    /// <summary>A row of pens' sound volumes of one farm kind, each with sounds of its own, and a visitor walking from one to the next.</summary>
    private sealed record Pens(Platform.Engine Engine, List<(Vector3 Centre, TestSounds Sounds)> Volumes, Transform Visitor)
    {
        /// <summary>Waits out the cooldown, then the visitor steps into every volume and out again; returns the voices heard.</summary>
        public List<SoundEffect> Round()
        {
            // The cooldown also runs from the start of the game, so even the first round has to
            // wait; the extra step takes it past the limit.
            Engine.Step(Cooldown + 1);
            var heard = new List<SoundEffect>();
            foreach (var (centre, sounds) in Volumes)
            {
                // Drops whatever was recorded before, so that only this visit's voices are
                // counted.
                sounds.Played();
                Visit(centre);
                heard.AddRange(sounds.Played());
            }
            return heard;
        }

        public void Visit(Vector3 centre)
        {
            // The volume reacts to an entry, so the visitor needs one step inside and one outside
            // before it can enter again.
            Visitor.Position = centre;
            Engine.Step();
            Visitor.Position = FarmTestScene.FarAway;
            Engine.Step();
        }
    }

    private static Pens Build(int count, FarmSound._farmTypeEnum kind, int? state, bool visitorIsAHead = true)
    {
        var volumes = new List<(Vector3, TestSounds)>();
        Transform? visitor = null;
        var engine = HeadlessGame.Start(scene =>
        {
            visitor = visitorIsAHead ? FarmTestScene.Head(scene, FarmTestScene.FarAway).Transform : Ball(scene);
            for (var i = 0; i < count; i++)
            {
                // The sounds are separate because the cooldown is shared by the voices of one
                // Sounds: with a common one, the first voice would silence the rest of the row.
                var sounds = TestSounds.Build(scene);
                var volume = scene.CreateObject("FarmSound");
                // The spacing lets the visitor touch one volume at a time.
                volume.Transform.Position = new Vector3(i * 10, 0, 0);
                volume.AddComponent<BoxCollider>(c => c.IsTrigger = true);
                volume.AddComponent<FarmSound>(f =>
                {
                    f._farmType = kind;
                    f._sounds = sounds.Sounds;
                });
                volumes.Add((volume.Transform.Position, sounds));
            }
        }, saves =>
        {
            // The number of the kind is also the farm's id in the saved key.
            if (state is { } s) saves.AddInt(Keys.With(Keys.FarmSold, (int)kind), s);
        }).Engine;
        return new Pens(engine, volumes, visitor!);
    }

    /// <summary>
    /// A trigger sphere like the head's but without a SnakeHead, so a silent volume shows that the
    /// component is what counts.
    /// </summary>
    private static Transform Ball(Scene scene)
    {
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = FarmTestScene.FarAway;
        ball.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        return ball.Transform;
    }

    [Fact]
    public void ABoughtFarmAnswersAboutThreeHeadEntriesInTen()
    {
        var pens = Build(100, FarmSound._farmTypeEnum.Chicken, (int)PurchaseState.Bought);

        var heard = pens.Round().Count + pens.Round().Count;

        // Two rounds of 100 entries at three in ten give 60 voices on average; the range allows 15
        // either way.
        Assert.InRange(heard, 45, 75);
    }

    [Theory]
    [InlineData(FarmSound._farmTypeEnum.Chicken)]
    [InlineData(FarmSound._farmTypeEnum.Duck)]
    [InlineData(FarmSound._farmTypeEnum.Sheep)]
    [InlineData(FarmSound._farmTypeEnum.Pig)]
    [InlineData(FarmSound._farmTypeEnum.Cow)]
    public void EachFarmCallsWithItsOwnAnimalsVoice(FarmSound._farmTypeEnum kind)
    {
        var pens = Build(20, kind, (int)PurchaseState.Bought);

        var heard = pens.Round();

        // The check below passes on an empty list, so at least one voice is required first. With
        // 20 entries, all stay silent only about once in 1,250 runs.
        Assert.NotEmpty(heard);
        Assert.All(heard, voice => Assert.Equal(Voices[(int)kind], voice));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData((int)PurchaseState.Bought, false)]
    public void AFarmNotBoughtOrAVisitorThatIsNoHeadHearsNothing(int? state, bool visitorIsAHead)
    {
        // Forty entries at three in ten would almost surely bring a voice, since 0.7^40 is below
        // one in a million, so silence here is no accident.
        var pens = Build(40, FarmSound._farmTypeEnum.Pig, state, visitorIsAHead);

        Assert.Empty(pens.Round());
    }

    [Fact]
    public void FarmVoicesWaitForTheSharedCooldownOfThirtySeconds()
    {
        var pens = Build(1, FarmSound._farmTypeEnum.Chicken, (int)PurchaseState.Bought);
        var (centre, sounds) = pens.Volumes[0];
        var heardAt = new List<long>();

        // A head darting in and out of the pen for two minutes: dozens of winning entries.
        while (pens.Engine.Time.FixedStepCount < 4 * Cooldown)
        {
            pens.Visit(centre);
            if (sounds.Played().Count > 0) heardAt.Add(pens.Engine.Time.FixedStepCount);
        }

        Assert.Equal(3, heardAt.Count);
        Assert.True(heardAt[0] > Cooldown, $"first voice at step {heardAt[0]}");
        // Pairs each voice with the next one to compare the gaps between them.
        Assert.All(heardAt.Zip(heardAt.Skip(1)), pair => Assert.True(pair.Second - pair.First >= Cooldown, $"voices at steps {pair.First} and {pair.Second}"));
    }
}
