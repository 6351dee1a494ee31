/*
 * Feeds recordings and tuning files with extreme or contradictory contents to the game and checks
 * that each is refused with status 2, a message naming the line or field, and no data folder
 * created. Most cases go through Run, which calls Program.Run in process; two call
 * InputRecording.Parse directly to pin down what is still accepted and how repeated keys are
 * reduced.
 */
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.App;

/// <summary>Recordings and tuning files made to hang, crash or mislead the game: each ends at once with status 2 and says why.</summary>
[Collection(ProcessWideState.Name)]
public class HostileFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (int Status, string Err) Run(params string[] args)
    {
        var stderr = new StringWriter();
        // A test's own --tuning is kept; the standard one is added only when none was given.
        if (!args.Contains("--tuning")) args = [.. args, "--tuning", TestTuning.WriteTo(_folder.PathOf("tuning"))];
        var status = Program.Run(args, new StringWriter(), stderr);
        return (status, stderr.ToString());
    }

    [Theory]
    [InlineData("clock 9999-12-31T23:59:59\nsteps 100 0 1\n", 1, "the clock must be from 1970-01-01T00:00:00 to 2069-12-31T23:59:59")]
    [InlineData("seed 3\nclock 1969-12-31T23:59:59\n", 2, "the clock must be from")]
    [InlineData("clock 2070-01-01T00:00:00+05:00\n", 1, "the clock must be from")]
    [InlineData("steps 2147483647 0 1", 1, "longer than a day of play: at most 4320000 steps")]
    [InlineData("steps 4320000 0 0\nkey Tab\nsteps 1 0 0\n", 3, "at most 4320000 steps")]
    [InlineData("steps 5 0 0\nframes 100000x2147483647\n", 2, "at most 10368000 frames")]
    [InlineData("frames 0x2147483647\n", 1, "at most 10368000 frames")]
    [InlineData("frames 16667 100000x864000\n", 1, "its frames advance at most 86400 s")]
    public void AHostileRecordingEndsWithItsLineAndStatusTwo(string text, int line, string message)
    {
        var file = _folder.PathOf("hostile.txt");
        File.WriteAllText(file, text);
        var data = _folder.PathOf("data");

        var (status, err) = Run("--headless", "--replay", file, "--data-dir", data);

        Assert.Equal(2, status);
        Assert.Contains($"{file}:{line}: ", err);
        Assert.Contains(message, err);
        Assert.False(Directory.Exists(data), "a refused recording touches no progress");
    }

    [Fact]
    public void ARecordingOfADayOfPlayIsStillRead()
    {
        // Sits exactly on the limits: the last allowed second, 4320000 steps, and 864000 frames
        // that advance 86400 s.
        var recording = InputRecording.Parse("clock 2069-12-31T23:59:59\nsteps 4320000 0 0\nframes 100000x864000\n", "r");
        Assert.Equal(InputRecording.MaxSteps, recording.TotalSteps);
        Assert.Equal(864000, recording.TotalFrames);
    }

    [Fact]
    public void AKeyPressedOverAndOverBeforeAStepIsKeptOnce()
    {
        // The 100,000 presses before the first step shrink to one. After "steps 2" a Tab counts
        // afresh, but the second Tab after Q is dropped, so repeats needn't be adjacent and the
        // order of first presses is kept. The "\r\n" endings must be read as well as "\n".
        var text = string.Concat(Enumerable.Repeat("key Tab\r\n", 100_000)) + "steps 2 0 0\nkey Tab\nkey Q\nkey Tab\n";
        var recording = InputRecording.Parse(text, "r");
        Assert.Equal(
            [new InputRecording.Press(Talvorin.Platform.GameKey.Tab), new InputRecording.Hold(2, default), new InputRecording.Press(Talvorin.Platform.GameKey.Tab), new InputRecording.Press(Talvorin.Platform.GameKey.Q)],
            recording.Entries);
    }

    /// <summary>
    /// Each row swaps a piece of the test tuning for a spoiled one. The duck row starts with 13
    /// where the maximum is 12; others give a field twice or add an unknown one. The message must
    /// hold the field's full path, with list positions counted from 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"duck\", \"startCount\": 6,", "{ \"name\": \"duck\", \"startCount\": 13,", "field 'animalFarms[1].startCount' must be at most 'animalFarms[1].maximumCount' (12), not 13")]
    [InlineData("{ \"name\": \"roman\", \"startCount\": 10,", "{ \"name\": \"roman\", \"startCount\": 19,", "field 'arenas[1].startCount' must be at most 'arenas[1].maximumCount' (18), not 19")]
    [InlineData("\"gap\": 4,", "\"gap\": 4, \"gap\": 5,", "field 'snake.gap' is given twice")]
    [InlineData("\"snake\": {", "\"camera\": {}, \"snake\": {", "field 'camera' is given twice")]
    [InlineData("{ \"coin\": 100 }", "{ \"coin\": 100, \"coin\": 1 }", "field 'arenas[1].price.coin' is given twice")]
    [InlineData("\"gap\": 4,", "\"gap\": 4, \"gapp\": 5,", "field 'snake.gapp' is not a field of the tuning")]
    [InlineData("\"snake\": {", "\"debug\": true, \"snake\": {", "field 'debug' is not a field of the tuning")]
    [InlineData("{ \"coin\": 100 }", "{ \"coin\": 100, \"gold\": 5 }", "field 'arenas[1].price.gold' is not a field of the tuning")]
    [InlineData("\"itemCost\": 10 }", "\"itemCost\": 10, \"colour\": \"brown\" }", "field 'animalFarms[4].colour' is not a field of the tuning")]
    public void AHostileTuningFileEndsNamingTheFieldWithStatusTwo(string from, string to, string message)
    {
        var tuning = TestTuning.WriteTo(_folder.PathOf("bad"), TestTuning.Replace(from, to));
        var data = _folder.PathOf("data");

        var (status, err) = Run("--headless", "--steps", "5", "--tuning", tuning, "--data-dir", data);

        Assert.Equal(2, status);
        // The path and the field's message must appear together, so the error leads to both the
        // file and the place in it.
        Assert.Contains($"{tuning}: {message}", err);
        Assert.False(Directory.Exists(data), "a refused tuning file touches no progress");
    }
}
