/*
 * Checks which events GAInstance sends for each operation and how AnalyticsFile puts them on disk.
 * Tests of GAInstance enter a TestSession first and read what was sent from Recent. Tests of the
 * file either attach it to GAInstance or add events to it directly, and call Flush before looking
 * at the result. xUnit makes a new instance for each test case, so each has a temporary folder of
 * its own.
 */
using System.Text.Json;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Support;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Monetisation;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("talvorin-analytics-").FullName;

    /// <summary>
    /// Runs after the test body, whose using declarations have disposed the AnalyticsFile by then,
    /// so the folder can go with all it holds.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Runs one send in a fresh session, so Recent holds nothing but its events, and copies them to
    /// a list before the session is disposed.
    /// </summary>
    private static List<(AnalyticsEventKind Kind, string Id)> Sent(Action<GAInstance> send)
    {
        using var session = TestSession.Begin().Enter();
        var ga = GAInstance.Get;
        send(ga);
        return ga.Recent.Select(e => (e.Kind, e.Id)).ToList();
    }

    /// <summary>
    /// Each row is a call written as words, then the ids it must send, in the order Recent lists
    /// them. Level numbers are padded to three digits, so 7 becomes 007; completing level 7 also
    /// sends the unpadded LevelComplete_7, while level 123 gets no third id. Portal kind 99 adds no
    /// prefix and leaves the bare number.
    /// </summary>
    public static readonly TheoryData<string, string[]> Ids = new()
    {
        { "progress 4", ["Target_4", "Target_4"] },
        { "tutor 2", ["Tutor_Step_2", "Tutor_Step_2"] },
        { "money 500", ["Total_money_500", "Total_money_500"] },
        { "portal Animal 3", ["Animals_open_3", "Animals_open_3"] },
        { "portal Chest 0", ["Open_chest_0", "Open_chest_0"] },
        { "portal FruitsMarket 1", ["Fruits_sell_1", "Fruits_sell_1"] },
        { "portal 99 7", ["7", "7"] },
        { "start 7", ["level_007", "LevelStart_007"] },
        { "start 42", ["level_042", "LevelStart_042"] },
        { "start 123", ["level_123", "LevelStart_123"] },
        { "complete 7", ["level_007", "LevelComplete_007", "LevelComplete_7"] },
        { "complete 123", ["level_123", "LevelComplete_123"] },
        { "fail 42", ["level_042", "LevelFail_042"] },
        { "interstitial", ["Interstital", "InterstitialShowed"] },
        { "rewarded", ["Rewarded", "InterstitialShowed"] },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryOperationSendsItsIds(string call, string[] ids)
    {
        var parts = call.Split(' ');
        // The last word is the number, so "portal 99 7" gives 7; a single word such as "rewarded"
        // gives 0, which its case does not use.
        var n = parts.Length > 1 ? int.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var sent = Sent(ga =>
        {
            switch (parts[0])
            {
                case "progress": ga.ProgressEvent(n); break;
                case "tutor": ga.TutorEvent(n); break;
                case "money": ga.MoneyEvent(n); break;
                case "portal":
                    // The cast takes any number without asking whether the enum defines it, which
                    // is how 99 gets through.
                    var kind = int.TryParse(parts[1], out var raw) ? (TutorialEventType)raw : Enum.Parse<TutorialEventType>(parts[1]);
                    ga.CirclePortalEvent(kind, n);
                    break;
                case "start": ga.LevelStartedEvent(n); break;
                case "complete": ga.LevelCompleteEvent(n, 12.5f); break;
                case "fail": ga.LevelFailEvent(n, 3f, "crushed"); break;
                case "interstitial": ga.InterstitialShowed(); break;
                case "rewarded": ga.RewardShowed(); break;
            }
        });
        Assert.Equal(ids, sent.Select(s => s.Id));
    }

    [Fact]
    public void AdEventsCarryTheirKindAndTheProvidersName()
    {
        using var session = TestSession.Begin().Enter();
        var ga = GAInstance.Get;
        ga.AdProvider = "OurAds";
        ga.RewardShowed();
        // The ad event comes first in Recent; the same call sends InterstitialShowed after it.
        var ad = ga.Recent.First();
        Assert.Equal(AnalyticsEventKind.Ad, ad.Kind);
        Assert.Equal(["Show", "RewardedVideo", "Rewarded", "OurAds"], ad.Values!);
    }

    [Fact]
    public void StoredScoresAreSentAsResourceEvents()
    {
        using var session = TestSession.Begin().Enter();
        // ScoresCountEvent takes no arguments: it reads both amounts from these keys and sends 5
        // as CurrentScores and 40 as TotalScores.
        Saves.Get.AddInt("Scores", 5);
        Saves.Get.AddInt("TotalScores", 40);
        GAInstance.Get.ScoresCountEvent();
        Assert.Equal([["Source", "Scores", "5", "Count", "CurrentScores"], ["Source", "Scores", "40", "Count", "TotalScores"]],
            GAInstance.Get.Recent.Select(e => e.Values!.ToArray()).ToArray());
    }

    [Fact]
    public void EveryEventIsOneJsonLineOfTheFile()
    {
        using var session = TestSession.Begin().Enter();
        // The fixed clock makes the written time predictable. The limit of 1 << 20, or 1,048,576
        // bytes, is far above what four lines need, so nothing is moved aside.
        using var file = new AnalyticsFile(Path.Combine(_folder, "analytics.jsonl"), 1 << 20, () => new DateTime(2026, 12, 25, 10, 0, 0));
        GAInstance.Get.File = file;
        GAInstance.Get.TutorEvent(2);
        GAInstance.Get.CirclePortalEvent(TutorialEventType.Chest, 0);
        file.Flush();
        // Every line is parsed by itself, so an event spread over two lines, or two events on one,
        // would fail here.
        var lines = File.ReadAllLines(file.Path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Tutor_Step_2", "Tutor_Step_2", "Open_chest_0", "Open_chest_0"], lines.Select(l => l.GetProperty("id").GetString()));
        Assert.Equal("progression", lines[0].GetProperty("kind").GetString());
        Assert.Equal("Tutor", lines[0].GetProperty("values")[0].GetString());
        Assert.Equal("2026-12-25T10:00:00.000", lines[0].GetProperty("time").GetString());
    }

    [Fact]
    public void AFullFileIsMovedAsideToOneOldFile()
    {
        using var file = new AnalyticsFile(Path.Combine(_folder, "analytics.jsonl"), 1024, () => HeadlessGame.ClockStart);
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 12; i++) file.Add(new AnalyticsEvent(AnalyticsEventKind.Design, "Target_" + i));
            file.Flush();
        }
        Assert.True(new FileInfo(file.Path).Length <= 1024);
        Assert.True(File.Exists(file.OldPath));
        // However often the limit was reached in the three rounds, only the current file and one
        // old file may remain.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void AFailingWriteIsLoggedOnceAndPlayGoesOn()
    {
        var lines = new List<string>();
        using var listen = Log.Listen(lines.Add);
        // The file's place is a folder: every write fails.
        var path = Path.Combine(_folder, "blocked.jsonl");
        Directory.CreateDirectory(path);
        using var file = new AnalyticsFile(path, 1 << 20, () => HeadlessGame.ClockStart);
        using var session = TestSession.Begin().Enter();
        GAInstance.Get.File = file;
        GAInstance.Get.TutorEvent(1);
        file.Flush();
        GAInstance.Get.TutorEvent(2);
        file.Flush();
        // Two tutorial events send two ids each, and all four are still in Recent, so recording
        // does not depend on the file being writable.
        Assert.Equal(4, GAInstance.Get.Recent.Count);
        Assert.True(file.Dropped >= 2);
        // Both flushes fail, yet the message may appear once only, which keeps a lasting disk
        // problem from filling the log.
        Assert.Single(lines, l => l.Contains("analytics could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// The answer is null and not an exception, so a caller has to be ready to run without a file.
    /// </summary>
    [Fact]
    public void WithoutADataFolderThereIsNoFile() => Assert.Null(AnalyticsFile.In(null, "analytics.jsonl", 1 << 20));
}
