using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Support;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Unlocking;

/// <summary>Every kind of ring that fills while something stands on it, against the rules each kind's pad is built to.</summary>
public class FillKindTests
{
    private const float Standing = 0f;
    private const float Crossing = 12f;
    private const float AtTheLimit = 10f;

    /// <summary>Fixed steps of filling from empty until the ring is full, or −1 when it never is.</summary>
    private static int StepsToFill(FillKind kind, float pace)
    {
        var fill = 0f;
        for (var step = 1; step <= 400; step++)
        {
            fill = kind.Step(fill, pace);
            if (kind.IsFull(fill)) return step;
        }
        return -1;
    }

    private static FillKind Kind(string name) => FillKinds.All.Single(k => k.Name == name);

    // Steps to fill at rest, crossing faster than 10 and at exactly 10; who may fill it, as a mark each for the
    // player's head, a helper's head, a carrier's tower and anything else; whether stepping off empties it.
    public static readonly TheoryData<string, int, int, int, string, bool> Rules = new()
    {
        { "circle portal", 51, 101, -1, "0010", true },
        { "quick circle portal", 1, 67, -1, "0010", true },
        { "farm pad", 67, 67, 67, "1100", true },
        { "arena pad", 67, 67, 67, "1100", true },
        { "snake level pad", 67, 67, 67, "1100", true },
        { "chest pad", 67, 67, 67, "1000", true },
        { "arena gate", 67, 201, -1, "1100", true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void EachKindFillsAtItsRatesForWhoeverMayFillItAndEmptiesWhenLeft(string name, int standing, int crossing, int atLimit, string fillers, bool empties)
    {
        var kind = Kind(name);
        Assert.Equal((standing, crossing, atLimit), (StepsToFill(kind, Standing), StepsToFill(kind, Crossing), StepsToFill(kind, AtTheLimit)));
        Assert.Equal(fillers, Admitted(kind));
        Assert.Equal(empties ? 0f : 0.6f, kind.AfterLeave(0.6f));
    }

    [Fact]
    public void EveryKindHasItsRow()
    {
        var rows = Rules.Select(r => (string)r[0]).ToList();
        Assert.Equal(FillKinds.All.Select(k => k.Name), rows);
    }

    [Fact]
    public void ANewKindIsData()
    {
        // A pad only the player's own head fills, that keeps its fill when he steps off, twice as quick as the farm pad.
        var kind = FillKinds.FarmPad with { Name = "test pad", Fillers = FillFillers.PlayerSnakeHead, SlowStep = 0.03f, EmptiesOnLeave = false };
        Assert.Equal(34, StepsToFill(kind, Standing));
        Assert.Equal("1000", Admitted(kind));
        Assert.Equal(0.6f, kind.AfterLeave(0.6f));
    }

    /// <summary>Whether the player's head, a helper's head, a tower and a stone may each fill a ring of this kind.</summary>
    private static string Admitted(FillKind kind)
    {
        var marks = "";
        HeadlessGame.Start(scene =>
        {
            // Kept inactive: only what the objects carry matters here.
            var root = scene.CreateObject("Fillers");
            root.SetActive(false);
            Collider Thing(string name, Action<GameObject> carry)
            {
                var o = root.CreateChild(name);
                var c = o.AddComponent<SphereCollider>(s => s.IsTrigger = true);
                carry(o);
                return c;
            }
            Collider[] things =
            [
                Thing("PlayerHead", o => o.AddComponent<SnakeHead>(h => h._isHelper = false)),
                Thing("HelperHead", o => o.AddComponent<SnakeHead>(h => h._isHelper = true)),
                Thing("Carrier", o => o.AddComponent<SnakeSlotsPool>()),
                Thing("Stone", _ => { }),
            ];
            marks = string.Concat(things.Select(t => kind.Filler(t) == null ? '0' : '1'));
        });
        return marks;
    }

    // The visual stands at scale 2 when the pad is created and at 4 when something steps on.
    public static readonly TheoryData<string, float, float> Swells = new()
    {
        { "circle portal", 2.5f, 2f },
        { "quick circle portal", 2.5f, 2f },
        { "farm pad", 3.5f, 3f },
        { "arena pad", 2.5f, 2f },
        { "snake level pad", 3.5f, 3f },
        { "arena gate", 5f, 4f },
    };

    [Theory]
    [MemberData(nameof(Swells))]
    public void ATouchedPadSwellsFromItsKindsBaseAndShrinksBackWhenLeft(string name, float touched, float rested)
    {
        var kind = Kind(name);
        Transform visual = null!;
        var game = HeadlessGame.Start(scene =>
        {
            visual = scene.CreateObject("Visual").Transform;
            visual.LocalScale = new Vector3(2f);
        });
        var baseScale = 1f;
        kind.MeasureWhenCreated(visual, ref baseScale);
        visual.LocalScale = new Vector3(4f);

        kind.SwellOn(visual, ref baseScale);
        game.Seconds(0.2f);
        Assert.Equal(touched, visual.LocalScale.X, 4);
        kind.SwellOff(visual, baseScale);
        game.Seconds(0.2f);
        Assert.Equal(rested, visual.LocalScale.X, 4);
    }
}
