using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Garden;

/// <summary>A recorded round of the garden, and the whole game that plays it on a store of the test's own.</summary>
internal static class GardenRound
{
    /// <summary>The farmer walks to the bed, sows pineapples (key 1), waters them, waits, cuts and picks them up.</summary>
    public const string Recording = """
        seed 4
        clock 2026-12-23T12:00:00.0000000
        key Tab
        steps 5 0 0
        steps 86 1 -0.66
        steps 20 0 0
        key Digit1
        steps 2 0 0
        steps 35 -1 0
        steps 130 1 0
        steps 60 0 0
        steps 130 -1 0
        steps 230 0 0
        steps 130 1 0
        steps 60 0 0
        steps 130 -1 0

        """;

    /// <summary>A game on <paramref name="store"/> that will play <paramref name="recording"/>, started.</summary>
    public static GameSession Open(IKeyValueStore store, InputRecording recording)
    {
        var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            Seed = recording.Seed!.Value,
            Store = store,
            SimulatedClockStart = recording.Clock,
            Input = new ReplayInput(recording),
            Tuning = Support.TestTuning.Value,
        });
        session.Engine.Start();
        return session;
    }
}
