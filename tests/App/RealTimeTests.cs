/*
 * Plays a game in real time with irregular frame lengths, then proves that its recording, replayed
 * headlessly, ends in the same progress store and summary. The live session and its frame clock
 * write into one recording, which goes through a text file into Program.Run with a second data
 * folder. Two shorter tests pin down the frame clocks this relies on: how real seconds are rounded
 * and clamped, and how recorded frames give way to a fallback.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Talvorin.Desktop;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.App;

/// <summary>
/// Being in this collection keeps xUnit from running these tests in parallel with the other classes
/// in it.
/// </summary>
[Collection(ProcessWideState.Name)]
public class RealTimeTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>Every row of a progress store, in key order, as text.</summary>
    internal static List<string> StoreRows(string dataDir)
    {
        // Read-only mode makes a missing store an error instead of creating an empty one, and
        // without pooling the file is closed when the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, GameSession.StoreFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            // A null column becomes the text "null" and numbers are formatted without regard to
            // culture, so rows from two stores compare as plain strings.
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    [Fact]
    public void AGamePlayedWithUnevenFrameTimesReplaysHeadlessToTheSameStoreAndSummary()
    {
        using var folder = new TempFolder();
        // Seed and clock must equal those given to the session below: the replay's command line
        // carries neither, only the recording does.
        var recording = new InputRecording { Seed = 4, Clock = Start };
        var live = new LiveInput();
        string liveSummary;
        double advanced = 0;
        using (var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            DataDir = folder.PathOf("live"),
            Seed = 4,
            SimulatedClockStart = Start,
            Tuning = TestTuning.Value,
            Input = new RecordingInput(live, recording),
            LiveInput = live,
        }))
        {
            var frames = new RecordingFrameTimes(new RealFrameTimes(), recording);
            // A machine that stutters: fast frames, slow frames, a frame of nothing, and a two-second stall.
            double[] pattern = [0.0071, 0.0333, 0.0169, 0.0502, 0.0001, 0.0, 0.0238];
            // The 420 frames are 60 rounds of the pattern at 0.1314 s each, 7.884 s; the stall
            // replaces a 0.0001 s frame with 0.1 s, giving about 7.984 s against 7.0 s at 60
            // frames a second.
            for (var i = 0; i < 420; i++)
            {
                var real = i == 200 ? 2.5 : pattern[i % pattern.Length];
                live.Stick = new Vector2(MathF.Sin(i * 0.05f), MathF.Cos(i * 0.031f));
                if (i == 90) live.Press(GameKey.Tab);
                if (i == 150) live.Tap(session.Engine.Scene.Find("AvatarSwitch")!.GetComponent<Button>()!);
                var stepsBefore = session.Engine.Time.FixedStepCount;
                var seconds = frames.Next(real);
                // The engine gets the rounded and clamped time that was recorded, not the raw one,
                // or the replay would drift from the live run.
                session.Engine.Tick(seconds);
                advanced += seconds;
                if (i == 200) Assert.InRange(session.Engine.Time.FixedStepCount - stepsBefore, 4, 5); // the stall is clamped to 0.1 s
            }
            ((RecordingInput)session.Engine.Input.Source!).Flush();
            // Quit comes before the summary and before the session is disposed, so both describe
            // the finished game that the replay is compared with.
            session.Engine.Quit();
            liveSummary = session.Summary();
            // The game ran on the frames' real time, not 1/60 s a frame.
            Assert.Equal(advanced, session.Engine.Time.Time, 4);
            Assert.NotEqual(420 / 60.0, session.Engine.Time.Time, 1);
        }

        var file = folder.PathOf("run.txt");
        File.WriteAllText(file, recording.Write());
        Assert.Equal(420, InputRecording.Load(file).TotalFrames);
        var stdout = new StringWriter();
        var status = Program.Run(["--headless", "--replay", file, "--data-dir", folder.PathOf("replay"), "--tuning", TestTuning.WriteTo(folder.PathOf("tuning"))], stdout, new StringWriter());

        Assert.Equal(0, status);
        // Only surrounding white space is trimmed, so the replay may print nothing on standard
        // output besides the summary.
        Assert.Equal(liveSummary, stdout.ToString().Trim());
        var rows = StoreRows(folder.PathOf("live"));
        // Without this, two empty stores would compare as equal and prove nothing.
        Assert.NotEmpty(rows);
        Assert.Equal(rows, StoreRows(folder.PathOf("replay")));
    }

    [Fact]
    public void FrameTimesAreWholeMicrosecondsAndAStallIsClamped()
    {
        var times = new RealFrameTimes();
        // 1/60 s is 16666.67 microseconds, which rounds up to 16667; cutting off the fraction
        // would give 16666.
        Assert.Equal(0.016667f, times.Next(1 / 60.0));
        Assert.Equal(FrameTime.Seconds(FrameTime.MaxMicroseconds), times.Next(30));
        // Negative and not-a-number times count as a frame of no length, so time cannot run
        // backwards.
        Assert.Equal(0f, times.Next(-1));
        Assert.Equal(0f, times.Next(double.NaN));
    }

    [Fact]
    public void RecordedFramesPlayInOrderThenTheFallback()
    {
        var recording = InputRecording.Parse("frames 1000x2 20000\nsteps 3 0 0\nframes 5\n", "r");
        var played = new RecordedFrameTimes(recording, new FixedFrameTimes(0.5f));
        // The argument 9 is ignored while recorded frames remain and by the fixed fallback too.
        // "1000x2" gives two frames, and the steps line between the two frames lines does not
        // interrupt them.
        Assert.Equal([0.001f, 0.001f, 0.02f, 0.000005f, 0.5f, 0.5f], Enumerable.Range(0, 6).Select(_ => played.Next(9)));
        Assert.True(played.Finished);
    }
}
