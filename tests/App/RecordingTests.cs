/*
 * Checks the text formats the game reads: input recordings and the tuning file. The recording
 * tests go from live input through a recorder to text, parse it back and replay it, comparing
 * samples, entries or the whole game state. A recorder must be flushed before its recording is
 * written, or the last run of steps could be missing. The tuning tests parse the test tuning,
 * often with one piece of text replaced, and expect errors that name the file and the field.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.World;
using Talvorin.World;

namespace Talvorin.Tests.App;

public class RecordingTests
{
    [Theory]
    [InlineData("steps 5 0 1 2", 1, "expected 'steps COUNT X Y'")]
    [InlineData("# ok\n\nsteps 0 0 1", 3, "at least 1")]
    [InlineData("steps 5 1.5 0", 1, "from -1 to 1")]
    [InlineData("key F12", 1, "expected 'key NAME'")]
    [InlineData("clock yesterday", 1, "round-trip date-time")]
    [InlineData("jump", 1, "unknown entry 'jump'")]
    [InlineData("frames", 1, "expected 'frames'")]
    [InlineData("steps 1 0 0\nframes 16667 100001", 2, "'100001' is not a frame time")]
    [InlineData("frames 16667x0", 1, "'16667x0' is not a frame time")]
    [InlineData("frames 16.6", 1, "is not a frame time")]
    [InlineData("frames -5", 1, "is not a frame time")]
    public void AMalformedLineIsNamedWithItsNumber(string text, int line, string why)
    {
        // "r.txt" is only the name used in messages; the text is parsed from memory.
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Parse(text, "r.txt"));
        Assert.StartsWith($"r.txt:{line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void TapsInARowReachTheGameOnePerStepAndTheClockKeepsItsWallTime()
    {
        // The clock's +05:00 offset is dropped without converting, so 10:00 stays 10:00 in
        // whatever time zone the test runs.
        var recording = InputRecording.Parse("clock 2026-12-23T10:00:00.0000000+05:00\nclick HUD/A\nclick HUD/B\nsteps 3 0 0\n", "r");
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), recording.Clock);
        var replay = new ReplayInput(recording);
        // Both clicks stand before the same steps entry but are handed out one per step, which
        // leaves the third step without one.
        Assert.Equal(["HUD/A", "HUD/B", null], Enumerable.Range(0, 3).Select(i => replay.Next(i).Click));
        Assert.True(replay.Finished);
    }

    [Fact]
    public void WhatIsRecordedReadsBackTheSame()
    {
        var live = new LiveInput();
        var recording = new InputRecording { Seed = 9, Clock = new DateTime(2026, 12, 23, 8, 0, 0) };
        var recorder = new RecordingInput(live, recording);
        // Two equal samples can share one entry, the long fraction shows that floats survive being
        // written as text, and the zero stick ends the run.
        var sticks = new[] { new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.3333333f, -0.1f), Vector2.Zero };
        var played = new List<InputSample>();
        for (var i = 0; i < sticks.Length; i++)
        {
            live.Stick = sticks[i];
            // The key press belongs to the third step only, so it must come back at that step and
            // no other.
            if (i == 2) live.Press(GameKey.Tab);
            played.Add(recorder.Next(i));
        }
        // The recorder merges equal steps and may still hold the last run, so this has to come
        // before Write.
        recorder.Flush();

        var back = InputRecording.Parse(recording.Write(), "r.txt");
        Assert.Equal(9, back.Seed);
        Assert.Equal(recording.Clock, back.Clock);
        Assert.Equal(4, back.TotalSteps);
        var replay = new ReplayInput(back);
        for (var i = 0; i < played.Count; i++) Assert.Equal(played[i], replay.Next(i));
        Assert.True(replay.Finished);
        // Past its end a replay gives the empty sample instead of failing or repeating the last
        // one.
        Assert.Equal(default, replay.Next(9));
    }

    [Fact]
    public void FrameTimesRoundTripInRunsAndTheStickNeverReadsMinusZero()
    {
        var recording = new InputRecording();
        int[] frames = [16667, 16667, 16667, 17001, 0, 100000, .. Enumerable.Repeat(9, 30)];
        // These are 20 runs of one frame each. Twelve fill the first line; the other eight and the
        // first four runs of the list fill the second, so "9x30" starts a third.
        for (var i = 0; i < 20; i++) recording.AddFrame(20 + i); // more than one line of them
        foreach (var f in frames) recording.AddFrame(f);
        var live = new LiveInput { Stick = new Vector2(-0f, -0.5f) };
        var recorder = new RecordingInput(live, recording);
        Assert.Equal(new Vector2(0f, -0.5f), recorder.Next(0).Stick); // the game plays what is written down
        // The comparison above treats -0 and 0 as equal, so the sign has to be checked separately.
        Assert.False(float.IsNegative(recorder.Next(1).Stick.X));
        recorder.Flush();

        var text = recording.Write();
        // The trailing space limits this to a whole value of -0, so the legitimate "-0.5" does not
        // match.
        Assert.DoesNotContain("-0 ", text);
        Assert.Contains(" 16667x3 17001 0 100000\nframes 9x30\n", text); // twelve runs a line
        Assert.All(text.Split('\n'), line => Assert.True(line.Length < 200, line));
        var back = InputRecording.Parse(text, "r");
        Assert.Equal(recording.Entries, back.Entries);
        // The 20 frames added singly plus 36 from the list make 56, with repeated frames counted
        // one by one.
        Assert.Equal(20 + frames.Length, back.TotalFrames);
        Assert.Equal(2, back.TotalSteps);
    }

    [Fact]
    public void AReplayDrivesTheGameExactlyAsTheLiveInputDid()
    {
        // Both farms start from the same seed, so a difference at the end can only come from the
        // input or from the engine not being repeatable.
        using var live = new FarmFixture(seed: 3);
        var recording = new InputRecording();
        var recorder = new RecordingInput(live.Input, recording);
        live.Engine.Input.Source = recorder;
        for (var i = 0; i < 200; i++)
        {
            live.Input.Stick = new Vector2(MathF.Sin(i * 0.05f), MathF.Cos(i * 0.03f));
            live.Engine.Tick(1f / 60f);
        }
        recorder.Flush();

        using var replayed = new FarmFixture(seed: 3);
        replayed.Engine.Input.Source = new ReplayInput(InputRecording.Parse(recording.Write(), "r"));
        // No frame times were recorded here, so the replay has to be ticked with the same length
        // and number of frames as the live run.
        for (var i = 0; i < 200; i++) replayed.Engine.Tick(1f / 60f);

        Assert.Equal(live.Engine.Time.FixedStepCount, replayed.Engine.Time.FixedStepCount);
        // Positions and rotations are compared without a tolerance, as even a tiny difference
        // would grow in a longer replay.
        Assert.Equal(live.Head.Position, replayed.Head.Position);
        Assert.Equal(live.Head.Rotation, replayed.Head.Rotation);
        for (var i = 0; i < 7; i++) Assert.Equal(live.Segment(i), replayed.Segment(i));
    }
}

public class TuningTests
{
    /// <summary>The one test of the tuning file shipped with the game: the game can start on it.</summary>
    [Fact]
    public void TheShippedTuningReads()
    {
        var tuning = Tuning.Load(Tuning.DefaultPath);
        Assert.NotEmpty(tuning.Snake.SegmentColors);
    }

    /// <summary>
    /// Each case replaces one piece of valid tuning text. A renamed section is reported as the
    /// missing one, and nested fields are named by their full path.
    /// </summary>
    [Theory]
    [InlineData("\"moveSpeed\": 14", "\"moveSpeed\": \"fast\"", "field 'snake.moveSpeed' must be a number")]
    [InlineData("\"moveSpeed\": 14", "\"moveSpeed\": 1000", "field 'snake.moveSpeed' must be a number from 0.1 to 100, not 1000")]
    [InlineData("\"gap\": 4", "\"gap\": 2.5", "field 'snake.gap' must be a whole number")]
    [InlineData("\"offset\": [0, 19, -19]", "\"offset\": [0, 19]", "field 'camera.offset' must be a list of 3 numbers")]
    [InlineData("\"grassLight\": \"#8bc34a\"", "\"grassLight\": \"green\"", "field 'farm.grassLight' must be a colour")]
    [InlineData("\"tile\": 24,", "", "field 'farm.tile' is missing")]
    [InlineData("\"snake\": {", "\"snakes\": {", "field 'snake' is missing")]
    public void ABadValueStopsWithAMessageNamingTheFileAndTheField(string from, string to, string message)
    {
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(TestTuning.Replace(from, to), "my-tuning.json"));
        Assert.StartsWith("my-tuning.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ValuesInRangeThatTogetherBuildTooMuchAreRefusedNamingTheFields()
    {
        // Each value is allowed alone, but 2000 / 1 is 2000 tiles a side, and 2000 squared is the
        // 4000000 in the message.
        var huge = TestTuning.Replace("\"size\": 240,\n    \"tile\": 24,", "\"size\": 2000,\n    \"tile\": 1,");
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(huge, "t.json"));
        Assert.Contains("'farm.size'", e.Message);
        Assert.Contains("'farm.tile'", e.Message);
        Assert.Contains("4000000 ground tiles", e.Message);
        // A big farm with big enough tiles is fine.
        Tuning.Parse(huge.Replace("\"tile\": 1,", "\"tile\": 40,"), "t.json");
    }

    [Fact]
    public void BrokenJsonNamesItsLine()
    {
        // The stray comma after the opening brace is on the second line, and the message counts
        // lines from 1.
        var e = Assert.Throws<TuningException>(() => Tuning.Parse("{\n\"snake\": {,\n}", "t.json"));
        Assert.Contains("not valid JSON (line 2)", e.Message);
    }
}

public class FarmTuningTests
{
    [Fact]
    public void TheFiveFarmsCarryTheirHerdRecordsAndPrices()
    {
        var farms = TestTuning.Value.AnimalFarms;
        // The order matters as well as the names, because farms are looked up by index, here and
        // in error messages.
        Assert.Equal(["chicken", "duck", "sheep", "pig", "cow"], farms.Select(f => f.Name));
        Assert.Equal(new Talvorin.Persistence.AnimalInstatiateData(8, 15, 3), farms[0].Herd);
        Assert.Equal(10, farms[4].ItemCost);
    }

    [Fact]
    public void AFarmRecordWithABadFieldIsNamedByItsPlaceInTheList()
    {
        // Only the sign of the respawn time changes. Sheep is the third farm, so the message
        // counts from zero and says animalFarms[2].
        var text = TestTuning.Replace("\"name\": \"sheep\", \"startCount\": 5, \"maximumCount\": 10, \"respawnTime\": 8", "\"name\": \"sheep\", \"startCount\": 5, \"maximumCount\": 10, \"respawnTime\": -8");
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(text, "t.json"));
        Assert.Contains("field 'animalFarms[2].respawnTime' must be a whole number from 1", e.Message);
    }
}

public class ButtonTapTests
{
    [Fact]
    public void ATapReachesItsButtonAtTheNextFixedStepAndReplaysFromTheRecording()
    {
        var clicks = 0;
        Button? button = null;
        var live = new LiveInput();
        var recording = new InputRecording();
        var engine = HeadlessGame.Start(s =>
        {
            // The button's place under HUD gives the path "HUD/Go" by which the recording names
            // it.
            var hud = s.CreateObject("HUD");
            button = hud.CreateChild("Go").AddComponent<Button>();
            button.Clicked += () => clicks++;
        }).Engine;
        engine.Input.Source = new RecordingInput(live, recording);

        // A tap only waits in the live input; nothing is clicked until a fixed step reads it.
        live.Tap(button!);
        Assert.Equal(0, clicks);
        engine.Tick(0.02f);
        Assert.Equal(1, clicks);
        // A second step without a tap must not click again; the total of 2 at the end would expose
        // it.
        engine.Tick(0.02f);
        ((RecordingInput)engine.Input.Source).Flush();
        Assert.Contains("click HUD/Go\n", recording.Write());

        var replayed = InputRecording.Parse(recording.Write(), "r");
        // The same engine goes on with only its input source changed. The replay starts from its
        // own first step, although the engine has already taken two.
        engine.Input.Source = new ReplayInput(replayed);
        engine.Tick(0.02f);
        // One click came from the live tap and one from the replay, which found the button by its
        // path.
        Assert.Equal(2, clicks);
    }
}

public class PriceTuningTests
{
    [Fact]
    public void TheRecordsOfArenasPricesAndTheChestReadFromTheTuningFile()
    {
        var tuning = TestTuning.Value;
        Assert.Equal(new Talvorin.Persistence.HumanInstatiateData(12, 20, 4), tuning.Arenas[0].Crowd);
        // The records compare by value, so one assertion covers all their fields.
        Assert.Equal(new Talvorin.Persistence.ArenaPriceData(300, 3, 0, 0, 0, 0), tuning.Arenas[2].Price);
        Assert.Equal(new Talvorin.Persistence.FarmPriceData(0, 0, 0, 0, 0, 0), tuning.Prices.Farms[0]);
        Assert.Equal(10, tuning.Prices.SnakeLevels.Count);
        Assert.Equal(1600, tuning.Prices.SnakeLevels[^1].Coin);
        // Checks the number of chest levels and their order along with the minutes.
        Assert.Equal([2, 5, 10, 20, 30], tuning.Prices.ChestMinutes.Select(m => m.MinuteForChest));
        Assert.Equal(2, tuning.Prices.ChestAwards[1].Chicken);
    }

    /// <summary>
    /// The path in the message follows the names in the file, with indexes from zero: the lost
    /// minutes are under chestLevels, though the code reads them as ChestMinutes.
    /// </summary>
    [Theory]
    [InlineData("{ \"coin\": 100 }", "{ \"coin\": \"lots\" }", "field 'arenas[1].price.coin' must be a whole number")]
    [InlineData("{ \"minutes\": 2, \"coin\": 30 }", "{ \"coin\": 30 }", "field 'chestLevels[0].minutes' is missing")]
    public void ABadPriceIsNamedWithItsPath(string from, string to, string message)
    {
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(TestTuning.Replace(from, to), "t.json"));
        Assert.Contains(message, e.Message);
    }
}
